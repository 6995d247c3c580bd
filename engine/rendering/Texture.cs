namespace Engine;

/// <summary>An image the host can draw or draw into; the engine keeps only its description.</summary>
public abstract class Texture : EngineObject
{
    public abstract int Width { get; }

    public abstract int Height { get; }

    /// <summary>Changes whenever the contents change, so the host knows when to upload again.</summary>
    public int Version { get; protected set; }

    /// <summary>Smooth (bilinear) or blocky (nearest) sampling.</summary>
    public bool Smooth { get; set; } = true;
}
