using System.Numerics;

namespace Engine;

/// <summary>
/// A 2D picture described by a shape rather than pixels, for UI images and icons: <see cref="shape"/> ("rect",
/// "roundedRect", "circle", "ring", "triangle", "arrow", "play", "coin", "check", "cross", "star", "softCircle"),
/// a colour the shape is drawn in (images tint it further), corner radius, stroke thickness and rotation, and a size
/// in pixels. Loaded from "*.sprite.json" (its fields) or a settings file of type "Sprite"; <see cref="FromPixels"/>
/// makes one from pixels in code. <see cref="Border"/> (left, bottom, right, top, in pixels) is what a sliced image
/// keeps unstretched; a rounded rectangle's border defaults to its corner radius. <see cref="pixelsPerUnit"/>
/// converts sprite pixels to canvas units. The pixels are made on first use (<see cref="GetPixels"/>), rows from the
/// top, and again after a field changes (<see cref="Version"/> then changes).
/// </summary>
public class Sprite : EngineObject
{
    public string shape = "rect";
    public Color color = Color.White;
    public float cornerRadius;
    public float width = 32f;
    public float height = 32f;

    /// <summary>Stroke width of rings, checks and crosses, in pixels.</summary>
    public float thickness = 6f;

    /// <summary>Counter-clockwise rotation of the shape in degrees.</summary>
    public float rotation;

    /// <summary>Unstretched border (left, bottom, right, top) in pixels; negative parts take the shape's default.</summary>
    public Vector4 border = new(-1f, -1f, -1f, -1f);

    public float pixelsPerUnit = 1f;

    private Color32[]? m_pixels;
    private bool m_fromPixels;
    private int m_version;
    private (string, Color, float, int, int, float, float) m_builtKey;

    /// <summary>The shape named by <see cref="shape"/> (any case; unknown names draw a rectangle).</summary>
    public SpriteShape Shape => m_fromPixels ? SpriteShape.Pixels : SpriteShapes.Parse(shape);

    /// <summary>Width of the pixel grid (at least 1).</summary>
    public int PixelWidth => Math.Max(1, (int)MathF.Round(width));

    /// <summary>Height of the pixel grid (at least 1).</summary>
    public int PixelHeight => Math.Max(1, (int)MathF.Round(height));

    public Vector4 Border
    {
        get
        {
            if (border.X >= 0f && border.Y >= 0f && border.Z >= 0f && border.W >= 0f)
            {
                return border;
            }

            if (Shape == SpriteShape.RoundedRectangle)
            {
                var r = MathF.Min(MathF.Ceiling(cornerRadius) + 1f, MathF.Floor(MathF.Min(PixelWidth, PixelHeight) * 0.5f));
                return new Vector4(r, r, r, r);
            }

            return Vector4.Zero;
        }
    }

    public bool HasBorder
    {
        get
        {
            var b = Border;
            return b.X > 0f || b.Y > 0f || b.Z > 0f || b.W > 0f;
        }
    }

    public float PixelsPerUnit => pixelsPerUnit <= 0f ? 1f : pixelsPerUnit;

    /// <summary>Size in canvas units.</summary>
    public Vector2 Size => new(PixelWidth / PixelsPerUnit, PixelHeight / PixelsPerUnit);

    /// <summary>Changes whenever the pixels change (hosts upload their texture again).</summary>
    public int Version
    {
        get
        {
            Refresh();
            return m_version;
        }
    }

    public static Sprite Create(SpriteShape shape, int width, int height, float cornerRadius = 0f, float thickness = 6f, string? name = null)
    {
        return new Sprite
        {
            Name = name ?? shape.ToString(),
            shape = SpriteShapes.NameOf(shape),
            width = Math.Max(1, width),
            height = Math.Max(1, height),
            cornerRadius = MathF.Max(0f, cornerRadius),
            thickness = MathF.Max(0f, thickness),
        };
    }

    /// <summary>A sprite over given pixels (rows from the top, <paramref name="pixelWidth"/> × <paramref name="pixelHeight"/>).</summary>
    public static Sprite FromPixels(int pixelWidth, int pixelHeight, Color32[] pixels, string name = "Pixels")
    {
        if (pixelWidth < 1 || pixelHeight < 1 || pixels.Length != pixelWidth * pixelHeight)
        {
            throw new ArgumentException($"Expected {pixelWidth} x {pixelHeight} pixels, got {pixels.Length}");
        }

        return new Sprite
        {
            Name = name,
            shape = "pixels",
            width = pixelWidth,
            height = pixelHeight,
            m_fromPixels = true,
            m_pixels = (Color32[])pixels.Clone(),
        };
    }

    /// <summary>The pixels, rows from the top; generated when first asked for and after a field changed.</summary>
    public Color32[] GetPixels()
    {
        Refresh();
        return m_pixels!;
    }

    /// <summary>Replaces one pixel (x from the left, y from the bottom) of a sprite made from pixels.</summary>
    public void SetPixel(int x, int y, Color32 value)
    {
        var pixels = GetPixels();
        if ((uint)x >= (uint)PixelWidth || (uint)y >= (uint)PixelHeight)
        {
            return;
        }

        pixels[(PixelHeight - 1 - y) * PixelWidth + x] = value;
        m_version++;
    }

    private void Refresh()
    {
        if (m_fromPixels)
        {
            if (m_pixels == null || m_pixels.Length != PixelWidth * PixelHeight)
            {
                m_pixels = new Color32[PixelWidth * PixelHeight];
                m_version++;
            }

            return;
        }

        var key = (shape, color, cornerRadius, PixelWidth, PixelHeight, thickness, rotation);
        if (m_pixels != null && key == m_builtKey)
        {
            return;
        }

        m_builtKey = key;
        m_pixels = SpriteRasterizer.Rasterize(this);
        m_version++;
    }
}
