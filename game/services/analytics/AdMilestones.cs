using Engine.Sdk;
using Korvalet;

/// <summary>Counts an advertisement in the key-value store and reports the 5th and 10th ever to the publisher.</summary>
internal static class AdMilestones
{
    /// <summary>Stores the count first, then sends <paramref name="fifth"/> or <paramref name="tenth"/> (value 0) when it is reached.</summary>
    public static void Count(string key, string fifth, string tenth)
    {
        var shown = Data.Get(key, 0);
        Data.Set(key, shown + 1);
        if (shown == 9)
        {
            Sdk.Publisher.DesignEvent(tenth, 0f);
        }
        else if (shown == 4)
        {
            Sdk.Publisher.DesignEvent(fifth, 0f);
        }
    }
}
