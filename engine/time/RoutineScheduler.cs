/*
 * Drives enumerator-based coroutines for one world. Start runs a body at once, up to its first
 * wait. Later, RunFrame, RunEndOfFrame and RunFixedStep each make a pass in which IsReady tests
 * the recorded wait and Advance steps the ready routines to their next yield, where SetWait
 * records the new wait. Stopping only clears a routine's state; the list itself shrinks at the end
 * of a pass.
 */
using System.Collections;

namespace Engine;

/// <summary>Runs the routines of one world at their points in the frame.</summary>
public sealed class RoutineScheduler
{
    private readonly World m_world;
    private readonly List<Routine> m_routines = new();
    /// <summary>
    /// Snapshot that RunPass walks, because an advancing routine may start others and so add to
    /// m_routines in the middle of the pass.
    /// </summary>
    private readonly List<Routine> m_pass = new();

    internal RoutineScheduler(World world)
    {
        m_world = world;
    }

    /// <summary>
    /// Still counts routines that ended or were stopped since the last pass.
    /// </summary>
    public int Count => m_routines.Count;

    internal Routine Start(Behaviour? owner, IEnumerator body)
    {
        var routine = new Routine(owner);
        // A refused routine is returned with IsRunning false, so another routine that yields it
        // does not wait forever. IsAttached is tested first because the later test goes through
        // SceneObject.
        if (owner != null && (!owner.IsAttached || !owner.SceneObject.ActiveInHierarchy || owner.IsDestroyed))
        {
            var name = owner.IsAttached ? owner.SceneObject.Name : owner.GetType().Name;
            Log.Error($"Routine could not be started because the object '{name}' is inactive");
            return routine;
        }

        routine.IsRunning = true;
        routine.Stack.Push(body);
        // Listed before its first step, so a StopAll made from inside the body already finds it.
        m_routines.Add(routine);
        Advance(routine);
        return routine;
    }

    /// <summary>Starts a routine owned by no component (engine systems); stopped only by itself or <see cref="Routine.Stop"/>.</summary>
    public Routine StartUnowned(IEnumerator body) => Start(null, body);

    internal void StopAll(Behaviour owner)
    {
        for (var i = 0; i < m_routines.Count; i++)
        {
            if (m_routines[i].Owner == owner)
            {
                m_routines[i].Stop();
            }
        }
    }

    /// <summary>Stops the routines of every behaviour on this object (deactivation, destroy).</summary>
    internal void StopAllOn(SceneObject obj)
    {
        for (var i = 0; i < m_routines.Count; i++)
        {
            var owner = m_routines[i].Owner;
            // Owners already detached are skipped, so routines must be stopped while their
            // behaviour is still attached.
            if (owner != null && owner.IsAttached && owner.SceneObject == obj)
            {
                m_routines[i].Stop();
            }
        }
    }

    internal void RunFrame() => RunPass(RoutineWaitKind.NextFrame);

    internal void RunEndOfFrame() => RunPass(RoutineWaitKind.EndOfFrame);

    internal void RunFixedStep() => RunPass(RoutineWaitKind.FixedStep);

    private void RunPass(RoutineWaitKind phase)
    {
        m_pass.Clear();
        m_pass.AddRange(m_routines);
        var frame = m_world.Time.FrameCount;
        for (var i = 0; i < m_pass.Count; i++)
        {
            var routine = m_pass[i];
            // IsRunning is checked again here because a routine advanced earlier in this pass may
            // have stopped this one.
            if (routine.IsRunning && IsReady(routine, phase, frame))
            {
                Advance(routine);
            }
        }

        m_pass.Clear();
        m_routines.RemoveAll(static r => !r.IsRunning);
    }

    private bool IsReady(Routine routine, RoutineWaitKind phase, int frame)
    {
        switch (routine.WaitKind)
        {
            case RoutineWaitKind.EndOfFrame:
                // A wait recorded in frame 10 may end in frame 10's own end-of-frame pass. One
                // recorded during that pass waits for the next, since a pass visits a routine
                // once.
                return phase == RoutineWaitKind.EndOfFrame && routine.WaitFrame <= frame;
            case RoutineWaitKind.FixedStep:
                // There is no frame test, so a routine can resume in several fixed steps of the
                // same frame.
                return phase == RoutineWaitKind.FixedStep;
        }

        // The remaining waits end only in the frame pass, and in a later frame than WaitFrame: one
        // recorded in frame 10 ends in 11 at the earliest, even for zero seconds. The int.MinValue
        // set for conditions and other routines passes this test at once.
        if (phase != RoutineWaitKind.NextFrame || routine.WaitFrame >= frame)
        {
            return false;
        }

        switch (routine.WaitKind)
        {
            case RoutineWaitKind.NextFrame:
                return true;
            case RoutineWaitKind.ScaledSeconds:
                return m_world.Time.Time >= routine.WaitUntilTime;
            case RoutineWaitKind.RealSeconds:
                return m_world.Time.RealTimeSinceStartup >= routine.WaitUntilTime;
            case RoutineWaitKind.Condition:
                try
                {
                    // Until expects true and While expects false, so one comparison serves both. A
                    // condition that throws ends its routine only, and the pass goes on.
                    return routine.WaitCondition!() == routine.WaitConditionValue;
                }
                catch (Exception e)
                {
                    Log.Exception(e, "Routine wait condition failed");
                    routine.Stop();
                    return false;
                }

            case RoutineWaitKind.OtherRoutine:
                // Finished, failed and stopped routines all count as over; the waiting routine is
                // not told which it was.
                return routine.WaitRoutine == null || !routine.WaitRoutine.IsRunning;
            case RoutineWaitKind.Custom:
                try
                {
                    return routine.WaitCustom == null || !routine.WaitCustom.KeepWaiting;
                }
                catch (Exception e)
                {
                    Log.Exception(e, "Routine wait failed");
                    routine.Stop();
                    return false;
                }

            default:
                return true;
        }
    }

    /// <summary>
    /// Steps the innermost enumerator until it yields something to wait for. Entering a nested
    /// enumerator and returning to its parent happen within the same call, so nesting costs no
    /// extra frame.
    /// </summary>
    private void Advance(Routine routine)
    {
        while (routine.IsRunning && routine.Stack.Count > 0)
        {
            var top = routine.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"Routine of {routine.Owner?.ToString() ?? "engine"} failed");
                // The exception is not passed to the outer enumerators; the whole stack is
                // dropped.
                routine.Stop();
                return;
            }

            // The body may have stopped its own routine during MoveNext. The stack is then empty,
            // so Pop would throw, and SetWait would store references that Stop had just cleared.
            if (!routine.IsRunning)
            {
                return;
            }

            if (!moved)
            {
                routine.Stack.Pop();
                continue;
            }

            var yielded = top.Current;
            if (yielded is IEnumerator nested)
            {
                routine.Stack.Push(nested);
                continue;
            }

            SetWait(routine, yielded);
            return;
        }

        routine.IsRunning = false;
    }

    private void SetWait(Routine routine, object? yielded)
    {
        var time = m_world.Time;
        routine.WaitFrame = time.FrameCount;
        routine.WaitCondition = null;
        routine.WaitRoutine = null;
        routine.WaitCustom = null;
        switch (yielded)
        {
            case Wait.SecondsWait seconds:
                routine.WaitKind = seconds.RealTime ? RoutineWaitKind.RealSeconds : RoutineWaitKind.ScaledSeconds;
                // Counted from the clock at the yield: 0.5 s begun at 2.0 ends in the first frame
                // pass at or past 2.5. If that pass comes at 2.52, a following wait counts from
                // 2.52.
                routine.WaitUntilTime = (seconds.RealTime ? time.RealTimeSinceStartup : time.Time) + seconds.SecondsValue;
                break;
            case Wait.EndOfFrameWait:
                routine.WaitKind = RoutineWaitKind.EndOfFrame;
                break;
            case Wait.FixedStepWait:
                routine.WaitKind = RoutineWaitKind.FixedStep;
                break;
            case Wait.ConditionWait condition:
                routine.WaitKind = RoutineWaitKind.Condition;
                routine.WaitCondition = condition.Condition;
                routine.WaitConditionValue = condition.Expected;
                routine.WaitFrame = int.MinValue; // a condition is checked from this frame's routine pass on
                break;
            case Routine other:
                routine.WaitKind = RoutineWaitKind.OtherRoutine;
                routine.WaitRoutine = other;
                routine.WaitFrame = int.MinValue;
                break;
            // WaitFrame stays at the current frame, so KeepWaiting is first polled in the next
            // one, unlike a condition.
            case IRoutineWait custom:
                routine.WaitKind = RoutineWaitKind.Custom;
                routine.WaitCustom = custom;
                break;
            default:
                routine.WaitKind = RoutineWaitKind.NextFrame;
                break;
        }
    }
}
