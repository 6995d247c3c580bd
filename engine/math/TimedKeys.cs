namespace Engine;

/// <summary>A key placed at a time (curve keys, gradient keys).</summary>
internal interface ITimedKey
{
    float Time { get; }
}

/// <summary>Ordering and segment look-up shared by key lists; allocation-free for struct keys.</summary>
internal static class TimedKeys
{
    /// <summary>Sorts the keys by time unless they already are in order.</summary>
    public static void EnsureSorted<T>(List<T> keys) where T : struct, ITimedKey
    {
        for (var i = 1; i < keys.Count; i++)
        {
            if (keys[i].Time < keys[i - 1].Time)
            {
                keys.Sort(TimeComparer<T>.Instance);
                return;
            }
        }
    }

    /// <summary>
    /// For sorted keys, the index of the first key at or after time (the list's count when none is)
    /// and how far time lies from the previous key to that one (0..1; 1 when they share a time).
    /// </summary>
    public static int FindNext<T>(List<T> keys, float time, out float fraction) where T : struct, ITimedKey
    {
        fraction = 1f;
        var count = keys.Count;
        if (count == 0 || time <= keys[0].Time)
        {
            return 0;
        }
        for (var i = 1; i < count; i++)
        {
            var next = keys[i].Time;
            if (time <= next)
            {
                var previous = keys[i - 1].Time;
                var span = next - previous;
                fraction = span > 0f ? (time - previous) / span : 1f;
                return i;
            }
        }
        return count;
    }

    private sealed class TimeComparer<T> : IComparer<T> where T : struct, ITimedKey
    {
        public static readonly TimeComparer<T> Instance = new();

        public int Compare(T x, T y) => x.Time.CompareTo(y.Time);
    }
}
