using Engine;

namespace QuenLib;

/// <summary>
/// Advances every started timer once per frame in its update. Newly started timers go to the head of the list
/// and are first advanced on the next frame. Registered as the single instance by the base library's anchor.
/// </summary>
public sealed class TimerManager : Behaviour
{
    private readonly LinkedList<Timer?> m_activeTimers = new();

    /// <summary>Number of started timers (for diagnostics).</summary>
    public int Count => m_activeTimers.Count;

    internal void RegisterTimer(Timer timer) => m_activeTimers.AddFirst(timer);

    /// <summary>Removes the first entry holding <paramref name="timer"/>.</summary>
    internal void RemoveTimer(Timer timer) => m_activeTimers.Remove(timer);

    protected override void OnUpdate()
    {
        var node = m_activeTimers.First;
        while (node != null)
        {
            var next = node.Next;
            var timer = node.Value;
            if (timer == null || timer.ShallDestroy())
            {
                m_activeTimers.Remove(node);
            }
            else if (timer.CanUpdate() && UpdateTimer(timer))
            {
                timer.OnEnd();

                // The end callback may start, pause or stop timers: take the next entry only now.
                if (node.List == m_activeTimers)
                {
                    next = node.Next;
                    m_activeTimers.Remove(node);
                }
                else if (next != null && next.List != m_activeTimers)
                {
                    next = null;
                }
            }

            node = next;
        }
    }

    private static bool UpdateTimer(Timer timer) => timer.UpdateTimer();
}
