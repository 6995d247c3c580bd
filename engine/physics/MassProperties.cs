/*
 * Computes the volume and unit-mass inertia tensor of a shape from its world-space data, branching
 * on its kind: sphere, capsule, and a box for anything else. Both methods depend only on the shape
 * passed in. Mass is left out of the tensor, so it has to be multiplied by the body's mass before
 * use.
 */
using System.Numerics;

namespace Engine;

/// <summary>Volumes and inertia tensors of the primitives (world frame, per unit mass, about the shape's center).</summary>
internal static class MassProperties
{
    public static float Volume(in ShapeData shape)
    {
        var r = shape.Radius;
        switch (shape.Kind)
        {
            case ShapeKind.Sphere:
                return 4f / 3f * MathF.PI * r * r * r;
            case ShapeKind.Capsule:
            {
                var length = Vector3.Distance(shape.P0, shape.P1);
                return MathF.PI * r * r * length + 4f / 3f * MathF.PI * r * r * r;
            }

            default:
                // Half extents double on each axis, hence 2 * 2 * 2 = 8: half extents of 0.5 give
                // volume 1.
                return 8f * shape.HalfExtents.X * shape.HalfExtents.Y * shape.HalfExtents.Z;
        }
    }

    public static Matrix3 UnitInertia(in ShapeData shape)
    {
        var r = shape.Radius;
        switch (shape.Kind)
        {
            case ShapeKind.Sphere:
                return Matrix3.Identity * (0.4f * r * r);
            case ShapeKind.Capsule:
            {
                var axis = shape.P1 - shape.P0;
                var h = axis.Length();
                // A zero-length axis can't be normalized, so a capsule this short is treated as a
                // sphere.
                if (h < 1e-6f)
                {
                    return Matrix3.Identity * (0.4f * r * r);
                }

                axis /= h;
                var cylinder = MathF.PI * r * r * h;
                var caps = 4f / 3f * MathF.PI * r * r * r;
                var total = cylinder + caps;
                var mc = cylinder / total;
                var mh = caps / total;
                var along = mc * r * r * 0.5f + mh * 0.4f * r * r;
                // Cylinder and caps are weighted by their share of the volume; the h terms move
                // the caps out to the ends. With r = 1 and h = 2, mc = 0.6 and mh = 0.4, giving
                // along = 0.46 and across = 1.21.
                var across = mc * (h * h / 12f + r * r * 0.25f) + mh * (0.4f * r * r + h * h * 0.25f + 0.375f * h * r);
                // Yields along for the unit axis and across for directions perpendicular to it.
                return Matrix3.Identity * across + Matrix3.OuterProduct(axis, axis) * (along - across);
            }

            default:
            {
                var e = shape.HalfExtents;
                var d = new Vector3(e.Y * e.Y + e.Z * e.Z, e.X * e.X + e.Z * e.Z, e.X * e.X + e.Y * e.Y) / 3f;
                // The box axes become the columns, so the matrix maps box space to world space.
                var rotation = new Matrix3(
                    new Vector3(shape.AxisX.X, shape.AxisY.X, shape.AxisZ.X),
                    new Vector3(shape.AxisX.Y, shape.AxisY.Y, shape.AxisZ.Y),
                    new Vector3(shape.AxisX.Z, shape.AxisY.Z, shape.AxisZ.Z));
                return Matrix3.Rotate(rotation, Matrix3.Diagonal(d));
            }
        }
    }
}
