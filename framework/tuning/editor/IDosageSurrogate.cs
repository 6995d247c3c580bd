namespace Korvalet.Internal.Dosage.Serialization;

/// <summary>
/// Writes and reads one engine value type of the tuning editor file as its named members, in a fixed order
/// (<see cref="MemberNames"/>). The codec picks a surrogate by exact type, so no other type is ever made.
/// </summary>
public interface IDosageSurrogate
{
    Type ValueType { get; }

    IReadOnlyList<string> MemberNames { get; }

    void GetObjectData(object value, BinaryWriter writer);

    object SetObjectData(BinaryReader reader);
}
