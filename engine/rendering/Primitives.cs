using System.Numerics;

namespace Engine;

/// <summary>Facts about the <see cref="PrimitiveShape"/> meshes that do not need the geometry itself.</summary>
public static class Primitives
{
    public const int ShapeCount = (int)PrimitiveShape.Quad + 1;

    /// <summary>Local-space bounds of a primitive.</summary>
    public static Bounds LocalBounds(PrimitiveShape shape)
    {
        return shape switch
        {
            PrimitiveShape.Capsule or PrimitiveShape.Cylinder => new Bounds(Vector3.Zero, new Vector3(1f, 2f, 1f)),
            PrimitiveShape.Plane => new Bounds(Vector3.Zero, new Vector3(1f, 0f, 1f)),
            PrimitiveShape.Quad => new Bounds(Vector3.Zero, new Vector3(1f, 1f, 0f)),
            _ => new Bounds(Vector3.Zero, Vector3.One),
        };
    }

    /// <summary>Planes and quads have no back: they are drawn from both sides.</summary>
    public static bool IsDoubleSided(PrimitiveShape shape) => shape is PrimitiveShape.Plane or PrimitiveShape.Quad;

    /// <summary>World-space bounds of local bounds under a row-vector local-to-world matrix.</summary>
    public static Bounds Transform(Bounds local, Matrix4x4 m)
    {
        var center = Vector3.Transform(local.center, m);
        var e = local.extents;
        var extents = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds { center = center, extents = extents };
    }
}
