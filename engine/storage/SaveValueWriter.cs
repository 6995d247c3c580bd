/*
 * Turns an object graph into indented JSON bytes by recursive descent. ToJson starts at depth 0
 * with WriteNode, which picks a tag from the runtime type, checks it against the declared type and
 * hands the content to WriteRaw. WriteRaw writes scalars directly and sends the members of
 * containers back through WriteNode or WriteElement, one level deeper and with a longer path. The
 * path serves only error messages, and any failure leaves ToJson as an exception, so no partial
 * bytes are returned. The instance keeps no state between calls beyond the known types and the
 * label.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Writes values as tagged JSON nodes: <c>{"type": tag, "class"?: full type name, "value": raw}</c>.
/// Records store their fields by name, each as a node; elements of lists, arrays and dictionaries of a
/// closed type (value type or sealed class) are stored raw, others as nodes so their types are kept.
/// Polymorphic values (a runtime type other than the declared one) must be among the known types.
/// </summary>
internal sealed class SaveValueWriter
{
    /// <summary>
    /// Deepest value level accepted: the root is 0, so 64 passes and 65 fails. One level opens at
    /// most three JSON scopes (node object, pair list, pair), so under 200 in all, well below the
    /// 1024 given to the JSON writer. This limit is therefore hit first and its error names the
    /// path.
    /// </summary>
    public const int MaxDepth = 64;

    /// <summary>
    /// Matched by exact type: listing a base class does not admit its subclasses.
    /// </summary>
    private readonly HashSet<Type> m_knownTypes;
    private readonly string m_label;

    public SaveValueWriter(IEnumerable<Type> knownTypes, string label)
    {
        m_knownTypes = new HashSet<Type>(knownTypes);
        m_label = label;
    }

    public byte[] ToJson(object? value, Type declared, string path)
    {
        using var stream = new MemoryStream();
        // The inner using must end before the stream is read, because disposing the writer flushes
        // its buffered text.
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, MaxDepth = 1024 }))
        {
            WriteNode(writer, value, declared, path, 0);
        }

        return stream.ToArray();
    }

    private void WriteNode(Utf8JsonWriter w, object? value, Type declared, string path, int depth)
    {
        // Null carries neither class nor value, and returns before GetType, which needs an
        // instance.
        if (value == null)
        {
            w.WriteStartObject();
            w.WriteString("type", SaveTypes.Null);
            w.WriteEndObject();
            return;
        }

        var actual = value.GetType();
        var tag = TagOrThrow(actual, path);
        // A boxed int? reports int as its runtime type, so the comparison uses the unwrapped
        // declared type.
        var unwrapped = SaveTypes.Unwrap(declared);
        var polymorphic = actual != unwrapped;
        // Refuses a type at save time, before anything of this node is written. A field declared
        // Shape that holds a Circle needs Circle among the known types; builtin types and assets
        // are exempt.
        if (polymorphic && !SaveTypes.IsBuiltin(actual) && tag != SaveTypes.AssetTag && !m_knownTypes.Contains(actual))
        {
            throw Fail(path, $"{SaveTypes.Name(actual)} is stored where {SaveTypes.Name(declared)} is declared; add it to the known types of the save settings");
        }

        w.WriteStartObject();
        w.WriteString("type", tag);
        // Records, enums and assets name their class even when it equals the declared type. Other
        // non-builtin values, such as lists, do so only when the runtime type differs from the
        // declared one.
        if ((polymorphic && !SaveTypes.IsBuiltin(actual)) || tag is SaveTypes.RecordTag or SaveTypes.EnumTag or SaveTypes.AssetTag)
        {
            w.WriteString("class", SaveTypes.Name(actual));
        }

        w.WritePropertyName("value");
        WriteRaw(w, value, actual, tag, path, depth);
        w.WriteEndObject();
    }

    /// <summary>Writes a value of a closed declared type without a tag.</summary>
    private void WriteClosed(Utf8JsonWriter w, object? value, Type declared, string path, int depth)
    {
        if (value == null)
        {
            w.WriteNullValue();
            return;
        }

        var actual = value.GetType();
        WriteRaw(w, value, actual, TagOrThrow(actual, path), path, depth);
    }

    private void WriteElement(Utf8JsonWriter w, object? value, Type declared, string path, int depth)
    {
        // The choice rests on the declared element type, not on the item, so all elements of one
        // collection share the same form.
        if (SaveTypes.IsClosed(declared))
        {
            WriteClosed(w, value, declared, path, depth);
        }
        else
        {
            WriteNode(w, value, declared, path, depth);
        }
    }

    private void WriteRaw(Utf8JsonWriter w, object value, Type type, string tag, string path, int depth)
    {
        // Tested before anything is written, for scalars too. A record whose field points back to
        // itself reaches depth 65 and fails here instead of recursing until the stack overflows.
        if (depth > MaxDepth)
        {
            throw Fail(path, $"values are nested more than {MaxDepth} levels deep (a reference cycle?)");
        }

        // Matches on the boxed runtime type. A boxed enum does not match its underlying integer
        // type, so enums fall through to the tag switch below.
        switch (value)
        {
            case bool b:
                w.WriteBooleanValue(b);
                return;
            case byte n:
                w.WriteNumberValue(n);
                return;
            case sbyte n:
                w.WriteNumberValue(n);
                return;
            case short n:
                w.WriteNumberValue(n);
                return;
            case ushort n:
                w.WriteNumberValue(n);
                return;
            case int n:
                w.WriteNumberValue(n);
                return;
            case uint n:
                w.WriteNumberValue(n);
                return;
            case long n:
                w.WriteNumberValue(n);
                return;
            case ulong n:
                w.WriteNumberValue(n);
                return;
            case float f:
                WriteFloat(w, f);
                return;
            case double d:
                WriteDouble(w, d);
                return;
            case decimal m:
                w.WriteNumberValue(m);
                return;
            case char c:
                w.WriteStringValue(c.ToString());
                return;
            case string s:
                w.WriteStringValue(s);
                return;
            case DateTime date:
                w.WriteStartObject();
                // Ticks alone would not tell UTC from local time, so the kind goes beside them;
                // the time is not converted.
                w.WriteNumber("ticks", date.Ticks);
                w.WriteString("kind", date.Kind.ToString());
                w.WriteEndObject();
                return;
            case TimeSpan span:
                w.WriteNumberValue(span.Ticks);
                return;
            case Guid guid:
                w.WriteStringValue(guid.ToString("D", CultureInfo.InvariantCulture));
                return;
            case Vector2 v:
                WriteFloats(w, v.X, v.Y);
                return;
            case Vector3 v:
                WriteFloats(w, v.X, v.Y, v.Z);
                return;
            case Vector4 v:
                WriteFloats(w, v.X, v.Y, v.Z, v.W);
                return;
            case Quaternion q:
                WriteFloats(w, q.X, q.Y, q.Z, q.W);
                return;
            case Color c:
                WriteFloats(w, c.r, c.g, c.b, c.a);
                return;
            case Color32 c:
                w.WriteStartArray();
                w.WriteNumberValue(c.r);
                w.WriteNumberValue(c.g);
                w.WriteNumberValue(c.b);
                w.WriteNumberValue(c.a);
                w.WriteEndArray();
                return;
        }

        switch (tag)
        {
            case SaveTypes.EnumTag:
                // Gives the member name, a comma-separated list for combined flags, or the digits
                // when no name fits the value.
                w.WriteStringValue(value.ToString());
                return;
            case SaveTypes.AssetTag:
                var asset = (EngineObject)value;
                if (asset.AssetId == null)
                {
                    throw Fail(path, $"'{asset.Name}' ({SaveTypes.Name(type)}) is not a loaded asset (it has no stable id), so it cannot be saved by reference");
                }

                w.WriteStringValue(asset.AssetId);
                return;
            case SaveTypes.ArrayTag:
            case SaveTypes.ListTag:
                var element = SaveTypes.ElementOf(type);
                w.WriteStartArray();
                var index = 0;
                foreach (var item in (IList)value)
                {
                    WriteElement(w, item, element, path + "[" + index.ToString(CultureInfo.InvariantCulture) + "]", depth + 1);
                    index++;
                }

                w.WriteEndArray();
                return;
            case SaveTypes.DictionaryTag:
                WriteDictionary(w, (IDictionary)value, type, path, depth);
                return;
            default:
                w.WriteStartObject();
                // Each field becomes a full node, even an int, and its declared type is passed on
                // so that a differing runtime type is noticed.
                foreach (var field in AuthoredFields.Of(type))
                {
                    w.WritePropertyName(field.Name);
                    WriteNode(w, field.GetValue(value), field.FieldType, path + "." + field.Name, depth + 1);
                }

                w.WriteEndObject();
                return;
        }
    }

    private void WriteDictionary(Utf8JsonWriter w, IDictionary dictionary, Type type, string path, int depth)
    {
        // Taken from the runtime type: argument 0 is the key type and argument 1 the value type.
        var arguments = type.GetGenericArguments();
        w.WriteStartArray();
        foreach (DictionaryEntry entry in dictionary)
        {
            var entryPath = path + "[" + entry.Key + "]";
            // Pairs are arrays because JSON property names can only be strings. A Dictionary<int,
            // string> with 1 mapped to "a" becomes [[1, "a"]].
            w.WriteStartArray();
            WriteElement(w, entry.Key, arguments[0], entryPath, depth + 1);
            WriteElement(w, entry.Value, arguments[1], entryPath, depth + 1);
            w.WriteEndArray();
        }

        w.WriteEndArray();
    }

    private static void WriteFloats(Utf8JsonWriter w, params float[] values)
    {
        w.WriteStartArray();
        foreach (var value in values)
        {
            WriteFloat(w, value);
        }

        w.WriteEndArray();
    }

    private static void WriteFloat(Utf8JsonWriter w, float value)
    {
        // JSON has no number form for NaN or the infinities, and WriteNumberValue throws on them,
        // so they go out as strings.
        if (float.IsFinite(value))
        {
            w.WriteNumberValue(value);
        }
        else
        {
            w.WriteStringValue(NonFinite(value));
        }
    }

    /// <summary>
    /// Kept apart from WriteFloat because widening a float changes its text: 0.1f would be written
    /// as 0.10000000149011612.
    /// </summary>
    private static void WriteDouble(Utf8JsonWriter w, double value)
    {
        if (double.IsFinite(value))
        {
            w.WriteNumberValue(value);
        }
        else
        {
            w.WriteStringValue(NonFinite(value));
        }
    }

    /// <summary>
    /// Call only with non-finite values; a finite one would be named an infinity. NaN is tested
    /// first since NaN &gt; 0 is false and would otherwise give "-Infinity".
    /// </summary>
    private static string NonFinite(double value) => double.IsNaN(value) ? "NaN" : value > 0 ? "Infinity" : "-Infinity";

    private string TagOrThrow(Type type, string path) =>
        SaveTypes.TagOf(type, out var unsupported) ?? throw Fail(path, unsupported!);

    /// <summary>
    /// Builds the exception without throwing it, so callers write "throw Fail(...)" and the
    /// compiler knows the flow ends there.
    /// </summary>
    private SaveFileException Fail(string path, string problem) => new($"Cannot save to {m_label}: {path}: {problem}");
}
