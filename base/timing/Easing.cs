namespace QuenLib;

/// <summary>Applies an easing curve by type.</summary>
public static class Easing
{
    /// <summary>The curve applied to <paramref name="time"/> as is (curves extrapolate outside [0, 1]).</summary>
    public static float EaseUnclamped(EasingType type, float time) => EasingTypeHelper.DELEGATES[(int)type](time);

    /// <summary>The curve applied to <paramref name="time"/> bounded to [0, 1].</summary>
    public static float Ease(EasingType type, float time) => EaseUnclamped(type, Math.Clamp(time, 0f, 1f));
}
