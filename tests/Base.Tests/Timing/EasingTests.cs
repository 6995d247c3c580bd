/*
 * Compares every EasingType curve from Easing with an independent double-precision formula in
 * Reference, which uses BounceOut for the three bounce curves. AllTypes feeds the enum's values to
 * the theories, so a new member is tested without being listed, but it needs its own case in
 * Reference or the default branch throws. Other tests pin the table size, the bounding of time,
 * extrapolation without bounds and exact values at chosen points.
 */
using QuenLib;

namespace Base.Tests.Timing;

public sealed class EasingTests
{
    /// <summary>
    /// Both ends and 0.5 are included because special cases and the halves of the in-out curves
    /// meet there. At exactly 0.5 the reference takes the second half, since its tests use t &lt;
    /// 0.5.
    /// </summary>
    private static readonly double[] s_samples = { 0, 0.05, 0.1, 0.2, 0.25, 0.3, 0.4, 0.5, 0.6, 0.7, 0.75, 0.8, 0.9, 0.95, 1 };

    public static TheoryData<EasingType> AllTypes()
    {
        var data = new TheoryData<EasingType>();
        foreach (var type in Enum.GetValues<EasingType>())
        {
            data.Add(type);
        }

        return data;
    }

    [Fact]
    public void ThereAre31Curves_InTheTable()
    {
        Assert.Equal(31, Enum.GetValues<EasingType>().Length);
        Assert.Equal(31, EasingTypeHelper.DELEGATES.Length);
        // Pins the numeric value of one late member, so inserting or removing a member before it
        // fails here even if the total stays 31.
        Assert.Equal(24, (int)EasingType.ELASITC_INOUT);
    }

    [Theory]
    [MemberData(nameof(AllTypes))]
    public void Curve_MatchesTheStandardFormula_AtSampledTimes(EasingType type)
    {
        foreach (var t in s_samples)
        {
            var expected = Reference(type, t);
            var actual = Easing.Ease(type, (float)t);
            // The tolerance absorbs the difference between the single-precision result and the
            // double reference, whose input is also not rounded to float.
            Assert.True(Math.Abs(expected - actual) < 2e-5, $"{type} at {t}: expected {expected}, got {actual}");
        }
    }

    [Theory]
    [MemberData(nameof(AllTypes))]
    public void Ease_BoundsTimeToZeroOne(EasingType type)
    {
        // Time past either end gives exactly the value at that end, which need not be 0 or 1:
        // ELASITC_INOUT ends at 1.00048828125.
        Assert.Equal(Easing.Ease(type, 1f), Easing.Ease(type, 1.5f));
        Assert.Equal(Easing.Ease(type, 0f), Easing.Ease(type, -0.5f));
    }

    [Theory]
    [InlineData(EasingType.LINEAR, 1.5f, 1.5f)]
    [InlineData(EasingType.QUAD_IN, 2f, 4f)]
    [InlineData(EasingType.CUBIC_IN, -1f, -1f)]
    public void EaseUnclamped_Extrapolates(EasingType type, float time, float expected)
    {
        Assert.Equal(expected, Easing.EaseUnclamped(type, time), 5);
    }

    /// <summary>
    /// ELASITC_INOUT has no special case at its ends. At time 0 the sine is 1, so the result is
    /// -0.5 * 2^-10 = -0.00048828125, and at time 1 the same amount is added to 1. BACK_IN at 0.5
    /// gives 2.70158 * 0.125 - 1.70158 * 0.25 = -0.0876975, which shows the dip below zero.
    /// </summary>
    [Theory]
    [InlineData(EasingType.ELASITC_INOUT, 0f, -0.00048828125)]
    [InlineData(EasingType.ELASITC_INOUT, 1f, 1.00048828125)]
    [InlineData(EasingType.ELASTIC_IN, 0f, 0.0)]
    [InlineData(EasingType.ELASTIC_IN, 1f, 1.0)]
    [InlineData(EasingType.ELASTIC_OUT, 0f, 0.0)]
    [InlineData(EasingType.ELASTIC_OUT, 1f, 1.0)]
    [InlineData(EasingType.BOUNCE_OUT, 1f, 1.0)]
    [InlineData(EasingType.BOUNCE_IN, 0f, 0.0)]
    [InlineData(EasingType.BOUNCE_OUT, 0.5f, 0.765625)]
    [InlineData(EasingType.BACK_IN, 0.5f, -0.0876975)]
    [InlineData(EasingType.QUAD_INOUT, 0.75f, 0.875)]
    [InlineData(EasingType.EXP_IN, 0f, 0.0)]
    [InlineData(EasingType.EXP_OUT, 1f, 1.0)]
    public void KnownValues(EasingType type, float time, double expected)
    {
        Assert.Equal(expected, Easing.Ease(type, time), 6);
    }

    [Fact]
    public void OutOfRangeType_IsAnIndexError()
    {
        // The valid values are 0 to 30, so 31 is the first one past the end of the table.
        Assert.Throws<IndexOutOfRangeException>(() => Easing.Ease((EasingType)31, 0.5f));
    }

    private static double Reference(EasingType type, double t)
    {
        const double c1 = 1.70158;
        const double c2 = c1 * 1.525;
        const double c3 = c1 + 1;
        switch (type)
        {
            case EasingType.LINEAR: return t;
            case EasingType.QUAD_IN: return t * t;
            case EasingType.QUAD_OUT: return 1 - Math.Pow(1 - t, 2);
            case EasingType.QUAD_INOUT: return t < 0.5 ? 2 * t * t : 1 - Math.Pow(-2 * t + 2, 2) / 2;
            case EasingType.CUBIC_IN: return Math.Pow(t, 3);
            case EasingType.CUBIC_OUT: return 1 - Math.Pow(1 - t, 3);
            case EasingType.CUBIC_INOUT: return t < 0.5 ? 4 * Math.Pow(t, 3) : 1 - Math.Pow(-2 * t + 2, 3) / 2;
            case EasingType.QUARTIC_IN: return Math.Pow(t, 4);
            case EasingType.QUARTIC_OUT: return 1 - Math.Pow(1 - t, 4);
            case EasingType.QUARTIC_INOUT: return t < 0.5 ? 8 * Math.Pow(t, 4) : 1 - Math.Pow(-2 * t + 2, 4) / 2;
            case EasingType.QUINTIC_IN: return Math.Pow(t, 5);
            case EasingType.QUINTIC_OUT: return 1 - Math.Pow(1 - t, 5);
            case EasingType.QUINTIC_INOUT: return t < 0.5 ? 16 * Math.Pow(t, 5) : 1 - Math.Pow(-2 * t + 2, 5) / 2;
            case EasingType.SIN_IN: return 1 - Math.Cos(t * Math.PI / 2);
            case EasingType.SIN_OUT: return Math.Sin(t * Math.PI / 2);
            case EasingType.SIN_INOUT: return -(Math.Cos(Math.PI * t) - 1) / 2;
            // Without the test for 0 the curve would start at 2^-10, about 0.00098, instead of 0.
            // EXP_OUT needs the matching test at 1.
            case EasingType.EXP_IN: return t == 0 ? 0 : Math.Pow(2, 10 * t - 10);
            case EasingType.EXP_OUT: return t == 1 ? 1 : 1 - Math.Pow(2, -10 * t);
            case EasingType.EXP_INOUT:
                return t == 0 ? 0 : t == 1 ? 1 : t < 0.5 ? Math.Pow(2, 20 * t - 10) / 2 : (2 - Math.Pow(2, -20 * t + 10)) / 2;
            case EasingType.CIRC_IN: return 1 - Math.Sqrt(1 - t * t);
            case EasingType.CIRC_OUT: return Math.Sqrt(1 - Math.Pow(t - 1, 2));
            case EasingType.CIRC_INOUT:
                return t < 0.5 ? (1 - Math.Sqrt(1 - Math.Pow(2 * t, 2))) / 2 : (Math.Sqrt(1 - Math.Pow(-2 * t + 2, 2)) + 1) / 2;
            case EasingType.ELASTIC_IN:
                return t == 0 ? 0 : t == 1 ? 1 : -Math.Pow(2, 10 * (t - 1)) * Math.Sin((t - 1.1) * 5 * Math.PI);
            case EasingType.ELASTIC_OUT:
                return t == 0 ? 0 : t == 1 ? 1 : Math.Pow(2, -10 * t) * Math.Sin((t - 0.1) * 5 * Math.PI) + 1;
            case EasingType.ELASITC_INOUT:
            {
                // Doubling t makes each half run over a full unit: k below 1 is the rising half,
                // and the rest settles towards 1.
                var k = t * 2;
                return k < 1
                    ? -0.5 * Math.Pow(2, 10 * (k - 1)) * Math.Sin((k - 1.1) * 5 * Math.PI)
                    : 0.5 * Math.Pow(2, -10 * (k - 1)) * Math.Sin((k - 1.1) * 5 * Math.PI) + 1;
            }

            case EasingType.BACK_IN: return c3 * t * t * t - c1 * t * t;
            case EasingType.BACK_OUT: return 1 + c3 * Math.Pow(t - 1, 3) + c1 * Math.Pow(t - 1, 2);
            case EasingType.BACK_INOUT:
                return t < 0.5
                    ? Math.Pow(2 * t, 2) * ((c2 + 1) * 2 * t - c2) / 2
                    : (Math.Pow(2 * t - 2, 2) * ((c2 + 1) * (t * 2 - 2) + c2) + 2) / 2;
            case EasingType.BOUNCE_IN: return 1 - BounceOut(1 - t);
            case EasingType.BOUNCE_OUT: return BounceOut(t);
            case EasingType.BOUNCE_INOUT: return t < 0.5 ? (1 - BounceOut(1 - 2 * t)) / 2 : (1 + BounceOut(2 * t - 1)) / 2;
            default: throw new ArgumentOutOfRangeException(nameof(type));
        }
    }

    /// <summary>
    /// Joins four parabolas of the same steepness, each shifted to its own low point at 0, 0.75,
    /// 0.9375 or 0.984375. They meet at height 1, so the curve has no jumps. For t = 0.5 the second
    /// arc applies: 0.5 - 1.5 / 2.75 is about -0.04545, and 7.5625 times its square plus 0.75 gives
    /// 0.765625.
    /// </summary>
    private static double BounceOut(double t)
    {
        const double n1 = 7.5625;
        const double d1 = 2.75;
        if (t < 1 / d1)
        {
            return n1 * t * t;
        }

        if (t < 2 / d1)
        {
            t -= 1.5 / d1;
            return n1 * t * t + 0.75;
        }

        if (t < 2.5 / d1)
        {
            t -= 2.25 / d1;
            return n1 * t * t + 0.9375;
        }

        t -= 2.625 / d1;
        return n1 * t * t + 0.984375;
    }
}
