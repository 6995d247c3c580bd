using System.Text;

namespace Korvalet;

/// <summary>
/// The byte form of the key-value store: a magic, a version, then the seven maps in the order bool, int, long,
/// float, double, unlimited, string, each as a count and (key, value) pairs. Every value has its map's fixed
/// type, so reading never creates a type named by the file. The engine's safe file adds the checksum.
/// </summary>
internal static class DataCodec
{
    private const uint Magic = 0x4B56_4431; // "KVD1"
    private const int Version = 1;

    public static byte[] Encode(Data.Wrapper wrapper)
    {
        using var stream = new MemoryStream();
        using (var writer = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true))
        {
            writer.Write(Magic);
            writer.Write(Version);
            WriteMap(writer, wrapper.boolData, static (w, v) => w.Write(v));
            WriteMap(writer, wrapper.intData, static (w, v) => w.Write(v));
            WriteMap(writer, wrapper.longData, static (w, v) => w.Write(v));
            WriteMap(writer, wrapper.floatData, static (w, v) => w.Write(v));
            WriteMap(writer, wrapper.doubleData, static (w, v) => w.Write(v));
            WriteMap(writer, wrapper.unlimitedData, static (w, v) =>
            {
                w.Write(v.value);
                w.Write(v.exponent);
            });
            WriteMap(writer, wrapper.stringData, static (w, v) => w.Write(v));
        }

        return stream.ToArray();
    }

    /// <summary>Reads a store; throws <see cref="InvalidDataException"/> naming what is wrong.</summary>
    public static Data.Wrapper Decode(byte[] bytes)
    {
        using var stream = new MemoryStream(bytes, writable: false);
        using var reader = new BinaryReader(stream, Encoding.UTF8);
        try
        {
            if (reader.ReadUInt32() != Magic)
            {
                throw new InvalidDataException("not a key-value store file");
            }

            var version = reader.ReadInt32();
            if (version != Version)
            {
                throw new InvalidDataException($"unsupported key-value store version {version}");
            }

            var wrapper = new Data.Wrapper();
            ReadMap(reader, wrapper.boolData, static r => r.ReadBoolean());
            ReadMap(reader, wrapper.intData, static r => r.ReadInt32());
            ReadMap(reader, wrapper.longData, static r => r.ReadInt64());
            ReadMap(reader, wrapper.floatData, static r => r.ReadSingle());
            ReadMap(reader, wrapper.doubleData, static r => r.ReadDouble());
            ReadMap(reader, wrapper.unlimitedData, static r => new unlimited(r.ReadSingle(), r.ReadInt32()));
            ReadMap(reader, wrapper.stringData, static r => r.ReadString());
            if (stream.Position != stream.Length)
            {
                throw new InvalidDataException("trailing bytes after the seven maps");
            }

            return wrapper;
        }
        catch (EndOfStreamException)
        {
            throw new InvalidDataException("the file ends inside the store (truncated)");
        }
        catch (IOException e)
        {
            // The reader's own damage report, e.g. a negative text length.
            throw new InvalidDataException("a key or text value has a damaged length: " + e.Message, e);
        }
        catch (FormatException e)
        {
            throw new InvalidDataException("a key or text value is not valid text: " + e.Message);
        }
    }

    private static void WriteMap<T>(BinaryWriter writer, Dictionary<string, T> map, Action<BinaryWriter, T> write)
    {
        writer.Write(map.Count);
        foreach (var pair in map)
        {
            writer.Write(pair.Key);
            write(writer, pair.Value);
        }
    }

    private static void ReadMap<T>(BinaryReader reader, Dictionary<string, T> map, Func<BinaryReader, T> read)
    {
        var count = reader.ReadInt32();
        // Each entry takes at least two bytes: a count beyond what is left is damage, not a reason to allocate.
        if (count < 0 || count > (reader.BaseStream.Length - reader.BaseStream.Position) / 2)
        {
            throw new InvalidDataException($"impossible entry count {count}");
        }

        for (var i = 0; i < count; i++)
        {
            var key = reader.ReadString();
            map[key] = read(reader);
        }
    }
}
