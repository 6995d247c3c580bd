/*
 * Compares the pair sets of two successive steps, queues the differences as events and passes them
 * to the agents' handlers. CollectEvents fills the queue through AddEvent and has to run before
 * DeliverEvents, which empties it. Handlers run only from Deliver, after both sets have been
 * compared, so what they change cannot disturb the comparison.
 */
namespace Engine;

public sealed partial class CrowdSystem
{
    /// <summary>
    /// Pairs of the last step not found again are exits, pairs found this step and not the last are entries; exits go
    /// first, so a pair renewed in one step (<see cref="CrowdAgent.ResetContacts"/>) ends before it begins again.
    /// </summary>
    private void CollectEvents()
    {
        m_eventCount = 0;
        var current = m_pairs;
        var last = m_lastPairs;
        // With P and Q in the last step and Q and R in this one, this loop queues an exit for P,
        // the next an entry for R; Q yields nothing.
        for (var k = 0; k < last.Count; k++)
        {
            var key = last.Keys[k];
            if (!current.Contains(key))
            {
                // The key's range bit keeps a contact and a range between the same two agents as
                // separate pairs, so either can end alone.
                AddEvent((key & RangeKeyBit) != 0 ? CrowdEventKind.RangeExit : CrowdEventKind.ContactExit, last.A[k], last.B[k]);
            }
        }

        for (var k = 0; k < current.Count; k++)
        {
            var key = current.Keys[k];
            if (!last.Contains(key))
            {
                AddEvent((key & RangeKeyBit) != 0 ? CrowdEventKind.RangeEnter : CrowdEventKind.ContactEnter, current.A[k], current.B[k]);
            }
        }
    }

    private void AddEvent(CrowdEventKind kind, CrowdAgent a, CrowdAgent b)
    {
        if (m_eventCount == m_events.Length)
        {
            Array.Resize(ref m_events, m_eventCount * 2);
        }

        // Taken by reference so the fields land in the array element, not in a copy.
        ref var e = ref m_events[m_eventCount++];
        e.Kind = kind;
        e.A = a;
        e.B = b;
    }

    /// <summary>
    /// Handlers may switch agents off or move them; an agent that left the crowd meanwhile gets no more events
    /// (its partners still get their exits).
    /// </summary>
    private void DeliverEvents()
    {
        for (var k = 0; k < m_eventCount; k++)
        {
            var e = m_events[k];
            switch (e.Kind)
            {
                case CrowdEventKind.ContactEnter:
                    if (e.A.System == this && e.B.System == this)
                    {
                        Deliver(e.Kind, e.A, e.B);
                        // Asked again because the first handler may have taken either agent out of
                        // the crowd.
                        if (e.A.System == this && e.B.System == this)
                        {
                            Deliver(e.Kind, e.B, e.A);
                        }
                    }

                    break;
                case CrowdEventKind.ContactExit:
                    if (e.A.System == this)
                    {
                        Deliver(e.Kind, e.A, e.B);
                    }

                    // Tested apart from A, and after A's handler, so one side leaving does not
                    // cost the other its exit.
                    if (e.B.System == this)
                    {
                        Deliver(e.Kind, e.B, e.A);
                    }

                    break;
                case CrowdEventKind.RangeEnter:
                    // Range pairs are one-way: A owns the range, and only A is told.
                    if (e.A.System == this && e.B.System == this)
                    {
                        Deliver(e.Kind, e.A, e.B);
                    }

                    break;
                default:
                    if (e.A.System == this)
                    {
                        Deliver(e.Kind, e.A, e.B);
                    }

                    break;
            }
        }

        // Drops the agent references, which would otherwise stay in the array until overwritten.
        Array.Clear(m_events, 0, m_eventCount);
        m_eventCount = 0;
    }

    private static void Deliver(CrowdEventKind kind, CrowdAgent self, CrowdAgent other)
    {
        var handler = self.Handler;
        if (handler == null)
        {
            return;
        }

        try
        {
            switch (kind)
            {
                case CrowdEventKind.ContactEnter:
                    handler.OnAgentContactEnter(self, other);
                    break;
                case CrowdEventKind.ContactExit:
                    handler.OnAgentContactExit(self, other);
                    break;
                case CrowdEventKind.RangeEnter:
                    handler.OnAgentRangeEnter(self, other);
                    break;
                default:
                    handler.OnAgentRangeExit(self, other);
                    break;
            }
        }
        catch (Exception exception)
        {
            // Logged and swallowed here, so one throwing handler does not stop the remaining
            // events.
            Log.Exception(exception, $"{handler.GetType().Name}.{kind} on '{self.SceneObject.Name}'");
        }
    }
}
