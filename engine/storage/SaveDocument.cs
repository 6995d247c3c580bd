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

    private readonly List<KeyValuePair<string, byte[]>> m_entries = new();

    public IEnumerable<string> Keys
    {
        get
        {
            foreach (var entry in m_entries)
            {
                yield return entry.Key;
            }
        }
    }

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
        foreach (var entry in m_entries)
        {
            if (entry.Key == key)
            {
                json = entry.Value;
                return true;
            }
        }

        json = Array.Empty<byte>();
        return false;
    }

    public void Set(string key, byte[] json)
    {
        for (var i = 0; i < m_entries.Count; i++)
        {
            if (m_entries[i].Key == key)
            {
                m_entries[i] = new KeyValuePair<string, byte[]>(key, json);
                return;
            }
        }

        m_entries.Add(new KeyValuePair<string, byte[]>(key, json));
    }

    public bool Remove(string key)
    {
        for (var i = 0; i < m_entries.Count; i++)
        {
            if (m_entries[i].Key == key)
            {
                m_entries.RemoveAt(i);
                return true;
            }
        }

        return false;
    }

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
                using var value = JsonDocument.Parse(entry.Value, new JsonDocumentOptions { MaxDepth = 512 });
                value.RootElement.WriteTo(writer);
            }

            writer.WriteEndObject();
            writer.WriteEndObject();
        }

        return stream.ToArray();
    }
}
