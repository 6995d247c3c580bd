namespace Engine;

/// <summary>An unordered list with constant-time add and remove: members keep their own index, removal swaps in the last one.</summary>
internal sealed class IndexedRoster<T>
    where T : class, IRosterMember
{
    private readonly List<T> m_items = new();

    public int Count => m_items.Count;

    /// <summary>The members in their current (unordered) slots.</summary>
    public IReadOnlyList<T> Items => m_items;

    public T this[int index] => m_items[index];

    public void Add(T item)
    {
        if (item.RosterIndex >= 0)
        {
            return;
        }

        item.RosterIndex = m_items.Count;
        m_items.Add(item);
    }

    public void Remove(T item)
    {
        var index = item.RosterIndex;
        if (index < 0 || index >= m_items.Count || m_items[index] != item)
        {
            return;
        }

        var last = m_items.Count - 1;
        var moved = m_items[last];
        m_items[index] = moved;
        moved.RosterIndex = index;
        m_items.RemoveAt(last);
        item.RosterIndex = -1;
    }
}
