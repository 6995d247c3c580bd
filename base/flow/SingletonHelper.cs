using Engine;

namespace QuenLib;

/// <summary>
/// The single-instance registry: one slot per type, newest registration wins. Every slot is cleared when a
/// new world starts.
/// </summary>
public static class SingletonHelper
{
    private static readonly object s_lock = new();
    private static readonly List<Action> s_slotResets = new();

    /// <summary>The instance registered for <typeparamref name="T"/>, or null. Does not test liveness.</summary>
    public static T? Get<T>()
        where T : class => Singleton<T>.Instance;

    /// <summary>Registers <paramref name="instance"/> as the single <typeparamref name="T"/>, replacing any earlier one.</summary>
    public static void InitSingleton<T>(T? instance, bool resetExistingOne)
        where T : class
    {
        if (resetExistingOne)
        {
            Singleton<T>.Reset();
        }

        Singleton<T>.Initialise(instance);
    }

    /// <summary>True when an instance is registered and is alive (destroyed engine objects count as absent).</summary>
    public static bool IsSingletonSet<T>()
        where T : class => Singleton<T>.Exists;

    [EngineStart(EngineStartPhase.Reset)]
    internal static void ResetAll()
    {
        Action[] resets;
        lock (s_lock)
        {
            resets = s_slotResets.ToArray();
        }

        foreach (var reset in resets)
        {
            reset();
        }
    }

    internal static void TrackSlot(Action reset)
    {
        lock (s_lock)
        {
            s_slotResets.Add(reset);
        }
    }
}
