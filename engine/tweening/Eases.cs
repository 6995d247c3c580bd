/*
 * Turns a tween's time fraction into a value fraction, using only the arguments and no stored
 * state. Evaluate settles both ends first and then picks a formula. Out curves are the In curves
 * turned around, 1 - f(1 - t), and InOut curves play both at half size, meeting at (0.5, 0.5). The
 * private helpers hold the shapes that several cases share.
 */
namespace Engine;

/// <summary>
/// Evaluates <see cref="Ease"/> curves at a time fraction t in [0, 1]. Every curve passes through (0, 0)
/// and (1, 1); back and elastic curves leave [0, 1] in between.
/// </summary>
public static class Eases
{
    /// <summary>Overshoot of the back curves (about 10 % past the end).</summary>
    public const float DefaultOvershoot = 1.70158f;

    /// <summary>Period of the elastic curves, as a fraction of the duration.</summary>
    public const float DefaultPeriod = 0.3f;

    public static float Evaluate(Ease ease, float t, float overshoot = DefaultOvershoot, float period = DefaultPeriod)
    {
        // Fixing the ends first makes them exact: the InExpo formula alone would give 2^-10, about
        // 0.001, at t = 0.
        if (t <= 0f)
        {
            return 0f;
        }

        if (t >= 1f)
        {
            return 1f;
        }

        switch (ease)
        {
            case Ease.Linear:
            // Custom returns t unchanged because no keyframe curve is passed in here.
            case Ease.Custom:
                return t;
            case Ease.InSine:
                return 1f - MathF.Cos(t * MathF.PI * 0.5f);
            case Ease.OutSine:
                return MathF.Sin(t * MathF.PI * 0.5f);
            case Ease.InOutSine:
                return -0.5f * (MathF.Cos(MathF.PI * t) - 1f);
            case Ease.InQuad:
                return t * t;
            case Ease.OutQuad:
                return 1f - (1f - t) * (1f - t);
            case Ease.InOutQuad:
                return InOut(t, 2);
            case Ease.InCubic:
                return t * t * t;
            case Ease.OutCubic:
                return 1f - Pow(1f - t, 3);
            case Ease.InOutCubic:
                return InOut(t, 3);
            case Ease.InQuart:
                return Pow(t, 4);
            case Ease.OutQuart:
                return 1f - Pow(1f - t, 4);
            case Ease.InOutQuart:
                return InOut(t, 4);
            case Ease.InQuint:
                return Pow(t, 5);
            case Ease.OutQuint:
                return 1f - Pow(1f - t, 5);
            case Ease.InOutQuint:
                return InOut(t, 5);
            case Ease.InExpo:
                return MathF.Pow(2f, 10f * (t - 1f));
            case Ease.OutExpo:
                return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                return t < 0.5f ? 0.5f * MathF.Pow(2f, 20f * t - 10f) : 1f - 0.5f * MathF.Pow(2f, -20f * t + 10f);
            case Ease.InCirc:
                return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc:
                return MathF.Sqrt(1f - (t - 1f) * (t - 1f));
            case Ease.InOutCirc:
                return t < 0.5f
                    ? 0.5f * (1f - MathF.Sqrt(1f - 4f * t * t))
                    : 0.5f * (MathF.Sqrt(1f - (2f * t - 2f) * (2f * t - 2f)) + 1f);
            case Ease.InBack:
                // Negative while t is below overshoot / (overshoot + 1), about 0.63 by default; t
                // = 0.5 gives about -0.088.
                return t * t * ((overshoot + 1f) * t - overshoot);
            case Ease.OutBack:
            {
                var u = t - 1f;
                return u * u * ((overshoot + 1f) * u + overshoot) + 1f;
            }

            case Ease.InOutBack:
            {
                // Each half is drawn at half height, which would also halve the swing. Raising
                // 1.70158 to about 2.595 doubles it to about 20 %, so about 10 % remains after
                // halving.
                var s = overshoot * 1.525f;
                if (t < 0.5f)
                {
                    var u = 2f * t;
                    return 0.5f * (u * u * ((s + 1f) * u - s));
                }

                var v = 2f * t - 2f;
                return 0.5f * (v * v * ((s + 1f) * v + s) + 2f);
            }

            case Ease.InElastic:
                return 1f - OutElastic(1f - t, period);
            case Ease.OutElastic:
                return OutElastic(t, period);
            case Ease.InOutElastic:
                return t < 0.5f ? 0.5f * (1f - OutElastic(1f - 2f * t, period)) : 0.5f * OutElastic(2f * t - 1f, period) + 0.5f;
            case Ease.InBounce:
                return 1f - OutBounce(1f - t);
            case Ease.OutBounce:
                return OutBounce(t);
            case Ease.InOutBounce:
                return t < 0.5f ? 0.5f * (1f - OutBounce(1f - 2f * t)) : 0.5f * OutBounce(2f * t - 1f) + 0.5f;
            // Unset and undefined values get the OutQuad curve.
            default:
                return 1f - (1f - t) * (1f - t);
        }
    }

    /// <summary>
    /// Expects n of at least 1; a smaller n returns x itself.
    /// </summary>
    private static float Pow(float x, int n)
    {
        var result = x;
        for (var i = 1; i < n; i++)
        {
            result *= x;
        }

        return result;
    }

    /// <summary>
    /// With power 3, t = 0.25 gives 0.5 * 0.5^3 = 0.0625 and t = 0.75 gives 1 - 0.0625 = 0.9375.
    /// </summary>
    private static float InOut(float t, int power) =>
        t < 0.5f ? 0.5f * Pow(2f * t, power) : 1f - 0.5f * Pow(2f - 2f * t, power);

    private static float OutElastic(float t, float period)
    {
        if (t <= 0f)
        {
            return 0f;
        }

        if (t >= 1f)
        {
            return 1f;
        }

        // A period of zero or less would break the division below, so the default replaces it.
        var p = period <= 0f ? DefaultPeriod : period;
        // Shifting by a quarter period puts the sine at -1 when t = 0, so the curve starts at 0.
        // It first crosses 1 at t = p / 4, which is 0.075 by default.
        var s = p / 4f;
        return MathF.Pow(2f, -10f * t) * MathF.Sin((t - s) * (2f * MathF.PI) / p) + 1f;
    }

    /// <summary>
    /// Four parabolas that meet at height 1. As n equals d * d, the first reaches 1 at t = 1 / d.
    /// The second is centred on 1.5 / d with its low point at 0.75, and half a unit of 1 / d to
    /// either side adds 0.25, giving 1 again. Changing n or d alone would open gaps between the
    /// arcs.
    /// </summary>
    private static float OutBounce(float t)
    {
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d)
        {
            return n * t * t;
        }

        if (t < 2f / d)
        {
            t -= 1.5f / d;
            return n * t * t + 0.75f;
        }

        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return n * t * t + 0.9375f;
        }

        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
