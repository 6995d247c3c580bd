using Engine;

namespace QuenLib;

/// <summary>
/// A timer that counts its own time towards <see cref="Duration"/>. With an owner it is frozen while the owner
/// is inactive or disabled (unless <see cref="Continuous"/>) and dropped, without its end callback, once the
/// owner is destroyed.
/// </summary>
public abstract class RawTimer : Timer
{
    protected Component? m_owner;
    protected Action? m_onEndCallback;

    protected RawTimer(float duration, Component? owner, Action? onEndCallback, bool continuous)
    {
        Duration = duration;
        m_owner = owner;
        m_onEndCallback = onEndCallback;
        Continuous = continuous;
    }

    /// <summary>Seconds counted since the last reset.</summary>
    public float ElapsedTime { get; set; }

    /// <summary>Seconds until the end.</summary>
    public float Duration { get; set; }

    /// <summary>Keep counting while the owner is inactive or disabled.</summary>
    public bool Continuous { get; set; }

    public override float ProgressionUnclamped() => ElapsedTime / Duration;

    public override float Progression() => MathX.Clamp01(ProgressionUnclamped());

    public override void Reset()
    {
        ElapsedTime = 0f;
    }

    public override void Stop()
    {
        Pause();
        Reset();
    }

    /// <summary>The time this kind adds per manager update.</summary>
    protected abstract float Step();

    /// <summary>Unregisters, then calls the end callback (which may start the timer again).</summary>
    protected internal override void OnEnd()
    {
        base.OnEnd();
        m_onEndCallback?.Invoke();
    }

    protected internal override bool UpdateTimer()
    {
        ElapsedTime += Step();
        return Duration <= ElapsedTime;
    }

    protected internal override bool CanUpdate()
    {
        if (m_owner is null || Continuous)
        {
            return true;
        }

        return m_owner is Behaviour behaviour
            ? behaviour.IsActiveAndEnabled
            : !m_owner.IsDestroyed && m_owner.SceneObject.ActiveInHierarchy;
    }

    protected internal override bool ShallDestroy() => m_owner is not null && (m_owner.IsDestroyed || m_owner.IsDestroying);

    protected internal override void UpdateOwner(Component? owner)
    {
        m_owner = owner;
    }

    protected internal override void UpdateEndCallback(Action? endAction)
    {
        m_onEndCallback = endAction;
    }
}
