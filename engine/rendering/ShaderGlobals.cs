using System.Numerics;

namespace Engine;

/// <summary>
/// Global shader values of the current world (floats, vectors, colours, textures), by property id
/// (<see cref="PropertyToId"/> turns a name into an id that lasts for the process). The host's shaders read them
/// where neither the material nor the renderer's property block sets the property; unset values read 0
/// (colours transparent black, textures none). <see cref="Revision"/> changes with every change, so a host can
/// tell when to upload again.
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

    public static void SetGlobalInt(string name, int value) => SetGlobalFloat(PropertyToId(name), value);

    public static void SetGlobalVector(int id, Vector4 value)
    {
        var values = World.Require().GetSystem<GlobalValues>();
        if (!values.Vectors.TryGetValue(id, out var old) || old != value)
        {
            values.Vectors[id] = value;
            values.Revision++;
        }
    }

    public static void SetGlobalVector(string name, Vector4 value) => SetGlobalVector(PropertyToId(name), value);

    public static Vector4 GetGlobalVector(int id) =>
        World.Current?.FindSystem<GlobalValues>() is { } values && values.Vectors.TryGetValue(id, out var value) ? value : Vector4.Zero;

    public static Vector4 GetGlobalVector(string name) => GetGlobalVector(PropertyToId(name));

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

    /// <summary>
    /// A world's global vector, colour or float (a float reads as (x, 0, 0, 0)) for the draw data; false when
    /// none was set.
    /// </summary>
    public static bool TryGetGlobal(World world, int id, out Vector4 value)
    {
        value = default;
        if (world.FindSystem<GlobalValues>() is not { } values)
        {
            return false;
        }

        if (values.Vectors.TryGetValue(id, out value))
        {
            return true;
        }

        if (values.Colors.TryGetValue(id, out var color))
        {
            value = new Vector4(color.r, color.g, color.b, color.a);
            return true;
        }

        if (values.Floats.TryGetValue(id, out var f))
        {
            value = new Vector4(f, 0f, 0f, 0f);
            return true;
        }

        return false;
    }

    private sealed class GlobalValues : WorldSystem
    {
        public readonly Dictionary<int, float> Floats = new();
        public readonly Dictionary<int, Vector4> Vectors = new();
        public readonly Dictionary<int, Color> Colors = new();
        public readonly Dictionary<int, Texture> Textures = new();
        public int Revision;
    }
}
