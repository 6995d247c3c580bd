using Engine;

namespace QuenLib;

/// <summary>Colour conversions and interpolation in hue-saturation-value space.</summary>
public static class ColorUtil
{
    /// <summary>Added to divisors so black and greys convert without dividing by zero.</summary>
    public const float EPSILON = 1e-10f;

    public static ColorHSV ToHSV(Color rgb)
    {
        // Branch-free hue-chroma-value conversion.
        float px, py, pz, pw;
        if (rgb.g < rgb.b)
        {
            (px, py, pz, pw) = (rgb.b, rgb.g, -1f, 2f / 3f);
        }
        else
        {
            (px, py, pz, pw) = (rgb.g, rgb.b, 0f, -1f / 3f);
        }

        float qx, qy, qz, qw;
        if (rgb.r < px)
        {
            (qx, qy, qz, qw) = (px, py, pw, rgb.r);
        }
        else
        {
            (qx, qy, qz, qw) = (rgb.r, py, pz, px);
        }

        var c = qx - MathF.Min(qw, qy);
        var hue = MathF.Abs((qw - qy) / (6f * c + EPSILON) + qz);
        var value = qx;
        return new ColorHSV(hue, c / (value + EPSILON), value, rgb.a);
    }

    public static ColorHSV LerpHSV(Color a, Color b, float t) => LerpHSV(ToHSV(a), ToHSV(b), t);

    /// <summary>Interpolates hue the short way round the colour circle (through red when that is shorter); t is not clamped.</summary>
    public static ColorHSV LerpHSV(ColorHSV a, ColorHSV b, float t)
    {
        var d = b.h - a.h;
        var lo = MathF.Min(a.h, b.h);
        var hi = MathF.Max(a.h, b.h);
        var dist = MathF.Abs(d);
        var u = a.h <= b.h ? t : 1f - t;
        var h = dist > 0.5f
            ? (lo + 1f + u * (hi - lo - 1f)) % 1f
            : lo + dist * u;

        return new ColorHSV(
            h,
            a.s + (b.s - a.s) * t,
            a.v + (b.v - a.v) * t,
            a.a + (b.a - a.a) * t);
    }

    /// <summary>
    /// A gradient's colour keys (at least two, in stored order) interpolated in HSV at <paramref name="time"/>
    /// wrapped into [0, 1). After the last key the last key's colour holds.
    /// </summary>
    public static ColorHSV EvaluateHSV(Gradient gradient, float time)
    {
        time -= MathF.Floor(time);
        var keys = gradient.colorKeys;
        var prev = keys[0];
        for (var i = 1; i < keys.Count; i++)
        {
            var key = keys[i];
            if (time <= key.time)
            {
                return LerpHSV(prev.color, key.color, (time - prev.time) / (key.time - prev.time));
            }

            prev = key;
        }

        return ToHSV(prev.color);
    }

    /// <summary>
    /// A new <paramref name="width"/> x 1 texture (8-bit RGBA, no mipmaps) whose pixel i is the gradient's own colour at
    /// time i / width, uploaded before it is returned; the caller owns it.
    /// </summary>
    public static Texture2D CreateTexture(Gradient gradient, int width)
    {
        var texture = new Texture2D(width, 1);
        var pixels = new Color32[width];
        for (var i = 0; i < width; i++)
        {
            pixels[i] = gradient.Evaluate(i / (float)width);
        }

        texture.SetPixels(pixels);
        texture.Apply();
        return texture;
    }

    public static Color Negative(Color color) => new(1f - color.r, 1f - color.g, 1f - color.b, color.a);

    /// <summary>Adds <paramref name="value"/> to each colour channel; alpha unchanged, no clamping.</summary>
    public static Color Lighter(Color color, float value) =>
        new(color.r + value, color.g + value, color.b + value, color.a);

    /// <summary>Subtracts <paramref name="value"/> from each colour channel; alpha unchanged, no clamping.</summary>
    public static Color Darker(Color color, float value) =>
        new(color.r - value, color.g - value, color.b - value, color.a);
}
