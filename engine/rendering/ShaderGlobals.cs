namespace Engine;

/// <summary>
/// Global shader values of the current world, by property id (<see cref="PropertyToId"/> turns a name into an
/// id that lasts for the process). Hosts may feed them to their shaders; unset values read 0.
/// </summary>
public static class ShaderGlobals
{
    private static readonly Dictionary<string, int> s_ids = new(StringComparer.Ordinal);
    private static readonly List<string> s_names = new();
    private static readonly object s_lock = new();

    public static int PropertyToId(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (s_lock)
        {
            if (!s_ids.TryGetValue(name, out var id))
            {
                id = s_names.Count;
                s_names.Add(name);
                s_ids.Add(name, id);
            }

            return id;
        }
    }

    /// <summary>The name of a property id, empty for an id no name was given.</summary>
    public static string PropertyName(int id)
    {
        lock (s_lock)
        {
            return id >= 0 && id < s_names.Count ? s_names[id] : string.Empty;
        }
    }

    public static void SetGlobalFloat(int id, float value) => World.Require().GetSystem<GlobalValues>().Floats[id] = value;

    public static void SetGlobalFloat(string name, float value) => SetGlobalFloat(PropertyToId(name), value);

    public static float GetGlobalFloat(int id) =>
        World.Current?.FindSystem<GlobalValues>() is { } values && values.Floats.TryGetValue(id, out var value) ? value : 0f;

    public static float GetGlobalFloat(string name) => GetGlobalFloat(PropertyToId(name));

    private sealed class GlobalValues : WorldSystem
    {
        public readonly Dictionary<int, float> Floats = new();
    }
}
