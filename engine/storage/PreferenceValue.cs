/*
 * Holds one int, float or string by kind; the Of overloads fill the matching slot and leave the
 * others zero or null, so SameAs can compare every slot without switching on the kind.
 */
namespace Engine;

/// <summary>One stored preference: a kind and its value.</summary>
internal readonly struct PreferenceValue
{
    private PreferenceValue(PreferenceKind kind, int intValue, float floatValue, string? stringValue)
    {
        Kind = kind;
        Int = intValue;
        Float = floatValue;
        String = stringValue;
    }

    public PreferenceKind Kind { get; }

    public int Int { get; }

    public float Float { get; }

    public string? String { get; }

    public static PreferenceValue Of(int value) => new(PreferenceKind.Int, value, 0f, null);

    public static PreferenceValue Of(float value) => new(PreferenceKind.Float, 0, value, null);

    public static PreferenceValue Of(string value) => new(PreferenceKind.String, 0, 0f, value);

    /// <summary>
    /// Of(1) and Of(1f) differ already by kind. Float.Equals makes NaN match NaN, which == would
    /// not.
    /// </summary>
    public bool SameAs(PreferenceValue other) =>
        Kind == other.Kind && Int == other.Int && Float.Equals(other.Float) && string.Equals(String, other.String, StringComparison.Ordinal);
}
