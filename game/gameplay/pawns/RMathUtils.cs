using System.Numerics;
using System.Runtime.InteropServices;

/// <summary>The steering's approximate vector maths: one Newton step of the bit-trick inverse square root.</summary>
public static class RMathUtils
{
    private const int MAGIC = 0x5F3759DF;

    /// <summary>An int and a float over the same 32 bits; the conversions reinterpret the bits, they do not round.</summary>
    [StructLayout(LayoutKind.Explicit)]
    public struct IntFloat
    {
        [FieldOffset(0)]
        public int IntValue;

        [FieldOffset(0)]
        public float FloatValue;

        public static explicit operator IntFloat(int value) => new() { IntValue = value };

        public static explicit operator IntFloat(float value) => new() { FloatValue = value };

        public static explicit operator int(IntFloat value) => value.IntValue;

        public static explicit operator float(IntFloat value) => value.FloatValue;
    }

    /// <summary>About 1/sqrt(x), within 0.2 % for positive normal x.</summary>
    public static float FastInvSqrt(float x)
    {
        var i = (int)(IntFloat)x;
        var y = (float)(IntFloat)(MAGIC - (i >> 1));
        return y * (1.5f - (0.5f * x * y * y));
    }

    /// <summary>v scaled to about unit length; the zero vector gives a non-finite result, so callers test the length first.</summary>
    public static Vector3 FastNormalized(Vector3 v) => v * FastInvSqrt(v.LengthSquared());

    public static Vector2 FastNormalized(Vector2 v) => v * FastInvSqrt(v.LengthSquared());
}
