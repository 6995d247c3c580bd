using System.Numerics;

namespace Engine;

/// <summary>
/// Per-renderer material overrides (floats, ints, colours, vectors, textures by name or property id) that win over
/// the renderer's material without copying it, so renderers keep sharing one material and one draw batch.
/// A renderer keeps a copy (<see cref="MeshRenderer.SetPropertyBlock"/>), so one block can be filled and handed
/// to many renderers. Ints are stored as floats, as shaders read them.
/// </summary>
public sealed class MaterialPropertyBlock
{
    private Entry[] m_entries = new Entry[4];
    private int m_count;

    /// <summary>Number of properties set.</summary>
    public int Count => m_count;

    public bool IsEmpty => m_count == 0;

    /// <summary>Changes whenever a value is set or cleared.</summary>
    public int Version { get; private set; }

    public void SetFloat(string name, float value) => SetFloat(ShaderGlobals.PropertyToId(name), value);

    public void SetFloat(int id, float value) => Set(id, EntryKind.Float, new Vector4(value, 0f, 0f, 0f), null);

    public void SetInt(string name, int value) => SetInt(ShaderGlobals.PropertyToId(name), value);

    public void SetInt(int id, int value) => SetFloat(id, value);

    public void SetColor(string name, Color value) => SetColor(ShaderGlobals.PropertyToId(name), value);

    public void SetColor(int id, Color value) => Set(id, EntryKind.Vector, new Vector4(value.r, value.g, value.b, value.a), null);

    public void SetVector(string name, Vector4 value) => SetVector(ShaderGlobals.PropertyToId(name), value);

    public void SetVector(int id, Vector4 value) => Set(id, EntryKind.Vector, value, null);

    public void SetTexture(string name, Texture? value) => SetTexture(ShaderGlobals.PropertyToId(name), value);

    public void SetTexture(int id, Texture? value) => Set(id, EntryKind.Texture, default, value);

    public float GetFloat(string name) => GetFloat(ShaderGlobals.PropertyToId(name));

    public float GetFloat(int id) => TryGet(id, out var value) ? value.X : 0f;

    public int GetInt(int id) => (int)GetFloat(id);

    public int GetInt(string name) => (int)GetFloat(name);

    public Color GetColor(string name) => GetColor(ShaderGlobals.PropertyToId(name));

    public Color GetColor(int id) => TryGet(id, out var v) ? new Color(v.X, v.Y, v.Z, v.W) : Color.Clear;

    public Vector4 GetVector(string name) => GetVector(ShaderGlobals.PropertyToId(name));

    public Vector4 GetVector(int id) => TryGet(id, out var v) ? v : Vector4.Zero;

    public Texture? GetTexture(string name) => GetTexture(ShaderGlobals.PropertyToId(name));

    public Texture? GetTexture(int id)
    {
        var index = IndexOf(id);
        return index >= 0 ? m_entries[index].Texture : null;
    }

    public bool HasProperty(string name) => IndexOf(ShaderGlobals.PropertyToId(name)) >= 0;

    public bool HasProperty(int id) => IndexOf(id) >= 0;

    /// <summary>Removes every property (keeps the storage).</summary>
    public void Clear()
    {
        Array.Clear(m_entries, 0, m_count);
        m_count = 0;
        Version++;
    }

    /// <summary>Makes this block hold exactly what <paramref name="source"/> holds.</summary>
    public void CopyFrom(MaterialPropertyBlock source)
    {
        if (ReferenceEquals(source, this))
        {
            return;
        }

        if (m_entries.Length < source.m_count)
        {
            m_entries = new Entry[source.m_entries.Length];
        }

        Array.Clear(m_entries, 0, m_count);
        Array.Copy(source.m_entries, m_entries, source.m_count);
        m_count = source.m_count;
        Version++;
    }

    /// <summary>Property i (0 to <see cref="Count"/> - 1): its id, a float or vector value, and a texture for texture properties.</summary>
    public void GetEntry(int index, out int id, out Vector4 value, out Texture? texture, out bool isTexture)
    {
        ref readonly var e = ref m_entries[index];
        id = e.Id;
        value = e.Value;
        texture = e.Texture;
        isTexture = e.Kind == EntryKind.Texture;
    }

    private bool TryGet(int id, out Vector4 value)
    {
        var index = IndexOf(id);
        value = index >= 0 ? m_entries[index].Value : default;
        return index >= 0;
    }

    private int IndexOf(int id)
    {
        for (var i = 0; i < m_count; i++)
        {
            if (m_entries[i].Id == id)
            {
                return i;
            }
        }

        return -1;
    }

    private void Set(int id, EntryKind kind, Vector4 value, Texture? texture)
    {
        var index = IndexOf(id);
        if (index < 0)
        {
            if (m_count == m_entries.Length)
            {
                Array.Resize(ref m_entries, m_count * 2);
            }

            index = m_count++;
        }

        m_entries[index] = new Entry { Id = id, Kind = kind, Value = value, Texture = texture };
        Version++;
    }

    private enum EntryKind : byte
    {
        Float,
        Vector,
        Texture,
    }

    private struct Entry
    {
        public int Id;
        public EntryKind Kind;
        public Vector4 Value;
        public Texture? Texture;
    }
}
