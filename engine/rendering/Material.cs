using System.Numerics;

namespace Engine;

/// <summary>
/// How a surface looks: a shader name, the main colour and named properties. Renderers share materials;
/// <see cref="MeshRenderer.Material"/> makes a per-renderer copy on first access so changing it affects
/// that renderer alone. The host draws "Standard" (lit by the sun and ambient light, fogged) and "Unlit"
/// (its colour as is, fogged); a colour with alpha below 1 is drawn transparent.
/// </summary>
public class Material : EngineObject
{
    public const string ColorProperty = "_Color";
    public const string MainTextureProperty = "_MainTex";
    public const string StandardShader = "Standard";
    public const string UnlitShader = "Unlit";

    /// <summary>Shader name.</summary>
    public string Shader = StandardShader;

    /// <summary>The main colour (property "_Color").</summary>
    public Color Color = Color.White;

    private Dictionary<string, float>? m_floats;
    private Dictionary<string, int>? m_ints;
    private Dictionary<string, Color>? m_colors;
    private Dictionary<string, Vector4>? m_vectors;
    private Dictionary<string, Texture?>? m_textures;

    public Material()
    {
    }

    public Material(string shader)
    {
        Shader = shader;
    }

    /// <summary>A copy of <paramref name="source"/>: shader, colour and every property.</summary>
    public Material(Material source)
    {
        Name = source.Name;
        CopyPropertiesFrom(source);
    }

    public Texture? MainTexture
    {
        get => GetTexture(MainTextureProperty);
        set => SetTexture(MainTextureProperty, value);
    }

    /// <summary>Drawn with blending: the main colour is not fully opaque.</summary>
    public bool IsTransparent => Color.a < 0.999f;

    /// <summary>The renderer this is the per-instance copy of, if any.</summary>
    internal MeshRenderer? InstanceOwner { get; set; }

    public void SetFloat(string name, float value) => (m_floats ??= new())[name] = value;

    public float GetFloat(string name) => m_floats != null && m_floats.TryGetValue(name, out var v) ? v : 0f;

    public void SetInt(string name, int value) => (m_ints ??= new())[name] = value;

    public int GetInt(string name) => m_ints != null && m_ints.TryGetValue(name, out var v) ? v : 0;

    public void SetColor(string name, Color value)
    {
        if (name == ColorProperty)
        {
            Color = value;
            return;
        }

        (m_colors ??= new())[name] = value;
    }

    /// <summary>The colour property, or transparent black when not set.</summary>
    public Color GetColor(string name)
    {
        if (name == ColorProperty)
        {
            return Color;
        }

        return m_colors != null && m_colors.TryGetValue(name, out var v) ? v : Color.Clear;
    }

    public void SetVector(string name, Vector4 value) => (m_vectors ??= new())[name] = value;

    public Vector4 GetVector(string name) => m_vectors != null && m_vectors.TryGetValue(name, out var v) ? v : Vector4.Zero;

    public void SetTexture(string name, Texture? value) => (m_textures ??= new())[name] = value;

    public Texture? GetTexture(string name) => m_textures != null && m_textures.TryGetValue(name, out var v) ? v : null;

    /// <summary>Whether a property of that name was set (the main colour always exists).</summary>
    public bool HasProperty(string name)
    {
        return name == ColorProperty
            || (m_floats?.ContainsKey(name) ?? false)
            || (m_ints?.ContainsKey(name) ?? false)
            || (m_colors?.ContainsKey(name) ?? false)
            || (m_vectors?.ContainsKey(name) ?? false)
            || (m_textures?.ContainsKey(name) ?? false);
    }

    /// <summary>Copies shader, colour and properties from another material.</summary>
    public void CopyPropertiesFrom(Material source)
    {
        Shader = source.Shader;
        Color = source.Color;
        m_floats = Copy(source.m_floats);
        m_ints = Copy(source.m_ints);
        m_colors = Copy(source.m_colors);
        m_vectors = Copy(source.m_vectors);
        m_textures = Copy(source.m_textures);
    }

    private static Dictionary<string, T>? Copy<T>(Dictionary<string, T>? source) => source == null ? null : new Dictionary<string, T>(source);
}
