/// <summary>Helpers for the crowd's sets.</summary>
public static class HashSetExtensions
{
    /// <summary>Sizes <paramref name="set"/> for <paramref name="capacity"/> elements without adding any; a failure leaves it as it was.</summary>
    public static void SetCapacity<T>(this HashSet<T> set, int capacity)
    {
        try
        {
            set.EnsureCapacity(capacity);
        }
        catch (ArgumentOutOfRangeException)
        {
            // The set works without the head room.
        }
        catch (OutOfMemoryException)
        {
            // The set works without the head room.
        }
    }
}
