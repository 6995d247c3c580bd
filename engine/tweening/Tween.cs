using System.Numerics;

namespace Engine;

/// <summary>
/// A handle to a running tween: a value moving from its start (read when the tween starts, after its
/// delay) to an end value over a duration, stepped once per frame after the updates and routines by the
/// world's <see cref="TweenSystem"/>, on scaled time unless <see cref="SetUpdate"/> asks for unscaled time.
/// Tweens are pooled: once a tween is killed (by default when it completes) its handle is inert and every
/// call on it does nothing, even after the pooled tween is reused. A default handle is inert too.
/// Configure a tween in the frame it is created; it first moves in the next tween step.
/// </summary>
public readonly partial struct Tween : IEquatable<Tween>
{
    internal readonly TweenCore? Core;
    internal readonly int Version;

    internal Tween(TweenCore core)
    {
        Core = core;
        Version = core.Version;
    }

    /// <summary>The ease of tweens that set none; OutQuad unless changed (reset for every world).</summary>
    public static Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Not killed (also true while waiting in its delay, paused, or complete with auto-kill off).</summary>
    public bool IsActive => Core != null && Core.IsAlive(Version);

    public bool IsPlaying => IsActive && !Core!.Paused && Core.State != TweenState.Complete;

    public bool IsComplete => IsActive && Core!.State == TweenState.Complete;

    /// <summary>Past its delay (its start values are taken).</summary>
    public bool IsStarted => IsActive && Core!.Started;

    /// <summary>Inside a sequence: controlled by the sequence only.</summary>
    public bool IsNested => IsActive && Core!.Parent != null;

    /// <summary>Seconds of one loop (for a sequence, its steps' total).</summary>
    public float Duration => IsActive ? Core!.Duration : 0f;

    public float Delay => IsActive ? Core!.Delay : 0f;

    public int Loops => IsActive ? Core!.Loops : 0;

    public int CompletedLoops => IsActive ? Core!.CompletedLoops : 0;

    /// <summary>Seconds played since the delay ended, across loops.</summary>
    public float Elapsed => IsActive ? (float)Math.Max(0, Core!.Elapsed - Core.Delay) : 0f;

    /// <summary>Progress over all loops in [0, 1] (0 for infinite loops).</summary>
    public float ElapsedPercentage
    {
        get
        {
            if (!IsActive || Core!.IsInfinite)
            {
                return 0f;
            }

            var total = Core.FullDuration - Core.Delay;
            return total <= 0 ? (Core.State == TweenState.Complete ? 1f : 0f) : (float)Math.Clamp((Core.Elapsed - Core.Delay) / total, 0, 1);
        }
    }

    /// <summary>The object the tween works on (a transform, an accessor target, or <see cref="SetTarget"/>).</summary>
    public object? Target => IsActive ? Core!.Target : null;

    public static bool operator ==(Tween a, Tween b) => a.Equals(b);

    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);

    public bool Equals(Tween other) => ReferenceEquals(Core, other.Core) && Version == other.Version;

    public override bool Equals(object? obj) => obj is Tween other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Core, Version);

    // ---- settings (chainable) ----

    public Tween SetEase(Ease ease)
    {
        if (Editable())
        {
            Core!.Ease = ease;
        }

        return this;
    }

    /// <summary>An ease with its overshoot (back curves) or amplitude-free period (elastic curves).</summary>
    public Tween SetEase(Ease ease, float overshootOrPeriod)
    {
        if (Editable())
        {
            Core!.Ease = ease;
            Core.Overshoot = overshootOrPeriod;
            Core.Period = overshootOrPeriod;
        }

        return this;
    }

    /// <summary>Eases along a keyframe curve over 0..1 (its value at 1 is the end).</summary>
    public Tween SetEase(Curve curve)
    {
        if (Editable())
        {
            Core!.Ease = Ease.Custom;
            Core.EaseCurve = curve;
        }

        return this;
    }

    public Tween SetDelay(float seconds)
    {
        if (Editable() && !Core!.Started)
        {
            Core.Delay = MathF.Max(0f, seconds);
        }

        return this;
    }

    /// <summary>Plays <paramref name="loops"/> times (-1: forever).</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (Editable())
        {
            Core!.Loops = loops < 0 ? -1 : Math.Max(1, loops);
            Core.LoopType = type;
        }

        return this;
    }

    /// <summary>Runs on unscaled time (true: ignores the time scale, keeps running at time scale 0) or scaled time.</summary>
    public Tween SetUpdate(bool unscaledTime)
    {
        if (Editable())
        {
            Core!.Unscaled = unscaledTime;
        }

        return this;
    }

    /// <summary>Whether the tween is killed when it completes (default true); with false it can be restarted.</summary>
    public Tween SetAutoKill(bool autoKill)
    {
        if (Editable())
        {
            Core!.AutoKill = autoKill;
        }

        return this;
    }

    /// <summary>The end value is an offset from the start value.</summary>
    public Tween SetRelative(bool relative = true)
    {
        if (Editable() && !Core!.Started)
        {
            Core.Relative = relative;
        }

        return this;
    }

    /// <summary>Multiplies the time the tween receives (2: twice as fast).</summary>
    public Tween SetSpeed(float speed)
    {
        if (Editable())
        {
            Core!.Speed = MathF.Max(0f, speed);
        }

        return this;
    }

    /// <summary>Ties the tween to a scene object's life (see <see cref="LinkBehaviour"/>).</summary>
    public Tween SetLink(SceneObject obj, LinkBehaviour behaviour = LinkBehaviour.KillOnDestroy)
    {
        if (Editable())
        {
            Core!.Link = obj;
            Core.LinkBehaviour = behaviour;
        }

        return this;
    }

    /// <summary>The object <see cref="Tween.Kill(object, bool)"/> and <see cref="Tween.IsTweening"/> find the tween by.</summary>
    public Tween SetTarget(object target)
    {
        if (Editable() && Core!.Property is TweenProperty.Closure or TweenProperty.None)
        {
            Core.Target = target;
        }

        return this;
    }

    public Tween From(float value) => SetFrom(new Vector4(value, 0f, 0f, 0f));

    public Tween From(Vector2 value) => SetFrom(new Vector4(value, 0f, 0f));

    public Tween From(Vector3 value) => SetFrom(new Vector4(value, 0f));

    public Tween From(Vector4 value) => SetFrom(value);

    public Tween From(Color value) => SetFrom(value);

    public Tween From(Quaternion value) => SetFrom(TweenCore.FromQuaternion(value));

    /// <summary>Called once when the delay is over, before the start values are read (so it may set them).</summary>
    public Tween OnStart(Action callback)
    {
        if (Editable())
        {
            Core!.OnStart = callback;
        }

        return this;
    }

    /// <summary>Called after every step that changed the value.</summary>
    public Tween OnUpdate(Action callback)
    {
        if (Editable())
        {
            Core!.OnUpdate = callback;
        }

        return this;
    }

    /// <summary>Called at the end of each loop.</summary>
    public Tween OnStepComplete(Action callback)
    {
        if (Editable())
        {
            Core!.OnStepComplete = callback;
        }

        return this;
    }

    public Tween OnComplete(Action callback)
    {
        if (Editable())
        {
            Core!.OnComplete = callback;
        }

        return this;
    }

    /// <summary>Called once when the tween dies: completed with auto-kill, killed, or its target or link destroyed.</summary>
    public Tween OnKill(Action callback)
    {
        if (Editable())
        {
            Core!.OnKill = callback;
        }

        return this;
    }

    // ---- control (ignored on nested tweens: their sequence controls them) ----

    /// <summary>Kills the tween; with <paramref name="complete"/> it first jumps to its end and fires its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (!Controllable())
        {
            return;
        }

        if (complete)
        {
            Core!.Complete();
        }

        if (IsActive)
        {
            Core!.Kill();
        }
    }

    /// <summary>Jumps to the end of a finite tween, firing its completion (and killing it when auto-kill is on).</summary>
    public void Complete()
    {
        if (Controllable())
        {
            Core!.Complete();
        }
    }

    public void Pause()
    {
        if (Controllable())
        {
            Core!.Paused = true;
        }
    }

    public void Play()
    {
        if (Controllable())
        {
            Core!.Paused = false;
        }
    }

    public void TogglePause()
    {
        if (Controllable())
        {
            Core!.Paused = !Core.Paused;
        }
    }

    /// <summary>Back to the start values and plays again (also a completed tween kept by <see cref="SetAutoKill"/>).</summary>
    public void Restart(bool includeDelay = true)
    {
        if (Controllable())
        {
            Core!.Restart(includeDelay);
        }
    }

    /// <summary>Back to the start values, paused.</summary>
    public void Rewind()
    {
        if (Controllable())
        {
            Core!.Rewind();
            Core.Paused = true;
        }
    }

    /// <summary>Moves to <paramref name="seconds"/> after the delay, firing the callbacks on the way.</summary>
    public void Goto(float seconds, bool andPlay = false)
    {
        if (!Controllable())
        {
            return;
        }

        var version = Version;
        Core!.Goto(Core.Delay + MathF.Max(0f, seconds), seconds < Elapsed);
        if (Core.IsAlive(version))
        {
            Core.Paused = !andPlay;
        }
    }

    /// <summary>New end value; a started tween keeps its start (or restarts from where it is with <paramref name="snapStartValue"/>).</summary>
    public Tween ChangeEndValue(float value, bool snapStartValue = false) => ChangeEnd(new Vector4(value, 0f, 0f, 0f), snapStartValue);

    public Tween ChangeEndValue(Vector2 value, bool snapStartValue = false) => ChangeEnd(new Vector4(value, 0f, 0f), snapStartValue);

    public Tween ChangeEndValue(Vector3 value, bool snapStartValue = false) => ChangeEnd(new Vector4(value, 0f), snapStartValue);

    public Tween ChangeEndValue(Vector4 value, bool snapStartValue = false) => ChangeEnd(value, snapStartValue);

    public Tween ChangeEndValue(Color value, bool snapStartValue = false) => ChangeEnd(value, snapStartValue);

    public Tween ChangeEndValue(Quaternion value, bool snapStartValue = false) => ChangeEnd(TweenCore.FromQuaternion(value), snapStartValue);

    public Tween ChangeStartValue(float value) => ChangeStart(new Vector4(value, 0f, 0f, 0f));

    public Tween ChangeStartValue(Vector3 value) => ChangeStart(new Vector4(value, 0f));

    public Tween ChangeStartValue(Color value) => ChangeStart(value);

    /// <summary>Changes the duration of one loop (the elapsed time is kept).</summary>
    public Tween ChangeDuration(float seconds)
    {
        if (Editable() && !Core!.IsSequence)
        {
            Core.Duration = MathF.Max(0f, seconds);
        }

        return this;
    }

    public override string ToString() => IsActive ? $"Tween({Core!.Property} {Core.Kind}, {Core.Duration}s, {Core.State})" : "Tween(inactive)";

    private Tween SetFrom(Vector4 value)
    {
        if (Editable() && !Core!.Started && !Core.IsSequence)
        {
            Core.SetFrom(value);
        }

        return this;
    }

    private Tween ChangeEnd(Vector4 value, bool snap)
    {
        if (Editable() && !Core!.IsSequence)
        {
            Core.ChangeEnd(value, snap);
        }

        return this;
    }

    private Tween ChangeStart(Vector4 value)
    {
        if (Editable() && !Core!.IsSequence)
        {
            Core.ChangeStart(value);
        }

        return this;
    }

    private bool Editable() => IsActive;

    private bool Controllable() => IsActive && Core!.Parent == null;
}
