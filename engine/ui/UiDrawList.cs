namespace Engine;

/// <summary>
/// Everything the canvases draw this frame, bottom to top: triangle vertices in screen pixels (origin bottom
/// left, colours already multiplied by tints, groups and views) split into <see cref="Batches"/>. Rebuilt by
/// <see cref="CanvasSystem.BuildDrawList"/>; the arrays are reused, and a graphic whose mesh, transform, tint and
/// offset are unchanged copies its vertices from the last list instead of transforming them again.
/// </summary>
public sealed class UiDrawList
{
    private UiVertex[] m_vertices = new UiVertex[1024];

    public int VertexCount { get; private set; }

    public ReadOnlySpan<UiVertex> Vertices => m_vertices.AsSpan(0, VertexCount);

    public List<UiDrawBatch> Batches { get; } = new();

    public int ScreenWidth { get; internal set; }

    public int ScreenHeight { get; internal set; }

    internal void Clear()
    {
        VertexCount = 0;
        Batches.Clear();
    }

    internal void Add(in UiVertex vertex)
    {
        if (VertexCount == m_vertices.Length)
        {
            Array.Resize(ref m_vertices, m_vertices.Length * 2);
        }

        m_vertices[VertexCount++] = vertex;
    }

    internal void AddRange(ReadOnlySpan<UiVertex> vertices)
    {
        var needed = VertexCount + vertices.Length;
        if (needed > m_vertices.Length)
        {
            Array.Resize(ref m_vertices, Math.Max(needed, m_vertices.Length * 2));
        }

        vertices.CopyTo(m_vertices.AsSpan(VertexCount));
        VertexCount = needed;
    }
}
