using System.Reflection;
using Engine;

namespace QuenLib;

/// <summary>Names one public instance field of a concrete theme type; handlers read its value from the theme in force.</summary>
public sealed class ThemeProperty
{
    public string FieldName = string.Empty;

    /// <summary>The field found by the last <see cref="GetValue{T}"/>; null when the name matched none.</summary>
    public FieldInfo? CachedProperty { get; private set; }

    /// <summary>
    /// The value of the field <see cref="FieldName"/> of <paramref name="theme"/>, looked up afresh on its runtime
    /// type. A theme without that field logs "Theme property X not found!" and gives the default of
    /// <typeparamref name="T"/>; a field of another type than <typeparamref name="T"/> throws an invalid cast.
    /// </summary>
    public T? GetValue<T>(Theme theme)
    {
        ArgumentNullException.ThrowIfNull(theme);
        CachedProperty = theme.GetType().GetField(FieldName ?? string.Empty, BindingFlags.Public | BindingFlags.Instance);
        if (CachedProperty == null)
        {
            Log.Error("Theme property " + FieldName + " not found!");
            return default;
        }

        return (T?)CachedProperty.GetValue(theme);
    }
}
