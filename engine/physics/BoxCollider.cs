/*
 * Turns an authored local centre and size into the world box that Collider keeps; both setters end
 * in OnShapeChanged, so the shape is recomputed and an attached body is woken.
 */
using System.Numerics;

namespace Engine;

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/> (local), turned and scaled with its transform.</summary>
public sealed class BoxCollider : Collider
{
    [Authored]
    private Vector3 m_center;

    [Authored]
    private Vector3 m_size = Vector3.One;

    public Vector3 Center
    {
        get => m_center;
        set
        {
            m_center = value;
            OnShapeChanged();
        }
    }

    public Vector3 Size
    {
        get => m_size;
        set
        {
            m_size = Vector3.Max(Vector3.Zero, value);
            OnShapeChanged();
        }
    }

    private protected override void ComputeShape(in Matrix4x4 localToWorld, Quaternion rotation, Vector3 scale, ref ShapeData shape)
    {
        // Abs keeps the extents non-negative for a field filled without the setter.
        var half = Vector3.Abs(m_size) * scale * 0.5f;
        shape.SetBox(Vector3.Transform(m_center, localToWorld), rotation, half);
    }
}
