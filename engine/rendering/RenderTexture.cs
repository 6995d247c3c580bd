namespace Engine;

/// <summary>
/// A texture cameras draw into (<see cref="Camera.TargetTexture"/>). Code creates it; the host backs it with a
/// GPU render target the first time it is drawn into and frees that after <see cref="Release"/> or destroy.
/// </summary>
public sealed class RenderTexture : Texture
{
    private int m_width;
    private int m_height;

    public RenderTexture(int width, int height)
    {
        Resize(width, height);
        Name = $"RenderTexture {width}x{height}";
    }

    public override int Width => m_width;

    public override int Height => m_height;

    /// <summary>Set by the host while a GPU target exists.</summary>
    public bool IsCreated { get; internal set; }

    /// <summary>True after <see cref="Release"/> until the next draw into it.</summary>
    public bool IsReleased { get; internal set; }

    /// <summary>Changes the size; the host recreates the GPU target.</summary>
    public void Resize(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"render texture size must be positive, got {width} x {height}");
        }

        if (width == m_width && height == m_height)
        {
            return;
        }

        m_width = width;
        m_height = height;
        Version++;
    }

    /// <summary>Frees the GPU target (the host does it before its next draw).</summary>
    public void Release()
    {
        IsReleased = true;
        Version++;
    }

    /// <summary>The host drew into it: counts as new contents.</summary>
    internal void MarkDrawn()
    {
        IsReleased = false;
        Version++;
    }
}
