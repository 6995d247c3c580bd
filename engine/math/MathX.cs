using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Scalar, vector and rotation helpers over System.Numerics.
/// <para>World conventions: +X right, +Y up, +Z forward (a left-handed frame as seen on screen).
/// Angles in the public API are in degrees unless a name says radians. A positive rotation about an
/// axis follows the usual quaternion formula, so a positive yaw about +Y turns +Z towards +X
/// (turns right), a positive pitch about +X turns +Z towards -Y (looks down) and a positive roll
/// about +Z turns +X towards +Y.</para>
/// <para>All members are allocation-free.</para>
/// </summary>
public static partial class MathX
{
    public const float PI = MathF.PI;
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>Smallest float step used by <see cref="Approximately"/> near zero.</summary>
    public const float Epsilon = 1e-6f;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Clamp(float value, float min, float max)
    {
        if (value < min)
        {
            return min;
        }
        return value > max ? max : value;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Clamp(int value, int min, int max)
    {
        if (value < min)
        {
            return min;
        }
        return value > max ? max : value;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Clamp01(float value)
    {
        if (value < 0f)
        {
            return 0f;
        }
        return value > 1f ? 1f : value;
    }

    /// <summary>Linear interpolation with <paramref name="t"/> clamped to [0, 1].</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;

    /// <summary>Where <paramref name="value"/> lies between a and b, clamped to [0, 1]; 0 when a equals b.</summary>
    public static float InverseLerp(float a, float b, float value)
    {
        if (a == b)
        {
            return 0f;
        }
        return Clamp01((value - a) / (b - a));
    }

    /// <summary>Maps value from [fromMin, fromMax] onto [toMin, toMax] without clamping; toMin when the source range is empty.</summary>
    public static float Remap(float value, float fromMin, float fromMax, float toMin, float toMax)
    {
        if (fromMin == fromMax)
        {
            return toMin;
        }
        return toMin + (value - fromMin) / (fromMax - fromMin) * (toMax - toMin);
    }

    /// <summary>Moves current towards target by at most maxDelta; a negative maxDelta moves away.</summary>
    public static float MoveTowards(float current, float target, float maxDelta)
    {
        if (MathF.Abs(target - current) <= maxDelta)
        {
            return target;
        }
        return current + MathF.Sign(target - current) * maxDelta;
    }

    /// <summary>Shortest signed difference from current to target in degrees, in (-180, 180].</summary>
    public static float DeltaAngle(float current, float target)
    {
        var delta = Repeat(target - current, 360f);
        if (delta > 180f)
        {
            delta -= 360f;
        }
        return delta;
    }

    /// <summary>Like <see cref="MoveTowards(float, float, float)"/> but for angles in degrees, taking the short way round.</summary>
    public static float MoveTowardsAngle(float current, float target, float maxDelta)
    {
        var delta = DeltaAngle(current, target);
        if (-maxDelta < delta && delta < maxDelta)
        {
            return target;
        }
        return MoveTowards(current, current + delta, maxDelta);
    }

    /// <summary>Interpolates angles in degrees the short way round; t clamped to [0, 1].</summary>
    public static float LerpAngle(float a, float b, float t) => a + DeltaAngle(a, b) * Clamp01(t);

    /// <summary>Wraps t into [0, length); negative t wraps from the top.</summary>
    public static float Repeat(float t, float length)
    {
        if (length == 0f)
        {
            return 0f;
        }
        return Clamp(t - MathF.Floor(t / length) * length, 0f, length);
    }

    /// <summary>Bounces t back and forth between 0 and length.</summary>
    public static float PingPong(float t, float length)
    {
        t = Repeat(t, length * 2f);
        return length - MathF.Abs(t - length);
    }

    /// <summary>Hermite interpolation from 'from' to 'to' with zero slope at both ends; t clamped to [0, 1].</summary>
    public static float SmoothStep(float from, float to, float t)
    {
        t = Clamp01(t);
        t = t * t * (3f - 2f * t);
        return from + (to - from) * t;
    }

    /// <summary>True when a and b differ by less than a millionth of the larger magnitude (or a tiny absolute step near zero).</summary>
    public static bool Approximately(float a, float b)
    {
        return MathF.Abs(b - a) < MathF.Max(Epsilon * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);
    }

    /// <summary>1 for zero and positive values, -1 for negative ones.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Sign(float value) => value >= 0f ? 1f : -1f;

    /// <summary>Rounds to the nearest integer; halves go to the even neighbour.</summary>
    public static int RoundToInt(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);

    public static int FloorToInt(float value) => (int)MathF.Floor(value);

    public static int CeilToInt(float value) => (int)MathF.Ceiling(value);

    public static bool IsPowerOfTwo(int value) => value > 0 && (value & (value - 1)) == 0;

    /// <summary>Smallest power of two not below value (1 for values below 1).</summary>
    public static int NextPowerOfTwo(int value)
    {
        if (value <= 1)
        {
            return 1;
        }
        return (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)value);
    }

    /// <summary>The power of two nearest to value; ties go up.</summary>
    public static int ClosestPowerOfTwo(int value)
    {
        var up = NextPowerOfTwo(value);
        var down = up >> 1;
        if (down == 0)
        {
            return up;
        }
        return value - down < up - value ? down : up;
    }

    /// <summary>
    /// Critically damped spring towards target: reaches it in roughly <paramref name="smoothTime"/>
    /// seconds without overshooting, moving at most <paramref name="maxSpeed"/> units per second.
    /// <paramref name="velocity"/> is the caller's state between calls. A non-positive delta time leaves
    /// both unchanged.
    /// </summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        if (deltaTime <= 0f)
        {
            return current;
        }
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var decay = SpringDecay(smoothTime, deltaTime, out var omega);
        var maxChange = maxSpeed * smoothTime;
        var change = Clamp(current - target, -maxChange, maxChange);
        var goal = target;
        target = current - change;
        var temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * decay;
        var output = target + (change + temp) * decay;
        // Past the goal: stop there instead of springing back.
        if (goal - current > 0f == output > goal)
        {
            output = goal;
            velocity = 0f;
        }
        return output;
    }

    /// <summary>Stiffness of the critically damped spring and its decay over one step (a cheap fit of exp(-omega dt)).</summary>
    private static float SpringDecay(float smoothTime, float deltaTime, out float omega)
    {
        omega = 2f / smoothTime;
        var x = omega * deltaTime;
        return 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
    }

    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime)
    {
        return SmoothDamp(current, target, ref velocity, smoothTime, float.PositiveInfinity, deltaTime);
    }

    /// <summary>Perlin noise in [0, 1] from the default seed; see <see cref="Noise"/>.</summary>
    public static float PerlinNoise(float x, float y) => Noise.Default.Perlin(x, y);
}
