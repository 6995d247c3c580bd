namespace Engine;

/// <summary>How lines of different widths line up inside a text block.</summary>
public enum TextMeshAlignment
{
    Left,
    Center,
    Right,
}
