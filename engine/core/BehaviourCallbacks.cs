/*
 * Works out by reflection which callbacks a behaviour class overrides and packs the answer into
 * bit flags. Of scans a type on first request and then answers from the cache, so the reflection
 * cost is not paid per object.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>Which per-frame callbacks a behaviour class overrides.</summary>
[Flags]
internal enum BehaviourCallbacks
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 4,
    Gui = 8,
    Pause = 16,
    Quit = 32,
}

internal static class BehaviourCallbackScan
{
    private static readonly ConcurrentDictionary<Type, BehaviourCallbacks> s_cache = new();

    public static BehaviourCallbacks Of(Type type) => s_cache.GetOrAdd(type, Scan);

    private static BehaviourCallbacks Scan(Type type)
    {
        // Each overridden callback adds its own bit: a class overriding OnUpdate and OnGui yields
        // 1 | 8 = 9. The names are plain strings, so renaming a callback in Behaviour without
        // changing it here would leave its flag unset.
        var result = BehaviourCallbacks.None;
        if (Overrides(type, "OnUpdate", Type.EmptyTypes))
        {
            result |= BehaviourCallbacks.Update;
        }

        if (Overrides(type, "OnLateUpdate", Type.EmptyTypes))
        {
            result |= BehaviourCallbacks.LateUpdate;
        }

        if (Overrides(type, "OnFixedUpdate", Type.EmptyTypes))
        {
            result |= BehaviourCallbacks.FixedUpdate;
        }

        if (Overrides(type, "OnGui", Type.EmptyTypes))
        {
            result |= BehaviourCallbacks.Gui;
        }

        if (Overrides(type, "OnApplicationPause", new[] { typeof(bool) }))
        {
            result |= BehaviourCallbacks.Pause;
        }

        if (Overrides(type, "OnApplicationQuit", Type.EmptyTypes))
        {
            result |= BehaviourCallbacks.Quit;
        }

        return result;
    }

    private static bool Overrides(Type type, string name, Type[] parameters)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, parameters, null);
        // The lookup finds the most derived version, so an override inherited from an intermediate
        // base class counts too.
        return method != null && method.DeclaringType != typeof(Behaviour);
    }
}
