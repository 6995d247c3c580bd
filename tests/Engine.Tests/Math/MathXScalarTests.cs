/*
 * Checks the scalar helpers in MathX: interpolation, wrapping, angles, stepping, rounding, powers
 * of two and smoothing. Most tests are tables that call one pure function per row, with rows for
 * reversed ranges, empty ranges and negative input. The SmoothDamp tests differ, since they
 * simulate many frames and carry the current value and the velocity from one call to the next.
 */
namespace Engine.Tests;

public class MathXScalarTests
{
    [Theory]
    [InlineData(0f, 10f, 0.25f, 2.5f)]
    [InlineData(0f, 10f, -1f, 0f)]
    [InlineData(0f, 10f, 2f, 10f)]
    [InlineData(10f, 0f, 0.5f, 5f)]
    public void Lerp_clamps_t(float a, float b, float t, float expected)
    {
        MathAssert.Near(expected, MathX.Lerp(a, b, t));
    }

    [Theory]
    [InlineData(0f, 10f, 2f, 20f)]
    [InlineData(0f, 10f, -0.5f, -5f)]
    public void LerpUnclamped_extrapolates(float a, float b, float t, float expected)
    {
        MathAssert.Near(expected, MathX.LerpUnclamped(a, b, t));
    }

    /// <summary>
    /// The range may run downwards: 7.5 between 10 and 0 gives -2.5 / -10 = 0.25. When both ends
    /// are equal the result is 0 instead of a division by zero.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 5f, 0.5f)]
    [InlineData(0f, 10f, 20f, 1f)]
    [InlineData(10f, 0f, 7.5f, 0.25f)]
    [InlineData(3f, 3f, 100f, 0f)]
    public void InverseLerp_cases(float a, float b, float value, float expected)
    {
        MathAssert.Near(expected, MathX.InverseLerp(a, b, value));
    }

    /// <summary>
    /// Input beyond the source range extrapolates: 20 in 0..10 is a factor of 2, giving 100 + 2 ×
    /// 100 = 300. An empty source range returns toMin.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, 10f, 100f, 200f, 150f)]
    [InlineData(20f, 0f, 10f, 100f, 200f, 300f)]
    [InlineData(1f, 1f, 1f, 7f, 9f, 7f)]
    public void Remap_is_unclamped_and_safe_on_empty_range(float value, float fromMin, float fromMax, float toMin, float toMax, float expected)
    {
        MathAssert.Near(expected, MathX.Remap(value, fromMin, fromMax, toMin, toMax));
    }

    /// <summary>
    /// Negative input wraps upwards, so -5 becomes 5, where the % operator would leave -5.
    /// </summary>
    [Theory]
    [InlineData(-5f, 10f, 5f)]
    [InlineData(370f, 10f, 0f)]
    [InlineData(12.5f, 5f, 2.5f)]
    [InlineData(-0.5f, 1f, 0.5f)]
    public void Repeat_wraps_into_range(float t, float length, float expected)
    {
        MathAssert.Near(expected, MathX.Repeat(t, length));
    }

    /// <summary>
    /// The pattern repeats every 2 × length: 3 lies 1 past the turn at 2 and comes back as 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f, 0f)]
    [InlineData(1.5f, 2f, 1.5f)]
    [InlineData(3f, 2f, 1f)]
    [InlineData(4f, 2f, 0f)]
    [InlineData(-1f, 2f, 1f)]
    public void PingPong_bounces(float t, float length, float expected)
    {
        MathAssert.Near(expected, MathX.PingPong(t, length));
    }

    /// <summary>
    /// Differences are brought into the half circle on either side of zero, so 350 to 10 is +20. An
    /// exact half turn comes out as +180, also when the target is 540.
    /// </summary>
    [Theory]
    [InlineData(0f, 90f, 90f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, 540f, 180f)]
    [InlineData(-720f, 30f, 30f)]
    public void DeltaAngle_takes_the_short_way(float current, float target, float expected)
    {
        MathAssert.Near(expected, MathX.DeltaAngle(current, target));
    }

    /// <summary>
    /// The result is the start plus part of the short difference and is not wrapped again, so
    /// halfway from 350 to 10 is 360, not 0.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 0.5f, 360f)]
    [InlineData(10f, 350f, 0.5f, 0f)]
    [InlineData(0f, 90f, 2f, 90f)]
    public void LerpAngle_wraps(float a, float b, float t, float expected)
    {
        MathAssert.Near(expected, MathX.LerpAngle(a, b, t));
    }

    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(0f, 10f, 30f, 10f)]
    [InlineData(10f, 0f, 3f, 7f)]
    [InlineData(5f, 5f, 1f, 5f)]
    public void MoveTowards_never_passes_target(float current, float target, float maxDelta, float expected)
    {
        MathAssert.Near(expected, MathX.MoveTowards(current, target, maxDelta));
    }

    /// <summary>
    /// A step that would reach the target returns the target as given, so the second row yields 10
    /// and not 370.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 5f, 355f)]
    [InlineData(350f, 10f, 50f, 10f)]
    [InlineData(10f, 350f, 5f, 5f)]
    public void MoveTowardsAngle_goes_round_the_short_way(float current, float target, float maxDelta, float expected)
    {
        MathAssert.Near(expected, MathX.MoveTowardsAngle(current, target, maxDelta));
    }

    /// <summary>
    /// MathF.Sign returns 0 for zero, so the two are not interchangeable; code that multiplies by
    /// this result keeps its value at zero.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-0.0001f, -1f)]
    [InlineData(3f, 1f)]
    public void Sign_of_zero_is_one(float value, float expected)
    {
        Assert.Equal(expected, MathX.Sign(value));
    }

    /// <summary>
    /// Halves round to the even neighbour: 2.5 goes to 2 but 3.5 goes to 4. Floor goes towards
    /// negative infinity, so -2.5 gives -3, where an int cast would give -2.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2, 2, 3)]
    [InlineData(3.5f, 4, 3, 4)]
    [InlineData(-2.5f, -2, -3, -2)]
    [InlineData(-0.2f, 0, -1, 0)]
    public void Rounding_helpers(float value, int round, int floor, int ceil)
    {
        Assert.Equal(round, MathX.RoundToInt(value));
        Assert.Equal(floor, MathX.FloorToInt(value));
        Assert.Equal(ceil, MathX.CeilToInt(value));
    }

    /// <summary>
    /// Zero maps to 1, the smallest result. A tie goes up: 6 is 2 away from both 4 and 8 and gives
    /// 8. 95 is 31 above 64 and 33 below 128, so the closest is 64 while the next is 128.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 1)]
    [InlineData(5, 4, 8)]
    [InlineData(6, 8, 8)]
    [InlineData(64, 64, 64)]
    [InlineData(100, 128, 128)]
    [InlineData(95, 64, 128)]
    public void Powers_of_two(int value, int closest, int next)
    {
        Assert.Equal(closest, MathX.ClosestPowerOfTwo(value));
        Assert.Equal(next, MathX.NextPowerOfTwo(value));
        Assert.True(MathX.IsPowerOfTwo(next));
    }

    [Fact]
    public void Approximately_is_relative()
    {
        Assert.True(MathX.Approximately(1f, 1f + 1e-7f));
        // The allowed difference grows with the values: 0.5 passes at a million, while 0.001 is
        // too much at 1.
        Assert.True(MathX.Approximately(1e6f, 1e6f + 0.5f));
        Assert.False(MathX.Approximately(1f, 1.001f));
        Assert.True(MathX.Approximately(0f, 0f));
        Assert.False(MathX.Approximately(0f, 1e-3f));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 5f)]
    [InlineData(1f, 10f)]
    [InlineData(0.25f, 1.5625f)]
    [InlineData(-1f, 0f)]
    public void SmoothStep_eases_between(float t, float expected)
    {
        MathAssert.Near(expected, MathX.SmoothStep(0f, 10f, t));
    }

    [Theory]
    [InlineData(0f, 10f, 0.3f, float.PositiveInfinity)]
    [InlineData(10f, -5f, 0.1f, float.PositiveInfinity)]
    [InlineData(0f, 100f, 0.5f, 20f)]
    public void SmoothDamp_converges_without_overshoot(float start, float target, float smoothTime, float maxSpeed)
    {
        var current = start;
        var velocity = 0f;
        // Multiplying by the sign of travel lets the same checks serve rising and falling motion.
        var direction = MathF.Sign(target - start);
        var previous = current;
        for (var frame = 0; frame < 2000; frame++)
        {
            // The velocity is updated through the ref argument and must survive between frames, or
            // each step would start from rest.
            current = MathX.SmoothDamp(current, target, ref velocity, smoothTime, maxSpeed, 1f / 60f);
            // Monotonic towards the target, never past it.
            Assert.True((current - previous) * direction >= -1e-5f, $"moved backwards at frame {frame}");
            Assert.True((target - current) * direction >= -1e-5f, $"overshot at frame {frame}: {current}");
            if (!float.IsInfinity(maxSpeed))
            {
                // One frame lasts 1/60 second, so a limit of 20 allows about 0.333 per frame, plus
                // a small margin for rounding.
                Assert.True(MathF.Abs(current - previous) <= maxSpeed / 60f + 1e-3f, $"too fast at frame {frame}");
            }
            previous = current;
        }
        // By now 2000 frames, about 33 seconds, have passed. The speed-limited case needs at least
        // 5 seconds to cover its 100 units, so it too has time to settle.
        MathAssert.Near(target, current, 1e-3f);
        MathAssert.Near(0f, velocity, 1e-2f);
    }

    [Fact]
    public void SmoothDamp_takes_about_smooth_time_and_copes_with_zero_delta()
    {
        var current = 0f;
        var velocity = 0f;
        for (var frame = 0; frame < 60; frame++)
        {
            // This call has no speed limit, and its last argument is the time step. Sixty steps
            // make one second, which is four times 0.25.
            current = MathX.SmoothDamp(current, 1f, ref velocity, 0.25f, 1f / 60f);
        }
        // After four smooth times nearly all of the way.
        Assert.InRange(current, 0.9f, 1f);

        // With a zero time step, computing velocity as distance over time would be 0 / 0, so this
        // checks that no NaN is left in the ref argument to spoil later frames.
        var held = MathX.SmoothDamp(0.5f, 0.5f, ref velocity, 0.25f, 0f);
        Assert.Equal(0.5f, held);
        Assert.False(float.IsNaN(velocity));
    }
}
