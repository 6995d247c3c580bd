/*
 * Expands the graphic's mesh into a triangle list, runs four shadow passes over it, one per
 * diagonal offset, and writes the list back.
 */
namespace Engine;

/// <summary>A shadow copied four times, at (±x, ±y) of <see cref="Shadow.EffectDistance"/>, so the graphic gets an outline.</summary>
public sealed class Outline : Shadow
{
    /// <summary>
    /// Kept between calls so a rebuild needs no new list.
    /// </summary>
    private readonly List<UiVertex> m_stream = new();

    public override void ModifyMesh(VertexList mesh)
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }

        mesh.GetTriangleStream(m_stream);
        var d = EffectDistance;
        var color = (Color32)EffectColor;
        var start = 0;
        var end = m_stream.Count;
        ApplyShadow(m_stream, color, start, end, d.X, d.Y);
        // The next pass starts where the last range ended and runs to the list's new end.
        start = end;
        end = m_stream.Count;
        ApplyShadow(m_stream, color, start, end, d.X, -d.Y);
        start = end;
        end = m_stream.Count;
        ApplyShadow(m_stream, color, start, end, -d.X, d.Y);
        start = end;
        end = m_stream.Count;
        ApplyShadow(m_stream, color, start, end, -d.X, -d.Y);
        mesh.ReplaceWithTriangles(m_stream);
    }
}
