using Engine;
using Raylib = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using RlTexture = Raylib_cs.Texture2D;

namespace Rampart.Desktop;

/// <summary>
/// Draws the canvases of a world over the 3D scene: the canvas system's draw list (screen pixels, origin bottom
/// left) as textured triangles, batch by batch, with scissor clipping; batches whose material sets properties
/// the host reads go through <see cref="UiMaterialShader"/>. Turns on mouse hover for the UI events.
/// </summary>
public sealed class UiLayer : IDesktopLayer, IDisposable
{
    private const int ChunkTriangles = 512;

    private readonly UiDrawResources m_resources;
    private readonly UiFonts m_fonts;
    private readonly UiTextures m_textures;
    private readonly UiMaterialShader m_materialShader = new();

    public UiLayer(DesktopHost host)
    {
        m_resources = UiDrawResources.Acquire(host.Textures);
        m_fonts = m_resources.Fonts;
        m_textures = m_resources.Textures;
    }

    public int Order => DesktopLayerOrder.Canvas;

    public void Draw(World world)
    {
        var system = world.FindSystem<CanvasSystem>();
        if (system == null || system.Canvases.Count == 0)
        {
            return;
        }

        world.GetSystem<UiEventSystem>().MouseHover = true;
        var list = system.BuildDrawList();
        var height = list.ScreenHeight;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        foreach (var batch in list.Batches)
        {
            if (batch.HasClip)
            {
                var c = batch.Clip;
                Raylib.BeginScissorMode((int)MathF.Floor(c.x), (int)MathF.Floor(height - c.YMax), (int)MathF.Ceiling(c.width), (int)MathF.Ceiling(c.height));
            }

            var vertices = list.Vertices.Slice(batch.Start, batch.Count);
            if (batch.Kind == UiDrawKind.Text)
            {
                DrawGlyphTriangles(vertices, height);
            }
            else
            {
                var resolved = batch.Kind == UiDrawKind.Solid ? null : m_textures.Get(batch.Texture);
                var texture = resolved?.Texture ?? m_textures.White;
                var flipped = resolved?.Flipped ?? false;
                if (m_materialShader.Applies(batch.Material))
                {
                    // The effects need the graphic's uv even without a texture (the white pixel samples white anywhere).
                    var colors = m_textures.Get(batch.Material!.GetTexture(ShaderProperties.ColorsName))?.Texture;
                    DrawMaterialTriangles(vertices, height, texture, flipped, batch.Material, colors);
                }
                else
                {
                    DrawTriangles(vertices, height, texture, flipped, textured: resolved != null);
                }
            }

            if (batch.HasClip)
            {
                Raylib.EndScissorMode();
            }
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        m_materialShader.Dispose();
        m_resources.Release();
    }

    private static void DrawTriangles(ReadOnlySpan<UiVertex> vertices, int height, RlTexture texture, bool flipped, bool textured)
    {
        var count = vertices.Length - vertices.Length % 3;
        for (var start = 0; start < count; start += ChunkTriangles * 3)
        {
            var end = Math.Min(count, start + ChunkTriangles * 3);
            Begin(texture.Id);
            for (var i = start; i < end; i++)
            {
                var v = vertices[i];
                Rlgl.Color4ub(v.Color.r, v.Color.g, v.Color.b, v.Color.a);
                if (textured)
                {
                    Rlgl.TexCoord2f(v.Uv0.X, flipped ? v.Uv0.Y : 1f - v.Uv0.Y);
                }
                else
                {
                    Rlgl.TexCoord2f(0f, 0f);
                }

                Rlgl.Vertex2f(v.Position.X, height - v.Position.Y);
            }

            Rlgl.End();
        }
    }

    /// <summary>
    /// Triangles through the material shader, chunk by chunk: each flush of the library's batch forgets the
    /// second texture, so the values are set again after the flush that starts each chunk.
    /// </summary>
    private void DrawMaterialTriangles(ReadOnlySpan<UiVertex> vertices, int height, RlTexture texture, bool flipped, UiMaterial material, RlTexture? colors)
    {
        var count = vertices.Length - vertices.Length % 3;
        Rlgl.DrawRenderBatchActive();
        for (var start = 0; start < count; start += ChunkTriangles * 3)
        {
            var end = Math.Min(count, start + ChunkTriangles * 3);
            m_materialShader.Begin(material, flipped, colors, Time.UnscaledTime);
            Rlgl.Begin((int)Raylib_cs.DrawMode.Triangles);
            Rlgl.SetTexture(texture.Id);
            for (var i = start; i < end; i++)
            {
                var v = vertices[i];
                Rlgl.Color4ub(v.Color.r, v.Color.g, v.Color.b, v.Color.a);
                Rlgl.TexCoord2f(v.Uv0.X, flipped ? v.Uv0.Y : 1f - v.Uv0.Y);
                Rlgl.Vertex2f(v.Position.X, height - v.Position.Y);
            }

            Rlgl.End();
            Rlgl.DrawRenderBatchActive();
        }

        UiMaterialShader.End();
    }

    /// <summary>
    /// Starts a triangle draw with a texture. The batch is flushed first: starting triangles resets the draw's
    /// texture, and a texture change on a non-empty draw would reuse a stale mode.
    /// </summary>
    private static void Begin(uint textureId)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.Begin((int)Raylib_cs.DrawMode.Triangles);
        Rlgl.SetTexture(textureId);
    }

    private void DrawGlyphTriangles(ReadOnlySpan<UiVertex> vertices, int height)
    {
        var count = vertices.Length - vertices.Length % 3;
        uint current = 0;
        var open = 0;
        for (var i = 0; i < count; i += 3)
        {
            var first = vertices[i];
            if (!m_fonts.TryGetGlyph(first.Glyph, first.Bold, out var atlas, out _))
            {
                continue;
            }

            if (atlas.Id != current || open >= ChunkTriangles)
            {
                if (current != 0)
                {
                    Rlgl.End();
                }

                current = atlas.Id;
                open = 0;
                Begin(current);
            }

            for (var k = 0; k < 3; k++)
            {
                var v = vertices[i + k];
                m_fonts.TryGetGlyph(v.Glyph, v.Bold, out var glyphAtlas, out var source);
                Rlgl.Color4ub(v.Color.r, v.Color.g, v.Color.b, v.Color.a);
                Rlgl.TexCoord2f(
                    (source.X + v.Uv0.X * source.Width) / glyphAtlas.Width,
                    (source.Y + (1f - v.Uv0.Y) * source.Height) / glyphAtlas.Height);
                Rlgl.Vertex2f(v.Position.X, height - v.Position.Y);
            }

            open++;
        }

        if (current != 0)
        {
            Rlgl.End();
        }
    }
}
