/*
 * Checks the pure function Eases.Evaluate, which maps progress from 0 to 1 onto eased progress.
 * One test compares single samples with known values, one checks the ends and the middle for each
 * enum value, and one walks along chosen curves looking for steps backwards. No engine world is
 * needed, so there is no TestHost here.
 */
using Engine;

namespace Engine.Tests.Tweening;

public sealed class EaseTests
{
    /// <summary>
    /// The in-out rows sample each half. InOutQuad at 0.25 is 2 × 0.25² = 0.125, and by symmetry
    /// 0.75 gives 0.875. InOutBounce at 0.25 is half of InBounce at 0.5: 0.234375 / 2 = 0.1171875.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70711f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.14645f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutExpo, 0.5f, 0.5f)]
    [InlineData(Ease.InCirc, 0.5f, 0.13397f)]
    [InlineData(Ease.OutCirc, 0.5f, 0.86603f)]
    [InlineData(Ease.InBack, 0.5f, -0.08770f)]
    [InlineData(Ease.OutBack, 0.5f, 1.08770f)]
    [InlineData(Ease.InOutBack, 0.5f, 0.5f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)]
    [InlineData(Ease.InElastic, 0.5f, -0.015625f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.InOutBounce, 0.25f, 0.1171875f)]
    public void SampledValues(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Eases.Evaluate(ease, t), 4);
    }

    [Fact]
    public void EveryEase_StartsAtZero_EndsAtOne_AndIsContinuousAtTheMiddle()
    {
        foreach (var ease in Enum.GetValues<Ease>())
        {
            // The ends are compared exactly, because a tween that finishes must land on its end
            // value without a rounding error.
            Assert.True(Eases.Evaluate(ease, 0f) == 0f, $"{ease} at 0");
            Assert.True(Eases.Evaluate(ease, 1f) == 1f, $"{ease} at 1");
            var below = Eases.Evaluate(ease, 0.4999f);
            var above = Eases.Evaluate(ease, 0.5001f);
            // The tolerance leaves room for steep curves. A circular in-out ease is vertical at
            // the middle and gives about 0.49 and 0.51 here, a gap of 0.02.
            Assert.True(MathF.Abs(above - below) < 0.03f, $"{ease} jumps at 0.5: {below} -> {above}");
        }
    }

    [Theory]
    [InlineData(Ease.InQuad)]
    [InlineData(Ease.OutCubic)]
    [InlineData(Ease.InOutSine)]
    [InlineData(Ease.OutExpo)]
    [InlineData(Ease.InOutCirc)]
    [InlineData(Ease.OutBounce)]
    public void EasesWithoutOvershoot_StayWithinRange_AndNeverGoBack(Ease ease)
    {
        var previous = 0f;
        for (var i = 1; i <= 200; i++)
        {
            var value = Eases.Evaluate(ease, i / 200f);
            Assert.InRange(value, 0f, 1f);
            // A bounce falls back between its hits, so it is held to the range but not to the
            // rising order.
            if (ease != Ease.OutBounce)
            {
                Assert.True(value >= previous - 1e-6f, $"{ease} goes back at {i / 200f}");
            }

            previous = value;
        }
    }
}
