using System.Numerics;

namespace Engine;

/// <summary>
/// One vertex of a UI mesh: position in the graphic's local space, 8-bit colour, texture coordinates
/// (origin bottom left), normal and tangent. Text vertices carry their character in <see cref="Glyph"/>
/// (0 elsewhere) and cover the character's ink box, with <see cref="Uv0"/> running 0 to 1 across it.
/// </summary>
public struct UiVertex
{
    public Vector3 Position;
    public Color32 Color;
    public Vector2 Uv0;
    public Vector3 Normal;
    public Vector4 Tangent;
    public int Glyph;
    public bool Bold;

    public UiVertex(Vector3 position, Color32 color, Vector2 uv)
    {
        Position = position;
        Color = color;
        Uv0 = uv;
        Normal = new Vector3(0f, 0f, -1f);
        Tangent = new Vector4(1f, 0f, 0f, -1f);
        Glyph = 0;
        Bold = false;
    }

    public static UiVertex Simple => new(Vector3.Zero, new Color32(255, 255, 255, 255), Vector2.Zero);
}
