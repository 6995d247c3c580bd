namespace Engine;

/// <summary>
/// Metrics of a font for <see cref="TextMesh"/>: per-character advances at a pixel size and the line
/// height. <see cref="Default"/> works headless (built-in table); the desktop host may replace it with
/// the metrics of the font it draws with.
/// </summary>
public sealed class TextMeshFont
{
    public TextMeshFont(string name, FontAdvanceTable advances, float lineHeight = 1.17f)
    {
        Name = name;
        Advances = advances;
        LineHeight = lineHeight;
    }

    public static TextMeshFont Default { get; set; } = new("Sans Bold", FontAdvanceTable.Default);

    public string Name { get; }

    public FontAdvanceTable Advances { get; }

    /// <summary>Distance between baselines, in em.</summary>
    public float LineHeight { get; }

    /// <summary>The character's advance in pixels at <paramref name="size"/>; false when the font has no information for it.</summary>
    public bool GetCharacterInfo(char c, int size, TextMeshFontStyle style, out TextCharacterInfo info)
    {
        if (!Advances.TryGetAdvance(c, out var em))
        {
            info = default;
            return false;
        }

        // The built-in table is a bold face; a regular weight is a little narrower.
        var weight = style is TextMeshFontStyle.Bold or TextMeshFontStyle.BoldAndItalic ? 1f : 0.95f;
        info = new TextCharacterInfo(c, size, em * size * weight);
        return true;
    }
}
