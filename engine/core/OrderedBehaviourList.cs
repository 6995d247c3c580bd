using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Behaviours sorted by (class order, creation index). Changes made while the list is being
/// walked are applied when the walk ends, so a walk never sees the list change under it.
/// </summary>
internal sealed class OrderedBehaviourList
{
    private readonly List<Behaviour?> m_items = new();
    private readonly List<Behaviour> m_pendingAdds = new();
    private int m_walkDepth;
    private bool m_hasHoles;

    public int Count => m_items.Count;

    public Behaviour? this[int index] => m_items[index];

    /// <summary>The slots in order, for a walk: they hold still until the walk ends (emptied ones are null).</summary>
    public ReadOnlySpan<Behaviour?> Slots => CollectionsMarshal.AsSpan(m_items);

    public void Add(Behaviour behaviour)
    {
        if (m_walkDepth > 0)
        {
            m_pendingAdds.Add(behaviour);
            return;
        }

        Insert(behaviour);
    }

    public void Remove(Behaviour behaviour)
    {
        var pending = m_pendingAdds.IndexOf(behaviour);
        if (pending >= 0)
        {
            m_pendingAdds.RemoveAt(pending);
            return;
        }

        var index = Find(behaviour);
        if (index < 0)
        {
            return;
        }

        if (m_walkDepth > 0)
        {
            m_items[index] = null;
            m_hasHoles = true;
        }
        else
        {
            m_items.RemoveAt(index);
        }
    }

    public void BeginWalk() => m_walkDepth++;

    public void EndWalk()
    {
        m_walkDepth--;
        if (m_walkDepth > 0)
        {
            return;
        }

        if (m_hasHoles)
        {
            m_items.RemoveAll(static b => b == null);
            m_hasHoles = false;
        }

        if (m_pendingAdds.Count > 0)
        {
            for (var i = 0; i < m_pendingAdds.Count; i++)
            {
                Insert(m_pendingAdds[i]);
            }

            m_pendingAdds.Clear();
        }
    }

    private static int Compare(Behaviour a, Behaviour b)
    {
        var c = a.Order.CompareTo(b.Order);
        return c != 0 ? c : a.CreationIndex.CompareTo(b.CreationIndex);
    }

    private void Insert(Behaviour behaviour)
    {
        var lo = 0;
        var hi = m_items.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) >> 1;
            if (Compare(m_items[mid]!, behaviour) < 0)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        if (lo < m_items.Count && m_items[lo] == behaviour)
        {
            return;
        }

        m_items.Insert(lo, behaviour);
    }

    private int Find(Behaviour behaviour)
    {
        // Holes only exist during a walk, where a linear search is safe and rare.
        if (m_hasHoles)
        {
            return m_items.IndexOf(behaviour);
        }

        var lo = 0;
        var hi = m_items.Count - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >> 1;
            var c = Compare(m_items[mid]!, behaviour);
            if (c == 0)
            {
                return m_items[mid] == behaviour ? mid : m_items.IndexOf(behaviour);
            }

            if (c < 0)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid - 1;
            }
        }

        return -1;
    }
}
