/*
 * Holds one coroutine's state: a stack of enumerators, innermost on top, plus the wait that
 * RoutineScheduler records after a yield and tests in later passes.
 */
using System.Collections;

namespace Engine;

/// <summary>A running routine of a behaviour. Stop it with <see cref="Stop"/>.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Stack = new();

    internal Routine(Behaviour? owner)
    {
        Owner = owner;
    }

    public Behaviour? Owner { get; }

    public bool IsRunning { get; internal set; }

    internal RoutineWaitKind WaitKind { get; set; }

    internal double WaitUntilTime { get; set; }

    internal int WaitFrame { get; set; }

    internal Func<bool>? WaitCondition { get; set; }

    internal bool WaitConditionValue { get; set; }

    internal Routine? WaitRoutine { get; set; }

    internal IRoutineWait? WaitCustom { get; set; }

    /// <summary>
    /// Marks and empties the routine but leaves it in the scheduler's list until a pass removes it,
    /// so it can be called while that list is walked.
    /// </summary>
    public void Stop()
    {
        IsRunning = false;
        Stack.Clear();
        WaitCondition = null;
        WaitRoutine = null;
        WaitCustom = null;
    }
}

internal enum RoutineWaitKind
{
    NextFrame,
    ScaledSeconds,
    RealSeconds,
    EndOfFrame,
    FixedStep,
    Condition,
    OtherRoutine,
    Custom,
}
