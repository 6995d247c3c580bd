namespace Engine;

/// <summary>What the host draws for each particle.</summary>
public enum ParticleMesh
{
    /// <summary>A camera-facing square.</summary>
    Billboard,
    Cube,
    Sphere,

    /// <summary>A square in the particle's rotation.</summary>
    Quad,
}
