namespace QuenLib;

/// <summary>
/// Reports the wrapped timer's progression through an easing curve. Curves that overshoot (such as
/// <see cref="EasingType.BACK_OUT"/>) make <see cref="Timer.IsElapsed"/> true before the wrapped timer's end.
/// </summary>
public sealed class EasingTimer : TimerDecorator
{
    private readonly EasingType m_easingType;

    public EasingTimer(Timer timer, EasingType easingType)
        : base(timer)
    {
        m_easingType = easingType;
    }

    public override float ProgressionUnclamped() => Easing.EaseUnclamped(m_easingType, InternalTimer.ProgressionUnclamped());

    public override float Progression() => Easing.EaseUnclamped(m_easingType, Math.Clamp(InternalTimer.Progression(), 0f, 1f));

    /// <summary>The eased progression mapped onto [min, max].</summary>
    public float ProgressionRemapped(float min, float max) => min + (max - min) * Progression();
}
