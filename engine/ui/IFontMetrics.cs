namespace Engine;

/// <summary>Character measures of a font family in em units; layout multiplies them by the font size.</summary>
public interface IFontMetrics
{
    /// <summary>Height above the baseline of the line box.</summary>
    float Ascent { get; }

    /// <summary>Depth below the baseline of the line box (positive).</summary>
    float Descent { get; }

    /// <summary>Measures of <paramref name="c"/>; false (with a stand-in) when the font lacks it.</summary>
    bool TryGetGlyph(int c, bool bold, out GlyphMetrics metrics);
}
