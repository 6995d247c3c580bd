using System.Numerics;

namespace Engine;

/// <summary>
/// The six planes of a view volume, each facing inwards. Built from a view-projection matrix in
/// System.Numerics' row-vector convention (clip = Vector4.Transform(new Vector4(point, 1), viewProjection),
/// i.e. view * projection), with clip depth 0..w as produced by Matrix4x4.CreatePerspectiveFieldOfView
/// and its left-handed variant.
/// </summary>
public readonly struct Frustum
{
    public Frustum(Matrix4x4 viewProjection)
    {
        var m = viewProjection;
        // Rows of the column-vector form are the columns here.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        Left = ToPlane(c4 + c1);
        Right = ToPlane(c4 - c1);
        Bottom = ToPlane(c4 + c2);
        Top = ToPlane(c4 - c2);
        Near = ToPlane(c3);
        Far = ToPlane(c4 - c3);
    }

    public Plane Left { get; }
    public Plane Right { get; }
    public Plane Bottom { get; }
    public Plane Top { get; }
    public Plane Near { get; }
    public Plane Far { get; }

    /// <summary>Plane by index: 0 left, 1 right, 2 bottom, 3 top, 4 near, 5 far.</summary>
    public Plane GetPlane(int index)
    {
        return index switch
        {
            0 => Left,
            1 => Right,
            2 => Bottom,
            3 => Top,
            4 => Near,
            5 => Far,
            _ => throw new ArgumentOutOfRangeException(nameof(index), index, "a frustum has planes 0 to 5"),
        };
    }

    private static Plane ToPlane(Vector4 v) => new(new Vector3(v.X, v.Y, v.Z), v.W);

    /// <summary>True when the point is inside or on the boundary.</summary>
    public bool ContainsPoint(Vector3 point)
    {
        return Left.GetDistanceToPoint(point) >= 0f
            && Right.GetDistanceToPoint(point) >= 0f
            && Bottom.GetDistanceToPoint(point) >= 0f
            && Top.GetDistanceToPoint(point) >= 0f
            && Near.GetDistanceToPoint(point) >= 0f
            && Far.GetDistanceToPoint(point) >= 0f;
    }

    /// <summary>
    /// Box against the frustum. Conservative: a box near a corner outside the volume may report
    /// <see cref="FrustumResult.Intersects"/>, never the other way round.
    /// </summary>
    public FrustumResult TestBounds(Bounds bounds)
    {
        var result = FrustumResult.Inside;
        for (var i = 0; i < 6; i++)
        {
            var plane = GetPlane(i);
            var n = plane.Normal;
            var radius = bounds.extents.X * MathF.Abs(n.X) + bounds.extents.Y * MathF.Abs(n.Y) + bounds.extents.Z * MathF.Abs(n.Z);
            var distance = plane.GetDistanceToPoint(bounds.center);
            if (distance + radius < 0f)
            {
                return FrustumResult.Outside;
            }
            if (distance - radius < 0f)
            {
                result = FrustumResult.Intersects;
            }
        }
        return result;
    }

    /// <summary>True unless the box is certainly outside.</summary>
    public bool Intersects(Bounds bounds) => TestBounds(bounds) != FrustumResult.Outside;

    public FrustumResult TestSphere(Vector3 center, float radius)
    {
        var result = FrustumResult.Inside;
        for (var i = 0; i < 6; i++)
        {
            var distance = GetPlane(i).GetDistanceToPoint(center);
            if (distance < -radius)
            {
                return FrustumResult.Outside;
            }
            if (distance < radius)
            {
                result = FrustumResult.Intersects;
            }
        }
        return result;
    }
}
