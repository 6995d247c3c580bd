namespace Engine;

/// <summary>
/// A handle to a timeline of tweens and callbacks played as one tween: <see cref="Append"/> adds at the
/// end, <see cref="Join"/> alongside the last added step, <see cref="Insert"/> at a time. Nested tweens are
/// controlled by the sequence only (their own delay shifts them); killing the sequence kills them and skips
/// its remaining steps. Build it in the frame it is created; it starts in the next tween step.
/// </summary>
public readonly struct Sequence : IEquatable<Sequence>
{
    private readonly Tween m_tween;

    private Sequence(Tween tween)
    {
        m_tween = tween;
    }

    /// <summary>The sequence as a tween handle (for the settings and controls <see cref="Tween"/> has).</summary>
    public Tween AsTween => m_tween;

    public bool IsActive => m_tween.IsActive;

    public bool IsPlaying => m_tween.IsPlaying;

    public bool IsComplete => m_tween.IsComplete;

    /// <summary>Seconds of one loop: the end of its last step.</summary>
    public float Duration => m_tween.Duration;

    public float Elapsed => m_tween.Elapsed;

    public static implicit operator Tween(Sequence sequence) => sequence.m_tween;

    public static bool operator ==(Sequence a, Sequence b) => a.Equals(b);

    public static bool operator !=(Sequence a, Sequence b) => !a.Equals(b);

    public static Sequence Create()
    {
        var core = Tween.Rent(0f);
        core.IsSequence = true;
        core.Ease = Ease.Linear;
        return new Sequence(new Tween(core));
    }

    public bool Equals(Sequence other) => m_tween.Equals(other.m_tween);

    public override bool Equals(object? obj) => obj is Sequence other && Equals(other);

    public override int GetHashCode() => m_tween.GetHashCode();

    /// <summary>Adds <paramref name="tween"/> after everything already in the sequence.</summary>
    public Sequence Append(Tween tween) => Add(tween, Core?.Duration ?? 0);

    /// <summary>Adds <paramref name="tween"/> to start with the step added last.</summary>
    public Sequence Join(Tween tween) => Add(tween, Core?.LastInsertStart ?? 0);

    /// <summary>Adds <paramref name="tween"/> at <paramref name="atTime"/> seconds into the sequence.</summary>
    public Sequence Insert(float atTime, Tween tween) => Add(tween, MathF.Max(0f, atTime));

    public Sequence AppendInterval(float seconds)
    {
        if (Buildable())
        {
            Core!.Duration += MathF.Max(0f, seconds);
        }

        return this;
    }

    public Sequence AppendCallback(Action callback) => AddCallback(Core?.Duration ?? 0, callback);

    public Sequence InsertCallback(float atTime, Action callback) => AddCallback(MathF.Max(0f, atTime), callback);

    public Sequence SetDelay(float seconds)
    {
        m_tween.SetDelay(seconds);
        return this;
    }

    /// <summary>Loops the whole sequence (<see cref="LoopType.Incremental"/> plays as <see cref="LoopType.Restart"/>).</summary>
    public Sequence SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        m_tween.SetLoops(loops, type);
        return this;
    }

    public Sequence SetUpdate(bool unscaledTime)
    {
        m_tween.SetUpdate(unscaledTime);
        return this;
    }

    public Sequence SetAutoKill(bool autoKill)
    {
        m_tween.SetAutoKill(autoKill);
        return this;
    }

    public Sequence SetLink(SceneObject obj, LinkBehaviour behaviour = LinkBehaviour.KillOnDestroy)
    {
        m_tween.SetLink(obj, behaviour);
        return this;
    }

    public Sequence SetTarget(object target)
    {
        m_tween.SetTarget(target);
        return this;
    }

    public Sequence OnStart(Action callback)
    {
        m_tween.OnStart(callback);
        return this;
    }

    public Sequence OnUpdate(Action callback)
    {
        m_tween.OnUpdate(callback);
        return this;
    }

    public Sequence OnComplete(Action callback)
    {
        m_tween.OnComplete(callback);
        return this;
    }

    public Sequence OnKill(Action callback)
    {
        m_tween.OnKill(callback);
        return this;
    }

    public void Kill(bool complete = false) => m_tween.Kill(complete);

    public void Complete() => m_tween.Complete();

    public void Pause() => m_tween.Pause();

    public void Play() => m_tween.Play();

    public void Restart(bool includeDelay = true) => m_tween.Restart(includeDelay);

    public override string ToString() => IsActive ? $"Sequence({Core!.Entries?.Count ?? 0} steps, {Duration}s)" : "Sequence(inactive)";

    private TweenCore? Core => m_tween.IsActive ? m_tween.Core : null;

    private bool Buildable()
    {
        var core = Core;
        if (core == null)
        {
            return false;
        }

        if (core.Started)
        {
            Log.Warning("A sequence cannot change once it has started");
            return false;
        }

        return true;
    }

    private Sequence Add(Tween tween, double at)
    {
        if (!Buildable())
        {
            return this;
        }

        if (!tween.IsActive)
        {
            Log.Warning("Sequence: the tween to add is not active (killed or completed)");
            return this;
        }

        var child = tween.Core!;
        if (ReferenceEquals(child, Core))
        {
            Log.Warning("Sequence: a sequence cannot contain itself");
            return this;
        }

        if (child.Parent != null || child.Started)
        {
            Log.Warning("Sequence: the tween to add is already nested or started");
            return this;
        }

        if (child.IsInfinite)
        {
            Log.Warning("Sequence: a tween with infinite loops plays once inside a sequence");
            child.Loops = 1;
        }

        child.Parent = Core;
        Core!.AddEntry(new SequenceEntry { Tween = child, Start = at });
        return this;
    }

    private Sequence AddCallback(double at, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (Buildable())
        {
            Core!.AddEntry(new SequenceEntry { Callback = callback, Start = at });
        }

        return this;
    }
}
