namespace Engine;

/// <summary>
/// A texture with pixels in memory, row 0 at the bottom. <see cref="Apply"/> publishes changes
/// made with <see cref="SetPixel"/> / <see cref="SetPixels"/> to the host.
/// </summary>
public sealed class Texture2D : Texture
{
    private readonly int m_width;
    private readonly int m_height;
    private Color32[]? m_pixels;

    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"texture size must be positive, got {width} x {height}");
        }

        m_width = width;
        m_height = height;
    }

    public override int Width => m_width;

    public override int Height => m_height;

    /// <summary>The pixels (width * height, row by row from the bottom), or null while none were set.</summary>
    public Color32[]? Pixels => m_pixels;

    public Color32 GetPixel(int x, int y)
    {
        if (m_pixels == null || (uint)x >= (uint)m_width || (uint)y >= (uint)m_height)
        {
            return default;
        }

        return m_pixels[y * m_width + x];
    }

    public void SetPixel(int x, int y, Color32 color)
    {
        if ((uint)x >= (uint)m_width || (uint)y >= (uint)m_height)
        {
            return;
        }

        m_pixels ??= new Color32[m_width * m_height];
        m_pixels[y * m_width + x] = color;
    }

    public void SetPixels(ReadOnlySpan<Color32> pixels)
    {
        if (pixels.Length != m_width * m_height)
        {
            throw new ArgumentException($"expected {m_width * m_height} pixels, got {pixels.Length}", nameof(pixels));
        }

        m_pixels ??= new Color32[m_width * m_height];
        pixels.CopyTo(m_pixels);
    }

    /// <summary>Makes the host upload the pixels before the next draw.</summary>
    public void Apply() => Version++;
}
