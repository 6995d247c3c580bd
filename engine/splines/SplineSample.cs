using System.Numerics;

namespace Engine;

/// <summary>A point on a spline in world space: where, which way it runs, its up vector, size and percent.</summary>
public struct SplineSample
{
    public Vector3 position;

    /// <summary>Unit direction of travel (towards percent 1).</summary>
    public Vector3 forward;

    /// <summary>Unit up vector interpolated from the points' normals (not forced square to <see cref="forward"/>).</summary>
    public Vector3 up;

    public float size;

    /// <summary>Fraction of the spline's length from its start, in [0, 1].</summary>
    public double percent;

    public readonly Quaternion Rotation => MathX.LookRotation(forward, up);

    public readonly Vector3 Right => MathX.NormalizeSafe(Vector3.Cross(up, forward));

    public override readonly string ToString() => $"SplineSample({percent:0.###}: {position}, fwd {forward}, up {up})";
}
