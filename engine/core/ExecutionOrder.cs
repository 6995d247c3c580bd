/*
 * Resolves a class's callback order from the first marker attribute found on it, and caches the
 * result per type. A marker may ask for other classes' orders, which recurses through Resolve with
 * a shared set of the types in progress.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>Per-class callback order: lower first, 0 when a class has no marker.</summary>
public static class ExecutionOrder
{
    private static readonly ConcurrentDictionary<Type, int> s_cache = new();

    public static int Of(Type type) => s_cache.TryGetValue(type, out var cached) ? cached : Resolve(type, new HashSet<Type>());

    private static int Resolve(Type type, HashSet<Type> visiting)
    {
        if (s_cache.TryGetValue(type, out var cached))
        {
            return cached;
        }

        // If A's marker asks for B and B's asks for A, the second request for A ends here with 0
        // instead of recursing forever.
        if (!visiting.Add(type))
        {
            Log.Error($"Execution order of {type.Name} depends on itself; using 0");
            return 0;
        }

        var order = 0;
        foreach (var attribute in type.GetCustomAttributes(inherit: true))
        {
            if (attribute is IExecutionOrderMarker marker)
            {
                order = marker.ResolveOrder(t => Resolve(t, visiting));
                break;
            }
        }

        visiting.Remove(type);
        s_cache[type] = order;
        return order;
    }
}
