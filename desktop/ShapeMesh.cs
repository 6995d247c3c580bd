using Engine;
using Raylib_cs;

namespace Rampart.Desktop;

/// <summary>
/// A primitive uploaded to the GPU: its vertex buffer, and an instance buffer with the matrix, colour and
/// effect attributes of the scene shader, bound together in one vertex array. One <see cref="Draw"/> is one
/// instanced draw call.
/// </summary>
public sealed unsafe class ShapeMesh : IDisposable
{
    private readonly SceneShader m_shader;
    private readonly uint m_vao;
    private readonly uint m_vertexBuffer;
    private uint m_instanceBuffer;
    private int m_capacity;

    public ShapeMesh(PrimitiveShape shape, SceneShader shader)
    {
        Shape = shape;
        m_shader = shader;
        var vertices = PrimitiveGeometry.Build(shape);
        VertexCount = vertices.Length / 3;
        m_vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(m_vao);
        fixed (float* data = vertices)
        {
            m_vertexBuffer = Rlgl.LoadVertexBuffer(data, vertices.Length * sizeof(float), false);
        }

        var position = (uint)shader.PositionAttribute;
        Rlgl.SetVertexAttribute(position, 3, Rlgl.FLOAT, false, 3 * sizeof(float), 0);
        Rlgl.EnableVertexAttribute(position);
        CreateInstanceBuffer(256);
        Rlgl.DisableVertexArray();
    }

    public PrimitiveShape Shape { get; }

    public int VertexCount { get; }

    /// <summary>Uploads the instances and draws them in one call (the shader must be enabled).</summary>
    public void Draw(DrawInstance[] instances, int count)
    {
        if (count <= 0)
        {
            return;
        }

        Rlgl.EnableVertexArray(m_vao);
        if (count > m_capacity)
        {
            Rlgl.UnloadVertexBuffer(m_instanceBuffer);
            CreateInstanceBuffer(Math.Max(count, m_capacity * 2));
        }

        fixed (DrawInstance* data = instances)
        {
            Rlgl.UpdateVertexBuffer(m_instanceBuffer, data, count * DrawInstance.Size, 0);
        }

        Rlgl.DrawVertexArrayInstanced(0, VertexCount, count);
        Rlgl.DisableVertexArray();
    }

    public void Dispose()
    {
        Rlgl.UnloadVertexBuffer(m_instanceBuffer);
        Rlgl.UnloadVertexBuffer(m_vertexBuffer);
        Rlgl.UnloadVertexArray(m_vao);
    }

    /// <summary>Creates the instance buffer and binds its attributes; the vertex array must be enabled.</summary>
    private void CreateInstanceBuffer(int capacity)
    {
        m_capacity = capacity;
        m_instanceBuffer = Rlgl.LoadVertexBuffer(null, capacity * DrawInstance.Size, true);
        var transform = (uint)m_shader.TransformAttribute;
        for (uint i = 0; i < 4; i++)
        {
            Rlgl.SetVertexAttribute(transform + i, 4, Rlgl.FLOAT, false, DrawInstance.Size, (int)(i * 16));
            Rlgl.EnableVertexAttribute(transform + i);
            Rlgl.SetVertexAttributeDivisor(transform + i, 1);
        }

        InstanceVector(m_shader.ColorAttribute, 64);
        InstanceVector(m_shader.EffectAttribute, 80);
        InstanceVector(m_shader.BurntAttribute, 96);
    }

    private static void InstanceVector(int attribute, int offset)
    {
        var index = (uint)attribute;
        Rlgl.SetVertexAttribute(index, 4, Rlgl.FLOAT, false, DrawInstance.Size, offset);
        Rlgl.EnableVertexAttribute(index);
        Rlgl.SetVertexAttributeDivisor(index, 1);
    }
}
