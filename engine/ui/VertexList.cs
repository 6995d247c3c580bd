using System.Numerics;

namespace Engine;

/// <summary>
/// A graphic's mesh while it is built: vertices and triangles (three indices each). Mesh effects read and
/// write it either indexed (<see cref="Count"/>, <see cref="GetVertex"/>, <see cref="SetVertex"/>; a text
/// delivers four consecutive vertices per drawn character) or as a triangle list
/// (<see cref="GetTriangleStream"/>, <see cref="ReplaceWithTriangles"/>; six vertices per character quad).
/// </summary>
public sealed class VertexList
{
    private UiVertex[] m_vertices = new UiVertex[16];
    private int[] m_indices = new int[24];
    private int m_vertexCount;
    private int m_indexCount;

    public int Count => m_vertexCount;

    public int IndexCount => m_indexCount;

    public int TriangleCount => m_indexCount / 3;

    public void Clear()
    {
        m_vertexCount = 0;
        m_indexCount = 0;
    }

    public UiVertex GetVertex(int index)
    {
        CheckIndex(index);
        return m_vertices[index];
    }

    public void SetVertex(int index, UiVertex vertex)
    {
        CheckIndex(index);
        m_vertices[index] = vertex;
    }

    public ref UiVertex VertexAt(int index)
    {
        CheckIndex(index);
        return ref m_vertices[index];
    }

    public int GetIndex(int i) => m_indices[i];

    public void AddVert(UiVertex vertex)
    {
        if (m_vertexCount == m_vertices.Length)
        {
            Array.Resize(ref m_vertices, m_vertices.Length * 2);
        }

        m_vertices[m_vertexCount++] = vertex;
    }

    public void AddVert(Vector3 position, Color32 color, Vector2 uv) => AddVert(new UiVertex(position, color, uv));

    public void AddTriangle(int a, int b, int c)
    {
        if (m_indexCount + 3 > m_indices.Length)
        {
            Array.Resize(ref m_indices, m_indices.Length * 2);
        }

        m_indices[m_indexCount++] = a;
        m_indices[m_indexCount++] = b;
        m_indices[m_indexCount++] = c;
    }

    /// <summary>Adds four vertices (bottom left, top left, top right, bottom right) and their two triangles.</summary>
    public void AddQuad(UiVertex bottomLeft, UiVertex topLeft, UiVertex topRight, UiVertex bottomRight)
    {
        var start = m_vertexCount;
        AddVert(bottomLeft);
        AddVert(topLeft);
        AddVert(topRight);
        AddVert(bottomRight);
        AddTriangle(start, start + 1, start + 2);
        AddTriangle(start + 2, start + 3, start);
    }

    /// <summary>Fills <paramref name="stream"/> (cleared first) with three vertices per triangle.</summary>
    public void GetTriangleStream(List<UiVertex> stream)
    {
        stream.Clear();
        if (stream.Capacity < m_indexCount)
        {
            stream.Capacity = m_indexCount;
        }

        for (var i = 0; i < m_indexCount; i++)
        {
            stream.Add(m_vertices[m_indices[i]]);
        }
    }

    /// <summary>Replaces the mesh by a triangle list (three vertices per triangle; a trailing partial triangle is dropped).</summary>
    public void ReplaceWithTriangles(List<UiVertex> stream)
    {
        Clear();
        var whole = stream.Count - stream.Count % 3;
        for (var i = 0; i < whole; i++)
        {
            AddVert(stream[i]);
        }

        for (var i = 0; i < whole; i += 3)
        {
            AddTriangle(i, i + 1, i + 2);
        }
    }

    private void CheckIndex(int index)
    {
        if ((uint)index >= (uint)m_vertexCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index), $"Vertex {index} of {m_vertexCount}");
        }
    }
}
