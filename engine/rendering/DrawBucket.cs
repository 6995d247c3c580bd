namespace Engine;

/// <summary>Instances of one primitive drawn in one pass with one texture (or none): one instanced draw call.</summary>
public sealed class DrawBucket
{
    private DrawInstance[] m_instances = new DrawInstance[64];

    internal DrawBucket(PrimitiveShape shape, int pass, Texture? texture)
    {
        Shape = shape;
        Pass = pass;
        Texture = texture;
    }

    public PrimitiveShape Shape { get; }

    /// <summary>One of <see cref="SceneDrawList"/>'s pass numbers.</summary>
    public int Pass { get; }

    /// <summary>The "_MainTex" every instance samples, or null.</summary>
    public Texture? Texture { get; internal set; }

    public int Count { get; private set; }

    /// <summary>The instances; only the first <see cref="Count"/> are valid.</summary>
    public DrawInstance[] Instances => m_instances;

    public ReadOnlySpan<DrawInstance> Span => m_instances.AsSpan(0, Count);

    internal ref DrawInstance Add()
    {
        if (Count == m_instances.Length)
        {
            Array.Resize(ref m_instances, m_instances.Length * 2);
        }

        return ref m_instances[Count++];
    }

    internal void Clear() => Count = 0;
}
