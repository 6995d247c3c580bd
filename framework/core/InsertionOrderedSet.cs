namespace Korvalet;

/// <summary>A set that remembers insertion order; indexable for walks that must not allocate.</summary>
internal sealed class InsertionOrderedSet<T>
    where T : notnull
{
    private readonly List<T> items = new();
    private readonly HashSet<T> members = new();

    public int Count => items.Count;

    public T this[int index] => items[index];

    public bool Add(T item)
    {
        if (!members.Add(item))
        {
            return false;
        }

        items.Add(item);
        return true;
    }

    public bool Contains(T item) => members.Contains(item);

    public void Clear()
    {
        items.Clear();
        members.Clear();
    }
}
