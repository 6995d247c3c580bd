using System.Numerics;

namespace Engine;

/// <summary>
/// Global shader values of the current world, by property id (<see cref="PropertyToId"/> turns a name into an
/// id that lasts for the process). The host's shaders read them where neither the material nor the renderer's
/// property block sets the property; unset values read 0 (colours transparent black).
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

    public static void SetGlobalInt(string name, int value) => SetGlobalFloat(PropertyToId(name), value);

    public static void SetGlobalVector(int id, Vector4 value) => World.Require().GetSystem<GlobalValues>().Vectors[id] = value;

    public static void SetGlobalVector(string name, Vector4 value) => SetGlobalVector(PropertyToId(name), value);

    public static Vector4 GetGlobalVector(int id) =>
        World.Current?.FindSystem<GlobalValues>() is { } values && values.Vectors.TryGetValue(id, out var value) ? value : Vector4.Zero;

    public static Vector4 GetGlobalVector(string name) => GetGlobalVector(PropertyToId(name));

    public static void SetGlobalColor(int id, Color value) => SetGlobalVector(id, new Vector4(value.r, value.g, value.b, value.a));

    public static void SetGlobalColor(string name, Color value) => SetGlobalColor(PropertyToId(name), value);

    public static Color GetGlobalColor(int id)
    {
        var v = GetGlobalVector(id);
        return new Color(v.X, v.Y, v.Z, v.W);
    }

    public static Color GetGlobalColor(string name) => GetGlobalColor(PropertyToId(name));

    public static void SetGlobalTexture(int id, Texture? value) => World.Require().GetSystem<GlobalValues>().Textures[id] = value;

    public static void SetGlobalTexture(string name, Texture? value) => SetGlobalTexture(PropertyToId(name), value);

    public static Texture? GetGlobalTexture(int id) =>
        World.Current?.FindSystem<GlobalValues>() is { } values && values.Textures.TryGetValue(id, out var value) ? value : null;

    /// <summary>A world's global float or vector (a float reads as (x, 0, 0, 0)); false when neither was set.</summary>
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
        public readonly Dictionary<int, Texture?> Textures = new();
    }
}
