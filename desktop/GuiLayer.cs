/*
 * Replays the GUI commands recorded for the frame as raylib draw calls, in list order, so later
 * commands cover earlier ones. The constructor acquires the draw resources that supply the font
 * atlases and GPU textures, and Dispose releases them, so drawing has to happen between the two.
 * Draw only reads the recorded list; the state it carries from command to command is the current
 * clip and whether a scissor is open for it.
 */
using System.Numerics;
using Engine;
using Raylib = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlRectangle = Raylib_cs.Rectangle;

namespace Rampart.Desktop;

/// <summary>
/// Draws what the immediate-mode GUI recorded in the repaint pass that the host ran just before this layer
/// (screen pixels, origin top left): filled rectangles, pictures and glyphs, each clipped to its command's clip.
/// </summary>
public sealed class GuiLayer : IDesktopLayer, IDisposable
{
    private readonly UiDrawResources m_resources;
    private readonly UiFonts m_fonts;
    private readonly UiTextures m_textures;

    public GuiLayer(DesktopHost host)
    {
        m_resources = UiDrawResources.Acquire(host.Textures);
        m_fonts = m_resources.Fonts;
        m_textures = m_resources.Textures;
    }

    /// <summary>Right after the host's GUI pass, before the stand-in overlays.</summary>
    public int Order => DesktopLayerOrder.Gui;

    public void Dispose() => m_resources.Release();

    public void Draw(World world)
    {
        var gui = world.FindSystem<GuiSystem>();
        if (gui == null || gui.DrawList.Commands.Count == 0)
        {
            return;
        }

        var list = gui.DrawList;
        var screen = new Rect(0f, 0f, world.Screen.Width, world.Screen.Height);
        // True exactly while a scissor is open; a clip equal to the whole screen needs none.
        var clipped = false;
        var clip = screen;
        foreach (var command in list.Commands)
        {
            // Neighbouring commands with the same clip share one scissor. On a change the open one
            // ends first, because raylib's scissors do not nest.
            if (command.Clip != clip)
            {
                if (clipped)
                {
                    Raylib.EndScissorMode();
                }

                clip = command.Clip;
                clipped = clip != screen;
                if (clipped)
                {
                    // Scissors take whole pixels: x 10.25 with width 20.5 becomes 10 and 21.
                    Raylib.BeginScissorMode((int)MathF.Floor(clip.x), (int)MathF.Floor(clip.y), (int)MathF.Ceiling(clip.width), (int)MathF.Ceiling(clip.height));
                }
            }

            switch (command.Kind)
            {
                case GuiDrawKind.Rect:
                    Raylib.DrawRectangleRec(ToRectangle(command.Rect), ToColor(command.Color));
                    break;
                case GuiDrawKind.Texture:
                {
                    var resolved = m_textures.Get(command.Texture);
                    if (resolved is { } t)
                    {
                        // A negative source height makes raylib mirror the picture vertically, so
                        // a flipped 64-pixel-high texture passes -64.
                        var source = new RlRectangle(0, 0, t.Texture.Width, t.Flipped ? -t.Texture.Height : t.Texture.Height);
                        Raylib.DrawTexturePro(t.Texture, source, ToRectangle(command.Rect), Vector2.Zero, 0f, ToColor(command.Color));
                    }

                    break;
                }

                case GuiDrawKind.Text:
                    // Text commands index a range of the list's glyphs: start 5 with count 3 draws
                    // 5, 6 and 7. A glyph the fonts cannot supply is skipped.
                    for (var i = command.GlyphStart; i < command.GlyphStart + command.GlyphCount; i++)
                    {
                        var glyph = list.Glyphs[i];
                        if (m_fonts.TryGetGlyph(glyph.Char, glyph.Bold, out var atlas, out var source))
                        {
                            Raylib.DrawTexturePro(atlas, source, ToRectangle(glyph.Box), Vector2.Zero, 0f, ToColor(glyph.Color));
                        }
                    }

                    break;
            }
        }

        // The last command may leave its scissor open, which would cut off whatever is drawn next.
        if (clipped)
        {
            Raylib.EndScissorMode();
        }
    }

    private static RlRectangle ToRectangle(Rect r) => new(r.x, r.y, r.width, r.height);

    private static RlColor ToColor(Engine.Color c)
    {
        var b = c.ToBytes();
        return new RlColor(b.r, b.g, b.b, b.a);
    }
}
