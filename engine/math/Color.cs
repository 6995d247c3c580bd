/*
 * Holds a float RGBA colour and converts it to and from HSV, hex text, Vector4 and the byte-based
 * Color32. Arithmetic leaves channels unclamped, so bright or negative values survive until a
 * conversion to bytes, which limits them to 0..1. Hex text goes through bytes both ways: TryParse
 * builds a Color32 and widens it, and ToHex formats the result of ToBytes. Colours that pass
 * through text are therefore rounded to steps of 1/255.
 */
using System.Globalization;
using System.Numerics;

namespace Engine;

/// <summary>
/// RGBA colour with float channels, nominally 0..1 (values above 1 are allowed for bright colours).
/// Text form is "#RRGGBB" or "#RRGGBBAA".
/// </summary>
public struct Color : IEquatable<Color>
{
    public float r;
    public float g;
    public float b;
    public float a;

    /// <summary>
    /// Values are stored as given, without clamping; leaving out alpha gives an opaque colour.
    /// </summary>
    public Color(float r, float g, float b, float a = 1f)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    public static Color White => new(1f, 1f, 1f, 1f);
    public static Color Black => new(0f, 0f, 0f, 1f);
    public static Color Red => new(1f, 0f, 0f, 1f);
    public static Color Green => new(0f, 1f, 0f, 1f);
    public static Color Blue => new(0f, 0f, 1f, 1f);

    /// <summary>A warm yellow (1, 0.92, 0.016), not the pure (1, 1, 0).</summary>
    public static Color Yellow => new(1f, 0.92156863f, 0.015686275f, 1f);
    public static Color Cyan => new(0f, 1f, 1f, 1f);
    public static Color Magenta => new(1f, 0f, 1f, 1f);
    public static Color Gray => new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>Transparent black.</summary>
    public static Color Clear => new(0f, 0f, 0f, 0f);

    /// <summary>Perceived brightness (Rec. 601 weights).</summary>
    public readonly float Grayscale => 0.299f * r + 0.587f * g + 0.114f * b;

    /// <summary>
    /// Alpha is left out. A result above 1 marks a colour that ToBytes would cut off.
    /// </summary>
    public readonly float MaxColorComponent => MathF.Max(r, MathF.Max(g, b));

    public readonly Color WithAlpha(float alpha) => new(r, g, b, alpha);

    /// <summary>Channel-wise interpolation of all four channels; t clamped to [0, 1].</summary>
    public static Color Lerp(Color from, Color to, float t) => LerpUnclamped(from, to, MathX.Clamp01(t));

    /// <summary>
    /// A t outside 0..1 extrapolates: from 0.2 to 0.6 at t = 1.5 gives 0.8.
    /// </summary>
    public static Color LerpUnclamped(Color from, Color to, float t)
    {
        return new Color(
            from.r + (to.r - from.r) * t,
            from.g + (to.g - from.g) * t,
            from.b + (to.b - from.b) * t,
            from.a + (to.a - from.a) * t);
    }

    /// <summary>
    /// Alpha is added too, so the sum of two opaque colours has alpha 2 until something clamps it.
    /// </summary>
    public static Color operator +(Color x, Color y) => new(x.r + y.r, x.g + y.g, x.b + y.b, x.a + y.a);

    /// <summary>
    /// Alpha is subtracted as well: one opaque colour minus another has alpha 0.
    /// </summary>
    public static Color operator -(Color x, Color y) => new(x.r - y.r, x.g - y.g, x.b - y.b, x.a - y.a);

    /// <summary>Channel-wise product (tinting).</summary>
    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);

    /// <summary>Scales all four channels, alpha included.</summary>
    public static Color operator *(Color c, float s) => new(c.r * s, c.g * s, c.b * s, c.a * s);

    public static Color operator *(float s, Color c) => new(c.r * s, c.g * s, c.b * s, c.a * s);

    /// <summary>
    /// Float division does not throw; a zero divisor gives infinite or NaN channels.
    /// </summary>
    public static Color operator /(Color c, float s) => new(c.r / s, c.g / s, c.b / s, c.a / s);

    public static bool operator ==(Color x, Color y) => x.Equals(y);

    public static bool operator !=(Color x, Color y) => !x.Equals(y);

    /// <summary>
    /// The channels map in order, r to X through a to W, and the conversion back relies on the same
    /// order.
    /// </summary>
    public static implicit operator Vector4(Color c) => new(c.r, c.g, c.b, c.a);

    public static implicit operator Color(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>
    /// Hue, saturation and value of the colour's RGB, each in 0..1 (hue 0 and 1 are red). Grey gives
    /// hue 0 and saturation 0. Alpha is ignored.
    /// </summary>
    public static void RGBToHSV(Color color, out float h, out float s, out float v)
    {
        var max = MathF.Max(color.r, MathF.Max(color.g, color.b));
        var min = MathF.Min(color.r, MathF.Min(color.g, color.b));
        var chroma = max - min;
        // Value is simply the largest channel, so it exceeds 1 for bright colours.
        v = max;
        // Greys and black leave here, which keeps the divisions by max and chroma below from
        // dividing by zero.
        if (chroma <= 0f || max <= 0f)
        {
            h = 0f;
            s = 0f;
            return;
        }
        s = chroma / max;
        float sector;
        // Exact comparison works because max was taken from one of these channels. On a tie the
        // earlier branch wins: (1, 1, 0) gives sector 1 and hue 1/6.
        if (max == color.r)
        {
            sector = (color.g - color.b) / chroma;
            // Blue above green puts the hue just below red, so it wraps round the circle: (1, 0,
            // 0.5) gives -0.5, then 5.5, and a hue of about 0.917.
            if (sector < 0f)
            {
                sector += 6f;
            }
        }
        else if (max == color.g)
        {
            // Green sits at sector 2 and blue at 4, with the difference of the other two channels
            // moving the hue up to one sector either way: (0, 1, 0.5) gives 2.5.
            sector = (color.b - color.r) / chroma + 2f;
        }
        else
        {
            sector = (color.r - color.g) / chroma + 4f;
        }
        h = sector / 6f;
        // A tiny negative sector plus 6 can round to exactly 6, which would give hue 1; it is
        // folded back to 0.
        if (h >= 1f)
        {
            h -= 1f;
        }
    }

    /// <summary>
    /// Opaque colour from hue, saturation and value in 0..1. Hue wraps (1.25 is 0.25). With
    /// <paramref name="hdr"/> off the channels are clamped to 0..1; with it a value above 1 gives bright
    /// channels above 1.
    /// </summary>
    public static Color HSVToRGB(float h, float s, float v, bool hdr = true)
    {
        if (!hdr)
        {
            s = MathX.Clamp01(s);
            v = MathX.Clamp01(v);
        }
        // Subtracting the floor also wraps negative hues: -0.25 becomes 0.75.
        h -= MathF.Floor(h);
        var sector = h * 6f;
        var index = (int)sector;
        if (index >= 6)
        {
            index = 0;
        }
        // Within a sector one channel stays at v, one at the low level p, and the third moves
        // between them, rising as t in even sectors and falling as q in odd ones. Hue 0.25 with s
        // = v = 1 gives sector 1.5, index 1, fraction 0.5 and q = 0.5, so the colour is (0.5, 1,
        // 0).
        var fraction = sector - index;
        var p = v * (1f - s);
        var q = v * (1f - s * fraction);
        var t = v * (1f - s * (1f - fraction));
        var color = index switch
        {
            0 => new Color(v, t, p),
            1 => new Color(q, v, p),
            2 => new Color(p, v, t),
            3 => new Color(p, q, v),
            4 => new Color(t, p, v),
            _ => new Color(v, p, q),
        };
        if (!hdr)
        {
            color.r = MathX.Clamp01(color.r);
            color.g = MathX.Clamp01(color.g);
            color.b = MathX.Clamp01(color.b);
        }
        return color;
    }

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA" (hex digits in either case); throws <see cref="FormatException"/> with the reason.</summary>
    public static Color Parse(string? text)
    {
        if (!TryParse(text, out var color, out var error))
        {
            throw new FormatException(error);
        }
        return color;
    }

    public static bool TryParse(string? text, out Color color) => TryParse(text, out color, out _);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA"; on failure <paramref name="error"/> says what is wrong.</summary>
    public static bool TryParse(string? text, out Color color, out string? error)
    {
        // Each failure path leaves the colour as transparent black, because the real value is
        // assigned only after all digits have been read.
        color = default;
        if (string.IsNullOrEmpty(text))
        {
            error = "colour text is empty; expected \"#RRGGBB\" or \"#RRGGBBAA\"";
            return false;
        }
        if (text[0] != '#')
        {
            error = $"colour \"{text}\" must start with '#'; expected \"#RRGGBB\" or \"#RRGGBBAA\"";
            return false;
        }
        // Counts the characters after '#', whatever they are, so a short form such as "#FFF" is
        // refused for its length.
        var digits = text.Length - 1;
        if (digits != 6 && digits != 8)
        {
            error = $"colour \"{text}\" has {digits} hex digits; expected 6 (\"#RRGGBB\") or 8 (\"#RRGGBBAA\")";
            return false;
        }
        Span<byte> channels = stackalloc byte[4];
        // Six-digit text never writes this slot, so it comes out opaque.
        channels[3] = 255;
        for (var i = 0; i < digits / 2; i++)
        {
            // Pair i sits at positions 1 + 2i and 2 + 2i, after the '#'; green, with i = 1, is
            // read from positions 3 and 4.
            var high = HexValue(text[1 + i * 2]);
            var low = HexValue(text[2 + i * 2]);
            if (high < 0 || low < 0)
            {
                var bad = high < 0 ? text[1 + i * 2] : text[2 + i * 2];
                error = $"colour \"{text}\" contains '{bad}', which is not a hex digit";
                return false;
            }
            // Two digits give at most 15 * 16 + 15 = 255, so the cast loses nothing.
            channels[i] = (byte)(high * 16 + low);
        }
        color = new Color32(channels[0], channels[1], channels[2], channels[3]).ToColor();
        error = null;
        return true;
    }

    /// <summary>
    /// Returns -1 for anything but ASCII hex digits, which the caller tests for before combining
    /// the pair.
    /// </summary>
    private static int HexValue(char c)
    {
        if (c >= '0' && c <= '9')
        {
            return c - '0';
        }
        if (c >= 'a' && c <= 'f')
        {
            return c - 'a' + 10;
        }
        if (c >= 'A' && c <= 'F')
        {
            return c - 'A' + 10;
        }
        return -1;
    }

    /// <summary>"#RRGGBBAA" (or "#RRGGBB" without alpha) with upper-case digits; channels clamped to 0..1.</summary>
    public readonly string ToHex(bool includeAlpha = true)
    {
        var c = ToBytes();
        return includeAlpha
            ? string.Create(CultureInfo.InvariantCulture, $"#{c.r:X2}{c.g:X2}{c.b:X2}{c.a:X2}")
            : string.Create(CultureInfo.InvariantCulture, $"#{c.r:X2}{c.g:X2}{c.b:X2}");
    }

    /// <summary>8-bit form: each channel clamped to 0..1, times 255, rounded.</summary>
    public readonly Color32 ToBytes() => new(ToByte(r), ToByte(g), ToByte(b), ToByte(a));

    /// <summary>
    /// Clamping comes first so the product fits a byte. Round takes exact halves to the even
    /// number: 0.5 gives 127.5 and then 128.
    /// </summary>
    private static byte ToByte(float channel) => (byte)MathF.Round(MathX.Clamp01(channel) * 255f);

    public static implicit operator Color32(Color c) => c.ToBytes();

    /// <summary>
    /// Compares exactly, without tolerance, so colours that differ only by rounding are unequal.
    /// </summary>
    public readonly bool Equals(Color other) => r == other.r && g == other.g && b == other.b && a == other.a;

    public override readonly bool Equals(object? obj) => obj is Color other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);

    public override readonly string ToString()
    {
        return string.Create(CultureInfo.InvariantCulture, $"RGBA({r:F3}, {g:F3}, {b:F3}, {a:F3})");
    }
}
