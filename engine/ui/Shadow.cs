using System.Numerics;

namespace Engine;

/// <summary>
/// Draws a copy of the graphic behind it, moved by <see cref="EffectDistance"/> and tinted
/// <see cref="EffectColor"/> (its alpha times the graphic's when <see cref="UseGraphicAlpha"/> is on).
/// Subclasses build other effects from <see cref="ApplyShadow"/>.
/// </summary>
public class Shadow : MeshEffect
{
    [Authored] private Color m_effectColor = new(0f, 0f, 0f, 0.5f);
    [Authored] private Vector2 m_effectDistance = new(1f, -1f);
    [Authored] private bool m_useGraphicAlpha = true;

    private readonly List<UiVertex> m_stream = new();

    public Color EffectColor
    {
        get => m_effectColor;
        set
        {
            m_effectColor = value;
            SetGraphicDirty();
        }
    }

    public Vector2 EffectDistance
    {
        get => m_effectDistance;
        set
        {
            m_effectDistance = value;
            SetGraphicDirty();
        }
    }

    public bool UseGraphicAlpha
    {
        get => m_useGraphicAlpha;
        set
        {
            m_useGraphicAlpha = value;
            SetGraphicDirty();
        }
    }

    public override void ModifyMesh(VertexList mesh)
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }

        mesh.GetTriangleStream(m_stream);
        ApplyShadow(m_stream, m_effectColor, 0, m_stream.Count, m_effectDistance.X, m_effectDistance.Y);
        mesh.ReplaceWithTriangles(m_stream);
    }

    /// <summary>
    /// For each vertex j in [<paramref name="start"/>, <paramref name="end"/>): appends it unchanged, then moves the
    /// one at j by (<paramref name="x"/>, <paramref name="y"/>) and gives it <paramref name="color"/>
    /// (alpha times the vertex's own, in 8-bit integers, when using the graphic's alpha). The copies end up first.
    /// </summary>
    protected void ApplyShadow(List<UiVertex> vertices, Color32 color, int start, int end, float x, float y)
    {
        var needed = vertices.Count + end - start;
        if (vertices.Capacity < needed)
        {
            vertices.Capacity = needed;
        }

        for (var j = start; j < end; j++)
        {
            var vertex = vertices[j];
            vertices.Add(vertex);
            var position = vertex.Position;
            position.X += x;
            position.Y += y;
            vertex.Position = position;
            var c = color;
            if (m_useGraphicAlpha)
            {
                c.a = (byte)(c.a * vertex.Color.a / 255);
            }

            vertex.Color = c;
            vertices[j] = vertex;
        }
    }
}
