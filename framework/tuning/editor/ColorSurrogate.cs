/*
 * Turns a boxed colour into 16 bytes and back for DosageSetupCodec, which finds it by its
 * ValueType.
 */
using Engine;

namespace Korvalet.Internal.Dosage.Serialization;

/// <summary>A colour as "r", "g", "b", "a" (float32 each).</summary>
public sealed class ColorSurrogate : IDosageSurrogate
{
    private static readonly string[] s_members = { "r", "g", "b", "a" };

    public Type ValueType => typeof(Color);

    public IReadOnlyList<string> MemberNames => s_members;

    public void GetObjectData(object value, BinaryWriter writer)
    {
        var c = (Color)value;
        writer.Write(c.r);
        writer.Write(c.g);
        writer.Write(c.b);
        writer.Write(c.a);
    }

    /// <summary>
    /// Arguments are evaluated left to right, so these reads follow the order r, g, b, a that
    /// GetObjectData writes.
    /// </summary>
    public object SetObjectData(BinaryReader reader) => new Color(reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle());
}
