using System.Numerics;

namespace Engine;

/// <summary>
/// One laid-out character of a <see cref="TextMesh"/>: the bottom-left corner of its line box in the
/// object's local XY plane (local units, before the object's scale), its advance and line height.
/// </summary>
public struct TextMeshGlyph
{
    public char character;
    public Vector2 position;
    public float advance;
    public float height;
    public int line;
}
