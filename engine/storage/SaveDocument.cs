using System.Text.Json;

namespace Engine;

/// <summary>
/// The keys of one save, each holding the raw JSON of its tagged value, in insertion order.
/// Layout: <c>{"format":"rampart-save","version":1,"entries":{"key": node, ...}}</c>.
/// </summary>
internal sealed class SaveDocument
{
    public const string FormatName = "rampart-save";
    public const int FormatVersion = 1;

    private readonly OrderedDictionary<string, byte[]> m_entries = new(StringComparer.Ordinal);

    public IEnumerable<string> Keys => m_entries.Keys;

    public int Count => m_entries.Count;

    public static SaveDocument Parse(byte[] json) => StoredJson.Read(json, 512, ParseRoot);

    private static SaveDocument ParseRoot(JsonElement root)
    {
        StoredJson.CheckFormat(root, FormatName, FormatVersion);
        if (!root.TryGetProperty("entries", out var entries) || entries.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("\"entries\" is missing or not an object");
        }

        var result = new SaveDocument();
        foreach (var entry in entries.EnumerateObject())
        {
            if (entry.Value.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException($"the entry \"{entry.Name}\" is not a tagged value");
            }

            result.Set(entry.Name, System.Text.Encoding.UTF8.GetBytes(entry.Value.GetRawText()));
        }

        return result;
    }

    public bool TryGet(string key, out byte[] json)
    {
        if (m_entries.TryGetValue(key, out var found))
        {
            json = found;
            return true;
        }

        json = Array.Empty<byte>();
        return false;
    }

    /// <summary>Replaces the value in place (the key keeps its position) or appends the key.</summary>
    public void Set(string key, byte[] json) => m_entries[key] = json;

    public bool Remove(string key) => m_entries.Remove(key);

    public byte[] Serialize()
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, MaxDepth = 1024 }))
        {
            writer.WriteStartObject();
            writer.WriteString("format", FormatName);
            writer.WriteNumber("version", FormatVersion);
            writer.WriteStartObject("entries");
            foreach (var entry in m_entries)
            {
                writer.WritePropertyName(entry.Key);
                // Every entry is JSON already: written by the value writer or cut from a parsed document.
                writer.WriteRawValue(entry.Value, skipInputValidation: true);
            }

            writer.WriteEndObject();
            writer.WriteEndObject();
        }

        return stream.ToArray();
    }
}
