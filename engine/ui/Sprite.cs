using System.Numerics;

namespace Engine;

/// <summary>
/// A picture for UI images: a generated shape described by data (shape, pixel size, corner radius, stroke
/// thickness, rotation), or pixels given in code. <see cref="Border"/> (left, bottom, right, top, in pixels)
/// is what a sliced image keeps unstretched; a rounded rectangle's border defaults to its corner radius.
/// <see cref="PixelsPerUnit"/> converts sprite pixels to canvas units. The pixels are made on first use
/// (<see cref="GetPixels"/>), rows from the top, so the host can upload them as a texture.
/// </summary>
public sealed class Sprite : EngineObject
{
    [Authored] private SpriteShape m_shape = SpriteShape.Rectangle;
    [Authored] private int m_width = 64;
    [Authored] private int m_height = 64;
    [Authored] private float m_cornerRadius;
    [Authored] private float m_thickness = 6f;
    [Authored] private float m_rotation;
    [Authored] private Vector4 m_border = new(-1f, -1f, -1f, -1f);
    [Authored] private float m_pixelsPerUnit = 1f;

    private Color32[]? m_pixels;
    private int m_version;

    public Sprite()
    {
        Name = "Sprite";
    }

    public SpriteShape Shape
    {
        get => m_shape;
        set => Change(ref m_shape, value);
    }

    /// <summary>Width of the pixel grid.</summary>
    public int Width
    {
        get => Math.Max(1, m_width);
        set => Change(ref m_width, Math.Max(1, value));
    }

    public int Height
    {
        get => Math.Max(1, m_height);
        set => Change(ref m_height, Math.Max(1, value));
    }

    public float CornerRadius
    {
        get => m_cornerRadius;
        set => Change(ref m_cornerRadius, MathF.Max(0f, value));
    }

    /// <summary>Stroke width of rings, checks and crosses, in pixels.</summary>
    public float Thickness
    {
        get => m_thickness;
        set => Change(ref m_thickness, MathF.Max(0f, value));
    }

    /// <summary>Counter-clockwise rotation of the shape in degrees.</summary>
    public float Rotation
    {
        get => m_rotation;
        set => Change(ref m_rotation, value);
    }

    /// <summary>Unstretched border (left, bottom, right, top) in pixels.</summary>
    public Vector4 Border
    {
        get
        {
            if (m_border.X >= 0f && m_border.Y >= 0f && m_border.Z >= 0f && m_border.W >= 0f)
            {
                return m_border;
            }

            if (m_shape == SpriteShape.RoundedRectangle)
            {
                var r = MathF.Min(MathF.Ceiling(m_cornerRadius) + 1f, MathF.Floor(MathF.Min(Width, Height) * 0.5f));
                return new Vector4(r, r, r, r);
            }

            return Vector4.Zero;
        }
        set => m_border = value;
    }

    public bool HasBorder
    {
        get
        {
            var b = Border;
            return b.X > 0f || b.Y > 0f || b.Z > 0f || b.W > 0f;
        }
    }

    public float PixelsPerUnit
    {
        get => m_pixelsPerUnit <= 0f ? 1f : m_pixelsPerUnit;
        set => m_pixelsPerUnit = value;
    }

    /// <summary>Size in canvas units.</summary>
    public Vector2 Size => new(Width / PixelsPerUnit, Height / PixelsPerUnit);

    /// <summary>Changes whenever the pixels change (hosts re-upload their texture).</summary>
    public int Version => m_version;

    public static Sprite Create(SpriteShape shape, int width, int height, float cornerRadius = 0f, float thickness = 6f, string? name = null)
    {
        return new Sprite
        {
            Name = name ?? shape.ToString(),
            m_shape = shape,
            m_width = Math.Max(1, width),
            m_height = Math.Max(1, height),
            m_cornerRadius = MathF.Max(0f, cornerRadius),
            m_thickness = MathF.Max(0f, thickness),
        };
    }

    /// <summary>A sprite over given pixels (rows from the top, <paramref name="width"/> × <paramref name="height"/>).</summary>
    public static Sprite FromPixels(int width, int height, Color32[] pixels, string name = "Pixels")
    {
        if (width < 1 || height < 1 || pixels.Length != width * height)
        {
            throw new ArgumentException($"Expected {width} x {height} pixels, got {pixels.Length}");
        }

        return new Sprite
        {
            Name = name,
            m_shape = SpriteShape.Pixels,
            m_width = width,
            m_height = height,
            m_pixels = (Color32[])pixels.Clone(),
        };
    }

    /// <summary>The pixels, rows from the top; generated once and kept.</summary>
    public Color32[] GetPixels()
    {
        if (m_pixels == null || m_pixels.Length != Width * Height)
        {
            m_pixels = m_shape == SpriteShape.Pixels
                ? new Color32[Width * Height]
                : SpriteRasterizer.Rasterize(this);
        }

        return m_pixels;
    }

    /// <summary>Replaces one pixel (x from the left, y from the bottom) of a pixel sprite.</summary>
    public void SetPixel(int x, int y, Color32 color)
    {
        var pixels = GetPixels();
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            return;
        }

        pixels[(Height - 1 - y) * Width + x] = color;
        m_version++;
    }

    private void Change<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }

        field = value;
        if (m_shape != SpriteShape.Pixels)
        {
            m_pixels = null;
        }

        m_version++;
    }
}
