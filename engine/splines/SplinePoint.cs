using System.Numerics;

namespace Engine;

/// <summary>One authored control point of a <see cref="Spline"/>, in the spline object's local space.</summary>
[Serializable]
public sealed class SplinePoint
{
    public Vector3 position;

    /// <summary>The point's up vector (the camera route uses it as the view direction); need not be square to the path.</summary>
    public Vector3 normal = Vector3.UnitY;

    public float size = 1f;

    public SplinePoint()
    {
    }

    public SplinePoint(Vector3 position)
    {
        this.position = position;
    }

    public SplinePoint(Vector3 position, Vector3 normal, float size = 1f)
    {
        this.position = position;
        this.normal = normal;
        this.size = size;
    }
}
