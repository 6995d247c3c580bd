/*
 * Supplies the start-up methods for one phase, already in running order. For first has the game
 * assemblies loaded, then rescans only when the number of loaded assemblies differs from the last
 * scan, and filters the cached list by phase. Scan does the reflection and the sorting; the cached
 * list and count are shared static state, touched only under the lock.
 */
using System.Reflection;

namespace Engine;

/// <summary>Finds the <see cref="EngineStartAttribute"/> methods of every loaded assembly that uses the engine.</summary>
internal static class EngineStartHooks
{
    private static readonly object s_lock = new();
    /// <summary>
    /// Starts at -1, which no real count equals, so the first call scans.
    /// </summary>
    private static int s_assemblyCount = -1;
    private static List<(EngineStartAttribute Attribute, MethodInfo Method)> s_hooks = new();

    public static IEnumerable<MethodInfo> For(EngineStartPhase phase)
    {
        lock (s_lock)
        {
            // Hooks live in the game's assemblies, which may not be loaded yet when the first world starts.
            ContentTypes.LoadGameAssemblies();
            var assemblies = AppDomain.CurrentDomain.GetAssemblies();
            if (assemblies.Length != s_assemblyCount)
            {
                s_assemblyCount = assemblies.Length;
                s_hooks = Scan(assemblies);
            }

            // Filtering keeps the sorted order, and ToArray finishes it inside the lock, so
            // callers hold their own snapshot.
            return s_hooks.Where(h => h.Attribute.Phase == phase).Select(h => h.Method).ToArray();
        }
    }

    private static List<(EngineStartAttribute, MethodInfo)> Scan(Assembly[] assemblies)
    {
        var engine = typeof(World).Assembly;
        var engineName = engine.GetName().Name;
        var found = new List<(EngineStartAttribute, MethodInfo)>();
        foreach (var assembly in assemblies)
        {
            // An attribute from this engine can only be used by an assembly that references it, so
            // the others are skipped before their types are loaded.
            if (assembly != engine && !assembly.GetReferencedAssemblies().Any(r => r.Name == engineName))
            {
                continue;
            }

            Type[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                // When some types fail to load, the exception still carries the loaded ones, with
                // null in place of the failures.
                types = e.Types.Where(t => t != null).ToArray()!;
            }

            foreach (var type in types)
            {
                foreach (var method in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    var attribute = method.GetCustomAttribute<EngineStartAttribute>();
                    if (attribute == null)
                    {
                        continue;
                    }

                    if (method.GetParameters().Length != 0 || method.ContainsGenericParameters)
                    {
                        Log.Error($"Start hook {type.Name}.{method.Name} must be static without parameters");
                        continue;
                    }

                    found.Add((attribute, method));
                }
            }
        }

        // Ordinal comparison keeps ties in the same order whatever the machine's culture.
        return found
            .OrderBy(h => h.Item1.Order)
            .ThenBy(h => h.Item2.DeclaringType?.FullName, StringComparer.Ordinal)
            .ThenBy(h => h.Item2.Name, StringComparer.Ordinal)
            .ToList();
    }
}
