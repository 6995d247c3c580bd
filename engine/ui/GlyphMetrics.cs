namespace Engine;

/// <summary>One character's measures in em units (multiply by the font size): advance and ink box relative to the pen on the baseline.</summary>
public readonly record struct GlyphMetrics(float Advance, float XMin, float YMin, float XMax, float YMax)
{
    public bool HasInk => XMax > XMin && YMax > YMin;
}
