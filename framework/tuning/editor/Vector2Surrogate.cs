/*
 * Converts a Vector2 to and from two consecutive floats, with no marker or length around them.
 */
using System.Numerics;

namespace Korvalet.Internal.Dosage.Serialization;

/// <summary>A 2-vector as "x", "y" (float32 each).</summary>
public sealed class Vector2Surrogate : IDosageSurrogate
{
    private static readonly string[] s_members = { "x", "y" };

    public Type ValueType => typeof(Vector2);

    public IReadOnlyList<string> MemberNames => s_members;

    public void GetObjectData(object value, BinaryWriter writer)
    {
        var v = (Vector2)value;
        writer.Write(v.X);
        writer.Write(v.Y);
    }

    /// <summary>
    /// C# evaluates arguments left to right, so X is read first, matching the write order.
    /// </summary>
    public object SetObjectData(BinaryReader reader) => new Vector2(reader.ReadSingle(), reader.ReadSingle());
}
