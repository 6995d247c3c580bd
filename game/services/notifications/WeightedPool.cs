using Engine;

/// <summary>
/// An ordered list of entries picked at random in proportion to their weights. <see cref="TotalWeight"/> is
/// always the sum of the entries' weights; a new pool is empty with a total of 0.
/// </summary>
public sealed class WeightedPool<T>
{
    private readonly List<WeightEntry<T>> m_poolEntry = new();

    public int TotalWeight { get; private set; }

    public int Count => m_poolEntry.Count;

    /// <summary>Appends an entry; a negative weight is refused.</summary>
    public void Add(T obj, int weight)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(weight);
        m_poolEntry.Add(new WeightEntry<T>(obj, weight));
        TotalWeight = checked(TotalWeight + weight);
    }

    /// <summary>Removes the last entry whose data equals <paramref name="obj"/>; false when there is none.</summary>
    public bool Remove(T obj)
    {
        var comparer = EqualityComparer<T>.Default;
        for (var i = m_poolEntry.Count - 1; i >= 0; i--)
        {
            if (comparer.Equals(m_poolEntry[i].Data, obj))
            {
                TotalWeight -= m_poolEntry[i].Weight;
                m_poolEntry.RemoveAt(i);
                return true;
            }
        }

        return false;
    }

    /// <summary>A weighted pick with the shared random numbers.</summary>
    public T? PickRandom() => PickRandom(Rand.Shared);

    /// <summary>
    /// Nothing from an empty pool; the only entry without a draw, whatever its weight; otherwise r drawn in
    /// [0, <see cref="TotalWeight"/>) and the first entry at which the running sum of weights exceeds r
    /// (nothing when every weight is 0).
    /// </summary>
    public T? PickRandom(Rand random)
    {
        ArgumentNullException.ThrowIfNull(random);
        if (m_poolEntry.Count == 0)
        {
            return default;
        }

        if (m_poolEntry.Count == 1)
        {
            return m_poolEntry[0].Data;
        }

        var r = TotalWeight > 0 ? random.NextInt(0, TotalWeight) : 0;
        var sum = 0;
        foreach (var entry in m_poolEntry)
        {
            sum += entry.Weight;
            if (sum > r)
            {
                return entry.Data;
            }
        }

        return default;
    }

    public void Clear()
    {
        m_poolEntry.Clear();
        TotalWeight = 0;
    }
}
