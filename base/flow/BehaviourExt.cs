using System.Collections;
using Engine;

namespace QuenLib;

/// <summary>
/// Delayed calls that run as routines of a component: dropped when its scene object is deactivated or
/// destroyed before the time comes (disabling only the component does not stop them). The action runs once,
/// uncaught. The returned routine can be stopped.
/// </summary>
public static class BehaviourExt
{
    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> seconds of scaled game time.</summary>
    public static Routine InvokeAfter(this Behaviour component, float delay, Action action) =>
        component.StartRoutine(After(Wait.Seconds(delay), action));

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> seconds of real time, also while the time scale is 0.</summary>
    public static Routine InvokeAfterRealtime(this Behaviour component, float delay, Action action) =>
        component.StartRoutine(After(Wait.RealSeconds(delay), action));

    public static Routine InvokeNextFrame(this Behaviour component, Action action) =>
        component.StartRoutine(After(null, action));

    /// <summary>Calls <paramref name="action"/> at the end of the current frame, after drawing.</summary>
    public static Routine InvokeEndOfFrame(this Behaviour component, Action action) =>
        component.StartRoutine(After(Wait.EndOfFrame, action));

    private static IEnumerator After(Wait? wait, Action action)
    {
        yield return wait;
        action();
    }
}
