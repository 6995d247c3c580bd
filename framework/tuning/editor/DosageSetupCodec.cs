using System.Numerics;
using System.Text;
using Engine;

namespace Korvalet.Internal.Dosage.Serialization;

/// <summary>
/// The byte form of the tuning editor's records. Layout (little-endian): the magic "KDUA", a format version
/// (int32), the record count (int32), then per record: name (length-prefixed UTF-8), kind (int32: Single 0,
/// Array 1, Function 2), interpolate flag (one byte, 0 or 1), value-type name (as <see cref="TypeHelper.NameOf"/>
/// gives it, e.g. "float" or "Ranged&lt;float&gt;"), entry count (int32, at least 1), then per entry its tick
/// (float32) and its value. Values: bool one byte; int int32; float float32; string and ObjectReference a
/// presence byte and the text; Vector2/3/4 their float32 components x, y, z, w; Color r, g, b, a as float32;
/// Ranged&lt;Y&gt; min then max as Y. Only these types are read or written; any other tag is refused.
/// </summary>
public static class DosageSetupCodec
{
    public const int FormatVersion = 1;

    private static readonly byte[] s_magic = "KDUA"u8.ToArray();

    private static readonly IDosageSurrogate[] s_surrogates =
    {
        new ColorSurrogate(), new Vector2Surrogate(), new Vector3Surrogate(), new Vector4Surrogate(), new ObjectReferenceSurrogate(),
    };

    /// <summary>How the engine value types are stored: Color, Vector2, Vector3, Vector4 and ObjectReference.</summary>
    public static IReadOnlyList<IDosageSurrogate> Surrogates => s_surrogates;

    /// <summary>The bytes of <paramref name="records"/>; an entry of a value type the format has no encoding for raises an error.</summary>
    public static byte[] Encode(IReadOnlyList<SerializedDosedValueSnapshot> records)
    {
        using var stream = new MemoryStream();
        using (var writer = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true))
        {
            writer.Write(s_magic);
            writer.Write(FormatVersion);
            writer.Write(records.Count);
            foreach (var record in records)
            {
                WriteRecord(writer, record);
            }
        }

        return stream.ToArray();
    }

    /// <summary>The records of <paramref name="bytes"/>; any damage raises an <see cref="InvalidDataException"/> saying what and where.</summary>
    public static SerializedDosedValueSnapshot[] Decode(byte[] bytes)
    {
        using var stream = new MemoryStream(bytes, writable: false);
        using var reader = new BinaryReader(stream, new UTF8Encoding(false, throwOnInvalidBytes: true));
        var record = -1;
        try
        {
            if (bytes.Length < s_magic.Length || !bytes.AsSpan(0, s_magic.Length).SequenceEqual(s_magic))
            {
                throw new InvalidDataException("it is not a tuning editor file");
            }

            stream.Position = s_magic.Length;
            var version = reader.ReadInt32();
            if (version != FormatVersion)
            {
                throw new InvalidDataException(version > FormatVersion
                    ? $"its format version {version} is newer than this build reads ({FormatVersion})"
                    : $"its format version {version} is invalid");
            }

            var count = ReadCount(reader, "record count");
            var records = new SerializedDosedValueSnapshot[count];
            for (record = 0; record < count; record++)
            {
                records[record] = ReadRecord(reader);
            }

            record = -1;
            if (stream.Position != stream.Length)
            {
                throw new InvalidDataException($"it has {stream.Length - stream.Position} unexpected bytes after its last record");
            }

            return records;
        }
        catch (Exception e) when (e is EndOfStreamException or DecoderFallbackException or FormatException or IOException or InvalidDataException)
        {
            var message = e is EndOfStreamException ? "it ends in the middle of its data" : e is DecoderFallbackException ? "a text is not valid UTF-8" : e.Message;
            throw new InvalidDataException(record >= 0 ? $"record {record + 1}: {message}" : message, e);
        }
    }

    /// <summary>The value type named <paramref name="name"/> among those the format stores, or null.</summary>
    public static Type? ValueTypeNamed(string name)
    {
        // Ranges of the plain types only: a range of ranges is no tunable's type.
        if (name.StartsWith("Ranged<", StringComparison.Ordinal) && name.EndsWith('>'))
        {
            var inner = PlainValueTypeNamed(name["Ranged<".Length..^1]);
            return inner == null ? null : typeof(Ranged<>).MakeGenericType(inner);
        }

        return PlainValueTypeNamed(name);
    }

    private static Type? PlainValueTypeNamed(string name)
    {
        foreach (var pair in TypeHelper.typeToString)
        {
            if (pair.Value == name)
            {
                return pair.Key;
            }
        }

        return name == "Vector4" ? typeof(Vector4) : null;
    }

    private static void WriteRecord(BinaryWriter writer, SerializedDosedValueSnapshot record)
    {
        var entries = record.array;
        var entryType = entries.GetType().GetElementType();
        if (entryType is not { IsGenericType: true } || entryType.GetGenericTypeDefinition() != typeof(TickedValue<>))
        {
            throw new InvalidOperationException("The entries of \"" + record.dosedValueName + "\" are not tunable entries.");
        }

        var valueType = entryType.GetGenericArguments()[0];
        var typeName = TypeHelper.NameOf(valueType);
        if (ValueTypeNamed(typeName) != valueType)
        {
            throw new NotSupportedException("The value type " + typeName + " of \"" + record.dosedValueName + "\" cannot be stored in the tuning editor file.");
        }

        writer.Write(record.dosedValueName);
        writer.Write((int)record.dosedValueType);
        writer.Write(record.interpolate);
        writer.Write(typeName);
        writer.Write(entries.Length);
        for (var i = 0; i < entries.Length; i++)
        {
            var entry = (ITickedValue)entries.GetValue(i)!;
            writer.Write(entry.Tick);
            WriteValue(writer, valueType, entry.BoxedValue);
        }
    }

    private static SerializedDosedValueSnapshot ReadRecord(BinaryReader reader)
    {
        var name = reader.ReadString();
        if (name.Length == 0)
        {
            throw new InvalidDataException("a record has no name");
        }

        var kind = reader.ReadInt32();
        if (kind is < (int)DosedValueType.Single or > (int)DosedValueType.Function)
        {
            throw new InvalidDataException($"\"{name}\" has the unknown kind {kind}");
        }

        var interpolate = ReadBool(reader, name);
        var typeName = reader.ReadString();
        var valueType = ValueTypeNamed(typeName) ?? throw new InvalidDataException($"\"{name}\" has the unknown value type \"{typeName}\"");
        var count = ReadCount(reader, "entry count of \"" + name + "\"");
        if (count == 0)
        {
            throw new InvalidDataException($"\"{name}\" has no entries");
        }

        var entryType = typeof(TickedValue<>).MakeGenericType(valueType);
        var maker = (ITickedValue)Activator.CreateInstance(entryType)!;
        var entries = Array.CreateInstance(entryType, count);
        for (var i = 0; i < count; i++)
        {
            var tick = reader.ReadSingle();
            entries.SetValue(maker.With(tick, ReadValue(reader, valueType, name)), i);
        }

        return new SerializedDosedValueSnapshot(name, (DosedValueType)kind, interpolate, entries);
    }

    private static void WriteValue(BinaryWriter writer, Type type, object? value)
    {
        switch (value)
        {
            case bool b:
                writer.Write(b);
                return;
            case int i:
                writer.Write(i);
                return;
            case float f:
                writer.Write(f);
                return;
        }

        if (SurrogateOf(type) is { } surrogate)
        {
            surrogate.GetObjectData(value!, writer);
            return;
        }

        if (type == typeof(string))
        {
            WriteText(writer, (string?)value);
            return;
        }

        // A range: its min and max by the element type's rule above.
        var element = type.GetGenericArguments()[0];
        WriteValue(writer, element, type.GetField(nameof(Ranged<int>.min))!.GetValue(value));
        WriteValue(writer, element, type.GetField(nameof(Ranged<int>.max))!.GetValue(value));
    }

    private static object? ReadValue(BinaryReader reader, Type type, string name)
    {
        if (type == typeof(bool))
        {
            return ReadBool(reader, name);
        }

        if (type == typeof(int))
        {
            return reader.ReadInt32();
        }

        if (type == typeof(float))
        {
            return reader.ReadSingle();
        }

        if (type == typeof(string))
        {
            return ReadText(reader, name);
        }

        if (SurrogateOf(type) is { } surrogate)
        {
            return surrogate.SetObjectData(reader);
        }

        var element = type.GetGenericArguments()[0];
        var range = Activator.CreateInstance(type)!;
        type.GetField(nameof(Ranged<int>.min))!.SetValue(range, ReadValue(reader, element, name));
        type.GetField(nameof(Ranged<int>.max))!.SetValue(range, ReadValue(reader, element, name));
        return range;
    }

    private static IDosageSurrogate? SurrogateOf(Type type)
    {
        foreach (var surrogate in s_surrogates)
        {
            if (surrogate.ValueType == type)
            {
                return surrogate;
            }
        }

        return null;
    }

    private static void WriteText(BinaryWriter writer, string? text)
    {
        writer.Write(text != null);
        if (text != null)
        {
            writer.Write(text);
        }
    }

    private static string? ReadText(BinaryReader reader, string name) => ReadBool(reader, name) ? reader.ReadString() : null;

    private static bool ReadBool(BinaryReader reader, string name)
    {
        var b = reader.ReadByte();
        if (b > 1)
        {
            throw new InvalidDataException($"\"{name}\" has the flag byte {b} where 0 or 1 belongs");
        }

        return b == 1;
    }

    /// <summary>A count that the rest of the data can hold at least one byte per item of.</summary>
    private static int ReadCount(BinaryReader reader, string what)
    {
        var count = reader.ReadInt32();
        var left = reader.BaseStream.Length - reader.BaseStream.Position;
        if (count < 0 || count > left)
        {
            throw new InvalidDataException($"its {what} {count} does not fit the {left} bytes that follow");
        }

        return count;
    }
}
