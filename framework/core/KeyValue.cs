namespace Korvalet;

/// <summary>One keyed entry of a <see cref="VariationalValue{T}"/> table, ordered by key.</summary>
public struct KeyValue<T> : IComparable<KeyValue<T>>, IComparable
{
    public float key;
    public T value;

    public KeyValue(float key, T value)
    {
        this.key = key;
        this.value = value;
    }

    public readonly int CompareTo(KeyValue<T> other) => key.CompareTo(other.key);

    /// <summary>Anything that is not an entry of the same type compares as smaller (answers 1).</summary>
    public readonly int CompareTo(object? obj) => obj is KeyValue<T> other ? CompareTo(other) : 1;
}
