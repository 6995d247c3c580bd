using Engine;

namespace QuenLib;

/// <summary>
/// A timer advanced once per frame by the registered <see cref="TimerManager"/> while it is started.
/// <see cref="Start"/> registers and restarts it; <see cref="Pause"/> and <see cref="Stop"/> take it out
/// (there is no resume); the manager takes it out after <see cref="OnEnd"/>, or drops it silently when
/// <see cref="ShallDestroy"/> says so.
/// </summary>
public abstract class Timer
{
    protected bool m_isTimerRegistered;

    /// <summary>Elapsed share of the duration, unbounded.</summary>
    public abstract float ProgressionUnclamped();

    /// <summary>Elapsed share of the duration, in [0, 1].</summary>
    public abstract float Progression();

    /// <summary>Registers the timer with the manager if it is not, restarts it from 0 and returns it.</summary>
    public virtual Timer Start()
    {
        if (!m_isTimerRegistered)
        {
            var manager = SingletonHelper.Get<TimerManager>()
                ?? throw new InvalidOperationException("A timer was started but no TimerManager is registered");
            manager.RegisterTimer(this);
            m_isTimerRegistered = true;
        }

        Reset();
        return this;
    }

    /// <summary>Takes the timer out of the manager, keeping its elapsed time.</summary>
    public virtual void Pause()
    {
        var manager = SingletonHelper.Get<TimerManager>();
        if (m_isTimerRegistered && manager != null)
        {
            manager.RemoveTimer(this);
            m_isTimerRegistered = false;
        }
    }

    /// <summary>Elapsed time back to 0.</summary>
    public abstract void Reset();

    /// <summary>Pause and reset.</summary>
    public abstract void Stop();

    public virtual bool IsRunning() => m_isTimerRegistered;

    public bool IsElapsed() => Progression() >= 1f;

    /// <summary>Called by the manager when the timer finished.</summary>
    protected internal virtual void OnEnd()
    {
        m_isTimerRegistered = false;
    }

    /// <summary>Advances the timer by one step; true when it has finished.</summary>
    protected internal abstract bool UpdateTimer();

    /// <summary>Whether the manager may advance it this frame.</summary>
    protected internal abstract bool CanUpdate();

    /// <summary>Whether the manager must drop it without ending it.</summary>
    protected internal abstract bool ShallDestroy();

    protected internal abstract void UpdateOwner(Component? owner);

    protected internal abstract void UpdateEndCallback(Action? endAction);
}
