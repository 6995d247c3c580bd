using Engine;

namespace QuenLib;

/// <summary>
/// Static holder of the single registered instance of <typeparamref name="T"/>. It only refers to the object;
/// a destroyed instance stays in the slot until it is replaced or the world is reset.
/// </summary>
public static class Singleton<T>
    where T : class
{
    private static T? s_instance;

    static Singleton()
    {
        SingletonHelper.TrackSlot(Reset);
    }

    public static T? Instance => s_instance;

    /// <summary>Registered and, for engine objects, not destroyed.</summary>
    public static bool Exists => s_instance is EngineObject engineObject ? EngineObject.IsAlive(engineObject) : s_instance != null;

    public static void Reset()
    {
        s_instance = null;
    }

    public static void Initialise(T? instance)
    {
        s_instance = instance;
    }

    /// <summary>Stores an engine object that must be a <typeparamref name="T"/>; another type raises <see cref="InvalidCastException"/>.</summary>
    public static void InitialiseGeneric(EngineObject? instance)
    {
        if (instance is null)
        {
            s_instance = null;
            return;
        }

        s_instance = instance as T
            ?? throw new InvalidCastException($"{instance.GetType().Name} cannot be registered as the single {typeof(T).Name}");
    }

    /// <summary>Kept for callers that mark settings singletons as permanent; slots already live for the whole world.</summary>
    public static void SetPermanent()
    {
    }
}
