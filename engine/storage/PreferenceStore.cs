using System.Text.Json;

namespace Engine;

/// <summary>
/// A key-value store of ints, floats and strings kept in one JSON file (written through <see cref="SafeFile"/>).
/// A key holds one value of one kind; reading it as another kind gives the default. The file is read on
/// first use; changes stay in memory until <see cref="Save"/>. A file that cannot be read is logged,
/// copied aside (<c>.corrupt-N</c>) and the store starts empty. Main thread only.
/// <para>File: <c>{"format":"rampart-preferences","version":1,"values":{"key":{"int":1},"k2":{"float":0.5},"k3":{"string":"x"}}}</c>;
/// non-finite floats are the strings "NaN", "Infinity" and "-Infinity".</para>
/// </summary>
public sealed class PreferenceStore
{
    public const string DefaultFileName = "preferences.json";

    public const string FormatName = "rampart-preferences";

    public const int FormatVersion = 1;

    private readonly Dictionary<string, PreferenceValue> m_values = new(StringComparer.Ordinal);
    private bool m_loaded;
    private bool m_readOnly;

    public PreferenceStore(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
    }

    public string Path { get; }

    /// <summary>Unsaved changes exist.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>Why the file could not be read at load (null when it was read or absent).</summary>
    public string? LoadError { get; private set; }

    public IReadOnlyCollection<string> Keys
    {
        get
        {
            EnsureLoaded();
            return m_values.Keys;
        }
    }

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, PreferenceKind.Int, out var value) ? value.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, PreferenceKind.Float, out var value) ? value.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, PreferenceKind.String, out var value) ? value.String! : defaultValue;

    public void SetInt(string key, int value) => Set(key, PreferenceValue.Of(value));

    public void SetFloat(string key, float value) => Set(key, PreferenceValue.Of(value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, PreferenceValue.Of(value));
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        EnsureLoaded();
        return m_values.ContainsKey(key);
    }

    /// <summary>The kind stored under a key, or null.</summary>
    public PreferenceKind? KindOf(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        EnsureLoaded();
        return m_values.TryGetValue(key, out var value) ? value.Kind : null;
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        EnsureLoaded();
        if (m_values.Remove(key))
        {
            IsDirty = true;
        }
    }

    public void DeleteAll()
    {
        EnsureLoaded();
        if (m_values.Count > 0)
        {
            m_values.Clear();
            IsDirty = true;
        }
    }

    /// <summary>Writes the store now (even without changes); false (and an error line) when the write failed.</summary>
    public bool Save() => Write(IsReadable);

    /// <summary>
    /// As <see cref="Save"/>, but the file now on disk is kept aside (<c>.corrupt-N</c>) instead of becoming the
    /// backup: for a file that holds something that proved unreadable, so the last good backup stays.
    /// </summary>
    public bool SaveKeepingBackup() => Write(static _ => false);

    /// <summary>
    /// The values of the file's last good copy (its .bak) as a store that cannot be saved; null when there is
    /// no backup or it cannot be read (then <paramref name="error"/> says why).
    /// </summary>
    public PreferenceStore? OpenBackup(out string? error)
    {
        error = null;
        var path = Path + SafeFile.BackupSuffix;
        try
        {
            if (!File.Exists(path))
            {
                return null;
            }

            if (!SafeFile.TryUnframe(File.ReadAllBytes(path), out var payload, out var problem))
            {
                error = $"'{path}' cannot be used: {problem}";
                return null;
            }

            var backup = new PreferenceStore(path) { m_loaded = true, m_readOnly = true };
            foreach (var pair in Parse(payload))
            {
                backup.m_values[pair.Key] = pair.Value;
            }

            return backup;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or JsonException)
        {
            error = $"'{path}' cannot be used: {e.Message}";
            return null;
        }
    }

    private bool Write(Func<byte[], bool> isCurrentGood)
    {
        if (m_readOnly)
        {
            throw new InvalidOperationException($"The preferences '{Path}' are a backup opened for reading");
        }

        EnsureLoaded();
        var payload = Serialize();
        if (!SafeFile.TryWrite(Path, payload, out var error, isCurrentGood))
        {
            if (!StorageStatus.Reported(Path))
            {
                Log.Error($"Preferences not saved: {error}");
            }

            return false;
        }

        IsDirty = false;
        return true;
    }

    /// <summary>Writes the store when it has unsaved changes.</summary>
    public bool SaveIfDirty() => !IsDirty || Save();

    /// <summary>Reads the file now if it was not read yet.</summary>
    public void EnsureLoaded()
    {
        if (m_loaded)
        {
            return;
        }

        m_loaded = true;
        var result = SafeFile.Read(Path, Parse);
        if (result.Succeeded)
        {
            foreach (var pair in result.Value!)
            {
                m_values[pair.Key] = pair.Value;
            }
        }

        LoadError = StoredJson.ReportDamage(result, "Preferences file unreadable", "starting with empty preferences");
    }

    /// <summary>Parses a preferences payload; throws <see cref="FormatException"/> or <see cref="JsonException"/> when it is bad.</summary>
    internal static Dictionary<string, PreferenceValue> Parse(byte[] payload) => StoredJson.Read(payload, 8, ParseRoot);

    private static Dictionary<string, PreferenceValue> ParseRoot(JsonElement root)
    {
        StoredJson.CheckFormat(root, FormatName, FormatVersion);
        if (!root.TryGetProperty("values", out var values) || values.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("\"values\" is missing or not an object");
        }

        var result = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        foreach (var entry in values.EnumerateObject())
        {
            result[entry.Name] = ParseValue(entry.Name, entry.Value);
        }

        return result;
    }

    private static bool IsReadable(byte[] payload)
    {
        Parse(payload);
        return true;
    }

    private static PreferenceValue ParseValue(string key, JsonElement element)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException($"value of \"{key}\" is not an object");
        }

        PreferenceValue? parsed = null;
        foreach (var property in element.EnumerateObject())
        {
            if (parsed != null)
            {
                throw new FormatException($"value of \"{key}\" has more than one kind");
            }

            parsed = property.Name switch
            {
                "int" when property.Value.ValueKind == JsonValueKind.Number && property.Value.TryGetInt32(out var i) => PreferenceValue.Of(i),
                "float" => PreferenceValue.Of(ParseFloat(key, property.Value)),
                "string" when property.Value.ValueKind == JsonValueKind.String => PreferenceValue.Of(property.Value.GetString()!),
                _ => throw new FormatException($"value of \"{key}\" has a bad \"{property.Name}\" entry"),
            };
        }

        return parsed ?? throw new FormatException($"value of \"{key}\" is empty");
    }

    private static float ParseFloat(string key, JsonElement element)
    {
        if (element.ValueKind == JsonValueKind.Number && element.TryGetDouble(out var d) && double.IsFinite(d))
        {
            return (float)d;
        }

        if (element.ValueKind == JsonValueKind.String)
        {
            switch (element.GetString())
            {
                case "NaN":
                    return float.NaN;
                case "Infinity":
                    return float.PositiveInfinity;
                case "-Infinity":
                    return float.NegativeInfinity;
            }
        }

        throw new FormatException($"value of \"{key}\" is not a float");
    }

    private byte[] Serialize()
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteString("format", FormatName);
            writer.WriteNumber("version", FormatVersion);
            writer.WriteStartObject("values");
            foreach (var pair in m_values)
            {
                writer.WriteStartObject(pair.Key);
                switch (pair.Value.Kind)
                {
                    case PreferenceKind.Int:
                        writer.WriteNumber("int", pair.Value.Int);
                        break;
                    case PreferenceKind.Float:
                        WriteFloat(writer, pair.Value.Float);
                        break;
                    default:
                        writer.WriteString("string", pair.Value.String);
                        break;
                }

                writer.WriteEndObject();
            }

            writer.WriteEndObject();
            writer.WriteEndObject();
        }

        return stream.ToArray();
    }

    private static void WriteFloat(Utf8JsonWriter writer, float value)
    {
        if (float.IsFinite(value))
        {
            writer.WriteNumber("float", value);
        }
        else
        {
            writer.WriteString("float", float.IsNaN(value) ? "NaN" : value > 0 ? "Infinity" : "-Infinity");
        }
    }

    private bool TryGet(string key, PreferenceKind kind, out PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        EnsureLoaded();
        return m_values.TryGetValue(key, out value) && value.Kind == kind;
    }

    private void Set(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        EnsureLoaded();
        if (m_values.TryGetValue(key, out var old) && old.SameAs(value))
        {
            return;
        }

        m_values[key] = value;
        IsDirty = true;
    }
}
