/*
 * Turns type names written in content into reflection types through two lazily built indexes, one
 * by simple name and one by full name. Each query first calls EnsureIndex, which hooks assembly
 * loading, tries once to load the game's assemblies, and scans for types if the indexes are
 * absent. A later assembly load merely clears them, so the next query pays for the new scan.
 * ContentValidator uses GameAssembliesPresent to decide whether unknown types may be skipped. The
 * indexes and both flags are shared static state, touched only while s_lock is held.
 */
using System.Reflection;

namespace Engine;

/// <summary>
/// Finds the types content names, by simple name ("SpawnZone") or full name ("QuenLib.LevelSettings"),
/// among the loaded assemblies that reference the engine. The game's own assemblies are loaded by name from
/// the application folder first, since nothing may have touched them yet.
/// </summary>
internal static class ContentTypes
{
    /// <summary>
    /// "Rampart" is loaded when found, but its absence does not count as missing in
    /// GameAssembliesPresent or MissingAssembliesNote.
    /// </summary>
    private static readonly string[] s_gameAssemblies = { "Base", "Framework", "Game", "Rampart" };
    /// <summary>
    /// Monitor locks are reentrant, so Find and IsNearEngineType can hold this while EnsureIndex
    /// takes it again.
    /// </summary>
    private static readonly object s_lock = new();
    /// <summary>
    /// Null means the index must be built. Several types may share a simple name, hence the list.
    /// </summary>
    private static Dictionary<string, List<Type>>? s_bySimpleName;
    private static Dictionary<string, Type>? s_byFullName;
    private static bool s_loadedGameAssemblies;
    private static bool s_subscribed;

    /// <summary>Whether every game assembly (base library, framework, game) could be loaded.</summary>
    public static bool GameAssembliesPresent
    {
        get
        {
            // Called for its side effect: loading must have been tried before IsLoaded can tell
            // which assemblies are absent.
            EnsureIndex();
            foreach (var name in s_gameAssemblies)
            {
                if (name != "Rampart" && !IsLoaded(name))
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>
    /// Whether an unknown name is plainly a misspelt engine type (same letters in another case, or one edit
    /// away from a longer name): such a name is an error even where the game's own types cannot be checked.
    /// </summary>
    public static bool IsNearEngineType(string name)
    {
        // Held through the whole loop, since an assembly load on another thread could otherwise
        // null the index between the build and the read.
        lock (s_lock)
        {
            EnsureIndex();
            var engine = typeof(EngineObject).Assembly;
            foreach (var (simple, types) in s_bySimpleName!)
            {
                // An exact match is no misspelling. The first type listed under a name decides
                // whether it counts as an engine name.
                if (types[0].Assembly != engine || simple == name)
                {
                    continue;
                }

                // "Sprit" is one edit from the six-letter "Sprite" and matches; an engine name
                // under six letters matches only by a difference in case, as one edit easily turns
                // one short word into another.
                if (string.Equals(simple, name, StringComparison.OrdinalIgnoreCase) || (simple.Length >= 6 && NameDistance.Between(simple, name) <= 1))
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>The type named <paramref name="name"/>; null when none, with the reason in <paramref name="error"/>.</summary>
    public static Type? Find(string name, out string? error)
    {
        lock (s_lock)
        {
            EnsureIndex();
            // Full names win: a type without a namespace has equal full and simple names, so it is
            // found here even when other types share that simple name.
            if (s_byFullName!.TryGetValue(name, out var byFull))
            {
                error = null;
                return byFull;
            }

            if (s_bySimpleName!.TryGetValue(name, out var candidates))
            {
                if (candidates.Count == 1)
                {
                    error = null;
                    return candidates[0];
                }

                var names = new List<string>();
                foreach (var candidate in candidates)
                {
                    names.Add(candidate.FullName ?? candidate.Name);
                }

                // Sorted so that the message does not depend on the order in which assemblies were
                // scanned.
                names.Sort(StringComparer.Ordinal);
                error = $"type name '{name}' is ambiguous; use the full name: {string.Join(", ", names)}";
                return null;
            }

            error = $"unknown type '{name}'" + NameDistance.Suggest(name, s_bySimpleName.Keys);
            return null;
        }
    }

    /// <summary>" (no loaded assembly holds it; not loaded: Game)" when game assemblies are absent, else "".</summary>
    public static string MissingAssembliesNote()
    {
        EnsureIndex();
        var missing = new List<string>();
        foreach (var name in s_gameAssemblies)
        {
            if (name != "Rampart" && !IsLoaded(name))
            {
                missing.Add(name);
            }
        }

        return missing.Count == 0 ? "" : $" (no loaded assembly holds it; not loaded: {string.Join(", ", missing)})";
    }

    /// <summary>
    /// Compares the simple assembly name with exact case and ignores the version.
    /// </summary>
    private static bool IsLoaded(string assemblyName)
    {
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly.GetName().Name == assemblyName)
            {
                return true;
            }
        }

        return false;
    }

    private static void EnsureIndex()
    {
        lock (s_lock)
        {
            // Subscribing comes before the loading below, so those loads clear the index too; the
            // flag keeps the handler from being added twice.
            if (!s_subscribed)
            {
                s_subscribed = true;
                AppDomain.CurrentDomain.AssemblyLoad += (_, _) =>
                {
                    lock (s_lock)
                    {
                        s_bySimpleName = null;
                        s_byFullName = null;
                    }
                };
            }

            if (!s_loadedGameAssemblies)
            {
                // Set before the attempt, so absent assemblies are not searched for again on every
                // query.
                s_loadedGameAssemblies = true;
                LoadGameAssemblies();
            }

            if (s_bySimpleName != null)
            {
                return;
            }

            var bySimple = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
            var byFull = new Dictionary<string, Type>(StringComparer.Ordinal);
            var engine = typeof(EngineObject).Assembly;
            foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
            {
                if (assembly != engine && !References(assembly, engine))
                {
                    continue;
                }

                foreach (var type in TypesOf(assembly))
                {
                    // Content cannot name an open generic, and a '<' in a type name cannot be
                    // written in C# source, so neither is indexed.
                    if (type.IsGenericTypeDefinition || type.Name.Contains('<') || type.FullName == null)
                    {
                        continue;
                    }

                    // If two assemblies hold the same full name, the one scanned last wins; the
                    // simple-name list keeps both.
                    byFull[type.FullName] = type;
                    if (type.IsNested)
                    {
                        // Reflection writes nested types as "Outer+Inner"; this also lets content
                        // write "Outer.Inner".
                        byFull[type.FullName.Replace('+', '.')] = type;
                    }

                    if (!bySimple.TryGetValue(type.Name, out var list))
                    {
                        list = new List<Type>(1);
                        bySimple[type.Name] = list;
                    }

                    list.Add(type);
                }
            }

            // Both are assigned together, so the null check on s_bySimpleName above vouches for
            // both.
            s_bySimpleName = bySimple;
            s_byFullName = byFull;
        }
    }

    internal static void LoadGameAssemblies()
    {
        foreach (var name in s_gameAssemblies)
        {
            if (IsLoaded(name))
            {
                continue;
            }

            try
            {
                Assembly.Load(new AssemblyName(name));
            }
            catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException)
            {
                // Not part of this program (engine tests run without the game).
            }
        }
    }

    /// <summary>
    /// Looks at direct references only; an assembly that reaches the engine solely through another
    /// one is not indexed.
    /// </summary>
    private static bool References(Assembly assembly, Assembly engine)
    {
        var engineName = engine.GetName().Name;
        foreach (var reference in assembly.GetReferencedAssemblies())
        {
            if (reference.Name == engineName)
            {
                return true;
            }
        }

        return false;
    }

    private static Type[] TypesOf(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            // Entries that failed to load are null in e.Types; the rest stay usable, so one
            // missing dependency does not hide a whole assembly.
            var loaded = new List<Type>();
            foreach (var type in e.Types)
            {
                if (type != null)
                {
                    loaded.Add(type);
                }
            }

            return loaded.ToArray();
        }
    }
}
