/*
 * Builds the contact manifold for two world shapes. Collide orders the pair by kind and hands it
 * to the routine for that pairing, which writes one normal and its points into the caller's
 * Manifold. A point lies midway between the two surfaces and carries a separation, negative when
 * they overlap; a routine that finds the shapes farther apart than the margin returns without
 * adding one. Capsules are treated as segments with a radius, while boxes go through
 * separating-axis tests and then face clipping or a single edge contact. No state is kept between
 * calls, and Normal means something only when Count is above zero.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// Contact manifolds for every pair of primitives: points within <c>margin</c> of touching (speculative
/// contacts keep fast bodies from passing through), one normal from shape A to shape B.
/// </summary>
internal static class ContactGeneration
{
    /// <summary>
    /// Cosine of about 5.7 degrees: capsule axes closer to parallel than this, in either direction,
    /// count as side by side.
    /// </summary>
    private const float ParallelCos = 0.995f;

    /// <summary>
    /// <paramref name="singlePoint"/>: neither side can turn, so side-by-side capsules need one contact, not two.
    /// </summary>
    public static void Collide(in ShapeData a, in ShapeData b, float margin, ref Manifold m, bool singlePoint = false)
    {
        // Cleared first because the pairing routines signal "no contact" simply by returning
        // early.
        m.Count = 0;
        // Swapping leaves six pairings instead of nine. The cases rely on ShapeKind rising from
        // Sphere through Capsule to Box; in another order a mixed pair could land in BoxBox. The
        // swapped call yields a normal from b to a, so it is flipped back.
        if (a.Kind > b.Kind)
        {
            Collide(b, a, margin, ref m, singlePoint);
            m.Flip();
            return;
        }

        switch (a.Kind, b.Kind)
        {
            case (ShapeKind.Sphere, ShapeKind.Sphere):
                SphereSphere(a.Center, a.Radius, b.Center, b.Radius, margin, Vector3.UnitY, ref m);
                break;
            case (ShapeKind.Sphere, ShapeKind.Capsule):
            {
                // The nearest point of the segment turns the capsule into a sphere. If the
                // sphere's centre lies on the segment there is no direction between them, so the
                // fallback pushes sideways, out of the capsule's flank.
                var q = ShapeGeometry.ClosestOnSegment(a.Center, b.P0, b.P1, out _);
                SphereSphere(a.Center, a.Radius, q, b.Radius, margin, MathX.AnyPerpendicular(AxisOf(b)), ref m);
                break;
            }

            case (ShapeKind.Sphere, ShapeKind.Box):
                SphereBox(a.Center, a.Radius, b, margin, ref m);
                break;
            case (ShapeKind.Capsule, ShapeKind.Capsule):
                CapsuleCapsule(a, b, margin, singlePoint, ref m);
                break;
            case (ShapeKind.Capsule, ShapeKind.Box):
                CapsuleBox(a, b, margin, ref m);
                break;
            default:
                BoxBox(a, b, margin, ref m);
                break;
        }
    }

    private static Vector3 AxisOf(in ShapeData capsule)
    {
        // A capsule no longer than its diameter has P0 equal to P1; dividing by that length would
        // give NaN, so an arbitrary unit axis is returned.
        var axis = capsule.P1 - capsule.P0;
        var length = axis.Length();
        return length > 1e-6f ? axis / length : Vector3.UnitY;
    }

    private static void SphereSphere(Vector3 ca, float ra, Vector3 cb, float rb, float margin, Vector3 fallback, ref Manifold m)
    {
        // With centres 0.9 apart and both radii 0.5, the separation is -0.1 and the point lies
        // 0.45 from ca, halfway between the overlapping surfaces.
        var d = cb - ca;
        var distance = d.Length();
        var separation = distance - ra - rb;
        if (separation > margin)
        {
            return;
        }

        var n = distance > 1e-6f ? d / distance : fallback;
        m.Normal = n;
        m.Add((ca + n * ra + cb - n * rb) * 0.5f, separation);
    }

    private static void SphereBox(Vector3 center, float radius, in ShapeData box, float margin, ref Manifold m)
    {
        // In the box's own frame the box is axis-aligned, so clamping the centre to the half
        // extents gives the closest point of the box. The offset d runs from sphere to box, which
        // is already the direction the normal needs.
        var local = box.ToLocal(center);
        var half = box.HalfExtents;
        var clamped = Vector3.Clamp(local, -half, half);
        var d = clamped - local;
        var distanceSq = d.LengthSquared();
        // A centre inside or on the box clamps to itself and gives no direction, so it goes on to
        // the nearest-face case below.
        if (distanceSq > 1e-12f)
        {
            var distance = MathF.Sqrt(distanceSq);
            var separation = distance - radius;
            if (separation > margin)
            {
                return;
            }

            var nLocal = d / distance;
            m.Normal = box.DirectionFromLocal(nLocal);
            m.Add(box.FromLocal((local + nLocal * radius + clamped) * 0.5f), separation);
            return;
        }

        // The center is inside the box: push out through the nearest face.
        FaceOfLeastPenetration(local, half, out var axis, out var sign, out var depth);
        var outward = ShapeData.UnitAxis(axis) * sign;
        var face = local;
        face = ShapeData.WithComponent(face, axis, sign * ShapeData.Component(half, axis));
        var deepest = local - outward * radius;
        // The sphere leaves along outward, but the normal must point from sphere to box, hence the
        // minus. With half extents of 1, the centre at x 0.8 and radius 0.5, depth is 0.2, the
        // separation -0.7 and the point lies at x 0.65, between the face at 1 and the sphere's
        // deepest point at 0.3.
        m.Normal = -box.DirectionFromLocal(outward);
        m.Add(box.FromLocal((face + deepest) * 0.5f), -depth - radius);
    }

    private static void CapsuleCapsule(in ShapeData a, in ShapeData b, float margin, bool singlePoint, ref Manifold m)
    {
        // The closest points of the two segments decide whether the capsules touch at all and give
        // the normal; the near-parallel case then only replaces the single point with better
        // spread ones.
        ShapeGeometry.ClosestSegmentSegment(a.P0, a.P1, b.P0, b.P1, out var c1, out var c2, out _, out _);
        var d = c2 - c1;
        var distance = d.Length();
        var radii = a.Radius + b.Radius;
        var separation = distance - radii;
        if (separation > margin)
        {
            return;
        }

        var ua = AxisOf(a);
        var ub = AxisOf(b);
        Vector3 n;
        if (distance > 1e-6f)
        {
            n = d / distance;
        }
        else
        {
            // The segments cross, so the common perpendicular is the direction that parts them.
            // Overlapping parallel segments have no usable cross product and take any
            // perpendicular instead. The sign is then chosen towards b's centre to keep the normal
            // running from A to B.
            var cross = Vector3.Cross(ua, ub);
            n = cross.LengthSquared() > 1e-8f ? Vector3.Normalize(cross) : MathX.AnyPerpendicular(ua);
            if (Vector3.Dot(n, b.Center - a.Center) < 0f)
            {
                n = -n;
            }
        }

        m.Normal = n;
        var lengthA = Vector3.Distance(a.P0, a.P1);
        // The length checks matter because AxisOf returns a made-up axis for a segment without
        // length, which could pass as parallel by chance.
        if (MathF.Abs(Vector3.Dot(ua, ub)) > ParallelCos && lengthA > 1e-4f && Vector3.Distance(b.P0, b.P1) > 1e-4f)
        {
            // Side by side: two points over the stretch where the segments overlap, so a log lies still.
            var t0 = Vector3.Dot(b.P0 - a.P0, ua);
            var t1 = Vector3.Dot(b.P1 - a.P0, ua);
            // t0 and t1 are the ends of B measured along A from a.P0; Min and Max allow for B
            // running the opposite way. If A is 2 long and B covers 1.5 to 3.5, the shared stretch
            // is 1.5 to 2.
            var lo = MathF.Max(0f, MathF.Min(t0, t1));
            var hi = MathF.Min(lengthA, MathF.Max(t0, t1));
            if (hi - lo > 0.01f)
            {
                // One point at the middle of the stretch replaces the pair; if the margin rejects
                // it, both ends are still tried.
                if (singlePoint)
                {
                    AddCapsulePoint(a.P0 + ua * ((lo + hi) * 0.5f), b, a.Radius, n, margin, ref m);
                    if (m.Count > 0)
                    {
                        return;
                    }
                }

                AddCapsulePoint(a.P0 + ua * lo, b, a.Radius, n, margin, ref m);
                AddCapsulePoint(a.P0 + ua * hi, b, a.Radius, n, margin, ref m);
                if (m.Count > 0)
                {
                    return;
                }
            }
        }

        // Reached by capsules that are not side by side, share too short a stretch, or had every
        // stretch point rejected. The closest pair has already passed the margin test.
        m.Add((c1 + n * a.Radius + c2 - n * b.Radius) * 0.5f, separation);
    }

    private static void AddCapsulePoint(Vector3 pa, in ShapeData b, float radiusA, Vector3 n, float margin, ref Manifold m)
    {
        var pb = ShapeGeometry.ClosestOnSegment(pa, b.P0, b.P1, out _);
        // Measured along the shared normal, not as a straight distance, so both points agree with
        // the manifold's one normal. When the capsules tilt slightly, one end may pass the margin
        // while the other is dropped.
        var separation = Vector3.Dot(pb - pa, n) - radiusA - b.Radius;
        if (separation <= margin)
        {
            m.Add((pa + n * radiusA + pb - n * b.Radius) * 0.5f, separation);
        }
    }

    private static void CapsuleBox(in ShapeData capsule, in ShapeData box, float margin, ref Manifold m)
    {
        var half = box.HalfExtents;
        var l0 = box.ToLocal(capsule.P0);
        var l1 = box.ToLocal(capsule.P1);
        var r = capsule.Radius;

        // The squared distance from the segment to the box is convex along it: bisect on its slope.
        var t = ClosestParameter(l0, l1, half);
        var q = Vector3.Lerp(l0, l1, t);
        var c = Vector3.Clamp(q, -half, half);
        // The segment touches or enters the box, so clamping gives no direction to separate along.
        if (Vector3.DistanceSquared(q, c) < 1e-12f)
        {
            CapsuleBoxDeep(capsule, box, l0, l1, margin, ref m);
            return;
        }

        // Points may each have their own direction to the box but the manifold holds one normal,
        // so the normal of the point with the smallest separation is kept.
        var bestSeparation = float.PositiveInfinity;
        var bestNormal = Vector3.Zero;
        AddCapsuleBoxPoint(l0, half, r, margin, box, ref m, ref bestSeparation, ref bestNormal);
        AddCapsuleBoxPoint(l1, half, r, margin, box, ref m, ref bestSeparation, ref bestNormal);
        // A parameter at either end would only repeat a point already tested.
        if (t > 1e-4f && t < 1f - 1e-4f)
        {
            var separation = Vector3.Distance(q, c) - r;
            // The inner point is added when neither end is in reach, as with a capsule lying
            // across a box edge, or when it is clearly closer than both. A capsule flat on a face
            // therefore keeps just its two ends.
            if (m.Count == 0 || separation < bestSeparation - 1e-3f)
            {
                AddCapsuleBoxPoint(q, half, r, margin, box, ref m, ref bestSeparation, ref bestNormal);
            }
        }

        if (m.Count > 0)
        {
            m.Normal = bestNormal;
        }
    }

    private static void AddCapsuleBoxPoint(Vector3 q, Vector3 half, float r, float margin, in ShapeData box, ref Manifold m, ref float bestSeparation, ref Vector3 bestNormal)
    {
        var c = Vector3.Clamp(q, -half, half);
        var d = c - q;
        var distance = d.Length();
        if (distance < 1e-6f)
        {
            return;
        }

        var separation = distance - r;
        if (separation > margin)
        {
            return;
        }

        var nLocal = d / distance;
        m.Add(box.FromLocal((q + nLocal * r + c) * 0.5f), separation);
        if (separation < bestSeparation)
        {
            bestSeparation = separation;
            bestNormal = box.DirectionFromLocal(nLocal);
        }
    }

    private static float ClosestParameter(Vector3 l0, Vector3 l1, Vector3 half)
    {
        var d = l1 - l0;
        if (d.LengthSquared() < 1e-12f)
        {
            return 0f;
        }

        // A slope that is not negative at the start means the distance never shrinks along the
        // segment, so l0 is closest; the next test mirrors this for l1. A segment parallel to a
        // face and wholly above it has slope 0 and returns 0.
        if (Slope(l0, d, half) >= 0f)
        {
            return 0f;
        }

        if (Slope(l1, d, half) <= 0f)
        {
            return 1f;
        }

        float lo = 0f, hi = 1f;
        // Each pass halves the range, so 24 passes narrow it to about 6e-8 of the segment. A
        // segment from x -3 to 3 at height 2 over a box of half extent 1 has slope 0 at the first
        // middle and returns 0.5.
        for (var i = 0; i < 24; i++)
        {
            var mid = (lo + hi) * 0.5f;
            var slope = Slope(l0 + d * mid, d, half);
            if (slope > 0f)
            {
                hi = mid;
            }
            else if (slope < 0f)
            {
                lo = mid;
            }
            else
            {
                return mid;
            }
        }

        return (lo + hi) * 0.5f;
    }

    /// <summary>
    /// Half the derivative of the squared distance to the box along d; callers use only its sign,
    /// and it is zero inside the box.
    /// </summary>
    private static float Slope(Vector3 q, Vector3 d, Vector3 half) => Vector3.Dot(q - Vector3.Clamp(q, -half, half), d);

    /// <summary>The capsule's segment reaches into the box: separate along the axis of least overlap.</summary>
    private static void CapsuleBoxDeep(in ShapeData capsule, in ShapeData box, Vector3 l0, Vector3 l1, float margin, ref Manifold m)
    {
        var half = box.HalfExtents;
        var r = capsule.Radius;
        var u = l1 - l0;
        var bestDepth = float.PositiveInfinity;
        var bestAxis = Vector3.UnitY;
        // Three face axes, then the segment crossed with each box edge direction. A cross product
        // near zero means the segment is parallel to that edge or has no length, and the axis is
        // skipped.
        for (var i = 0; i < 6; i++)
        {
            Vector3 axis;
            if (i < 3)
            {
                axis = ShapeData.UnitAxis(i);
            }
            else
            {
                axis = Vector3.Cross(u, ShapeData.UnitAxis(i - 3));
                var lengthSq = axis.LengthSquared();
                if (lengthSq < 1e-8f)
                {
                    continue;
                }

                axis /= MathF.Sqrt(lengthSq);
            }

            var p0 = Vector3.Dot(l0, axis);
            var p1 = Vector3.Dot(l1, axis);
            var h = Vector3.Dot(Vector3.Abs(axis), half);
            var capsuleMin = MathF.Min(p0, p1) - r;
            var capsuleMax = MathF.Max(p0, p1) + r;
            // How far the capsule must move along +axis or -axis to clear the box. With half
            // extent 1, radius 0.5 and the segment level at y 0.8, these are 0.7 and 2.3, so it
            // leaves upwards. bestAxis therefore points the way the capsule goes, and the normal
            // is its negative.
            var pushPositive = h - capsuleMin;
            var pushNegative = capsuleMax + h;
            var depth = MathF.Min(pushPositive, pushNegative);

            // Face axes win ties so a capsule sinking into a floor is pushed straight up.
            if (depth < bestDepth - (i < 3 ? 0f : 1e-3f))
            {
                bestDepth = depth;
                bestAxis = pushPositive <= pushNegative ? axis : -axis;
            }
        }

        var support = Vector3.Dot(Vector3.Abs(bestAxis), half);
        var s0 = Vector3.Dot(l0, bestAxis) - r - support;
        var s1 = Vector3.Dot(l1, bestAxis) - r - support;
        m.Normal = -box.DirectionFromLocal(bestAxis);
        // Each end is measured against the box's extent along bestAxis. The second half of each
        // condition keeps the deeper end whatever the margin, so at least one point is added.
        if (s0 <= margin || s0 <= s1)
        {
            m.Add(box.FromLocal(l0 - bestAxis * (r + s0 * 0.5f)), s0);
        }

        if (s1 <= margin || s1 < s0)
        {
            m.Add(box.FromLocal(l1 - bestAxis * (r + s1 * 0.5f)), s1);
        }
    }

    private static void BoxBox(in ShapeData a, in ShapeData b, float margin, ref Manifold m)
    {
        var t = b.Center - a.Center;

        // Face axes of A and B, then the nine edge-edge axes; keep the one of largest separation.
        var bestA = BestFaceAxis(a, b, t, out var axisA);
        var bestB = BestFaceAxis(b, a, t, out var axisB);
        // A gap beyond the margin on any one axis proves the boxes are that far apart, so the
        // costlier edge tests and clipping are skipped.
        if (bestA > margin || bestB > margin)
        {
            return;
        }

        var bestEdge = float.NegativeInfinity;
        var edgeA = 0;
        var edgeB = 0;
        var edgeNormal = Vector3.Zero;
        for (var i = 0; i < 3; i++)
        {
            for (var j = 0; j < 3; j++)
            {
                var n = Vector3.Cross(a.Axis(i), b.Axis(j));
                var lengthSq = n.LengthSquared();
                // Parallel edges give no cross product to normalise; the face axes already cover
                // that case.
                if (lengthSq < 1e-6f)
                {
                    continue;
                }

                n /= MathF.Sqrt(lengthSq);
                var separation = MathF.Abs(Vector3.Dot(t, n)) - Reach(a, n) - Reach(b, n);
                if (separation > margin)
                {
                    return;
                }

                if (separation > bestEdge)
                {
                    bestEdge = separation;
                    edgeA = i;
                    edgeB = j;
                    edgeNormal = n;
                }
            }
        }

        const float relativeTolerance = 0.95f;
        const float absoluteTolerance = 0.005f;
        var faceBest = MathF.Max(bestA, bestB);
        // The edge must win by a clear amount because a face contact can give several points and
        // an edge only one. With faceBest at -0.1, the edge needs more than -0.09. The same bias
        // below favours A's face over B's, so nearly equal values do not switch the reference box
        // back and forth.
        if (bestEdge > relativeTolerance * faceBest + absoluteTolerance)
        {
            EdgeContact(a, b, edgeA, edgeB, Vector3.Dot(t, edgeNormal) < 0f ? -edgeNormal : edgeNormal, margin, ref m);
            return;
        }

        if (bestB > relativeTolerance * bestA + absoluteTolerance)
        {
            var n = b.Axis(axisB);
            if (Vector3.Dot(-t, n) < 0f)
            {
                n = -n;
            }

            // B is the reference here, so n runs from B to A and the finished manifold has to be
            // flipped.
            FaceContact(b, axisB, n, a, margin, ref m);
            m.Flip();
        }
        else
        {
            var n = a.Axis(axisA);
            if (Vector3.Dot(t, n) < 0f)
            {
                n = -n;
            }

            FaceContact(a, axisA, n, b, margin, ref m);
        }
    }

    /// <summary>The face axis of <paramref name="box"/> along which the two boxes are farthest apart, and that separation.</summary>
    private static float BestFaceAxis(in ShapeData box, in ShapeData other, Vector3 t, out int axis)
    {
        var best = float.NegativeInfinity;
        axis = 0;
        for (var i = 0; i < 3; i++)
        {
            var n = box.Axis(i);
            // Centre distance along the axis minus both half extents. Two boxes with half extents
            // of 1 and centres 1.9 apart on X give -0.1 there and -2 on the other axes, so X, the
            // least overlap, is chosen.
            var separation = MathF.Abs(Vector3.Dot(t, n)) - ShapeData.Component(box.HalfExtents, i) - Reach(other, n);
            if (separation > best)
            {
                best = separation;
                axis = i;
            }
        }

        return best;
    }

    /// <summary>Half the extent of a box's projection on a unit axis.</summary>
    private static float Reach(in ShapeData box, Vector3 n) =>
        box.HalfExtents.X * MathF.Abs(Vector3.Dot(box.AxisX, n))
        + box.HalfExtents.Y * MathF.Abs(Vector3.Dot(box.AxisY, n))
        + box.HalfExtents.Z * MathF.Abs(Vector3.Dot(box.AxisZ, n));

    /// <summary>
    /// Clips the incident box's face most opposed to <paramref name="n"/> against the reference face's side planes.
    /// <paramref name="n"/> points from the reference box to the incident box; the manifold normal is set to it.
    /// </summary>
    private static void FaceContact(in ShapeData reference, int axis, Vector3 n, in ShapeData incident, float margin, ref Manifold m)
    {
        m.Normal = n;
        var incidentAxis = 0;
        var most = -1f;
        for (var k = 0; k < 3; k++)
        {
            var d = MathF.Abs(Vector3.Dot(incident.Axis(k), n));
            if (d > most)
            {
                most = d;
                incidentAxis = k;
            }
        }

        var faceNormal = incident.Axis(incidentAxis);
        if (Vector3.Dot(faceNormal, n) > 0f)
        {
            faceNormal = -faceNormal;
        }

        // The remainder picks the two other axes: 1 gives 2 and 0.
        var iu = (incidentAxis + 1) % 3;
        var iv = (incidentAxis + 2) % 3;
        var faceCenter = incident.Center + faceNormal * ShapeData.Component(incident.HalfExtents, incidentAxis);
        var eu = incident.Axis(iu) * ShapeData.Component(incident.HalfExtents, iu);
        var ev = incident.Axis(iv) * ShapeData.Component(incident.HalfExtents, iv);

        // Four corners cut by four planes gain at most one corner per cut, so eight slots are
        // enough.
        Span<Vector3> polygon = stackalloc Vector3[8];
        Span<Vector3> scratch = stackalloc Vector3[8];
        // The corners go round the face in order, because ClipPlane treats neighbours as joined by
        // an edge.
        polygon[0] = faceCenter + eu + ev;
        polygon[1] = faceCenter - eu + ev;
        polygon[2] = faceCenter - eu - ev;
        polygon[3] = faceCenter + eu - ev;
        var count = 4;

        var ru = (axis + 1) % 3;
        var rv = (axis + 2) % 3;
        var au = reference.Axis(ru);
        var av = reference.Axis(rv);
        var hu = ShapeData.Component(reference.HalfExtents, ru);
        var hv = ShapeData.Component(reference.HalfExtents, rv);
        var cu = Vector3.Dot(reference.Center, au);
        var cv = Vector3.Dot(reference.Center, av);
        // Each pass reads one buffer and writes the other, as ClipPlane cannot work in place; the
        // even number of passes leaves the result in polygon. A negated axis with offset -cu + hu
        // stands for the opposite side, dot(p, au) at least cu - hu.
        count = ClipPlane(polygon, count, scratch, au, cu + hu);
        count = ClipPlane(scratch, count, polygon, -au, -cu + hu);
        count = ClipPlane(polygon, count, scratch, av, cv + hv);
        count = ClipPlane(scratch, count, polygon, -av, -cv + hv);

        var planeOffset = Vector3.Dot(reference.Center, n) + ShapeData.Component(reference.HalfExtents, axis);
        Span<float> separations = stackalloc float[8];
        var kept = 0;
        for (var i = 0; i < count; i++)
        {
            var separation = Vector3.Dot(polygon[i], n) - planeOffset;
            if (separation <= margin)
            {
                // Compacting in place is possible because kept never runs ahead of i. Nothing may
                // remain, in which case the manifold stays empty.
                polygon[kept] = polygon[i];
                separations[kept] = separation;
                kept++;
            }
        }

        if (kept <= Manifold.MaxPoints)
        {
            for (var i = 0; i < kept; i++)
            {
                m.Add(polygon[i] - n * (separations[i] * 0.5f), separations[i]);
            }

            return;
        }

        ReduceToFour(polygon[..kept], separations[..kept], n, ref m);
    }

    /// <summary>Keeps the deepest point, the farthest from it, and the two spanning the largest area on either side.</summary>
    private static void ReduceToFour(Span<Vector3> points, Span<float> separations, Vector3 n, ref Manifold m)
    {
        // Needs at least two points; with fewer, second stays -1 and indexing with it throws.
        var first = 0;
        for (var i = 1; i < points.Length; i++)
        {
            if (separations[i] < separations[first])
            {
                first = i;
            }
        }

        var second = -1;
        var far = -1f;
        for (var i = 0; i < points.Length; i++)
        {
            var d = Vector3.DistanceSquared(points[i], points[first]);
            if (i != first && d > far)
            {
                far = d;
                second = i;
            }
        }

        var third = -1;
        var fourth = -1;
        var maxArea = 0f;
        var minArea = 0f;
        var edge = points[second] - points[first];
        for (var i = 0; i < points.Length; i++)
        {
            if (i == first || i == second)
            {
                continue;
            }

            // The sign tells on which side of the first-second edge a point lies, so the largest
            // and smallest values pick one point from each side. With the edge from (0,0) to (2,2)
            // and n along +Z, (0,2) gives 4 and (2,0) gives -4.
            var area = Vector3.Dot(Vector3.Cross(edge, points[i] - points[first]), n);
            if (area > maxArea)
            {
                maxArea = area;
                third = i;
            }

            if (area < minArea)
            {
                minArea = area;
                fourth = i;
            }
        }

        AddFacePoint(points, separations, first, n, ref m);
        AddFacePoint(points, separations, second, n, ref m);
        AddFacePoint(points, separations, third, n, ref m);
        AddFacePoint(points, separations, fourth, n, ref m);
    }

    private static void AddFacePoint(Span<Vector3> points, Span<float> separations, int index, Vector3 n, ref Manifold m)
    {
        // An index of -1 means no point lay on that side of the edge, so fewer than four are
        // added.
        if (index >= 0)
        {
            m.Add(points[index] - n * (separations[index] * 0.5f), separations[index]);
        }
    }

    /// <summary>Sutherland-Hodgman: keeps the part of the polygon with dot(p, normal) at most <paramref name="offset"/>.</summary>
    private static int ClipPlane(Span<Vector3> input, int count, Span<Vector3> output, Vector3 normal, float offset)
    {
        var written = 0;
        if (count == 0)
        {
            return 0;
        }

        // Starting from the last corner makes the closing edge of the polygon part of the loop.
        var previous = input[count - 1];
        var previousDistance = Vector3.Dot(previous, normal) - offset;
        for (var i = 0; i < count; i++)
        {
            var current = input[i];
            var distance = Vector3.Dot(current, normal) - offset;
            if ((previousDistance <= 0f) != (distance <= 0f) && written < output.Length)
            {
                // The two distances lie on different sides of the plane, so the divisor cannot be
                // zero. Distances of -1 and 3 give 0.25, a quarter of the way from previous to
                // current. The crossing is written before the current corner to keep the order.
                var t = previousDistance / (previousDistance - distance);
                output[written++] = previous + (current - previous) * t;
            }

            if (distance <= 0f && written < output.Length)
            {
                output[written++] = current;
            }

            previous = current;
            previousDistance = distance;
        }

        return written;
    }

    private static void EdgeContact(in ShapeData a, in ShapeData b, int edgeA, int edgeB, Vector3 n, float margin, ref Manifold m)
    {
        // The edge of A furthest along n and the edge of B furthest against it.
        var centerA = a.Center;
        var centerB = b.Center;
        for (var k = 0; k < 3; k++)
        {
            // The edge's own axis is left out because the edge extends both ways along it; the
            // other two offsets move from the box's centre to the middle of that edge.
            if (k != edgeA)
            {
                var axis = a.Axis(k);
                centerA += axis * (ShapeData.Component(a.HalfExtents, k) * MathF.Sign(Vector3.Dot(axis, n)));
            }

            if (k != edgeB)
            {
                var axis = b.Axis(k);
                centerB -= axis * (ShapeData.Component(b.HalfExtents, k) * MathF.Sign(Vector3.Dot(axis, n)));
            }
        }

        var halfA = a.Axis(edgeA) * ShapeData.Component(a.HalfExtents, edgeA);
        var halfB = b.Axis(edgeB) * ShapeData.Component(b.HalfExtents, edgeB);
        ShapeGeometry.ClosestSegmentSegment(centerA - halfA, centerA + halfA, centerB - halfB, centerB + halfB, out var pa, out var pb, out _, out _);
        // Projecting on n keeps the sign, so overlapping edges give a negative value. The margin
        // is tested again because the closest points may be held at the ends of the edges and
        // differ from the axis test.
        var separation = Vector3.Dot(pb - pa, n);
        if (separation > margin)
        {
            return;
        }

        m.Normal = n;
        m.Add((pa + pb) * 0.5f, separation);
    }

    private static void FaceOfLeastPenetration(Vector3 local, Vector3 half, out int axis, out float sign, out float depth)
    {
        axis = 0;
        depth = float.PositiveInfinity;
        sign = 1f;
        for (var i = 0; i < 3; i++)
        {
            var p = ShapeData.Component(local, i);
            var d = ShapeData.Component(half, i) - MathF.Abs(p);
            // The strict comparison keeps the earlier axis on a tie: the exact centre of a cube
            // gives axis 0 with sign 1, which pushes along the box's +X.
            if (d < depth)
            {
                depth = d;
                axis = i;
                sign = p >= 0f ? 1f : -1f;
            }
        }
    }
}
