/*
 * Converts a Vector3 to and from three consecutive floats; nothing in the data marks where the
 * value starts or ends.
 */
using System.Numerics;

namespace Korvalet.Internal.Dosage.Serialization;

/// <summary>A 3-vector as "x", "y", "z" (float32 each).</summary>
public sealed class Vector3Surrogate : IDosageSurrogate
{
    private static readonly string[] s_members = { "x", "y", "z" };

    public Type ValueType => typeof(Vector3);

    public IReadOnlyList<string> MemberNames => s_members;

    public void GetObjectData(object value, BinaryWriter writer)
    {
        var v = (Vector3)value;
        writer.Write(v.X);
        writer.Write(v.Y);
        writer.Write(v.Z);
    }

    /// <summary>
    /// Arguments are evaluated left to right, so the reads take X, Y, Z as written.
    /// </summary>
    public object SetObjectData(BinaryReader reader) => new Vector3(reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle());
}
