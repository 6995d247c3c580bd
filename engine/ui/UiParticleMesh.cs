using System.Numerics;

namespace Engine;

/// <summary>
/// Writes the live particles of a system under a canvas into the canvas draw list as solid triangles in screen
/// pixels. Positions come from <see cref="ParticleSystem.WorldPosition"/> (a canvas's world space is screen
/// pixels); sizes are the system's own units times its lossy scale, so under an unscaled branch of a canvas they
/// are canvas units. Colours, size over life and fades are those the 3D pass uses. Billboards are flat unlit
/// squares rolled by their angle; quads and cubes turn in 3D, seen straight on without perspective and lit by a
/// fixed light from the upper left; spheres are shaded discs.
/// </summary>
internal static class UiParticleMesh
{
    private const int DiscSegments = 12;
    private const float Ambient = 0.7f;
    private const float Diffuse = 0.45f;

    // Discs: the rim darker than the flat colour, the highlight toward the light brighter.
    private const float Rim = 0.8f;
    private const float Highlight = 1.15f;

    // Toward the light: up, left and toward the viewer, who looks along +z onto the canvas.
    private static readonly Vector3 s_light = Vector3.Normalize(new Vector3(-0.45f, 0.75f, -0.5f));

    private static readonly Vector2[] s_circle = Circle();

    // A unit cube's faces: outward normal and the two edge directions across the face.
    private static readonly Vector3[] s_faces =
    {
        Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ,
        -Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY,
        Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX,
        -Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ,
        Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY,
        -Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX,
    };

    /// <summary>Appends the particles, their alpha multiplied by <paramref name="alpha"/> and moved by <paramref name="offset"/> pixels.</summary>
    public static void Append(UiDrawList list, ParticleSystem system, float alpha, Vector2 offset)
    {
        var particles = system.Particles;
        var scale = system.Transform.LossyScale;
        var mesh = system.renderMesh;
        for (var i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            var color = system.CurrentColor(p);
            color.a *= alpha;
            var size = system.CurrentSize(p) * scale;
            if (color.a <= 0f || size.X == 0f || size.Y == 0f)
            {
                continue;
            }

            var world = system.WorldPosition(p);
            var centre = new Vector2(world.X + offset.X, world.Y + offset.Y);
            switch (mesh)
            {
                case ParticleMesh.Cube:
                    Cube(list, centre, size, system.CurrentRotation(p), color);
                    break;
                case ParticleMesh.Quad:
                    Quad(list, centre, size, system.CurrentRotation(p), color);
                    break;
                case ParticleMesh.Sphere:
                    Disc(list, centre, size, color);
                    break;
                default:
                    Billboard(list, centre, size, p.rotation.Z, color);
                    break;
            }
        }
    }

    private static void Billboard(UiDrawList list, Vector2 centre, Vector3 size, float degrees, Color color)
    {
        var (sin, cos) = MathF.SinCos(degrees * (MathF.PI / 180f));
        var u = new Vector2(cos, sin) * (size.X * 0.5f);
        var v = new Vector2(-sin, cos) * (size.Y * 0.5f);
        AddQuad(list, centre - u - v, centre + u - v, centre + u + v, centre - u + v, color);
    }

    /// <summary>A flat square in the particle's rotation, lit on the side the viewer sees.</summary>
    private static void Quad(UiDrawList list, Vector2 centre, Vector3 size, Quaternion rotation, Color color)
    {
        var u = Flat(Vector3.Transform(new Vector3(size.X * 0.5f, 0f, 0f), rotation));
        var v = Flat(Vector3.Transform(new Vector3(0f, size.Y * 0.5f, 0f), rotation));
        var normal = Vector3.Transform(-Vector3.UnitZ, rotation);
        if (normal.Z > 0f)
        {
            normal = -normal;
        }

        AddQuad(list, centre - u - v, centre + u - v, centre + u + v, centre - u + v, Lit(color, normal));
    }

    /// <summary>The faces of a box that look toward the viewer, each lit by its own normal.</summary>
    private static void Cube(UiDrawList list, Vector2 centre, Vector3 size, Quaternion rotation, Color color)
    {
        var half = size * 0.5f;
        for (var f = 0; f < s_faces.Length; f += 3)
        {
            var normal = Vector3.Transform(s_faces[f], rotation);
            if (normal.Z >= 0f)
            {
                continue;
            }

            var middle = Flat(Vector3.Transform(s_faces[f] * half, rotation));
            var u = Flat(Vector3.Transform(s_faces[f + 1] * half, rotation));
            var v = Flat(Vector3.Transform(s_faces[f + 2] * half, rotation));
            var c = centre + middle;
            AddQuad(list, c - u - v, c + u - v, c + u + v, c - u + v, Lit(color, normal));
        }
    }

    /// <summary>A disc brighter toward the light than at its rim.</summary>
    private static void Disc(UiDrawList list, Vector2 centre, Vector3 size, Color color)
    {
        var radius = new Vector2(size.X * 0.5f, size.Y * 0.5f);
        Color32 middle = Shade(color, Highlight);
        Color32 rim = Shade(color, Rim);
        var highlight = centre + new Vector2(-0.3f, 0.3f) * radius;
        for (var k = 0; k < DiscSegments; k++)
        {
            list.Add(new UiVertex(new Vector3(highlight, 0f), middle, Vector2.Zero));
            list.Add(new UiVertex(new Vector3(centre + s_circle[k] * radius, 0f), rim, Vector2.Zero));
            list.Add(new UiVertex(new Vector3(centre + s_circle[k + 1] * radius, 0f), rim, Vector2.Zero));
        }
    }

    private static void AddQuad(UiDrawList list, Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color32 color)
    {
        var va = new UiVertex(new Vector3(a, 0f), color, Vector2.Zero);
        var vc = new UiVertex(new Vector3(c, 0f), color, Vector2.Zero);
        list.Add(va);
        list.Add(new UiVertex(new Vector3(b, 0f), color, Vector2.Zero));
        list.Add(vc);
        list.Add(va);
        list.Add(vc);
        list.Add(new UiVertex(new Vector3(d, 0f), color, Vector2.Zero));
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    private static Color32 Lit(Color color, Vector3 normal) => Shade(color, Ambient + Diffuse * MathF.Max(0f, Vector3.Dot(normal, s_light)));

    private static Color32 Shade(Color color, float light) => new Color(color.r * light, color.g * light, color.b * light, color.a);

    private static Vector2[] Circle()
    {
        var points = new Vector2[DiscSegments + 1];
        for (var k = 0; k <= DiscSegments; k++)
        {
            var (sin, cos) = MathF.SinCos(k * MathF.Tau / DiscSegments);
            points[k] = new Vector2(cos, sin);
        }

        return points;
    }
}
