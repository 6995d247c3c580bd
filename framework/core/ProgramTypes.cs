/*
 * Gathers the types that reflection searches work on, such as PrimeGenerator looking for primes.
 * All compares the number of loaded assemblies with the last one seen and, when it differs, has
 * Scan collect the types through TypesOf. The lock covers both check and rescan.
 */
using System.Reflection;

namespace Korvalet;

/// <summary>
/// The program's types: the framework's and those of every loaded assembly built on it, framework first,
/// each assembly's types in declaration order. Rescanned only when the set of loaded assemblies changes.
/// </summary>
internal static class ProgramTypes
{
    private static readonly object gate = new();
    private static int assemblyCount = -1;
    private static Type[] types = Array.Empty<Type>();

    /// <summary>
    /// Returns the same array until a rescan; PrimeGenerator compares that reference to decide
    /// whether its own order is still valid. Callers share the array and must not modify it.
    /// </summary>
    public static Type[] All
    {
        get
        {
            lock (gate)
            {
                var assemblies = AppDomain.CurrentDomain.GetAssemblies();
                if (assemblies.Length != assemblyCount)
                {
                    assemblyCount = assemblies.Length;
                    types = Scan(assemblies);
                }

                return types;
            }
        }
    }

    private static Type[] Scan(Assembly[] assemblies)
    {
        var framework = typeof(ProgramTypes).Assembly;
        var frameworkName = framework.GetName().Name;
        var users = new List<Assembly>();
        foreach (var assembly in assemblies)
        {
            if (assembly != framework && !assembly.IsDynamic && assembly.GetReferencedAssemblies().Any(r => r.Name == frameworkName))
            {
                users.Add(assembly);
            }
        }

        // Assemblies can load in a varying order, so an ordinal sort by full name keeps the result
        // repeatable.
        users.Sort(static (a, b) => string.CompareOrdinal(a.FullName, b.FullName));
        var found = new List<Type>(TypesOf(framework));
        foreach (var assembly in users)
        {
            found.AddRange(TypesOf(assembly));
        }

        return found.ToArray();
    }

    private static Type[] TypesOf(Assembly assembly)
    {
        Type[] list;
        try
        {
            list = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            // Types that failed to load are null in this array; the others are kept.
            list = e.Types.Where(t => t != null).ToArray()!;
        }

        Array.Sort(list, static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
        return list;
    }
}
