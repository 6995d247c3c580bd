/*
 * Describes a sphere by a local center and radius; changing either calls OnShapeChanged, and
 * ComputeShape writes the world-space sphere into the given ShapeData.
 */
using System.Numerics;

namespace Engine;

/// <summary>A sphere around <see cref="Center"/> (local); the radius scales with the largest axis of the lossy scale.</summary>
public sealed class SphereCollider : Collider
{
    [Authored]
    private Vector3 m_center;

    [Authored]
    private float m_radius = 0.5f;

    public Vector3 Center
    {
        get => m_center;
        set
        {
            m_center = value;
            OnShapeChanged();
        }
    }

    public float Radius
    {
        get => m_radius;
        set
        {
            m_radius = MathF.Max(0f, value);
            OnShapeChanged();
        }
    }

    private protected override void ComputeShape(in Matrix4x4 localToWorld, Quaternion rotation, Vector3 scale, ref ShapeData shape)
    {
        // Radius 0.5 under scale (1, 3, 2) becomes 1.5, so the shape stays a sphere under uneven
        // scale.
        var radius = MathF.Max(0f, m_radius) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        shape.SetSphere(Vector3.Transform(m_center, localToWorld), radius);
        // SetSphere does not touch Rotation, so it is stored separately.
        shape.Rotation = rotation;
    }
}
