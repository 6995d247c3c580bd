/*
 * Checks how a keyframe curve turns a time into a value: interpolation between keys, wrapping
 * outside the key range, and upkeep of the key list. Each test builds its own curve, through a
 * factory, the constructor or the key list, then compares Evaluate with numbers worked out by
 * hand. Interpolated results go through MathAssert.Near, while values that should come back
 * untouched use exact equality.
 */
namespace Engine.Tests;

public class CurveTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 2.5f)]
    [InlineData(0.5f, 5f)]
    [InlineData(0.9f, 9f)]
    [InlineData(1f, 10f)]
    public void Linear_is_a_straight_line(float time, float expected)
    {
        MathAssert.Near(expected, Curve.Linear(0f, 0f, 1f, 10f).Evaluate(time));
    }

    /// <summary>
    /// The expected values follow 3t² - 2t³, so t = 0.25 gives 0.1875 - 0.03125 = 0.15625.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.15625f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.84375f)]
    [InlineData(1f, 1f)]
    public void EaseInOut_is_a_smooth_step(float time, float expected)
    {
        MathAssert.Near(expected, Curve.EaseInOut(0f, 0f, 1f, 1f).Evaluate(time));
        // Scaled in time and value.
        MathAssert.Near(10f + expected * 20f, Curve.EaseInOut(2f, 10f, 4f, 30f).Evaluate(2f + time * 2f));
    }

    /// <summary>
    /// The curve has length 2 and slope 2. Loop shifts time by whole lengths, so -0.5 becomes 1.5
    /// and gives 3. PingPong repeats every 4, so 5 becomes 1 and gives 2, while 2.5 reflects to 1.5
    /// and gives 3.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Clamp, -1f, 0f)]
    [InlineData(WrapMode.Clamp, 3f, 4f)]
    [InlineData(WrapMode.Loop, 3f, 2f)]
    [InlineData(WrapMode.Loop, 4.5f, 1f)]
    [InlineData(WrapMode.Loop, -0.5f, 3f)]
    [InlineData(WrapMode.PingPong, 2.5f, 3f)]
    [InlineData(WrapMode.PingPong, 3f, 2f)]
    [InlineData(WrapMode.PingPong, 5f, 2f)]
    [InlineData(WrapMode.PingPong, -0.5f, 1f)]
    public void Wrap_modes_before_and_after(WrapMode mode, float time, float expected)
    {
        var curve = Curve.Linear(0f, 0f, 2f, 4f);
        curve.preWrapMode = mode;
        curve.postWrapMode = mode;
        MathAssert.Near(expected, curve.Evaluate(time));
    }

    [Fact]
    public void Pre_and_post_wrap_are_independent_and_respect_start_time()
    {
        // The range starts at 1, so looping has to measure from there and not from zero. Time 6.5
        // is 5.5 past the start, which leaves 1.5 after two lengths, so it samples time 2.5 and
        // gives 3.
        var curve = Curve.Linear(1f, 0f, 3f, 4f);
        curve.preWrapMode = WrapMode.Clamp;
        curve.postWrapMode = WrapMode.Loop;
        MathAssert.Near(0f, curve.Evaluate(-5f));
        MathAssert.Near(2f, curve.Evaluate(4f));
        MathAssert.Near(3f, curve.Evaluate(6.5f));
    }

    [Fact]
    public void Hermite_segments_use_out_and_in_tangents()
    {
        // The last two Keyframe arguments are the in tangent and then the out tangent. The middle
        // key has different ones, 2 and -1, so mixing them up would change both midpoint results.
        var curve = new Curve(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(1f, 1f, 2f, -1f), new Keyframe(3f, 0f, 0f, 0f));
        MathAssert.Near(0f, curve.Evaluate(0f));
        MathAssert.Near(1f, curve.Evaluate(1f));
        MathAssert.Near(0f, curve.Evaluate(3f));
        // s = 0.5: h01 * 1 + h11 * dt * inTangent = 0.5 - 0.125 * 2.
        MathAssert.Near(0.25f, curve.Evaluate(0.5f));
        // Second segment, dt = 2, s = 0.5: h00 * 1 + h10 * 2 * -1 = 0.5 - 0.25.
        MathAssert.Near(0.25f, curve.Evaluate(2f));
        // Continuous at the middle key.
        MathAssert.Near(curve.Evaluate(1f - 1e-4f), curve.Evaluate(1f + 1e-4f), 1e-3f);
    }

    [Fact]
    public void Infinite_tangent_makes_a_step()
    {
        // The infinite out tangent holds the first value for the whole segment; the jump to 5
        // comes exactly at the second key's time.
        var curve = new Curve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 5f, 0f, 0f));
        MathAssert.Near(1f, curve.Evaluate(0.99f));
        MathAssert.Near(5f, curve.Evaluate(1f));
    }

    [Fact]
    public void Empty_single_and_constant_curves()
    {
        Assert.Equal(0f, new Curve().Evaluate(3f));
        Assert.Equal(7f, new Curve(new Keyframe(2f, 7f)).Evaluate(-100f));
        var constant = Curve.Constant(0f, 1f, 3f);
        Assert.Equal(3f, constant.Evaluate(0.4f));
        constant.postWrapMode = WrapMode.Loop;
        Assert.Equal(3f, constant.Evaluate(12.3f));
        // A zero-length range with wrapping never divides by zero.
        var flat = new Curve(new Keyframe(1f, 2f), new Keyframe(1f, 2f)) { preWrapMode = WrapMode.Loop, postWrapMode = WrapMode.PingPong };
        Assert.Equal(2f, flat.Evaluate(5f));
        Assert.Equal(2f, flat.Evaluate(-5f));
    }

    [Fact]
    public void AddKey_keeps_time_order_and_rejects_duplicate_times()
    {
        var curve = new Curve();
        // AddKey returns the index where the key landed, so adding time 0 after time 1 gives 0
        // again. A time already present gives -1 and leaves the stored key as it was, which is why
        // curve[1] still holds 10.
        Assert.Equal(0, curve.AddKey(1f, 10f));
        Assert.Equal(0, curve.AddKey(0f, 0f));
        Assert.Equal(2, curve.AddKey(new Keyframe(2f, 20f)));
        Assert.Equal(-1, curve.AddKey(1f, 99f));
        Assert.Equal(3, curve.Length);
        Assert.Equal(10f, curve[1].value);
        curve.RemoveKey(1);
        Assert.Equal(2, curve.Length);
    }

    [Fact]
    public void Keys_filled_out_of_order_are_sorted_when_evaluated()
    {
        var curve = new Curve();
        // Filling the list directly bypasses the ordering done by AddKey. Evaluate has to sort
        // before it samples, and the check on keys[0] shows that the sorted order is written back
        // to the list.
        curve.keys.Add(new Keyframe(1f, 10f, 10f, 10f));
        curve.keys.Add(new Keyframe(0f, 0f, 10f, 10f));
        MathAssert.Near(5f, curve.Evaluate(0.5f));
        Assert.Equal(0f, curve.keys[0].time);
    }
}
