/*
 * Turns a primitive shape into a flat float array, three floats per vertex and nine per triangle.
 * Build has one shape method append corners to a fresh list, then flattens that list. Each
 * triangle goes through Add, directly or by way of Quad or Quad4, and Add drops slivers and
 * settles the winding. A shape method therefore needs no careful vertex order, only a direction
 * pointing roughly out of the surface. Nothing is kept between calls.
 */
using System.Numerics;
using Engine;

namespace Rampart.Desktop;

/// <summary>
/// Triangle lists (positions only, no index) for the engine's primitive shapes, low-poly so that flat
/// shading shows facets. Front faces wind counter-clockwise on screen; with the engine's left-handed
/// axes that is clockwise seen from outside in right-handed terms, which <see cref="Add"/> takes care of.
/// </summary>
public static class PrimitiveGeometry
{
    /// <summary>
    /// Steps around the Y axis for all round shapes. Sharing it makes the capsule's wall meet its
    /// caps vertex for vertex.
    /// </summary>
    private const int Segments = 16;
    private const int SphereRings = 10;
    /// <summary>
    /// Rings in one cap; Capsule passes twice this, so the count stays even as RoundedBand
    /// requires.
    /// </summary>
    private const int CapRings = 4;

    /// <summary>
    /// A shape without a case yields an empty array. A box gives 6 faces x 2 triangles x 3 vertices
    /// x 3 floats = 324 floats.
    /// </summary>
    public static float[] Build(PrimitiveShape shape)
    {
        var tris = new List<Vector3>();
        switch (shape)
        {
            case PrimitiveShape.Box:
                Box(tris);
                break;
            case PrimitiveShape.Sphere:
                Sphere(tris);
                break;
            case PrimitiveShape.Capsule:
                Capsule(tris);
                break;
            case PrimitiveShape.Cylinder:
                Cylinder(tris);
                break;
            case PrimitiveShape.Cone:
                Cone(tris);
                break;
            case PrimitiveShape.Plane:
                Quad(tris, new Vector3(-0.5f, 0f, -0.5f), new Vector3(1f, 0f, 0f), new Vector3(0f, 0f, 1f), Vector3.UnitY);
                break;
            case PrimitiveShape.Quad:
                Quad(tris, new Vector3(-0.5f, -0.5f, 0f), new Vector3(1f, 0f, 0f), new Vector3(0f, 1f, 0f), -Vector3.UnitZ);
                break;
        }

        var data = new float[tris.Count * 3];
        for (var i = 0; i < tris.Count; i++)
        {
            data[i * 3] = tris[i].X;
            data[i * 3 + 1] = tris[i].Y;
            data[i * 3 + 2] = tris[i].Z;
        }

        return data;
    }

    /// <summary>Adds a triangle whose visible side faces <paramref name="outward"/>.</summary>
    private static void Add(List<Vector3> tris, Vector3 a, Vector3 b, Vector3 c, Vector3 outward)
    {
        var normal = Vector3.Cross(b - a, c - a);
        // The cross product's length is twice the triangle's area. Sphere quads collapse to a
        // triangle at the poles, and at the lower one the sine of a float pi is not exactly zero,
        // so the test needs a tolerance.
        if (normal.LengthSquared() < 1e-14f)
        {
            return;
        }

        // Counter-clockwise on screen in a left-handed view means the right-handed cross product points inwards.
        if (Vector3.Dot(normal, outward) > 0f)
        {
            (b, c) = (c, b);
        }

        tris.Add(a);
        tris.Add(b);
        tris.Add(c);
    }

    private static void Quad(List<Vector3> tris, Vector3 origin, Vector3 u, Vector3 v, Vector3 outward)
    {
        Add(tris, origin, origin + u, origin + u + v, outward);
        Add(tris, origin, origin + u + v, origin + v, outward);
    }

    private static void Box(List<Vector3> tris)
    {
        for (var axis = 0; axis < 3; axis++)
        {
            for (var sign = -1; sign <= 1; sign += 2)
            {
                // For axis 0 and sign 1 the face starts at (0.5, -0.5, -0.5) and spans Y and Z.
                // The spans don't flip with the sign, so opposite faces rely on Add for their
                // winding.
                var n = Axis(axis) * sign;
                var u = Axis((axis + 1) % 3);
                var v = Axis((axis + 2) % 3);
                Quad(tris, n * 0.5f - u * 0.5f - v * 0.5f, u, v, n);
            }
        }
    }

    private static Vector3 Axis(int index) => index switch
    {
        0 => Vector3.UnitX,
        1 => Vector3.UnitY,
        _ => Vector3.UnitZ,
    };

    private static Vector3 Ring(float angle, float radius, float y) => new(MathF.Cos(angle) * radius, y, MathF.Sin(angle) * radius);

    private static void Sphere(List<Vector3> tris) => RoundedBand(tris, 0f, 0f, SphereRings);

    private static void Capsule(List<Vector3> tris)
    {
        // The half centres sit at y 0.5 and -0.5 with radius 0.5, so the capsule runs from -1 to
        // 1; the loop below fills the wall between them.
        RoundedBand(tris, 0.5f, -0.5f, CapRings * 2);
        for (var i = 0; i < Segments; i++)
        {
            var a0 = i * MathF.Tau / Segments;
            var a1 = (i + 1) * MathF.Tau / Segments;
            var outward = Ring((a0 + a1) * 0.5f, 1f, 0f);
            Quad4(tris, Ring(a0, 0.5f, -0.5f), Ring(a1, 0.5f, -0.5f), Ring(a1, 0.5f, 0.5f), Ring(a0, 0.5f, 0.5f), outward);
        }
    }

    /// <summary>
    /// A sphere of radius 0.5 cut at the equator (rings must be even), its upper half raised to
    /// <paramref name="top"/> and its lower half lowered to <paramref name="bottom"/>.
    /// </summary>
    private static void RoundedBand(List<Vector3> tris, float top, float bottom, int rings)
    {
        for (var r = 0; r < rings; r++)
        {
            var p0 = MathF.PI * r / rings;
            var p1 = MathF.PI * (r + 1) / rings;
            // With 8 rings, 0 to 3 take the top centre and 4 to 7 the bottom one. An odd count
            // would leave a ring straddling the equator.
            var centre = new Vector3(0f, r < rings / 2 ? top : bottom, 0f);
            for (var i = 0; i < Segments; i++)
            {
                var a0 = i * MathF.Tau / Segments;
                var a1 = (i + 1) * MathF.Tau / Segments;
                var v00 = centre + SpherePoint(p0, a0);
                var v01 = centre + SpherePoint(p0, a1);
                var v10 = centre + SpherePoint(p1, a0);
                var v11 = centre + SpherePoint(p1, a1);
                // Measured from the half's own centre, so raising or lowering that half does not
                // tilt the direction.
                var outward = (v00 + v01 + v10 + v11) * 0.25f - centre;
                Quad4(tris, v00, v01, v11, v10, outward);
            }
        }
    }

    private static Vector3 SpherePoint(float polar, float azimuth)
    {
        var radius = MathF.Sin(polar) * 0.5f;
        return new Vector3(MathF.Cos(azimuth) * radius, MathF.Cos(polar) * 0.5f, MathF.Sin(azimuth) * radius);
    }

    /// <summary>
    /// Corners must follow the outline, because both triangles share the diagonal from a to c.
    /// </summary>
    private static void Quad4(List<Vector3> tris, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward)
    {
        Add(tris, a, b, c, outward);
        Add(tris, a, c, d, outward);
    }

    private static void Cylinder(List<Vector3> tris)
    {
        for (var i = 0; i < Segments; i++)
        {
            var a0 = i * MathF.Tau / Segments;
            var a1 = (i + 1) * MathF.Tau / Segments;
            var outward = Ring((a0 + a1) * 0.5f, 1f, 0f);
            Quad4(tris, Ring(a0, 0.5f, -1f), Ring(a1, 0.5f, -1f), Ring(a1, 0.5f, 1f), Ring(a0, 0.5f, 1f), outward);
            Add(tris, new Vector3(0f, 1f, 0f), Ring(a0, 0.5f, 1f), Ring(a1, 0.5f, 1f), Vector3.UnitY);
            Add(tris, new Vector3(0f, -1f, 0f), Ring(a0, 0.5f, -1f), Ring(a1, 0.5f, -1f), -Vector3.UnitY);
        }
    }

    private static void Cone(List<Vector3> tris)
    {
        var tip = new Vector3(0f, 0.5f, 0f);
        for (var i = 0; i < Segments; i++)
        {
            var a0 = i * MathF.Tau / Segments;
            var a1 = (i + 1) * MathF.Tau / Segments;
            // The side rises 1 while its radius shrinks by 0.5, so its normal leans up by 0.5 for
            // each 1 outwards.
            var outward = Ring((a0 + a1) * 0.5f, 1f, 0.5f);
            Add(tris, tip, Ring(a0, 0.5f, -0.5f), Ring(a1, 0.5f, -0.5f), outward);
            Add(tris, new Vector3(0f, -0.5f, 0f), Ring(a0, 0.5f, -0.5f), Ring(a1, 0.5f, -0.5f), -Vector3.UnitY);
        }
    }
}
