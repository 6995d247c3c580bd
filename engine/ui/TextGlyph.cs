using System.Numerics;

namespace Engine;

/// <summary>A drawn character: its ink box (<see cref="Min"/> to <see cref="Max"/>, y up), size, colour and style.</summary>
public struct TextGlyph
{
    public int Char;
    public Vector2 Min;
    public Vector2 Max;
    public float Size;
    public Color32 Color;
    public bool Bold;
    public bool Italic;
    public int Line;

    /// <summary>Baseline height of the glyph's line (italic slant pivots here).</summary>
    public float Baseline;
}
