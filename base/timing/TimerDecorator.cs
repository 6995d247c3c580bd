using Engine;

namespace QuenLib;

/// <summary>
/// A timer that wraps another. Only the decorator is registered with the manager; the wrapped timer is
/// advanced, reset and ended through it and never started by itself.
/// </summary>
public abstract class TimerDecorator : Timer
{
    protected TimerDecorator(Timer timer)
    {
        InternalTimer = timer;
    }

    public Timer InternalTimer { get; private set; }

    public override float ProgressionUnclamped() => InternalTimer.ProgressionUnclamped();

    public override float Progression() => InternalTimer.Progression();

    public override void Reset() => InternalTimer.Reset();

    /// <summary>Takes the decorator out of the manager and resets the wrapped timer.</summary>
    public override void Stop()
    {
        Pause();
        InternalTimer.Reset();
    }

    protected internal override void OnEnd()
    {
        base.OnEnd();
        InternalTimer.OnEnd();
    }

    protected internal override bool UpdateTimer() => InternalTimer.UpdateTimer();

    protected internal override bool CanUpdate() => InternalTimer.CanUpdate();

    protected internal override bool ShallDestroy() => InternalTimer.ShallDestroy();

    protected internal override void UpdateOwner(Component? owner) => InternalTimer.UpdateOwner(owner);

    protected internal override void UpdateEndCallback(Action? endAction) => InternalTimer.UpdateEndCallback(endAction);
}
