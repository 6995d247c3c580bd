/*
 * Computes each easing curve as a closed formula on a float, reached by enum value through
 * EasingTypeHelper.DELEGATES or called directly. In shapes the start of the motion, Out is the
 * same shape turned half a turn so that it shapes the end, and InOut joins a half-height In to a
 * half-height Out at k = 0.5. No method clamps k, so bounding is left to callers such as
 * Easing.Ease. Apart from the two tunable fields in Back, results depend on k alone.
 */
namespace QuenLib;

/// <summary>The easing curves: k runs from 0 to 1 and each curve maps 0 to 0 and 1 to 1 (Elastic InOut overshoots its ends slightly).</summary>
public static class EasingFunctions
{
    public static float Linear(float k) => k;

    public static class Quadratic
    {
        public static float In(float k) => k * k;

        public static float Out(float k) => k * (2f - k);

        /// <summary>
        /// Doubling k lets each half run over its own unit range. For 0.75, k becomes 1.5 and the
        /// second branch gives -0.5 * (0.5 * -1.5 - 1) = 0.875.
        /// </summary>
        public static float InOut(float k)
        {
            k *= 2f;
            if (k < 1f)
            {
                return 0.5f * k * k;
            }

            return -0.5f * ((k - 1f) * (k - 3f) - 1f);
        }
    }

    public static class Cubic
    {
        public static float In(float k) => k * k * k;

        public static float Out(float k)
        {
            // Moves the end of the curve to zero: k - 1 is negative before the end, and its odd
            // power keeps that sign, so adding 1 climbs from 0 to 1.
            k -= 1f;
            return k * k * k + 1f;
        }

        public static float InOut(float k)
        {
            k *= 2f;
            if (k < 1f)
            {
                return 0.5f * k * k * k;
            }

            k -= 2f;
            return 0.5f * (k * k * k + 2f);
        }
    }

    public static class Quartic
    {
        public static float In(float k) => k * k * k * k;

        public static float Out(float k)
        {
            k -= 1f;
            // An even power loses the sign of k - 1, so it is subtracted from 1 here, where the
            // cubic and quintic versions add.
            return 1f - k * k * k * k;
        }

        public static float InOut(float k)
        {
            k *= 2f;
            if (k < 1f)
            {
                return 0.5f * k * k * k * k;
            }

            k -= 2f;
            return -0.5f * (k * k * k * k - 2f);
        }
    }

    public static class Quintic
    {
        public static float In(float k) => k * k * k * k * k;

        public static float Out(float k)
        {
            k -= 1f;
            return k * k * k * k * k + 1f;
        }

        public static float InOut(float k)
        {
            k *= 2f;
            if (k < 1f)
            {
                return 0.5f * k * k * k * k * k;
            }

            k -= 2f;
            return 0.5f * (k * k * k * k * k + 2f);
        }
    }

    public static class Sinusoidal
    {
        public static float In(float k) => 1f - MathF.Cos(k * MathF.PI / 2f);

        public static float Out(float k) => MathF.Sin(k * MathF.PI / 2f);

        public static float InOut(float k) => 0.5f * (1f - MathF.Cos(MathF.PI * k));
    }

    public static class Exponential
    {
        /// <summary>
        /// 1024^(k - 1) is still 1/1024 at k = 0, so that exact value is special-cased to start at
        /// 0.
        /// </summary>
        public static float In(float k) => k == 0f ? 0f : MathF.Pow(1024f, k - 1f);

        public static float Out(float k) => k == 1f ? 1f : 1f - MathF.Pow(2f, -10f * k);

        /// <summary>
        /// Both ends need the exact checks, because the formulas alone would give 1/2048 at 0 and 1
        /// - 1/2048 at 1.
        /// </summary>
        public static float InOut(float k)
        {
            if (k == 0f)
            {
                return 0f;
            }

            if (k == 1f)
            {
                return 1f;
            }

            k *= 2f;
            if (k < 1f)
            {
                return 0.5f * MathF.Pow(1024f, k - 1f);
            }

            return 0.5f * (-MathF.Pow(2f, -10f * (k - 1f)) + 2f);
        }
    }

    /// <summary>
    /// Quarter-circle arcs. In needs k within [-1, 1] and Out within [0, 2]; beyond that the root
    /// is of a negative number and the result is NaN, which matters to unclamped callers.
    /// </summary>
    public static class Circular
    {
        public static float In(float k) => 1f - MathF.Sqrt(1f - k * k);

        public static float Out(float k)
        {
            k -= 1f;
            return MathF.Sqrt(1f - k * k);
        }

        public static float InOut(float k)
        {
            k *= 2f;
            if (k < 1f)
            {
                return -0.5f * (MathF.Sqrt(1f - k * k) - 1f);
            }

            k -= 2f;
            return 0.5f * (MathF.Sqrt(1f - k * k) + 1f);
        }
    }

    /// <summary>Amplitude 1, period 0.4.</summary>
    public static class Elastic
    {
        /// <summary>
        /// Angular frequency for the 0.4 period, equal to 5π. The 0.1 shift in the sines is a
        /// quarter period, which puts Out's sine at -1 when k = 0, cancelling the + 1.
        /// </summary>
        private const float Frequency = 2f * MathF.PI / 0.4f;

        public static float In(float k)
        {
            if (k == 0f)
            {
                return 0f;
            }

            if (k == 1f)
            {
                return 1f;
            }

            return -MathF.Pow(2f, 10f * (k - 1f)) * MathF.Sin((k - 1.1f) * Frequency);
        }

        public static float Out(float k)
        {
            if (k == 0f)
            {
                return 0f;
            }

            if (k == 1f)
            {
                return 1f;
            }

            return MathF.Pow(2f, -10f * k) * MathF.Sin((k - 0.1f) * Frequency) + 1f;
        }

        /// <summary>No end cases: gives -2^-11 at 0 and 1 + 2^-11 at 1.</summary>
        public static float InOut(float k)
        {
            var j = 2f * k - 1f;
            if (2f * k < 1f)
            {
                return -0.5f * MathF.Pow(2f, 10f * j) * MathF.Sin((j - 0.1f) * Frequency);
            }

            return 0.5f * MathF.Pow(2f, -10f * j) * MathF.Sin((j - 0.1f) * Frequency) + 1f;
        }
    }

    public static class Back
    {
        /// <summary>
        /// Overshoot strength for In and Out; InOut reads only s2. Both are writable and shared by
        /// all callers, yet any finite value keeps the ends at 0 and 1, since (s + 1) - s = 1.
        /// </summary>
        public static float s = 1.70158f;
        public static float s2 = 2.5949094f;

        public static float In(float k) => k * k * ((s + 1f) * k - s);

        public static float Out(float k)
        {
            k -= 1f;
            return k * k * ((s + 1f) * k + s) + 1f;
        }

        public static float InOut(float k)
        {
            k *= 2f;
            if (k < 1f)
            {
                return 0.5f * (k * k * ((s2 + 1f) * k - s2));
            }

            k -= 2f;
            return 0.5f * (k * k * ((s2 + 1f) * k + s2) + 2f);
        }
    }

    public static class Bounce
    {
        public static float In(float k) => 1f - Out(1f - k);

        /// <summary>
        /// Four parabolas of equal steepness, 7.5625 being 2.75 squared, meet at height 1. For 0.5
        /// the second applies: 7.5625 * (0.5 - 0.54545)^2 + 0.75 = 0.765625.
        /// </summary>
        public static float Out(float k)
        {
            if (k < 1f / 2.75f)
            {
                return 7.5625f * k * k;
            }

            if (k < 2f / 2.75f)
            {
                k -= 1.5f / 2.75f;
                return 7.5625f * k * k + 0.75f;
            }

            if (k < 2.5f / 2.75f)
            {
                k -= 2.25f / 2.75f;
                return 7.5625f * k * k + 0.9375f;
            }

            k -= 2.625f / 2.75f;
            return 7.5625f * k * k + 0.984375f;
        }

        public static float InOut(float k) => k < 0.5f ? In(k * 2f) * 0.5f : Out(k * 2f - 1f) * 0.5f + 0.5f;
    }
}
