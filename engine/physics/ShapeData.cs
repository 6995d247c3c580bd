using System.Numerics;

namespace Engine;

/// <summary>A collider's primitive in world space, refreshed when its transform changes.</summary>
internal struct ShapeData
{
    public ShapeKind Kind;

    /// <summary>Center of the sphere, of the capsule's segment or of the box.</summary>
    public Vector3 Center;

    /// <summary>World rotation of the collider (the box's orientation).</summary>
    public Quaternion Rotation;

    public float Radius;

    /// <summary>Capsule segment ends (equal to the center for a sphere).</summary>
    public Vector3 P0;

    public Vector3 P1;

    /// <summary>Box half sizes along its axes.</summary>
    public Vector3 HalfExtents;

    public Vector3 AxisX;

    public Vector3 AxisY;

    public Vector3 AxisZ;

    public Vector3 Min;

    public Vector3 Max;

    public readonly Vector3 Axis(int i) => i == 0 ? AxisX : i == 1 ? AxisY : AxisZ;

    public static float Component(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;

    public static Vector3 WithComponent(Vector3 v, int i, float value)
    {
        if (i == 0)
        {
            v.X = value;
        }
        else if (i == 1)
        {
            v.Y = value;
        }
        else
        {
            v.Z = value;
        }

        return v;
    }

    public static Vector3 UnitAxis(int i) => i == 0 ? Vector3.UnitX : i == 1 ? Vector3.UnitY : Vector3.UnitZ;

    /// <summary>A point in the box's frame (relative to its center, along its axes).</summary>
    public readonly Vector3 ToLocal(Vector3 world)
    {
        var d = world - Center;
        return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    public readonly Vector3 FromLocal(Vector3 local) => Center + AxisX * local.X + AxisY * local.Y + AxisZ * local.Z;

    public readonly Vector3 DirectionFromLocal(Vector3 local) => AxisX * local.X + AxisY * local.Y + AxisZ * local.Z;

    public void SetSphere(Vector3 center, float radius)
    {
        Kind = ShapeKind.Sphere;
        Center = center;
        Radius = radius;
        P0 = center;
        P1 = center;
        Min = center - new Vector3(radius);
        Max = center + new Vector3(radius);
    }

    public void SetCapsule(Vector3 p0, Vector3 p1, float radius)
    {
        Kind = ShapeKind.Capsule;
        Center = (p0 + p1) * 0.5f;
        Radius = radius;
        P0 = p0;
        P1 = p1;
        Min = Vector3.Min(p0, p1) - new Vector3(radius);
        Max = Vector3.Max(p0, p1) + new Vector3(radius);
    }

    public void SetBox(Vector3 center, Quaternion rotation, Vector3 halfExtents)
    {
        Kind = ShapeKind.Box;
        Center = center;
        Rotation = rotation;
        HalfExtents = halfExtents;
        AxisX = Vector3.Transform(Vector3.UnitX, rotation);
        AxisY = Vector3.Transform(Vector3.UnitY, rotation);
        AxisZ = Vector3.Transform(Vector3.UnitZ, rotation);
        var reach = Vector3.Abs(AxisX * halfExtents.X) + Vector3.Abs(AxisY * halfExtents.Y) + Vector3.Abs(AxisZ * halfExtents.Z);
        Min = center - reach;
        Max = center + reach;
        P0 = center;
        P1 = center;
    }
}
