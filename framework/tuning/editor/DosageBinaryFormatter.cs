namespace Korvalet.Internal.Dosage.Serialization;

/// <summary>
/// Writes and reads the tuning editor's records (<see cref="DosageSetupCodec"/>) through a stream, with the
/// value types of <see cref="Surrogates"/>. It reads nothing but records of the tunable value types: no type
/// named in the data is ever created.
/// </summary>
public sealed class DosageBinaryFormatter
{
    /// <summary>The surrogates of the engine value types, the ones the codec stores.</summary>
    public static IReadOnlyList<IDosageSurrogate> Surrogates => DosageSetupCodec.Surrogates;

    public void Serialize(Stream stream, IReadOnlyList<SerializedDosedValueSnapshot> source)
    {
        ArgumentNullException.ThrowIfNull(stream);
        stream.Write(DosageSetupCodec.Encode(source));
    }

    /// <summary>The records from the rest of <paramref name="stream"/>; damage raises an <see cref="InvalidDataException"/>.</summary>
    public SerializedDosedValueSnapshot[] Deserialize(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        using var buffer = new MemoryStream();
        stream.CopyTo(buffer);
        return DosageSetupCodec.Decode(buffer.ToArray());
    }
}
