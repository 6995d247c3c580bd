/*
 * Answers proximity, overlap and cast queries for spheres, capsules and boxes with static methods
 * that keep no state between calls. Rounded shapes are reduced to a core, a point or a segment,
 * plus a radius; boxes are handled in their own frame, where they are axis-aligned. Cast picks the
 * routine by shape kind and folds the cast radius into the shape, so a moving sphere becomes a ray
 * against a larger target. The harder casts build on simpler ones: the rounded box falls back on
 * RayCapsule, which in turn uses RaySphere for its ends.
 */
using System.Numerics;

namespace Engine;

/// <summary>Point, segment and ray tests against the primitives, in world space.</summary>
internal static class ShapeGeometry
{
    /// <summary>
    /// Mostly compared with squared lengths, so a segment shorter than about 0.00003 units is
    /// treated as a point.
    /// </summary>
    private const float Epsilon = 1e-9f;

    /// <summary>
    /// Projects p onto the line through a and b and limits the result to the segment; t is the
    /// fraction of the way from a to b. With a = (0,0,0), b = (4,0,0) and p = (1,2,0), t is 4 / 16
    /// = 0.25 and the result is (1,0,0).
    /// </summary>
    public static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b, out float t)
    {
        var ab = b - a;
        var lengthSq = ab.LengthSquared();
        // A segment of almost no length would divide by zero, so it yields t = 0 and the point a.
        t = lengthSq < Epsilon ? 0f : Math.Clamp(Vector3.Dot(p - a, ab) / lengthSq, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Closest points of segments p1q1 and p2q2 (c1 on the first at s, c2 on the second at t).</summary>
    public static void ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2, out float s, out float t)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        var a = d1.LengthSquared();
        var e = d2.LengthSquared();
        var f = Vector3.Dot(d2, r);
        // Segments shrunk to points are sorted out first, because the general case divides by both
        // a and e.
        if (a <= Epsilon && e <= Epsilon)
        {
            s = 0f;
            t = 0f;
        }
        else if (a <= Epsilon)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e <= Epsilon)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denominator = a * e - b * b;
                // Nearest point on the first segment to the endless line through the second. The
                // denominator approaches zero for parallel segments, where many pairs are equally
                // near, so s = 0 is picked and t follows from it.
                s = denominator > Epsilon ? Math.Clamp((b * f - c * e) / denominator, 0f, 1f) : 0f;
                // For this s, t is the best point on the second line but may lie beyond its ends.
                // Once t is limited, s no longer matches it and must be solved again for that end
                // point, as both branches below do.
                t = (b * s + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }

        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    /// <summary>The point of the shape nearest to <paramref name="p"/>; the point itself when inside.</summary>
    public static Vector3 ClosestPoint(in ShapeData shape, Vector3 p)
    {
        switch (shape.Kind)
        {
            case ShapeKind.Box:
            {
                // Limiting each local coordinate to the half size gives the nearest box point; a
                // point inside keeps its coordinates.
                var local = Vector3.Clamp(shape.ToLocal(p), -shape.HalfExtents, shape.HalfExtents);
                return shape.FromLocal(local);
            }

            default:
            {
                var core = shape.Kind == ShapeKind.Sphere ? shape.Center : ClosestOnSegment(p, shape.P0, shape.P1, out _);
                var d = p - core;
                var lengthSq = d.LengthSquared();
                // This also catches a point lying exactly on the core, so the division by the
                // distance below never meets zero.
                if (lengthSq <= shape.Radius * shape.Radius)
                {
                    return p;
                }

                return core + d * (shape.Radius / MathF.Sqrt(lengthSq));
            }
        }
    }

    /// <summary>
    /// Whether two shapes touch or overlap, without contact points: rounded shapes by their core distance; shapes
    /// meeting a box's edges through the contact test (<paramref name="scratch"/> holds its points).
    /// </summary>
    public static bool Overlaps(in ShapeData a, in ShapeData b, ref Manifold scratch)
    {
        // A sphere on either side reduces the pair to a point with a radius against the other
        // shape, which OverlapsSphere answers for all three kinds.
        if (a.Kind == ShapeKind.Sphere)
        {
            return OverlapsSphere(b, a.Center, a.Radius);
        }

        if (b.Kind == ShapeKind.Sphere)
        {
            return OverlapsSphere(a, b.Center, b.Radius);
        }

        if (a.Kind == ShapeKind.Capsule && b.Kind == ShapeKind.Capsule)
        {
            ClosestSegmentSegment(a.P0, a.P1, b.P0, b.P1, out var c1, out var c2, out _, out _);
            var r = a.Radius + b.Radius;
            return Vector3.DistanceSquared(c1, c2) <= r * r;
        }

        // What remains here is a pair with at least one box and no sphere. Contacts with a
        // positive separation do not count as touching.
        ContactGeneration.Collide(a, b, 0f, ref scratch, singlePoint: true);
        return scratch.Count > 0 && scratch.MinSeparation <= 0f;
    }

    /// <summary>True when a sphere of <paramref name="radius"/> at <paramref name="center"/> touches or overlaps the shape.</summary>
    public static bool OverlapsSphere(in ShapeData shape, Vector3 center, float radius)
    {
        switch (shape.Kind)
        {
            case ShapeKind.Sphere:
            {
                var r = shape.Radius + radius;
                return Vector3.DistanceSquared(center, shape.Center) <= r * r;
            }

            case ShapeKind.Capsule:
            {
                var r = shape.Radius + radius;
                var q = ClosestOnSegment(center, shape.P0, shape.P1, out _);
                return Vector3.DistanceSquared(center, q) <= r * r;
            }

            default:
            {
                var local = shape.ToLocal(center);
                var clamped = Vector3.Clamp(local, -shape.HalfExtents, shape.HalfExtents);
                // Comparing in the box's frame gives the same distance as in world space, since
                // its axes are perpendicular and of unit length. A center inside the box has
                // distance zero.
                return Vector3.DistanceSquared(local, clamped) <= radius * radius;
            }
        }
    }

    /// <summary>
    /// Casts a ray (unit direction) or, with <paramref name="castRadius"/> above zero, a sphere against the shape.
    /// A cast that starts inside or touching the shape does not hit it.
    /// </summary>
    public static bool Cast(in ShapeData shape, Vector3 origin, Vector3 direction, float castRadius, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.Zero;
        bool hit;
        switch (shape.Kind)
        {
            case ShapeKind.Sphere:
                hit = RaySphere(origin, direction, shape.Center, shape.Radius + castRadius, out distance, out normal);
                break;
            case ShapeKind.Capsule:
                hit = RayCapsule(origin, direction, shape.P0, shape.P1, shape.Radius + castRadius, out distance, out normal);
                break;
            default:
            {
                var localOrigin = shape.ToLocal(origin);
                // A direction is only turned, not shifted, so the center is left out here, unlike
                // in ToLocal.
                var localDirection = new Vector3(Vector3.Dot(direction, shape.AxisX), Vector3.Dot(direction, shape.AxisY), Vector3.Dot(direction, shape.AxisZ));
                hit = castRadius > 0f
                    ? RayRoundedBox(localOrigin, localDirection, shape.HalfExtents, castRadius, out distance, out var localNormal)
                    : RayBox(localOrigin, localDirection, shape.HalfExtents, out distance, out localNormal);
                normal = shape.DirectionFromLocal(localNormal);
                break;
            }
        }

        // The range is tested last, so distance and normal may be filled in even when the result
        // is false; read them only after true.
        return hit && distance <= maxDistance;
    }

    /// <summary>
    /// Solves for the first crossing of the sphere, and relies on a unit direction because the
    /// quadratic's leading factor is left out. From (0,0,-5) along +Z at a unit sphere around the
    /// origin, c = 24, b = -5 and the discriminant is 1, so distance is 4 and the normal (0,0,-1).
    /// </summary>
    public static bool RaySphere(Vector3 origin, Vector3 direction, Vector3 center, float radius, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.Zero;
        var m = origin - center;
        var c = m.LengthSquared() - radius * radius;
        if (c <= 0f)
        {
            return false;
        }

        var b = Vector3.Dot(m, direction);
        // The start is outside, so a ray pointing away from the center can only get farther from
        // the sphere.
        if (b > 0f)
        {
            return false;
        }

        var discriminant = b * b - c;
        if (discriminant < 0f)
        {
            return false;
        }

        distance = MathF.Max(0f, -b - MathF.Sqrt(discriminant));
        normal = (origin + direction * distance - center) / radius;
        return true;
    }

    /// <summary>
    /// Takes the earliest hit among the cylinder side and the two end spheres. Direction must be of
    /// unit length, as RaySphere needs it.
    /// </summary>
    public static bool RayCapsule(Vector3 origin, Vector3 direction, Vector3 p0, Vector3 p1, float radius, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.Zero;
        var core = ClosestOnSegment(origin, p0, p1, out _);
        // Tested against the whole capsule first: a start between the ends could be inside the
        // capsule yet outside both end spheres.
        if (Vector3.DistanceSquared(origin, core) <= radius * radius)
        {
            return false;
        }

        var axis = p1 - p0;
        var length = axis.Length();
        if (length < 1e-6f)
        {
            return RaySphere(origin, direction, p0, radius, out distance, out normal);
        }

        var u = axis / length;
        var best = float.PositiveInfinity;
        var m = origin - p0;
        // Removing the part along the axis turns the side test into a ray against a circle. When
        // almost nothing is left, the ray runs parallel to the axis and only the end spheres can
        // be hit.
        var dPerp = direction - u * Vector3.Dot(direction, u);
        var mPerp = m - u * Vector3.Dot(m, u);
        var a = dPerp.LengthSquared();
        if (a > 1e-12f)
        {
            var b = Vector3.Dot(mPerp, dPerp);
            var c = mPerp.LengthSquared() - radius * radius;
            var discriminant = b * b - a * c;
            if (discriminant >= 0f)
            {
                var t = (-b - MathF.Sqrt(discriminant)) / a;
                if (t >= 0f)
                {
                    var along = Vector3.Dot(m + direction * t, u);
                    // The cylinder is solved as endless, so a hit counts only between the two
                    // ends; past them the spheres decide.
                    if (along >= 0f && along <= length)
                    {
                        best = t;
                        normal = (mPerp + dPerp * t) / radius;
                    }
                }
            }
        }

        if (RaySphere(origin, direction, p0, radius, out var t0, out var n0) && t0 < best)
        {
            best = t0;
            normal = n0;
        }

        if (RaySphere(origin, direction, p1, radius, out var t1, out var n1) && t1 < best)
        {
            best = t1;
            normal = n1;
        }

        if (float.IsPositiveInfinity(best))
        {
            return false;
        }

        distance = best;
        return true;
    }

    /// <summary>Ray against an axis-aligned box centered at the origin of its frame.</summary>
    public static bool RayBox(Vector3 origin, Vector3 direction, Vector3 half, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.Zero;
        if (MathF.Abs(origin.X) <= half.X && MathF.Abs(origin.Y) <= half.Y && MathF.Abs(origin.Z) <= half.Z)
        {
            return false;
        }

        // Each axis gives the stretch of the ray between two opposite faces; near is the latest
        // entry and far the earliest exit. From (-5,0,0) along +X with half sizes 1, X gives 4 to
        // 6, so distance is 4 and the normal (-1,0,0).
        var near = float.NegativeInfinity;
        var far = float.PositiveInfinity;
        var nearAxis = -1;
        for (var i = 0; i < 3; i++)
        {
            var o = ShapeData.Component(origin, i);
            var d = ShapeData.Component(direction, i);
            var h = ShapeData.Component(half, i);
            // A ray parallel to these two faces never crosses them: it misses if it starts outside
            // them, otherwise this axis sets no limit.
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < -h || o > h)
                {
                    return false;
                }

                continue;
            }

            var inverse = 1f / d;
            var t0 = (-h - o) * inverse;
            var t1 = (h - o) * inverse;
            if (t0 > t1)
            {
                (t0, t1) = (t1, t0);
            }

            if (t0 > near)
            {
                near = t0;
                nearAxis = i;
            }

            far = MathF.Min(far, t1);
            if (near > far)
            {
                return false;
            }
        }

        // A negative entry means the box lies behind the start, since starts inside were turned
        // away above.
        if (nearAxis < 0 || near < 0f)
        {
            return false;
        }

        distance = near;
        // The normal faces against the ray on the axis entered last.
        var sign = ShapeData.Component(direction, nearAxis) > 0f ? -1f : 1f;
        normal = nearAxis == 0 ? new Vector3(sign, 0f, 0f) : nearAxis == 1 ? new Vector3(0f, sign, 0f) : new Vector3(0f, 0f, sign);
        return true;
    }

    /// <summary>Sphere cast against a box (in the box frame): the box grown by the radius with rounded edges.</summary>
    private static bool RayRoundedBox(Vector3 origin, Vector3 direction, Vector3 half, float radius, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.Zero;
        var clamped = Vector3.Clamp(origin, -half, half);
        if (Vector3.DistanceSquared(origin, clamped) <= radius * radius)
        {
            return false;
        }

        if (!RayBox(origin, direction, half + new Vector3(radius), out var t, out var n))
        {
            return false;
        }

        // Counts the axes on which the hit on the grown box lies beyond the original half sizes.
        // One means a flat face, where the grown and rounded surfaces coincide. With half sizes 1
        // and radius 0.5, (-1.5, 0.2, 0.3) is on a face, while (-1.5, 1.2, 0) is near an edge.
        var p = origin + direction * t;
        var outside = 0;
        for (var i = 0; i < 3; i++)
        {
            if (MathF.Abs(ShapeData.Component(p, i)) > ShapeData.Component(half, i) + 1e-6f)
            {
                outside++;
            }
        }

        if (outside <= 1)
        {
            distance = t;
            normal = n;
            return true;
        }

        // Near an edge or a corner: the rounded part is made of capsules along the twelve edges.
        var best = float.PositiveInfinity;
        for (var axis = 0; axis < 3; axis++)
        {
            // The edge runs along axis; u and v are the other two, and the two bits of corner pick
            // their signs. For axis 0 and corner 1 the edge lies at +Y and -Z.
            var u = (axis + 1) % 3;
            var v = (axis + 2) % 3;
            for (var corner = 0; corner < 4; corner++)
            {
                var a = Vector3.Zero;
                var su = (corner & 1) == 0 ? -1f : 1f;
                var sv = (corner & 2) == 0 ? -1f : 1f;
                a = ShapeData.WithComponent(a, u, su * ShapeData.Component(half, u));
                a = ShapeData.WithComponent(a, v, sv * ShapeData.Component(half, v));
                var b = ShapeData.WithComponent(a, axis, ShapeData.Component(half, axis));
                a = ShapeData.WithComponent(a, axis, -ShapeData.Component(half, axis));
                // Neighboring capsules share their corner spheres, so corners need no test of
                // their own; the smallest distance wins.
                if (RayCapsule(origin, direction, a, b, radius, out var te, out var ne) && te < best)
                {
                    best = te;
                    normal = ne;
                }
            }
        }

        if (float.IsPositiveInfinity(best))
        {
            return false;
        }

        distance = best;
        return true;
    }
}
