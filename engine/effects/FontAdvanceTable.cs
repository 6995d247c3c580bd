namespace Engine;

/// <summary>
/// Character advances as fractions of the font size (em), for printable ASCII; other characters use
/// <see cref="FallbackAdvance"/> and control characters have none. <see cref="Default"/> approximates a bold
/// sans-serif, so text can be measured without a font file (headless); a host can build the table of
/// the font it really draws with.
/// </summary>
public sealed class FontAdvanceTable
{
    private const char First = ' ';
    private const char Last = '~';

    private static readonly float[] s_boldSans =
    {
        // space ! " # $ % & ' ( ) * + , - . /
        0.348f, 0.438f, 0.521f, 0.838f, 0.696f, 1.002f, 0.872f, 0.306f, 0.457f, 0.457f, 0.523f, 0.838f, 0.380f, 0.415f, 0.380f, 0.365f,
        // 0-9
        0.696f, 0.696f, 0.696f, 0.696f, 0.696f, 0.696f, 0.696f, 0.696f, 0.696f, 0.696f,
        // : ; < = > ? @
        0.400f, 0.400f, 0.838f, 0.838f, 0.838f, 0.580f, 1.000f,
        // A-Z
        0.774f, 0.762f, 0.734f, 0.830f, 0.683f, 0.683f, 0.821f, 0.837f, 0.372f, 0.372f, 0.775f, 0.637f, 0.995f,
        0.837f, 0.850f, 0.733f, 0.850f, 0.770f, 0.720f, 0.682f, 0.812f, 0.774f, 1.103f, 0.771f, 0.724f, 0.725f,
        // [ \ ] ^ _ `
        0.457f, 0.365f, 0.457f, 0.838f, 0.500f, 0.500f,
        // a-z
        0.675f, 0.716f, 0.593f, 0.716f, 0.678f, 0.435f, 0.716f, 0.712f, 0.343f, 0.343f, 0.665f, 0.343f, 1.042f,
        0.712f, 0.687f, 0.716f, 0.716f, 0.493f, 0.595f, 0.478f, 0.712f, 0.652f, 0.924f, 0.645f, 0.652f, 0.582f,
        // { | } ~
        0.712f, 0.365f, 0.712f, 0.838f,
    };

    private readonly float[] m_ascii;

    public FontAdvanceTable(ReadOnlySpan<float> printableAscii, float fallbackAdvance)
    {
        if (printableAscii.Length != Last - First + 1)
        {
            throw new ArgumentException($"expected {Last - First + 1} advances (space to '~'), got {printableAscii.Length}", nameof(printableAscii));
        }

        m_ascii = printableAscii.ToArray();
        FallbackAdvance = fallbackAdvance;
    }

    public static FontAdvanceTable Default { get; } = new(s_boldSans, 0.7f);

    public float FallbackAdvance { get; }

    /// <summary>The advance of <paramref name="c"/> in em; false for control characters.</summary>
    public bool TryGetAdvance(char c, out float advance)
    {
        if (c >= First && c <= Last)
        {
            advance = m_ascii[c - First];
            return true;
        }

        if (char.IsControl(c))
        {
            advance = 0f;
            return false;
        }

        advance = FallbackAdvance;
        return true;
    }
}
