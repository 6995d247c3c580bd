using Engine;

namespace Korvalet;

/// <summary>A routine wait that ends when triggered (within the timeout, when one is given).</summary>
public sealed class WaitForTrigger : IRoutineWait
{
    private readonly float timeout;
    private float trigger;

    public WaitForTrigger()
        : this(-1f)
    {
    }

    public WaitForTrigger(float timeout)
    {
        this.timeout = timeout;
    }

    /// <summary>Polled once per frame; an expired trigger is consumed and the wait goes on.</summary>
    public bool KeepWaiting
    {
        get
        {
            if (trigger <= 0f)
            {
                return true;
            }

            var now = Time.TimeSinceStart;
            var until = trigger;
            trigger = 0f;
            return until < now;
        }
    }

    public void Trigger() => trigger = timeout > 0f ? Time.TimeSinceStart + timeout : float.MaxValue;
}
