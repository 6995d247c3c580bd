/*
 * Holds the state of one tween or sequence and moves it through time. Goto is the centre: it takes
 * an absolute time with the delay included, starts the tween when the delay is over, works out
 * loop and position, applies the value through ApplyAt and then fires callbacks. A plain tween
 * reads and writes its target by property and kind, while a sequence passes its position on to its
 * children, whose own Goto does the same work. User code can kill the tween from any callback, so
 * methods remember Version first and stop once it has changed. Kill makes handles inert at once
 * and gives the core back to its TweenSystem, and Reset clears it for reuse.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// The pooled state behind a <see cref="Tween"/> or <see cref="Sequence"/> handle. Every value kind is
/// carried in a <see cref="Vector4"/>. <see cref="Version"/> changes when the tween is killed, which makes
/// every handle to it inert, before the core goes back to the pool at the end of the next tween step.
/// </summary>
internal sealed class TweenCore
{
    public TweenSystem System = null!;
    /// <summary>
    /// Raised by each Kill and compared by handles, so a handle from an earlier use does not match
    /// a reused core.
    /// </summary>
    public int Version;
    public TweenState State;
    /// <summary>
    /// Set on a nested tween. Its handle then ignores control calls, and completing does not kill
    /// it, so the sequence can rewind it and play it again.
    /// </summary>
    public TweenCore? Parent;
    public bool IsSequence;

    public float Delay;
    public float Duration;
    public int Loops = 1;
    public LoopType LoopType;
    public bool Unscaled;
    public bool Paused;
    public bool AutoKill = true;
    public float Speed = 1f;
    /// <summary>
    /// Seconds since the beginning with Delay included, so the end of the delay is at Elapsed ==
    /// Delay.
    /// </summary>
    public double Elapsed;
    /// <summary>
    /// Stays true through Rewind and Restart, so OnStart fires and the start values are captured
    /// only once per use.
    /// </summary>
    public bool Started;
    public int CompletedLoops;

    /// <summary>
    /// Unset means that Tween.DefaultEase is looked up at each evaluation.
    /// </summary>
    public Ease Ease;
    public Curve? EaseCurve;
    public float Overshoot = Eases.DefaultOvershoot;
    public float Period = Eases.DefaultPeriod;

    public TweenValueKind Kind;
    public TweenProperty Property;
    public TweenMode Mode;
    /// <summary>
    /// 0, 1 or 2 limits a transform vector to X, Y or Z, carried in the X component; -1 means the
    /// whole vector.
    /// </summary>
    public int Axis = -1;
    public object? Target;
    public Delegate? Getter;
    public Delegate? Setter;
    public Vector4 Start;
    /// <summary>
    /// In To mode the value to reach, or an offset until CaptureStart resolves Relative. In Punch
    /// and Shake mode it is the amplitude added around Start.
    /// </summary>
    public Vector4 End;
    /// <summary>
    /// End minus Start, kept up to date whenever either changes after the start. Rotations, punches
    /// and shakes do not use it.
    /// </summary>
    public Vector4 Change;
    /// <summary>
    /// Start was given by the caller, so a To tween must not overwrite it with the target's current
    /// value.
    /// </summary>
    public bool HasFrom;
    public bool Relative;
    public int Vibrato;
    public float Elasticity;
    public bool FadeOut;
    public uint Seed;

    public SceneObject? Link;
    public LinkBehaviour LinkBehaviour;

    public Action? OnStart;
    public Action? OnUpdate;
    public Action? OnComplete;
    public Action? OnKill;
    public Action? OnStepComplete;

    public List<SequenceEntry>? Entries;
    public double LastInsertStart;
    /// <summary>
    /// Position reached inside the current loop; the next move covers the stretch from here to the
    /// new position.
    /// </summary>
    public double SequencePosition;
    /// <summary>
    /// Loop the children were last moved in, or -1 when the sequence has not been entered since it
    /// was reset or rewound.
    /// </summary>
    public int SequenceLoop = -1;

    public bool IsInfinite => Loops < 0;

    /// <summary>
    /// Delay 1, duration 2 and 3 loops give 1 + 2 * 3 = 7 seconds. The delay counts once, not per
    /// loop.
    /// </summary>
    public double FullDuration => IsInfinite ? double.PositiveInfinity : Delay + (double)Duration * Loops;

    public bool IsAlive(int version) => Version == version && State != TweenState.Dead;

    /// <summary>Back to a fresh tween (the version is kept: it only ever grows).</summary>
    public void Reset()
    {
        // Dead is the resting state: Goto, Complete, Restart, Rewind and Kill return at once until
        // the core is given another state.
        State = TweenState.Dead;
        Parent = null;
        IsSequence = false;
        Delay = 0f;
        Duration = 0f;
        Loops = 1;
        LoopType = LoopType.Restart;
        Unscaled = false;
        Paused = false;
        AutoKill = true;
        Speed = 1f;
        Elapsed = 0;
        Started = false;
        CompletedLoops = 0;
        Ease = Ease.Unset;
        EaseCurve = null;
        Overshoot = Eases.DefaultOvershoot;
        Period = Eases.DefaultPeriod;
        Kind = TweenValueKind.None;
        Property = TweenProperty.None;
        Mode = TweenMode.To;
        Axis = -1;
        // Clearing target, delegates, link and callbacks also keeps a pooled core from holding on
        // to the caller's objects.
        Target = null;
        Getter = null;
        Setter = null;
        Start = End = Change = Vector4.Zero;
        HasFrom = false;
        Relative = false;
        Vibrato = 0;
        Elasticity = 0f;
        FadeOut = false;
        Seed = 0;
        Link = null;
        LinkBehaviour = LinkBehaviour.KillOnDestroy;
        OnStart = OnUpdate = OnComplete = OnKill = OnStepComplete = null;
        // The list itself is kept, so a reused sequence can fill it without allocating a new one.
        Entries?.Clear();
        LastInsertStart = 0;
        SequencePosition = 0;
        SequenceLoop = -1;
    }

    /// <summary>Moves to <paramref name="total"/> seconds since the tween began (delay included), applying values and firing callbacks.</summary>
    public void Goto(double total, bool backward = false)
    {
        if (State == TweenState.Dead)
        {
            return;
        }

        var version = Version;
        if (total < 0)
        {
            total = 0;
        }

        Elapsed = total;
        // Still waiting, so nothing is written. Only a started tween that moves back into its
        // delay is put at its start values.
        if (total < Delay)
        {
            if (backward && Started)
            {
                State = TweenState.Running;
                ApplyAt(0, 0);
            }

            return;
        }

        // Started is set before OnStart fires, so a Goto made from inside that callback does not
        // fire it a second time.
        if (!Started)
        {
            // OnStart runs before the start values are read, so it can put the target where the tween should begin.
            Started = true;
            State = TweenState.Running;
            if (!Fire(OnStart, version))
            {
                return;
            }

            // A sequence has no value of its own; each child captures its start when the sequence
            // first reaches it.
            if (!IsSequence)
            {
                CaptureStart();
            }
        }

        var t = total - Delay;
        var complete = false;
        int loop;
        double local;
        // Without a length there is no position to compute. A finite tween goes straight to its
        // last loop and completes, and an infinite one stays in loop 0 without completing; ApplyAt
        // uses fraction 1 for both.
        if (Duration <= 0f)
        {
            loop = IsInfinite ? 0 : Loops - 1;
            local = 0;
            complete = !IsInfinite;
        }
        else
        {
            // Duration 2 and t = 5 give loop 2 and local 1. The cap keeps the cast to int in range
            // for very large times.
            loop = (int)Math.Min(Math.Floor(t / Duration), int.MaxValue - 1);
            local = t - (double)loop * Duration;
            // With 3 loops of 2 seconds, t = 6 would be the start of a fourth loop, so it is
            // pinned to the end of the third: loop 2, local 2.
            if (!IsInfinite && loop >= Loops)
            {
                loop = Loops - 1;
                local = Duration;
                complete = true;
            }
        }

        var position = local;
        // Loops count from 0, so odd ones run backward: with duration 2, local 0.5 in loop 1
        // becomes position 1.5. Two yoyo loops therefore finish at position 0, the start.
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1)
        {
            position = Duration - local;
        }

        // Moving back from the end makes the tween completable again, so OnComplete can fire on
        // the next way forward.
        if (backward && State == TweenState.Complete && !complete)
        {
            State = TweenState.Running;
        }

        ApplyAt(position, loop);
        // A setter, or a callback of a nested tween, may have killed this tween; the rest would
        // then act on a dead core.
        if (Version != version)
        {
            return;
        }

        // During the third of three loops this is 2, and on completion it is 3. Only a rise while
        // moving forward fires OnStepComplete, once per call; moving backward lowers the count
        // silently.
        var finishedLoops = complete ? Loops : loop;
        if (!backward && finishedLoops > CompletedLoops)
        {
            CompletedLoops = finishedLoops;
            if (!Fire(OnStepComplete, version))
            {
                return;
            }
        }
        else
        {
            CompletedLoops = finishedLoops;
        }

        if (!Fire(OnUpdate, version))
        {
            return;
        }

        // The state check lets OnComplete fire once per arrival, and the state is set first so
        // that the callback already sees the tween as complete.
        if (complete && !backward && State != TweenState.Complete)
        {
            State = TweenState.Complete;
            if (!Fire(OnComplete, version))
            {
                return;
            }

            // The state is checked again because OnComplete may have restarted the tween, which
            // must then live on.
            if (AutoKill && Parent == null && State == TweenState.Complete)
            {
                Kill();
            }
        }
    }

    /// <summary>Jumps to the end (finite tweens only), firing the completion callbacks.</summary>
    public void Complete()
    {
        // An infinite tween has no end to jump to: its FullDuration is infinity.
        if (State == TweenState.Dead || IsInfinite || State == TweenState.Complete)
        {
            return;
        }

        // The time includes the delay, so a tween still waiting also starts on the way: OnStart
        // fires and its start values are read.
        Goto(FullDuration);
    }

    /// <summary>Back to the start values and the beginning of the delay (or after it), playing.</summary>
    public void Restart(bool includeDelay)
    {
        if (State == TweenState.Dead)
        {
            return;
        }

        Rewind();
        Paused = false;
        // Jumping to the end of the delay applies the start position right away. With no delay
        // there is nothing to skip and the next step carries on from 0.
        if (!includeDelay && Delay > 0f)
        {
            Goto(Delay);
        }
    }

    public void Rewind()
    {
        if (State == TweenState.Dead)
        {
            return;
        }

        if (Started)
        {
            if (IsSequence)
            {
                // Takes the children back to their starts. The loop of -1 then makes the next move
                // enter the sequence afresh, so callbacks placed at 0 fire again.
                MoveBackward(SequencePosition, 0);
                SequenceLoop = -1;
                SequencePosition = 0;
            }
            else
            {
                ApplyAt(0, 0);
            }
        }

        Elapsed = 0;
        CompletedLoops = 0;
        // A tween that never started goes back to waiting, since its start values are still
        // unread.
        State = Started ? TweenState.Running : TweenState.Waiting;
    }

    /// <summary>Ends the tween (and its nested tweens): handles go inert at once, the core returns to the pool later.</summary>
    public void Kill()
    {
        if (State == TweenState.Dead)
        {
            return;
        }

        // Marked dead before any other work, so handles are already inert inside OnKill and a
        // nested Kill of the same tween returns at once.
        State = TweenState.Dead;
        Version++;
        // Copied before Retire hands the core over, so the call below does not depend on the field
        // still being set.
        var onKill = OnKill;
        if (Entries != null)
        {
            // Children die first, so their OnKill callbacks run before the one of the sequence.
            for (var i = 0; i < Entries.Count; i++)
            {
                Entries[i].Tween?.Kill();
            }
        }

        System.Retire(this);
        if (onKill != null)
        {
            try
            {
                onKill();
            }
            catch (Exception e)
            {
                Log.Exception(e, "Tween OnKill callback failed");
            }
        }
    }

    public void ChangeEnd(Vector4 end, bool snapStart)
    {
        End = end;
        // The new end is absolute, so a pending relative offset must not be added to it at the
        // start.
        Relative = false;
        // Before the start there is nothing to recompute, as CaptureStart derives Change from the
        // new End.
        if (Started && !IsSequence)
        {
            if (snapStart)
            {
                Start = Read();
            }

            Change = End - Start;
        }
    }

    /// <summary>
    /// Replaces the start without touching the target; a running tween shows it at its next step.
    /// Before the start, HasFrom makes CaptureStart keep it.
    /// </summary>
    public void ChangeStart(Vector4 start)
    {
        Start = start;
        HasFrom = true;
        if (Started)
        {
            Change = End - Start;
        }
    }

    public void SetFrom(Vector4 from)
    {
        Start = from;
        HasFrom = true;
        Change = End - Start;
        // Written at once, so the target already shows the from value while the tween waits in its
        // delay. Punch and shake write nothing here, and CaptureStart reads their start from the
        // target.
        if (Mode == TweenMode.To && Property != TweenProperty.None)
        {
            Write(from);
        }
    }

    public bool TargetIsGone()
    {
        // Only engine objects can be destroyed; a tween on any other object, or on none, depends
        // on its link alone.
        if (Target is EngineObject target && target.IsDestroyed)
        {
            return true;
        }

        if (Link == null)
        {
            return false;
        }

        if (Link.IsDestroyed || Link.IsDestroying)
        {
            return true;
        }

        return LinkBehaviour == LinkBehaviour.KillOnInactive && !Link.ActiveInHierarchy;
    }

    /// <summary>
    /// Kept apart from Paused, so a pause set by the user survives the link going inactive and
    /// active again.
    /// </summary>
    public bool IsHeldByLink => Link != null && LinkBehaviour == LinkBehaviour.PauseWhileInactive && !Link.ActiveInHierarchy;

    // ---- sequences ----

    public void AddEntry(SequenceEntry entry)
    {
        Entries ??= new List<SequenceEntry>();
        Entries.Add(entry);
        LastInsertStart = entry.Start;
        // Duration grows to the latest end and does not shrink: entries ending at 2 and then at
        // 1.5 leave it at 2.
        var end = entry.End;
        if (end > Duration)
        {
            Duration = (float)end;
        }
    }

    /// <summary>
    /// Moves the children from the last position to the given one. On a loop change it first
    /// finishes the old loop, then sets up the new one.
    /// </summary>
    private void SequenceGoto(double position, int loop)
    {
        var version = Version;
        if (SequenceLoop < 0)
        {
            SequenceLoop = loop;
            // Just before the beginning, so that a callback placed at 0 lies inside the first
            // stretch, which leaves out its lower bound.
            SequencePosition = -1;
        }

        if (loop != SequenceLoop)
        {
            // Odd yoyo loops run backward, so they finish at 0 rather than at Duration.
            var wasForward = LoopType != LoopType.Yoyo || (SequenceLoop & 1) == 0;
            if (wasForward)
            {
                MoveForward(SequencePosition, Duration);
            }
            else
            {
                MoveBackward(SequencePosition, 0);
            }

            if (Version != version)
            {
                return;
            }

            SequenceLoop = loop;
            if (LoopType == LoopType.Yoyo)
            {
                // Yoyo turns round where it stands. With duration 3, entering loop 1 at position
                // 2.5 moves the children backward from 3 to 2.5.
                SequencePosition = wasForward ? Duration : 0;
            }
            else
            {
                // Other loop types play from the beginning again: the children go back to their
                // starts, and -1 lets callbacks at 0 fire in the new loop too.
                MoveBackward(Duration, 0);
                SequencePosition = -1;
            }
        }

        var from = SequencePosition;
        // Stored before the move, so nothing is written to this core after a callback has killed
        // it.
        SequencePosition = position;
        if (position >= from)
        {
            MoveForward(from, position);
        }
        else
        {
            MoveBackward(from, position);
        }
    }

    private void MoveForward(double from, double to)
    {
        if (Entries == null)
        {
            return;
        }

        var version = Version;
        // Entries run in the order they were added, not sorted by time.
        for (var i = 0; i < Entries.Count; i++)
        {
            var entry = Entries[i];
            if (entry.Tween == null)
            {
                // The stretch excludes from and includes to, so a callback at 1 fires on the step
                // from 0.5 to 1 and not again on the step from 1 to 1.2.
                if (entry.Start > from && entry.Start <= to && !Fire(entry.Callback, version))
                {
                    return;
                }

                continue;
            }

            var child = entry.Tween;
            if (to >= entry.Start && child.State != TweenState.Complete && child.State != TweenState.Dead)
            {
                // Sequence time becomes the child's own time, capped at its full length: a child
                // of 2 seconds placed at 1 gets 2 when the sequence jumps to 5, and completes.
                child.Goto(Math.Min(to - entry.Start, child.FullDuration));
                if (Version != version)
                {
                    return;
                }
            }
        }
    }

    /// <summary>
    /// Last entry first, so when several children drive the same value, the earliest one writes
    /// last and its value stays. Callback entries are skipped: they fire only on the way forward.
    /// </summary>
    private void MoveBackward(double from, double to)
    {
        if (Entries == null)
        {
            return;
        }

        for (var i = Entries.Count - 1; i >= 0; i--)
        {
            var entry = Entries[i];
            var child = entry.Tween;
            if (child == null || !child.Started || child.State == TweenState.Dead)
            {
                continue;
            }

            // Only children that overlap the stretch move. Going from 3 to 1.5 puts a child
            // spanning 1 to 2 at 0.5, and going to 0 pins it at its own 0.
            if (to < entry.End && from > entry.Start)
            {
                child.Goto(Math.Max(to - entry.Start, 0), backward: true);
            }
        }
    }

    // ---- values ----

    private void ApplyAt(double position, int loop)
    {
        if (IsSequence)
        {
            SequenceGoto(position, loop);
            return;
        }

        // Pure timers such as delayed calls have nothing to write.
        if (Property == TweenProperty.None)
        {
            return;
        }

        var fraction = Duration <= 0f ? 1f : (float)(position / Duration);
        switch (Mode)
        {
            case TweenMode.Punch:
                WriteOffset(PunchOffset(fraction));
                return;
            case TweenMode.Shake:
                WriteOffset(ShakeOffset(fraction));
                return;
        }

        var eased = EvaluateEase(fraction);
        // Rotations ignore Change and loop. The interpolation is unclamped, so eases that
        // overshoot can turn past the end.
        if (Kind == TweenValueKind.Quaternion)
        {
            var q = MathX.SlerpUnclamped(ToQuaternion(Start), ToQuaternion(End), eased);
            Write(new Vector4(q.X, q.Y, q.Z, q.W));
            return;
        }

        var start = Start;
        // Each finished loop shifts the start by the whole change: start 0, change 10, loop 2 and
        // eased 0.5 give 20 + 5 = 25.
        if (LoopType == LoopType.Incremental && loop > 0)
        {
            start += Change * loop;
        }

        Write(start + Change * eased);
    }

    /// <summary>
    /// A custom curve is used only when one is set, and is not evaluated beyond 1. Otherwise the
    /// ease function gets the overshoot and period of this tween.
    /// </summary>
    private float EvaluateEase(float fraction)
    {
        if (Ease == Ease.Custom && EaseCurve != null)
        {
            return fraction >= 1f ? EaseCurve.Evaluate(1f) : EaseCurve.Evaluate(fraction);
        }

        var ease = Ease == Ease.Unset ? Tween.DefaultEase : Ease;
        return Eases.Evaluate(ease, fraction, Overshoot, Period);
    }

    /// <summary>
    /// Fixes the values the tween runs between, once, right after OnStart.
    /// </summary>
    private void CaptureStart()
    {
        if (Property == TweenProperty.None)
        {
            return;
        }

        // Punch and shake always read the target, because they must come to rest where it really
        // was.
        if (!HasFrom || Mode != TweenMode.To)
        {
            Start = Read();
        }

        if (Relative && Mode == TweenMode.To)
        {
            // Turns the offset into an absolute end: start 5 and end 3 give 8. For rotations Start
            // stands on the left, so the offset turns about the object's own axes. Relative is
            // then cleared so that the offset is not added twice.
            End = Kind == TweenValueKind.Quaternion ? FromQuaternion(ToQuaternion(Start) * ToQuaternion(End)) : Start + End;
            Relative = false;
        }

        Change = End - Start;
    }

    /// <summary>
    /// Adds an offset to the captured start, not to the current value, so offsets do not pile up
    /// from step to step. For a rotation the offset is turned into a quaternion by MathX.Euler
    /// first.
    /// </summary>
    private void WriteOffset(Vector3 offset)
    {
        if (Kind == TweenValueKind.Quaternion)
        {
            Write(FromQuaternion(ToQuaternion(Start) * MathX.Euler(offset)));
        }
        else
        {
            Write(Start + new Vector4(offset, 0f));
        }
    }

    /// <summary>An oscillation out along the punch and back past the start (scaled by elasticity), decaying to rest.</summary>
    private Vector3 PunchOffset(float fraction)
    {
        // Returns exact zero at the end, so the value lands on its start without rounding error.
        if (fraction >= 1f)
        {
            return Vector3.Zero;
        }

        var vibrato = Math.Max(1, Vibrato);
        // With vibrato 10, fraction 0.025 is the first peak: wave 1, times the decay 0.975. At
        // 0.075 the wave is -1, so elasticity 0.5 gives -0.5 * 0.925 = -0.4625 of the punch.
        var wave = MathF.Sin(fraction * MathF.PI * 2f * vibrato);
        if (wave < 0f)
        {
            wave *= Elasticity;
        }

        return new Vector3(End.X, End.Y, End.Z) * (wave * (1f - fraction));
    }

    /// <summary>Random offsets within the strength, changing <see cref="Vibrato"/> times per second, from rest back to rest.</summary>
    private Vector3 ShakeOffset(float fraction)
    {
        if (fraction >= 1f)
        {
            return Vector3.Zero;
        }

        // Vibrato 10 over 0.5 seconds gives 5 segments. At least 2 are needed, since the first and
        // last points are zero and a single segment would not move at all.
        var segments = Math.Max(2, (int)MathF.Round(Math.Max(1, Vibrato) * Math.Max(Duration, 0.01f)));
        var s = fraction * segments;
        // Fraction 0.5 of 5 segments gives s = 2.5, halfway between points 2 and 3.
        var k = (int)s;
        var a = ShakePoint(k, segments);
        var b = ShakePoint(k + 1, segments);
        var offset = Vector3.Lerp(a, b, s - k) * new Vector3(End.X, End.Y, End.Z);
        return FadeOut ? offset * (1f - fraction) : offset;
    }

    private Vector3 ShakePoint(int index, int segments)
    {
        // Both ends are at rest, so the shake begins and finishes at the start value even without
        // fading out.
        if (index <= 0 || index >= segments)
        {
            return Vector3.Zero;
        }

        return new Vector3(Hash(index, 0), Hash(index, 1), Hash(index, 2));
    }

    /// <summary>
    /// Mixes seed, point and axis into a repeatable pseudo-random number, so no random state has to
    /// be stored between steps.
    /// </summary>
    private float Hash(int index, int axis)
    {
        var h = Seed ^ ((uint)index * 0x9E3779B1u) ^ ((uint)axis * 0x85EBCA77u);
        h ^= h >> 16;
        h *= 0x7FEB352Du;
        h ^= h >> 15;
        h *= 0x846CA68Bu;
        h ^= h >> 16;
        // The low 24 bits are scaled to 0..2 and shifted, giving about -1 to 1.
        return (h & 0xFFFFFF) / (float)0x7FFFFF - 1f;
    }

    /// <summary>
    /// Runs a user callback and tells whether the tween is still the same live one; on false the
    /// caller must stop. An exception is logged and the tween goes on.
    /// </summary>
    private bool Fire(Action? callback, int version)
    {
        if (callback != null)
        {
            try
            {
                callback();
            }
            catch (Exception e)
            {
                Log.Exception(e, "Tween callback failed");
            }
        }

        return Version == version;
    }

    /// <summary>
    /// Packs the current value in the same layout the factories use for End, so that the two can be
    /// subtracted. Unknown kinds and properties give zero.
    /// </summary>
    public Vector4 Read()
    {
        switch (Property)
        {
            case TweenProperty.Closure:
                return Kind switch
                {
                    TweenValueKind.Float => new Vector4(((Func<float>)Getter!)(), 0f, 0f, 0f),
                    TweenValueKind.Vector2 => new Vector4(((Func<Vector2>)Getter!)(), 0f, 0f),
                    TweenValueKind.Vector3 => new Vector4(((Func<Vector3>)Getter!)(), 0f),
                    TweenValueKind.Vector4 => ((Func<Vector4>)Getter!)(),
                    TweenValueKind.Color => ((Func<Color>)Getter!)(),
                    TweenValueKind.Quaternion => FromQuaternion(((Func<Quaternion>)Getter!)()),
                    _ => Vector4.Zero,
                };
            case TweenProperty.Accessor:
                return Kind switch
                {
                    TweenValueKind.Float => new Vector4(((Func<object, float>)Getter!)(Target!), 0f, 0f, 0f),
                    TweenValueKind.Vector2 => new Vector4(((Func<object, Vector2>)Getter!)(Target!), 0f, 0f),
                    TweenValueKind.Vector3 => new Vector4(((Func<object, Vector3>)Getter!)(Target!), 0f),
                    TweenValueKind.Vector4 => ((Func<object, Vector4>)Getter!)(Target!),
                    TweenValueKind.Color => ((Func<object, Color>)Getter!)(Target!),
                    TweenValueKind.Quaternion => FromQuaternion(((Func<object, Quaternion>)Getter!)(Target!)),
                    _ => Vector4.Zero,
                };
            case TweenProperty.Position:
                return ReadVector(((Transform)Target!).Position);
            case TweenProperty.LocalPosition:
                return ReadVector(((Transform)Target!).LocalPosition);
            case TweenProperty.LocalScale:
                return ReadVector(((Transform)Target!).LocalScale);
            case TweenProperty.Rotation:
                return FromQuaternion(((Transform)Target!).Rotation);
            case TweenProperty.LocalRotation:
                return FromQuaternion(((Transform)Target!).LocalRotation);
            default:
                return Vector4.Zero;
        }
    }

    /// <summary>
    /// The reverse of Read: unpacks the vector by property and kind, and does nothing for
    /// combinations it does not list.
    /// </summary>
    private void Write(Vector4 v)
    {
        switch (Property)
        {
            case TweenProperty.Closure:
                switch (Kind)
                {
                    case TweenValueKind.Float:
                        ((Action<float>)Setter!)(v.X);
                        break;
                    case TweenValueKind.Vector2:
                        ((Action<Vector2>)Setter!)(new Vector2(v.X, v.Y));
                        break;
                    case TweenValueKind.Vector3:
                        ((Action<Vector3>)Setter!)(new Vector3(v.X, v.Y, v.Z));
                        break;
                    case TweenValueKind.Vector4:
                        ((Action<Vector4>)Setter!)(v);
                        break;
                    case TweenValueKind.Color:
                        ((Action<Color>)Setter!)(v);
                        break;
                    case TweenValueKind.Quaternion:
                        ((Action<Quaternion>)Setter!)(ToQuaternion(v));
                        break;
                }

                break;
            case TweenProperty.Accessor:
                switch (Kind)
                {
                    case TweenValueKind.Float:
                        ((Action<object, float>)Setter!)(Target!, v.X);
                        break;
                    case TweenValueKind.Vector2:
                        ((Action<object, Vector2>)Setter!)(Target!, new Vector2(v.X, v.Y));
                        break;
                    case TweenValueKind.Vector3:
                        ((Action<object, Vector3>)Setter!)(Target!, new Vector3(v.X, v.Y, v.Z));
                        break;
                    case TweenValueKind.Vector4:
                        ((Action<object, Vector4>)Setter!)(Target!, v);
                        break;
                    case TweenValueKind.Color:
                        ((Action<object, Color>)Setter!)(Target!, v);
                        break;
                    case TweenValueKind.Quaternion:
                        ((Action<object, Quaternion>)Setter!)(Target!, ToQuaternion(v));
                        break;
                }

                break;
            case TweenProperty.Position:
            {
                var t = (Transform)Target!;
                // The current value is read first, so a single-axis tween leaves the other two
                // axes alone and separate tweens can drive X and Y together.
                t.Position = WriteVector(t.Position, v);
                break;
            }

            case TweenProperty.LocalPosition:
            {
                var t = (Transform)Target!;
                t.LocalPosition = WriteVector(t.LocalPosition, v);
                break;
            }

            case TweenProperty.LocalScale:
            {
                var t = (Transform)Target!;
                t.LocalScale = WriteVector(t.LocalScale, v);
                break;
            }

            // Normalized because interpolation and products can drift from unit length, which a
            // rotation needs.
            case TweenProperty.Rotation:
                ((Transform)Target!).Rotation = Quaternion.Normalize(ToQuaternion(v));
                break;
            case TweenProperty.LocalRotation:
                ((Transform)Target!).LocalRotation = Quaternion.Normalize(ToQuaternion(v));
                break;
        }
    }

    /// <summary>A transform vector as a tween value: the whole vector, or one axis in X.</summary>
    private Vector4 ReadVector(Vector3 value) => Axis switch
    {
        0 => new Vector4(value.X, 0f, 0f, 0f),
        1 => new Vector4(value.Y, 0f, 0f, 0f),
        2 => new Vector4(value.Z, 0f, 0f, 0f),
        _ => new Vector4(value, 0f),
    };

    /// <summary>
    /// The reverse of ReadVector: a single axis takes its value from X, whichever axis it is.
    /// </summary>
    private Vector3 WriteVector(Vector3 current, Vector4 v) => Axis switch
    {
        0 => new Vector3(v.X, current.Y, current.Z),
        1 => new Vector3(current.X, v.X, current.Z),
        2 => new Vector3(current.X, current.Y, v.X),
        _ => new Vector3(v.X, v.Y, v.Z),
    };

    public static Quaternion ToQuaternion(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>
    /// Only a change of container: the components keep their order and are not normalized.
    /// </summary>
    public static Vector4 FromQuaternion(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
}
