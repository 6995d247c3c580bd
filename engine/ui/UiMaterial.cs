/*
 * Stores shader parameters by name in five separate dictionaries, one for each value type. A
 * setter adds or overwrites an entry, and a getter returns a fixed fallback for an unset name
 * without adding it. Types don't mix: after SetInt("x", 1), GetFloat("x") still returns 0 unless a
 * float was set under that name too.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// The material a UI graphic draws with: a shader name and named float, int, colour, vector and texture
/// properties. One material may be shared by several graphics; copy it (<see cref="UiMaterial(UiMaterial)"/>)
/// to change one graphic alone.
/// </summary>
public sealed class UiMaterial : EngineObject
{
    private readonly Dictionary<string, float> m_floats = new();
    private readonly Dictionary<string, int> m_ints = new();
    private readonly Dictionary<string, Color> m_colors = new();
    private readonly Dictionary<string, Vector4> m_vectors = new();
    private readonly Dictionary<string, EngineObject?> m_textures = new();

    [Authored] private string m_shader = "UI/Default";

    public UiMaterial()
    {
        Name = "UiMaterial";
    }

    /// <summary>
    /// Fills this instance's own dictionaries, so later sets on either material don't reach the
    /// other. Textures are copied as references, so both materials point at the same texture
    /// objects.
    /// </summary>
    public UiMaterial(UiMaterial source)
    {
        Name = source.Name;
        m_shader = source.m_shader;
        foreach (var pair in source.m_floats)
        {
            m_floats[pair.Key] = pair.Value;
        }

        foreach (var pair in source.m_ints)
        {
            m_ints[pair.Key] = pair.Value;
        }

        foreach (var pair in source.m_colors)
        {
            m_colors[pair.Key] = pair.Value;
        }

        foreach (var pair in source.m_vectors)
        {
            m_vectors[pair.Key] = pair.Value;
        }

        foreach (var pair in source.m_textures)
        {
            m_textures[pair.Key] = pair.Value;
        }
    }

    public string Shader
    {
        get => m_shader;
        set => m_shader = value;
    }

    public bool HasProperty(string name) =>
        m_floats.ContainsKey(name) || m_ints.ContainsKey(name) || m_colors.ContainsKey(name)
        || m_vectors.ContainsKey(name) || m_textures.ContainsKey(name);

    public void SetFloat(string name, float value) => m_floats[name] = value;

    public float GetFloat(string name) => m_floats.TryGetValue(name, out var v) ? v : 0f;

    public void SetInt(string name, int value) => m_ints[name] = value;

    public int GetInt(string name) => m_ints.TryGetValue(name, out var v) ? v : 0;

    public void SetColor(string name, Color value) => m_colors[name] = value;

    /// <summary>
    /// Falls back to white, unlike the zeros of the numeric and vector getters.
    /// </summary>
    public Color GetColor(string name) => m_colors.TryGetValue(name, out var v) ? v : Color.White;

    public void SetVector(string name, Vector4 value) => m_vectors[name] = value;

    public Vector4 GetVector(string name) => m_vectors.TryGetValue(name, out var v) ? v : Vector4.Zero;

    public void SetTexture(string name, EngineObject? texture) => m_textures[name] = texture;

    /// <summary>
    /// Returns null both for an unset name and for one set to null; HasProperty is true for the
    /// latter, since SetTexture stores the null entry.
    /// </summary>
    public EngineObject? GetTexture(string name) => m_textures.TryGetValue(name, out var v) ? v : null;
}
