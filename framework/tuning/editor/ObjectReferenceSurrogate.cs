namespace Korvalet.Internal.Dosage.Serialization;

/// <summary>
/// An object reference as "_guid" (a presence byte, then the text when present). Reading sets the id only: the
/// object is resolved when the reference is first used.
/// </summary>
public sealed class ObjectReferenceSurrogate : IDosageSurrogate
{
    private static readonly string[] s_members = { "_guid" };

    public Type ValueType => typeof(ObjectReference);

    public IReadOnlyList<string> MemberNames => s_members;

    public void GetObjectData(object value, BinaryWriter writer)
    {
        var guid = ((ObjectReference)value).guid;
        writer.Write(guid != null);
        if (guid != null)
        {
            writer.Write(guid);
        }
    }

    public object SetObjectData(BinaryReader reader)
    {
        var present = reader.ReadByte();
        if (present > 1)
        {
            throw new InvalidDataException($"an object reference has the flag byte {present} where 0 or 1 belongs");
        }

        return new ObjectReference { guid = present == 1 ? reader.ReadString() : null };
    }
}
