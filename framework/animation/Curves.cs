namespace Korvalet;

/// <summary>Maps a progress through a <see cref="CurveShape"/>: 0 at or below 0 and 1 at or above 1, except Linear.</summary>
public static class Curves
{
    private const float Pi = 3.1415927f;

    public static float Apply(CurveShape shape, float x) => shape switch
    {
        CurveShape.EaseIn => EaseIn(x),
        CurveShape.EaseOut => EaseOut(x),
        CurveShape.EaseInOut => EaseInOut(x),
        CurveShape.CardSin => CardSin(x),
        CurveShape.CardSin2 => CardSin2(x),
        CurveShape.Pulse => Pulse(x),
        _ => x,
    };

    public static float EaseIn(float x) => x <= 0f ? 0f : x >= 1f ? 1f : 1f - MathF.Cos(x * Pi / 2f);

    public static float EaseOut(float x) => x <= 0f ? 0f : x >= 1f ? 1f : MathF.Sin(x * Pi / 2f);

    public static float EaseInOut(float x) => x <= 0f ? 0f : x >= 1f ? 1f : 0.5f - 0.5f * MathF.Cos(x * Pi);

    /// <summary>Rises, overshoots to about 1.12 near 0.43, then settles at 1.</summary>
    public static float CardSin(float x) => x <= 0f ? 0f : x >= 1f ? 1f : 1f - (0.1f / x - 0.1f) * MathF.Sin(10f * x);

    public static float CardSin2(float x) => x <= 0f ? 0f : x >= 1f ? 1f : 1f - (0.05f / x - 0.05f) * MathF.Sin(20f * x);

    /// <summary>Up to 1 at 0.5 and back towards 0; 1 again from x = 1 on.</summary>
    public static float Pulse(float x) => x <= 0f ? 0f : x >= 1f ? 1f : 1f - 4f * (x - 0.5f) * (x - 0.5f);
}
