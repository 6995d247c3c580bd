using System.Numerics;

namespace Engine;

/// <summary>
/// How a surface looks: a shader name, the main colour and named properties. Renderers share materials;
/// <see cref="MeshRenderer.Material"/> makes a per-renderer copy on first access so changing it affects
/// that renderer alone. The host draws "Standard" (lit by the sun and ambient light, fogged), "Unlit" (its
/// colour as is, fogged; also any "Unlit/..." name) and "Beam" (an unlit glowing beam); a colour with alpha
/// below 1 is drawn transparent. The properties its shaders read are listed in <see cref="ShaderProperties"/>;
/// others are kept and ignored. A renderer's <see cref="MaterialPropertyBlock"/> overrides them per renderer.
/// </summary>
public class Material : EngineObject
{
    public const string ColorProperty = "_Color";
    public const string MainTextureProperty = "_MainTex";
    public const string StandardShader = "Standard";
    public const string UnlitShader = "Unlit";
    public const string BeamShader = "Beam";

    /// <summary>Shader name.</summary>
    public string Shader = StandardShader;

    /// <summary>The main colour (property "_Color").</summary>
    public Color Color = Color.White;

    private Dictionary<string, float>? m_floats;
    private Dictionary<string, int>? m_ints;
    private Dictionary<string, Color>? m_colors;
    private Dictionary<string, Vector4>? m_vectors;
    private Dictionary<string, Texture?>? m_textures;

    // What the draw collector resolved from this material, valid while the shader string and version match.
    private string? m_kindFor;
    private ShaderKind m_kind;
    private int m_drawVersion = -1;
    private ShaderValues m_drawValues;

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

    /// <summary>Changes whenever a named property is set (the main colour and the shader are read directly).</summary>
    public int Version { get; private set; }

    /// <summary>The kind of shader <see cref="Shader"/> names, worked out once per shader string.</summary>
    public ShaderKind Kind
    {
        get
        {
            var shader = Shader;
            if (!ReferenceEquals(shader, m_kindFor))
            {
                m_kind = ShaderKinds.Of(shader);
                m_kindFor = shader;
            }

            return m_kind;
        }
    }

    public bool IsUnlit => Kind != ShaderKind.Lit;

    /// <summary>The values of the properties the host's shaders read, resolved again only after a change.</summary>
    internal ref readonly ShaderValues DrawValues
    {
        get
        {
            if (m_drawVersion != Version)
            {
                m_drawValues = ShaderValues.FromMaterial(this);
                m_drawVersion = Version;
            }

            return ref m_drawValues;
        }
    }

    public void SetFloat(string name, float value)
    {
        (m_floats ??= new())[name] = value;
        Version++;
    }

    public float GetFloat(string name) => m_floats != null && m_floats.TryGetValue(name, out var v) ? v : 0f;

    public void SetInt(string name, int value)
    {
        (m_ints ??= new())[name] = value;
        Version++;
    }

    public int GetInt(string name) => m_ints != null && m_ints.TryGetValue(name, out var v) ? v : 0;

    public void SetColor(string name, Color value)
    {
        if (name == ColorProperty)
        {
            Color = value;
            return;
        }

        (m_colors ??= new())[name] = value;
        Version++;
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

    public void SetVector(string name, Vector4 value)
    {
        (m_vectors ??= new())[name] = value;
        Version++;
    }

    public Vector4 GetVector(string name) => m_vectors != null && m_vectors.TryGetValue(name, out var v) ? v : Vector4.Zero;

    public void SetTexture(string name, Texture? value)
    {
        (m_textures ??= new())[name] = value;
        Version++;
    }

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
        Version++;
    }

    /// <summary>A float or int property (ints read as floats), for the draw collector.</summary>
    internal bool TryGetNumber(string name, out float value)
    {
        if (m_floats != null && m_floats.TryGetValue(name, out value))
        {
            return true;
        }

        if (m_ints != null && m_ints.TryGetValue(name, out var i))
        {
            value = i;
            return true;
        }

        value = 0f;
        return false;
    }

    /// <summary>A colour or vector property as a vector, for the draw collector.</summary>
    internal bool TryGetVector(string name, out Vector4 value)
    {
        if (m_colors != null && m_colors.TryGetValue(name, out var c))
        {
            value = new Vector4(c.r, c.g, c.b, c.a);
            return true;
        }

        if (m_vectors != null && m_vectors.TryGetValue(name, out value))
        {
            return true;
        }

        value = default;
        return false;
    }

    internal bool TryGetTextureProperty(string name, out Texture? value)
    {
        value = null;
        return m_textures != null && m_textures.TryGetValue(name, out value);
    }

    private static Dictionary<string, T>? Copy<T>(Dictionary<string, T>? source) => source == null ? null : new Dictionary<string, T>(source);
}
