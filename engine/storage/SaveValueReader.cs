/*
 * Turns a stored JSON value into an object of the type the caller declares. ReadNode handles
 * tagged nodes: it picks the actual type, checks it against the tag, has ReadRaw decode the
 * content, and then fits the result to the declared type. ReadRaw dispatches on the tag, and its
 * record and collection readers recurse through ReadNode or ReadElement with a longer path and a
 * greater depth. Problems are raised through Fail with the label and the path. While lists and
 * dictionary keys are read, two fields carry the news of a missing asset from ReadAsset back to
 * ReadDroppable, so an instance must not be used by two reads at once.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Reads the tagged JSON nodes of <see cref="SaveValueWriter"/> back into a declared type. Types named in
/// the file are only ever resolved against the declared type and the caller's known types, never looked
/// up by name. Numbers widen (an int stored where a long is declared reads fine); everything else must
/// match. Record fields missing from the file keep the record's constructor defaults; unknown ones are skipped.
/// An asset that can no longer be found (renamed or removed by a content update) leaves a field or an array
/// slot empty; a dictionary entry keyed by it, or a list element that is it, is dropped with a warning, so
/// one stale reference never makes the rest unreadable.
/// </summary>
internal sealed class SaveValueReader
{
    /// <summary>
    /// Keyed by full type name, the form compared with a node's "class" text; of two types with the
    /// same name the later one wins.
    /// </summary>
    private readonly Dictionary<string, Type> m_knownTypes = new(StringComparer.Ordinal);
    private readonly Func<string, Type, EngineObject?>? m_resolver;
    private readonly string m_label;

    // Set while reading a dictionary key or list element, which is dropped rather than left empty.
    private bool m_dropMissingAsset;
    /// <summary>
    /// Id of the asset that was not found, set by ReadAsset and collected by ReadDroppable before
    /// it clears the field.
    /// </summary>
    private string? m_missingAsset;

    /// <summary>
    /// Known types are copied into the lookup here, so types added to the settings later are not
    /// seen by this instance; SaveFile builds a new reader for each value it decodes.
    /// </summary>
    public SaveValueReader(IEnumerable<Type> knownTypes, Func<string, Type, EngineObject?>? resolver, string label)
    {
        foreach (var type in knownTypes)
        {
            m_knownTypes[SaveTypes.Name(type)] = type;
        }

        m_resolver = resolver;
        m_label = label;
    }

    /// <summary>
    /// The path begins as the save key and grows by ".field" and "[index]" on the way down, so a
    /// message can point at a place such as "player.items[2]".
    /// </summary>
    public object? FromJson(byte[] json, Type declared, string path)
    {
        return StoredJson.Read(json, 512, root => ReadNode(root, declared, path, 0));
    }

    /// <summary>
    /// Reads an object with a "type" tag and, unless the tag is null, a "value". The declared type
    /// limits what may come back, whatever the file names.
    /// </summary>
    private object? ReadNode(JsonElement node, Type declared, string path, int depth)
    {
        if (node.ValueKind != JsonValueKind.Object)
        {
            throw Fail(path, "expected a tagged value object");
        }

        var tag = GetString(node, "type", path);
        if (tag == SaveTypes.Null)
        {
            // A stored null suits a reference type or int?, but not a plain int, which has no
            // empty state.
            if (declared.IsValueType && Nullable.GetUnderlyingType(declared) == null)
            {
                throw Fail(path, $"empty value where {SaveTypes.Name(declared)} is expected");
            }

            return null;
        }

        if (!node.TryGetProperty("value", out var raw))
        {
            throw Fail(path, "the value is missing");
        }

        // From here int? is treated as int; boxing a nullable yields the plain value anyway, so
        // the result fits either.
        var target = SaveTypes.Unwrap(declared);
        Type actual;
        if (SaveTypes.TryBuiltin(tag, out var builtin))
        {
            // The file's tag, not the declared type, picks the decoder here. An "int" stored for a
            // long field is decoded as int and widened below; a "string" stored there is decoded
            // and then refused by the instance check.
            actual = builtin;
        }
        else if (tag == SaveTypes.AssetTag)
        {
            // An asset needs no class name: the resolver gets the declared type, and ReadAsset
            // checks what it returns.
            actual = target;
        }
        else if (node.TryGetProperty("class", out var classElement))
        {
            actual = ResolveClass(classElement, target, path);
        }
        else
        {
            actual = target;
        }

        // Built-in tags match themselves here. The check matters for the other kinds: a "list"
        // stored where int[] is declared keeps int[] as the actual type, whose tag is "array", and
        // is refused before decoding.
        var expectedTag = SaveTypes.TagOf(actual, out var unsupported);
        if (expectedTag == null)
        {
            throw Fail(path, unsupported!);
        }

        if (expectedTag != tag)
        {
            throw Fail(path, $"expected {Describe(target)}, found {tag}");
        }

        var value = ReadRaw(raw, actual, tag, path, depth);
        if (value != null && actual != target && SaveTypes.IsNumber(actual) && SaveTypes.IsNumber(target))
        {
            return Widen(value, actual, target, path);
        }

        // Catches built-in values of an unrelated type, while a field declared as object accepts
        // any of them. Null gets through because a missing or empty asset is a valid result.
        if (value != null && !target.IsInstanceOfType(value))
        {
            throw Fail(path, $"expected {Describe(target)}, found {tag}");
        }

        return value;
    }

    /// <summary>
    /// Tries the declared type, then the known types, then the fallback for concrete records. The
    /// order matters: a known type that does not fit the target is an error and does not reach the
    /// fallback.
    /// </summary>
    private Type ResolveClass(JsonElement classElement, Type target, string path)
    {
        if (classElement.ValueKind != JsonValueKind.String)
        {
            throw Fail(path, "the class name is not a string");
        }

        var name = classElement.GetString()!;
        if (name == SaveTypes.Name(target))
        {
            return target;
        }

        if (m_knownTypes.TryGetValue(name, out var known))
        {
            if (!target.IsAssignableFrom(known))
            {
                throw Fail(path, $"{name} cannot be stored where {SaveTypes.Name(target)} is expected");
            }

            return known;
        }

        // Only the declared type or a known type is ever created; a concrete declared type also reads
        // records of a renamed class.
        if (!target.IsAbstract && !target.IsInterface && target != typeof(object) && SaveTypes.TagOf(target, out _) == SaveTypes.RecordTag)
        {
            return target;
        }

        throw Fail(path, $"the type {name} is not one of the known types for {SaveTypes.Name(target)}");
    }

    /// <summary>
    /// Elements of open types such as object are full tagged nodes, while closed ones are bare: a
    /// List&lt;int&gt; is stored as [1, 2]. Bare elements are decoded directly as the element type,
    /// with no class lookup and no widening step.
    /// </summary>
    private object? ReadElement(JsonElement element, Type declared, string path, int depth)
    {
        if (!SaveTypes.IsClosed(declared))
        {
            return ReadNode(element, declared, path, depth);
        }

        // A bare element has no tag to say "null", so JSON null stands for empty; it is accepted
        // for string or int? and refused for int.
        if (element.ValueKind == JsonValueKind.Null)
        {
            if (declared.IsValueType && Nullable.GetUnderlyingType(declared) == null)
            {
                throw Fail(path, $"empty value where {SaveTypes.Name(declared)} is expected");
            }

            return null;
        }

        var type = SaveTypes.Unwrap(declared);
        var tag = SaveTypes.TagOf(type, out var unsupported) ?? throw Fail(path, unsupported!);
        return ReadRaw(element, type, tag, path, depth);
    }

    /// <summary>
    /// Decodes content whose tag the caller has already matched to the type. Of the branches here,
    /// only the asset one can return null.
    /// </summary>
    private object? ReadRaw(JsonElement raw, Type type, string tag, string path, int depth)
    {
        // Containers pass depth + 1 to their children, so this bounds the recursion on a deeply
        // nested save. The root is at depth 0, and a value at exactly MaxDepth is still read.
        if (depth > SaveValueWriter.MaxDepth)
        {
            throw Fail(path, $"values are nested more than {SaveValueWriter.MaxDepth} levels deep");
        }

        switch (tag)
        {
            case "bool":
                return raw.ValueKind switch
                {
                    JsonValueKind.True => true,
                    JsonValueKind.False => false,
                    _ => throw Fail(path, "expected true or false"),
                };
            // The kind is tested first because the TryGet number methods throw on a non-number,
            // and that message would lack the path. They return false for a fraction or a value
            // out of range, so 300 is refused as a byte.
            case "byte":
                return raw.ValueKind == JsonValueKind.Number && raw.TryGetByte(out var u8) ? u8 : throw BadNumber(path, tag);
            case "sbyte":
                return raw.ValueKind == JsonValueKind.Number && raw.TryGetSByte(out var i8) ? i8 : throw BadNumber(path, tag);
            case "short":
                return raw.ValueKind == JsonValueKind.Number && raw.TryGetInt16(out var i16) ? i16 : throw BadNumber(path, tag);
            case "ushort":
                return raw.ValueKind == JsonValueKind.Number && raw.TryGetUInt16(out var u16) ? u16 : throw BadNumber(path, tag);
            case "int":
                return raw.ValueKind == JsonValueKind.Number && raw.TryGetInt32(out var i32) ? i32 : throw BadNumber(path, tag);
            case "uint":
                return raw.ValueKind == JsonValueKind.Number && raw.TryGetUInt32(out var u32) ? u32 : throw BadNumber(path, tag);
            case "long":
                return raw.ValueKind == JsonValueKind.Number && raw.TryGetInt64(out var i64) ? i64 : throw BadNumber(path, tag);
            case "ulong":
                return raw.ValueKind == JsonValueKind.Number && raw.TryGetUInt64(out var u64) ? u64 : throw BadNumber(path, tag);
            case "float":
                return (float)ReadDouble(raw, path, tag);
            case "double":
                return ReadDouble(raw, path, tag);
            case "decimal":
                return raw.ValueKind == JsonValueKind.Number && raw.TryGetDecimal(out var m) ? m : throw BadNumber(path, tag);
            case "char":
                // Length counts UTF-16 units, so an empty string and a character that needs a
                // surrogate pair are both refused.
                var c = ReadString(raw, path);
                return c.Length == 1 ? c[0] : throw Fail(path, "expected a single character");
            case "string":
                return ReadString(raw, path);
            case "DateTime":
                return ReadDate(raw, path);
            case "TimeSpan":
                // Stored as a count of 100-nanosecond ticks: 15000000 gives 1.5 seconds.
                return raw.ValueKind == JsonValueKind.Number && raw.TryGetInt64(out var ticks) ? new TimeSpan(ticks) : throw BadNumber(path, tag);
            case "Guid":
                // Format "D" takes the hyphenated form without braces; other GUID spellings are
                // refused.
                return Guid.TryParseExact(ReadString(raw, path), "D", out var guid) ? guid : throw Fail(path, "expected a GUID");
            case "Vector2":
                var v2 = ReadFloats(raw, 2, path);
                return new Vector2(v2[0], v2[1]);
            case "Vector3":
                var v3 = ReadFloats(raw, 3, path);
                return new Vector3(v3[0], v3[1], v3[2]);
            case "Vector4":
                var v4 = ReadFloats(raw, 4, path);
                return new Vector4(v4[0], v4[1], v4[2], v4[3]);
            case "Quaternion":
                var q = ReadFloats(raw, 4, path);
                return new Quaternion(q[0], q[1], q[2], q[3]);
            case "Color":
                var col = ReadFloats(raw, 4, path);
                return new Color(col[0], col[1], col[2], col[3]);
            case "Color32":
                return ReadColor32(raw, path);
            case SaveTypes.EnumTag:
                var name = ReadString(raw, path);
                // Names must match in case. TryParse also accepts comma-separated names such as
                // "A, B" and numeric text, so combined flags and values without a name can be
                // read.
                return Enum.TryParse(type, name, ignoreCase: false, out var enumValue)
                    ? enumValue
                    : throw Fail(path, $"'{name}' is not a value of {SaveTypes.Name(type)}");
            case SaveTypes.AssetTag:
                return ReadAsset(raw, type, path);
            case SaveTypes.ArrayTag:
                return ReadArray(raw, type, path, depth);
            case SaveTypes.ListTag:
                return ReadList(raw, type, path, depth);
            case SaveTypes.DictionaryTag:
                return ReadDictionary(raw, type, path, depth);
            // The tag comes from TagOf or was compared with it, so only the record tag is left
            // here.
            default:
                return ReadRecord(raw, type, path, depth);
        }
    }

    private object ReadRecord(JsonElement raw, Type type, string path, int depth)
    {
        if (raw.ValueKind != JsonValueKind.Object)
        {
            throw Fail(path, $"expected the fields of {SaveTypes.Name(type)}");
        }

        // Held as object on purpose: for a struct this is a box, and SetValue changes that box. A
        // variable of the struct type would be boxed afresh on each call and lose the fields.
        object record;
        try
        {
            // Running the constructor gives fields absent from the file their defaults; nonPublic
            // lets it be private.
            record = Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (Exception e) when (e is MissingMethodException or MemberAccessException or System.Reflection.TargetInvocationException)
        {
            // An exception thrown inside the constructor arrives wrapped, so the inner message is
            // the one that tells what went wrong.
            throw Fail(path, $"{SaveTypes.Name(type)} could not be created: {(e.InnerException ?? e).Message}");
        }

        foreach (var property in raw.EnumerateObject())
        {
            var field = AuthoredFields.Find(type, property.Name);
            if (field == null)
            {
                continue;
            }

            // Fields are read as tagged nodes even when their type is closed, unlike collection
            // elements, so widening works here: a field changed from int to long still loads.
            field.SetValue(record, ReadNode(property.Value, field.FieldType, path + "." + property.Name, depth + 1));
        }

        return record;
    }

    private Array ReadArray(JsonElement raw, Type type, string path, int depth)
    {
        var element = SaveTypes.ElementOf(type);
        if (raw.ValueKind != JsonValueKind.Array)
        {
            throw Fail(path, "expected a list of elements");
        }

        // Sized from the stored count and filled by position. A missing asset leaves null in its
        // slot, so the elements after it keep their indexes.
        var array = Array.CreateInstance(element, raw.GetArrayLength());
        var index = 0;
        foreach (var item in raw.EnumerateArray())
        {
            array.SetValue(ReadElement(item, element, ElementPath(path, index), depth + 1), index);
            index++;
        }

        return array;
    }

    private IList ReadList(JsonElement raw, Type type, string path, int depth)
    {
        var element = SaveTypes.ElementOf(type);
        if (raw.ValueKind != JsonValueKind.Array)
        {
            throw Fail(path, "expected a list of elements");
        }

        var list = (IList)Activator.CreateInstance(type)!;
        var index = 0;
        foreach (var item in raw.EnumerateArray())
        {
            // Counts stored elements, dropped ones included, so the path in a message matches the
            // position in the file rather than in the resulting list.
            var itemPath = ElementPath(path, index++);
            var value = ReadDroppable(item, element, itemPath, depth + 1, out var missing);
            // Only an asset that was not found sets missing; an element stored as empty comes back
            // null with missing null and is added to the list.
            if (missing != null)
            {
                Log.Warning($"{m_label}: {itemPath}: the asset '{missing}' was not found; the element is dropped");
                continue;
            }

            list.Add(value);
        }

        return list;
    }

    /// <summary>
    /// Entries are stored as an array of [key, value] pairs, so a key can be of any type the reader
    /// handles and not just a string.
    /// </summary>
    private IDictionary ReadDictionary(JsonElement raw, Type type, string path, int depth)
    {
        var arguments = type.GetGenericArguments();
        if (raw.ValueKind != JsonValueKind.Array)
        {
            throw Fail(path, "expected a list of key and value pairs");
        }

        var dictionary = (IDictionary)Activator.CreateInstance(type)!;
        var index = 0;
        foreach (var pair in raw.EnumerateArray())
        {
            var pairPath = ElementPath(path, index++);
            if (pair.ValueKind != JsonValueKind.Array || pair.GetArrayLength() != 2)
            {
                throw Fail(pairPath, "expected a key and a value");
            }

            var key = ReadDroppable(pair[0], arguments[0], pairPath, depth + 1, out var missing);
            if (missing != null)
            {
                Log.Warning($"{m_label}: {pairPath}: the asset '{missing}' was not found; the entry is dropped");
                // Skips the entry before its value is looked at, so a bad value under a dropped
                // key raises no error.
                continue;
            }

            // The indexer lets a repeated key overwrite the earlier entry, where Add would throw.
            // The value is read without dropping: if it is an asset that was not found, the key
            // stays with an empty value.
            dictionary[key ?? throw Fail(pairPath, "the key is empty")] = ReadElement(pair[1], arguments[1], pairPath, depth + 1);
        }

        return dictionary;
    }

    /// <summary>
    /// Reads a dictionary key or list element; for an asset that cannot be found, <paramref name="missing"/> is
    /// its id (nothing is logged: the caller drops the element and says so).
    /// </summary>
    private object? ReadDroppable(JsonElement element, Type declared, string path, int depth, out string? missing)
    {
        var outer = m_dropMissingAsset;
        // On only when the element type itself is an asset. In a list of records the flag stays
        // off, so a missing asset inside a record empties that field and the record is kept.
        m_dropMissingAsset = typeof(EngineObject).IsAssignableFrom(SaveTypes.Unwrap(declared));
        m_missingAsset = null;
        try
        {
            var value = ReadElement(element, declared, path, depth);
            // Has to be taken before the finally block clears the field; the null test keeps an id
            // from being reported beside a real value.
            missing = value == null ? m_missingAsset : null;
            return value;
        }
        finally
        {
            // Runs on failure too, so a thrown error leaves no stale flag or id for the next read.
            m_dropMissingAsset = outer;
            m_missingAsset = null;
        }
    }

    /// <summary>
    /// Three outcomes: a stored null is an empty reference, an unknown id gives null with either a
    /// warning or a note for ReadDroppable, and an asset of the wrong type is an error.
    /// </summary>
    private EngineObject? ReadAsset(JsonElement raw, Type type, string path)
    {
        if (raw.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        var id = ReadString(raw, path);
        // The resolver is demanded only once an id has to be looked up, so saves without asset
        // references load with none set.
        var resolver = m_resolver ?? throw Fail(path, $"refers to the asset '{id}' but no asset resolver is set (SaveFileSettings.AssetResolver or SaveFile.DefaultAssetResolver)");
        var asset = resolver(id, type);
        if (asset == null)
        {
            if (m_dropMissingAsset)
            {
                m_missingAsset = id;
                return null;
            }

            Log.Warning($"{m_label}: {path}: the asset '{id}' was not found; the reference is left empty");
            return null;
        }

        if (!type.IsInstanceOfType(asset))
        {
            throw Fail(path, $"the asset '{id}' is a {SaveTypes.Name(asset.GetType())}, not a {SaveTypes.Name(type)}");
        }

        return asset;
    }

    /// <summary>
    /// Converts between number types when the stored tag differs from the declared type. Integers
    /// convert to any number type if the value fits: an int 200 loads into a byte, while 300 fails.
    /// </summary>
    private object Widen(object value, Type actual, Type target, string path)
    {
        // Refused by type, not by value: even a stored float of 2 is not accepted for an int,
        // because Convert would round fractions silently.
        var lossy = (actual == typeof(float) || actual == typeof(double) || actual == typeof(decimal)) && SaveTypes.IsInteger(target);
        if (lossy)
        {
            throw Fail(path, $"expected {Describe(target)}, found {SaveTypes.Name(actual)}");
        }

        try
        {
            return Convert.ChangeType(value, target, CultureInfo.InvariantCulture);
        }
        catch (OverflowException)
        {
            throw Fail(path, $"{value} does not fit in {Describe(target)}");
        }
    }

    private DateTime ReadDate(JsonElement raw, string path)
    {
        // The tick range is checked because the DateTime constructor throws outside it. IsDefined
        // is needed as well, since TryParse accepts numeric text such as "7" that names no kind.
        if (raw.ValueKind != JsonValueKind.Object
            || !raw.TryGetProperty("ticks", out var ticks) || !ticks.TryGetInt64(out var t)
            || t < DateTime.MinValue.Ticks || t > DateTime.MaxValue.Ticks
            || !raw.TryGetProperty("kind", out var kind) || kind.ValueKind != JsonValueKind.String
            || !Enum.TryParse<DateTimeKind>(kind.GetString(), ignoreCase: false, out var k) || !Enum.IsDefined(k))
        {
            throw Fail(path, "expected a date (ticks and kind)");
        }

        return new DateTime(t, k);
    }

    /// <summary>
    /// JSON has no literal for NaN or the infinities, so they are stored as these exact strings;
    /// other text falls through to the number error.
    /// </summary>
    private double ReadDouble(JsonElement raw, string path, string tag)
    {
        if (raw.ValueKind == JsonValueKind.Number && raw.TryGetDouble(out var d))
        {
            return d;
        }

        if (raw.ValueKind == JsonValueKind.String)
        {
            switch (raw.GetString())
            {
                case "NaN":
                    return double.NaN;
                case "Infinity":
                    return double.PositiveInfinity;
                case "-Infinity":
                    return double.NegativeInfinity;
            }
        }

        throw BadNumber(path, tag);
    }

    private float[] ReadFloats(JsonElement raw, int count, string path)
    {
        // The count must match exactly, so a Vector3 with two or four numbers is refused rather
        // than padded or cut.
        if (raw.ValueKind != JsonValueKind.Array || raw.GetArrayLength() != count)
        {
            throw Fail(path, $"expected {count} numbers");
        }

        var values = new float[count];
        for (var i = 0; i < count; i++)
        {
            values[i] = (float)ReadDouble(raw[i], path, "float");
        }

        return values;
    }

    private Color32 ReadColor32(JsonElement raw, string path)
    {
        if (raw.ValueKind != JsonValueKind.Array || raw.GetArrayLength() != 4)
        {
            throw Fail(path, "expected 4 bytes");
        }

        Span<byte> c = stackalloc byte[4];
        for (var i = 0; i < 4; i++)
        {
            // Components are whole bytes from 0 to 255; 256 or 0.5 makes TryGetByte return false
            // and the whole color is refused.
            if (raw[i].ValueKind != JsonValueKind.Number || !raw[i].TryGetByte(out c[i]))
            {
                throw Fail(path, "expected 4 bytes");
            }
        }

        return new Color32(c[0], c[1], c[2], c[3]);
    }

    private string ReadString(JsonElement raw, string path) =>
        raw.ValueKind == JsonValueKind.String ? raw.GetString()! : throw Fail(path, "expected a string");

    private string GetString(JsonElement node, string property, string path) =>
        node.TryGetProperty(property, out var value) && value.ValueKind == JsonValueKind.String
            ? value.GetString()!
            : throw Fail(path, $"\"{property}\" is missing");

    private static string ElementPath(string path, int index) => path + "[" + index.ToString(CultureInfo.InvariantCulture) + "]";

    /// <summary>
    /// Gives the short tag for built-in types, such as "int", and the full type name otherwise,
    /// because a bare "list" or "record" would not say which type was expected.
    /// </summary>
    private static string Describe(Type type) => SaveTypes.TagOf(type, out _) is { } tag && SaveTypes.TryBuiltin(tag, out _) ? tag : SaveTypes.Name(type);

    private SaveFileException BadNumber(string path, string tag) => Fail(path, $"expected a number of type {tag}");

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "throw Fail(...)" inside
    /// expressions and the compiler knows that the path ends there.
    /// </summary>
    private SaveFileException Fail(string path, string problem) => new($"{m_label}: {path}: {problem}");
}
