using Engine;

/// <summary>List helpers.</summary>
public static class CollectionHelper
{
    /// <summary>Shuffles in place (Fisher-Yates from the end) with the engine's shared random generator.</summary>
    public static void Shuffle<T>(IList<T> list)
    {
        var n = list.Count;
        while (n > 1)
        {
            var k = Rand.Range(0, n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }

    public static bool IsEmpty<T>(ICollection<T> collection) => collection.Count == 0;
}
