/*
 * Stores a colour in HSV form and converts implicitly to and from the engine's colour types.
 * Conversions in go through ColorUtil.ToHSV, conversions out through ToRGB. Equality and hashing
 * skip components that cannot affect the visible colour, so they must change together.
 */
using Engine;

namespace QuenLib;

/// <summary>
/// A colour as hue (fraction of the colour circle, 0 and 1 are red), saturation, value and alpha.
/// Equality treats every black as one colour and every grey of one value as one colour.
/// </summary>
public struct ColorHSV : IEquatable<ColorHSV>
{
    public float h;
    public float s;
    public float v;
    public float a;

    public ColorHSV(float h, float s, float v, float a)
    {
        this.h = h;
        this.s = s;
        this.v = v;
        this.a = a;
    }

    public readonly Color ToRGB()
    {
        // Each channel is a clamped ramp over hue without wrapping, so h must lie in 0 to 1; h =
        // 1/3 gives r 0, g 1, b 0.
        var r = MathX.Clamp01(MathF.Abs(6f * h - 3f) - 1f);
        var g = MathX.Clamp01(2f - MathF.Abs(6f * h - 2f));
        var b = MathX.Clamp01(2f - MathF.Abs(6f * h - 4f));
        // At s = 0 each channel becomes v, a grey.
        return new Color(((r - 1f) * s + 1f) * v, ((g - 1f) * s + 1f) * v, ((b - 1f) * s + 1f) * v, a);
    }

    public static implicit operator ColorHSV(Color color) => ColorUtil.ToHSV(color);

    public static implicit operator ColorHSV(Color32 color) => ColorUtil.ToHSV(color.ToColor());

    public static implicit operator Color(ColorHSV color) => color.ToRGB();

    public static implicit operator Color32(ColorHSV color) => color.ToRGB().ToBytes();

    public static bool operator ==(ColorHSV x, ColorHSV y) => x.Equals(y);

    public static bool operator !=(ColorHSV x, ColorHSV y) => !x.Equals(y);

    public readonly bool Equals(ColorHSV other)
    {
        // Alpha counts even for black, so blacks of different alpha are unequal.
        if (a != other.a)
        {
            return false;
        }

        if (v == 0f && other.v == 0f)
        {
            return true;
        }

        if (s == 0f && other.s == 0f)
        {
            return v == other.v;
        }

        return h == other.h && s == other.s && v == other.v;
    }

    public override readonly bool Equals(object? obj) => obj is ColorHSV other && Equals(other);

    public override readonly int GetHashCode()
    {
        // Black hashes without h, s and v, grey without h and s, because Equals ignores them
        // there.
        if (v == 0f)
        {
            return HashCode.Combine(a);
        }

        return s == 0f ? HashCode.Combine(a, v) : HashCode.Combine(a, h, s, v);
    }

    public override readonly string ToString() => FormattableString.Invariant($"HSVA({h}, {s}, {v}, {a})");
}
