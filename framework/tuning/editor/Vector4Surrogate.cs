/*
 * Converts a Vector4 to and from sixteen bytes, four floats with W last and no marker around them.
 */
using System.Numerics;

namespace Korvalet.Internal.Dosage.Serialization;

/// <summary>A 4-vector as "x", "y", "z", "w" (float32 each).</summary>
public sealed class Vector4Surrogate : IDosageSurrogate
{
    private static readonly string[] s_members = { "x", "y", "z", "w" };

    public Type ValueType => typeof(Vector4);

    public IReadOnlyList<string> MemberNames => s_members;

    public void GetObjectData(object value, BinaryWriter writer)
    {
        var v = (Vector4)value;
        writer.Write(v.X);
        writer.Write(v.Y);
        writer.Write(v.Z);
        writer.Write(v.W);
    }

    /// <summary>
    /// Argument evaluation runs left to right, which makes these reads mirror the writes;
    /// reordering either side would swap components.
    /// </summary>
    public object SetObjectData(BinaryReader reader) => new Vector4(reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle());
}
