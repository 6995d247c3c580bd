using System.Numerics;

namespace Engine;

/// <summary>
/// A capsule: a segment along the local <see cref="Direction"/> axis (0 X, 1 Y, 2 Z) swept by <see cref="Radius"/>.
/// <see cref="Height"/> is the whole length including both caps; below twice the radius it is a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    [Authored]
    private Vector3 m_center;

    [Authored]
    private float m_radius = 0.5f;

    [Authored]
    private float m_height = 2f;

    [Authored]
    private int m_direction = 1;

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

    public float Height
    {
        get => m_height;
        set
        {
            m_height = MathF.Max(0f, value);
            OnShapeChanged();
        }
    }

    /// <summary>Local axis of the capsule: 0 X, 1 Y, 2 Z.</summary>
    public int Direction
    {
        get => m_direction;
        set
        {
            if ((uint)value > 2)
            {
                throw new ArgumentOutOfRangeException(nameof(value), "Capsule direction is 0 (X), 1 (Y) or 2 (Z)");
            }

            m_direction = value;
            OnShapeChanged();
        }
    }

    private protected override void ComputeShape(in Matrix4x4 localToWorld, Quaternion rotation, Vector3 scale, ref ShapeData shape)
    {
        var direction = Math.Clamp(m_direction, 0, 2);
        var axisScale = ShapeData.Component(scale, direction);
        var radiusScale = direction switch
        {
            0 => MathF.Max(scale.Y, scale.Z),
            1 => MathF.Max(scale.X, scale.Z),
            _ => MathF.Max(scale.X, scale.Y),
        };
        var radius = MathF.Max(0f, m_radius) * radiusScale;
        var halfSegment = MathF.Max(0f, MathF.Max(0f, m_height) * axisScale * 0.5f - radius);
        var localAxis = direction == 0 ? Vector3.UnitX : direction == 1 ? Vector3.UnitY : Vector3.UnitZ;
        var center = Vector3.Transform(m_center, localToWorld);
        var axis = Vector3.Transform(localAxis, rotation);
        shape.SetCapsule(center - axis * halfSegment, center + axis * halfSegment, radius);
        shape.Rotation = rotation;
    }
}
