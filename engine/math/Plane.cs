using System.Globalization;
using System.Numerics;

namespace Engine;

/// <summary>
/// Plane of the points p with Dot(Normal, p) + Distance = 0. Normal is unit length; the side it
/// points to is the positive side. (Not System.Numerics.Plane: where both namespaces are imported,
/// alias one of them.)
/// </summary>
public readonly struct Plane
{
    /// <summary>The normal is normalised (and the distance scaled with it).</summary>
    public Plane(Vector3 normal, float distance)
    {
        var length = normal.Length();
        if (length > 1e-12f)
        {
            Normal = normal / length;
            Distance = distance / length;
        }
        else
        {
            Normal = Vector3.Zero;
            Distance = distance;
        }
    }

    /// <summary>Plane through point with the given normal.</summary>
    public Plane(Vector3 normal, Vector3 point)
    {
        Normal = MathX.NormalizeSafe(normal);
        Distance = -Vector3.Dot(Normal, point);
    }

    /// <summary>Plane through three points; the normal is Cross(b - a, c - a) normalised.</summary>
    public Plane(Vector3 a, Vector3 b, Vector3 c)
    {
        Normal = MathX.NormalizeSafe(Vector3.Cross(b - a, c - a));
        Distance = -Vector3.Dot(Normal, a);
    }

    public Vector3 Normal { get; private init; }

    /// <summary>Signed distance from the plane to the origin along the normal, negated (see the type summary).</summary>
    public float Distance { get; private init; }

    /// <summary>The same plane facing the other way.</summary>
    public Plane Flipped => new() { Normal = -Normal, Distance = -Distance };

    /// <summary>The same plane facing the other way.</summary>
    public Plane Flip() => Flipped;

    /// <summary>Signed distance of the point from the plane, positive on the normal's side.</summary>
    public float GetDistanceToPoint(Vector3 point) => Vector3.Dot(Normal, point) + Distance;

    /// <summary>True on the positive (normal's) side.</summary>
    public bool GetSide(Vector3 point) => GetDistanceToPoint(point) > 0f;

    public bool SameSide(Vector3 a, Vector3 b)
    {
        var da = GetDistanceToPoint(a);
        var db = GetDistanceToPoint(b);
        return (da > 0f && db > 0f) || (da <= 0f && db <= 0f);
    }

    public Vector3 ClosestPointOnPlane(Vector3 point) => point - Normal * GetDistanceToPoint(point);

    /// <summary>
    /// Where the ray meets the plane. True with the distance along the ray when it meets it ahead of
    /// the origin; false with enter 0 for a ray parallel to the plane, and false with the negative
    /// distance when the plane is behind the origin.
    /// </summary>
    public bool Raycast(Ray ray, out float enter)
    {
        var along = Vector3.Dot(ray.Direction, Normal);
        var height = -Vector3.Dot(ray.Origin, Normal) - Distance;
        if (MathF.Abs(along) < 1e-9f)
        {
            enter = 0f;
            return false;
        }
        enter = height / along;
        return enter > 0f;
    }

    public override string ToString()
    {
        return string.Create(CultureInfo.InvariantCulture, $"(normal:{Normal}, distance:{Distance:F2})");
    }
}
