namespace Engine;

/// <summary>
/// Global shader values of the current world (floats, colours, textures), by property id
/// (<see cref="PropertyToId"/> turns a name into an id that lasts for the process). Hosts feed them to every
/// material's shader; unset values read 0, transparent black and none. <see cref="Revision"/> changes with
/// every change, so a host can tell when to upload again.
/// </summary>
public static class ShaderGlobals
{
    private static readonly Dictionary<string, int> s_ids = new(StringComparer.Ordinal);
    private static readonly List<string> s_names = new();
    private static readonly object s_lock = new();
    private static readonly Dictionary<int, float> s_noFloats = new();
    private static readonly Dictionary<int, Color> s_noColors = new();
    private static readonly Dictionary<int, Texture> s_noTextures = new();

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

    public static void SetGlobalFloat(int id, float value)
    {
        var values = World.Require().GetSystem<GlobalValues>();
        if (!values.Floats.TryGetValue(id, out var old) || !old.Equals(value))
        {
            values.Floats[id] = value;
            values.Revision++;
        }
    }

    public static void SetGlobalFloat(string name, float value) => SetGlobalFloat(PropertyToId(name), value);

    public static float GetGlobalFloat(int id) =>
        World.Current?.FindSystem<GlobalValues>() is { } values && values.Floats.TryGetValue(id, out var value) ? value : 0f;

    public static float GetGlobalFloat(string name) => GetGlobalFloat(PropertyToId(name));

    public static void SetGlobalColor(int id, Color value)
    {
        var values = World.Require().GetSystem<GlobalValues>();
        if (!values.Colors.TryGetValue(id, out var old) || old != value)
        {
            values.Colors[id] = value;
            values.Revision++;
        }
    }

    public static void SetGlobalColor(string name, Color value) => SetGlobalColor(PropertyToId(name), value);

    public static Color GetGlobalColor(int id) =>
        World.Current?.FindSystem<GlobalValues>() is { } values && values.Colors.TryGetValue(id, out var value) ? value : default;

    public static Color GetGlobalColor(string name) => GetGlobalColor(PropertyToId(name));

    /// <summary>Sets a global texture; none clears it.</summary>
    public static void SetGlobalTexture(int id, Texture? value)
    {
        var values = World.Require().GetSystem<GlobalValues>();
        if (value == null)
        {
            values.Textures.Remove(id);
        }
        else
        {
            values.Textures[id] = value;
        }

        values.Revision++;
    }

    public static void SetGlobalTexture(string name, Texture? value) => SetGlobalTexture(PropertyToId(name), value);

    public static Texture? GetGlobalTexture(int id) =>
        World.Current?.FindSystem<GlobalValues>() is { } values && values.Textures.TryGetValue(id, out var value) ? value : null;

    public static Texture? GetGlobalTexture(string name) => GetGlobalTexture(PropertyToId(name));

    /// <summary>Counts the writes to the current world's global values; 0 before the first.</summary>
    public static int Revision => World.Current?.FindSystem<GlobalValues>()?.Revision ?? 0;

    /// <summary>The current world's global floats by id (empty without a world); read, do not keep.</summary>
    public static IReadOnlyDictionary<int, float> Floats => World.Current?.FindSystem<GlobalValues>()?.Floats ?? s_noFloats;

    /// <summary>The current world's global colours by id (empty without a world); read, do not keep.</summary>
    public static IReadOnlyDictionary<int, Color> Colors => World.Current?.FindSystem<GlobalValues>()?.Colors ?? s_noColors;

    /// <summary>The current world's global textures by id (empty without a world); read, do not keep.</summary>
    public static IReadOnlyDictionary<int, Texture> Textures => World.Current?.FindSystem<GlobalValues>()?.Textures ?? s_noTextures;

    private sealed class GlobalValues : WorldSystem
    {
        public readonly Dictionary<int, float> Floats = new();
        public readonly Dictionary<int, Color> Colors = new();
        public readonly Dictionary<int, Texture> Textures = new();
        public int Revision;
    }
}
