using System.Numerics;
using Engine;
using Raylib_cs;

namespace Rampart.Desktop;

/// <summary>
/// Draws the effects of a world's <see cref="EffectsSystem"/> for the <see cref="SceneRenderer"/>, per camera
/// and by each object's layer against the camera's culling mask; particle systems under a canvas are the UI's. Particles become instances of the scene's own
/// buckets (a few instanced draws however many there are); line strips and 3D text go out as triangles through
/// the window library's batch, unlit, with the scene's distance fog worked out per vertex. Text uses the glyph
/// atlases of the UI (<see cref="UiFonts"/>), placed by the measures of <see cref="Engine.Font.Default"/>.
/// </summary>
internal sealed class EffectsRenderer : IDisposable
{
    // Triangles per batch draw before it is ended and started again (the library's buffer holds a few thousand vertices).
    private const int ChunkTriangles = 1024;

    // How far italic glyphs lean (x per unit of height above the baseline).
    private const float ItalicSlant = 0.2f;

    private readonly UiDrawResources m_resources;
    private readonly UiFonts m_fonts;
    private EffectsSystem? m_system;
    private Vector3[] m_points = new Vector3[64];
    private TextMeshGlyph[] m_glyphs = new TextMeshGlyph[64];
    private uint m_texture;
    private bool m_drawing;
    private int m_triangles;
    private bool m_disposed;

    public EffectsRenderer(GpuTextures textures)
    {
        m_resources = UiDrawResources.Acquire(textures);
        m_fonts = m_resources.Fonts;
        if (m_fonts.UsesBuiltinFont)
        {
            // The drawn face is not the one the built-in advance table describes: lay 3D text out by its own measures.
            TextMeshFont.Default = MetricsFont("Builtin", Engine.Font.Default.Metrics);
        }
    }

    /// <summary>Takes the effects of the world being drawn (null when it has none).</summary>
    public void Begin(World world) => m_system = world.FindSystem<EffectsSystem>();

    /// <summary>Whether the camera sees any line or 3D text (so the scene renderer can skip the switch of shaders).</summary>
    public bool HasStrips(Camera camera)
    {
        if (m_system == null)
        {
            return false;
        }

        var lines = m_system.LineRenderers;
        for (var i = 0; i < lines.Count; i++)
        {
            if (camera.DrawsLayer(lines[i].SceneObject.Layer))
            {
                return true;
            }
        }

        var texts = m_system.TextMeshes;
        for (var i = 0; i < texts.Count; i++)
        {
            if (camera.DrawsLayer(texts[i].SceneObject.Layer))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Adds every live particle the camera sees to the scene's instance buckets.</summary>
    public void CollectParticles(Camera camera, SceneDrawList list)
    {
        if (m_system == null)
        {
            return;
        }

        var systems = m_system.ParticleSystems;
        var cameraRotation = camera.Transform.Rotation;
        for (var s = 0; s < systems.Count; s++)
        {
            var system = systems[s];
            // A system under a canvas is drawn by the UI pass in canvas units.
            if (!system.rendererEnabled || system.ParticleCount == 0 || !camera.DrawsLayer(system.SceneObject.Layer) || system.IsOnCanvas)
            {
                continue;
            }

            var mesh = system.renderMesh;
            var shape = mesh switch
            {
                ParticleMesh.Cube => PrimitiveShape.Box,
                ParticleMesh.Sphere => PrimitiveShape.Sphere,
                _ => PrimitiveShape.Quad,
            };

            // Billboards are flat sprites: unlit, turned to the camera and rolled by the particle's Z angle.
            // Without textures a mirrored particle looks the same, so renderFlip changes nothing here.
            var billboard = mesh == ParticleMesh.Billboard;
            var particles = system.Particles;
            for (var i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                var color = system.CurrentColor(p);
                var size = system.CurrentSize(p);
                if (color.a <= 0f || size.X == 0f || size.Y == 0f || size.Z == 0f)
                {
                    continue;
                }

                var rotation = billboard
                    ? cameraRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, p.rotation.Z * (MathF.PI / 180f))
                    : system.CurrentRotation(p);
                var world = Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(system.WorldPosition(p));
                list.AddInstance(shape, world, color, billboard);
            }
        }
    }

    /// <summary>
    /// Draws the lines and 3D texts the camera sees with the library's default shader, depth-tested without
    /// writing depth, from both sides. <paramref name="glViewProjection"/> is the camera's (row-vector) matrix
    /// with OpenGL's depth range. Leaves no shader enabled.
    /// </summary>
    public void DrawStrips(Camera camera, Matrix4x4 glViewProjection, EnvironmentSettings environment)
    {
        if (m_system == null)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        var projection = Rlgl.GetMatrixProjection();
        var modelview = Rlgl.GetMatrixModelview();
        // The library multiplies column vectors: it wants the transpose of a row-vector matrix.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(glViewProjection));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();

        var lines = m_system.LineRenderers;
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if (camera.DrawsLayer(line.SceneObject.Layer))
            {
                DrawLine(line, camera, environment);
            }
        }

        var texts = m_system.TextMeshes;
        for (var i = 0; i < texts.Count; i++)
        {
            var text = texts[i];
            if (camera.DrawsLayer(text.SceneObject.Layer))
            {
                DrawText(text, camera, environment);
            }
        }

        EndTriangles();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelview);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        if (!m_disposed)
        {
            m_disposed = true;
            m_resources.Release();
        }
    }

    /// <summary>A text mesh font whose advances are those of <paramref name="metrics"/>' bold face.</summary>
    private static TextMeshFont MetricsFont(string name, IFontMetrics metrics)
    {
        var advances = new float['~' - ' ' + 1];
        for (var c = ' '; c <= '~'; c++)
        {
            metrics.TryGetGlyph(c, true, out var glyph);
            advances[c - ' '] = glyph.Advance;
        }

        metrics.TryGetGlyph('\u00A4', true, out var fallback);
        return new TextMeshFont(name, new FontAdvanceTable(advances, fallback.Advance), metrics.Ascent + metrics.Descent);
    }

    private static float Fog(Camera camera, EnvironmentSettings environment, Vector3 point)
    {
        if (!environment.Fog)
        {
            return 0f;
        }

        var eye = camera.Transform.Position;
        var distance = camera.Orthographic
            ? MathF.Max(Vector3.Dot(point - eye, camera.Transform.Forward), 0f)
            : Vector3.Distance(point, eye);
        return environment.FogAmount(distance);
    }

    private static void Vertex(Vector3 position, Engine.Color color, float fog, Engine.Color fogColor, float u, float v)
    {
        if (fog > 0f)
        {
            var alpha = color.a;
            color = Engine.Color.Lerp(color, fogColor, fog);
            color.a = alpha;
        }

        Rlgl.Color4f(color.r, color.g, color.b, color.a);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(position.X, position.Y, position.Z);
    }

    /// <summary>
    /// A strip through the points, as wide as <see cref="LineRenderer.WidthAt"/> at each point's share of the
    /// length, mitred at the corners; facing the camera, or lying in the object's XY plane.
    /// </summary>
    private void DrawLine(LineRenderer line, Camera camera, EnvironmentSettings environment)
    {
        if (line.PositionCount > m_points.Length)
        {
            m_points = new Vector3[Math.Max(line.PositionCount, m_points.Length * 2)];
        }

        var count = line.GetWorldPositions(m_points);
        if (count < 2)
        {
            return;
        }

        var closed = line.loop && count > 2;
        var total = 0f;
        for (var i = 1; i < count; i++)
        {
            total += Vector3.Distance(m_points[i - 1], m_points[i]);
        }

        if (closed)
        {
            total += Vector3.Distance(m_points[count - 1], m_points[0]);
        }

        if (total <= 0f)
        {
            return;
        }

        BeginTriangles(Rlgl.GetTextureIdDefault());
        var eye = camera.Transform.Position;
        var viewBack = -camera.Transform.Forward;
        var planeNormal = line.Transform.Forward;
        var fogColor = environment.FogColor;
        var steps = closed ? count + 1 : count;
        var distance = 0f;
        Vector3 lastLeft = default, lastRight = default;
        Engine.Color lastColor = default;
        float lastFog = 0f, lastU = 0f;
        var haveLast = false;
        for (var k = 0; k < steps; k++)
        {
            var i = k % count;
            var point = m_points[i];
            if (k > 0)
            {
                distance += Vector3.Distance(m_points[(k - 1) % count], point);
            }

            var previous = k > 0 ? m_points[(k - 1) % count] : closed ? m_points[count - 1] : point;
            var next = k < count - 1 ? m_points[k + 1] : closed ? m_points[(k + 1) % count] : point;
            var inDirection = Direction(previous, point);
            var outDirection = Direction(point, next);
            if (inDirection == Vector3.Zero)
            {
                inDirection = outDirection;
            }

            if (outDirection == Vector3.Zero)
            {
                outDirection = inDirection;
            }

            var tangent = Direction(Vector3.Zero, inDirection + outDirection);
            if (tangent == Vector3.Zero)
            {
                tangent = outDirection;
            }

            var normal = line.alignToView ? (camera.Orthographic ? viewBack : Direction(point, eye)) : planeNormal;
            var side = Direction(Vector3.Zero, Vector3.Cross(tangent, normal));
            if (side == Vector3.Zero)
            {
                continue;
            }

            var t = distance / total;
            // Mitre: a sharp corner needs a wider cross-section to keep the sides parallel (limited to twice).
            var mitre = 1f / MathF.Max(0.5f, Vector3.Dot(tangent, outDirection));
            var half = line.WidthAt(t) * 0.5f * mitre;
            var left = point - side * half;
            var right = point + side * half;
            var color = line.ColorAt(t);
            var fog = Fog(camera, environment, point);
            var u = TextureU(line, t, total, k);
            if (haveLast)
            {
                ReserveTriangles(2);
                Vertex(lastLeft, lastColor, lastFog, fogColor, lastU, 0f);
                Vertex(left, color, fog, fogColor, u, 0f);
                Vertex(right, color, fog, fogColor, u, 1f);
                Vertex(lastLeft, lastColor, lastFog, fogColor, lastU, 0f);
                Vertex(right, color, fog, fogColor, u, 1f);
                Vertex(lastRight, lastColor, lastFog, fogColor, lastU, 1f);
            }

            lastLeft = left;
            lastRight = right;
            lastColor = color;
            lastFog = fog;
            lastU = u;
            haveLast = true;
        }
    }

    /// <summary>Where a point of the line falls along a texture (lines carry none yet; kept so tiling reads right once they do).</summary>
    private static float TextureU(LineRenderer line, float t, float total, int index) => line.textureMode switch
    {
        LineTextureMode.Tile => t * total * line.textureScale.X,
        LineTextureMode.RepeatPerSegment => index * line.textureScale.X,
        _ => t * line.textureScale.X,
    };

    /// <summary>The glyphs of <see cref="TextMesh.Layout"/> as textured quads in the object's XY plane.</summary>
    private void DrawText(TextMesh text, Camera camera, EnvironmentSettings environment)
    {
        var glyphCount = text.GlyphCount;
        if (glyphCount == 0 || text.color.a <= 0f)
        {
            return;
        }

        if (glyphCount > m_glyphs.Length)
        {
            m_glyphs = new TextMeshGlyph[Math.Max(glyphCount, m_glyphs.Length * 2)];
        }

        var count = text.Layout(m_glyphs);
        var metrics = Engine.Font.Default.Metrics;
        var style = text.fontStyle;
        var bold = style is TextMeshFontStyle.Bold or TextMeshFontStyle.BoldAndItalic;
        var slant = style is TextMeshFontStyle.Italic or TextMeshFontStyle.BoldAndItalic ? ItalicSlant : 0f;
        var em = text.EffectiveFontSize * text.UnitsPerPixel;
        var box = (metrics.Ascent + metrics.Descent) * em;
        var matrix = text.Transform.LocalToWorldMatrix;
        var fog = Fog(camera, environment, text.Transform.Position);
        var fogColor = environment.FogColor;
        var color = text.color;
        for (var i = 0; i < count; i++)
        {
            ref readonly var glyph = ref m_glyphs[i];
            var c = glyph.character;
            if (char.IsWhiteSpace(c) || !m_fonts.TryGetGlyph(c, bold, out var atlas, out var source))
            {
                continue;
            }

            // A character the measures lack is drawn in a typical letter's box, as UI text does.
            metrics.TryGetGlyph(c, bold, out var ink);
            if (!ink.HasInk)
            {
                continue;
            }

            // The line box is the glyph's cell; the baseline sits the font's descent above its bottom.
            var baseline = glyph.position.Y + (glyph.height - box) * 0.5f + metrics.Descent * em;
            var x0 = glyph.position.X + ink.XMin * em;
            var x1 = glyph.position.X + ink.XMax * em;
            var y0 = ink.YMin * em;
            var y1 = ink.YMax * em;
            var bottomLeft = Vector3.Transform(new Vector3(x0 + y0 * slant, baseline + y0, 0f), matrix);
            var bottomRight = Vector3.Transform(new Vector3(x1 + y0 * slant, baseline + y0, 0f), matrix);
            var topRight = Vector3.Transform(new Vector3(x1 + y1 * slant, baseline + y1, 0f), matrix);
            var topLeft = Vector3.Transform(new Vector3(x0 + y1 * slant, baseline + y1, 0f), matrix);
            var u0 = source.X / atlas.Width;
            var u1 = (source.X + source.Width) / atlas.Width;
            var v0 = source.Y / atlas.Height;
            var v1 = (source.Y + source.Height) / atlas.Height;
            BeginTriangles(atlas.Id);
            ReserveTriangles(2);
            Vertex(bottomLeft, color, fog, fogColor, u0, v1);
            Vertex(bottomRight, color, fog, fogColor, u1, v1);
            Vertex(topRight, color, fog, fogColor, u1, v0);
            Vertex(bottomLeft, color, fog, fogColor, u0, v1);
            Vertex(topRight, color, fog, fogColor, u1, v0);
            Vertex(topLeft, color, fog, fogColor, u0, v0);
        }
    }

    private static Vector3 Direction(Vector3 from, Vector3 to)
    {
        var d = to - from;
        var length = d.Length();
        return length > 1e-6f ? d / length : Vector3.Zero;
    }

    /// <summary>
    /// Starts (or goes on with) triangles on a texture. The batch is flushed when the texture changes: a new
    /// texture on a started draw would reuse a stale mode.
    /// </summary>
    private void BeginTriangles(uint texture)
    {
        if (texture == m_texture && m_drawing)
        {
            return;
        }

        EndTriangles();
        Rlgl.DrawRenderBatchActive();
        Rlgl.Begin((int)DrawMode.Triangles);
        Rlgl.SetTexture(texture);
        m_texture = texture;
        m_drawing = true;
        m_triangles = 0;
    }

    /// <summary>Makes room for <paramref name="triangles"/> more in the open draw, restarting it when it is full.</summary>
    private void ReserveTriangles(int triangles)
    {
        if (m_triangles + triangles > ChunkTriangles)
        {
            var texture = m_texture;
            EndTriangles();
            BeginTriangles(texture);
        }

        m_triangles += triangles;
    }

    private void EndTriangles()
    {
        if (m_drawing)
        {
            Rlgl.End();
            m_drawing = false;
        }
    }
}
