namespace Korvalet;

/// <summary>Reserved by the framework; it has no members and nothing uses it.</summary>
public static class TypeIterator
{
}
