using System.Numerics;
using Raylib_cs;

namespace Rampart.Desktop;

/// <summary>
/// The game's portrait design area (9:16) inside the window. A window wider than that (landscape, full screen)
/// draws the frame into an off-screen target of the area's size, then shows it centred and scaled 1:1 between
/// bars, so every screen lays out as on a phone; a window of 9:16 or taller draws straight to the window.
/// Sizes are drawing pixels, origin top left.
/// </summary>
public sealed class DesignViewport : IDisposable
{
    /// <summary>Width over height of the design area.</summary>
    public const float Aspect = 9f / 16f;

    private static readonly Raylib_cs.Color s_bars = new(12, 14, 20, 255);

    private static DesignViewport? s_drawing;

    private RenderTexture2D m_target;
    private bool m_hasTarget;
    private bool m_drawing;

    /// <summary>Left edge of the area in the window.</summary>
    public int X { get; private set; }

    public int Y { get; private set; }

    public int Width { get; private set; } = 1;

    public int Height { get; private set; } = 1;

    /// <summary>True when the area is narrower than the window (bars at the sides).</summary>
    public bool Letterboxed { get; private set; }

    /// <summary>Fits the area into a window of <paramref name="windowWidth"/> x <paramref name="windowHeight"/> pixels.</summary>
    public void Fit(int windowWidth, int windowHeight)
    {
        var (x, width) = Fit1D(windowWidth, windowHeight);
        X = x;
        Y = 0;
        Width = width;
        Height = Math.Max(1, windowHeight);
        Letterboxed = width < windowWidth;
    }

    /// <summary>The area's left edge and width in a window of the given size (wider than 9:16: centred, 9:16).</summary>
    private static (int X, int Width) Fit1D(int windowWidth, int windowHeight)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        var width = (int)MathF.Round(windowHeight * Aspect);
        if (width >= windowWidth)
        {
            return (0, windowWidth);
        }

        width = Math.Max(1, width);
        return ((windowWidth - width) / 2, width);
    }

    /// <summary>A window point in the area's pixels (may lie outside it).</summary>
    public Vector2 ToArea(Vector2 window) => new(window.X - X, window.Y - Y);

    public bool Contains(Vector2 area) => area.X >= 0f && area.Y >= 0f && area.X < Width && area.Y < Height;

    /// <summary>Starts the frame's drawing: into the off-screen target when letterboxed.</summary>
    public void Begin()
    {
        m_drawing = Letterboxed;
        if (!m_drawing)
        {
            return;
        }

        if (!m_hasTarget || m_target.Texture.Width != Width || m_target.Texture.Height != Height)
        {
            Release();
            m_target = Raylib.LoadRenderTexture(Width, Height);
            m_hasTarget = true;
        }

        s_drawing = this;
        Raylib.BeginTextureMode(m_target);
        // A frame without a camera must not show the last one through.
        Raylib.ClearBackground(s_bars);
    }

    /// <summary>
    /// Ends drawing into another render target (camera textures) and returns to the design area's target when
    /// the frame is drawn into it: the window library's own end always returns to the window.
    /// </summary>
    public static void EndTextureMode()
    {
        Raylib.EndTextureMode();
        if (s_drawing is { } viewport)
        {
            Raylib.BeginTextureMode(viewport.m_target);
        }
    }

    /// <summary>Ends the frame's drawing: shows the target between the bars.</summary>
    public void End()
    {
        if (!m_drawing)
        {
            return;
        }

        m_drawing = false;
        s_drawing = null;
        Raylib.EndTextureMode();
        Raylib.ClearBackground(s_bars);
        var texture = m_target.Texture;
        // Render targets are stored bottom up.
        var source = new Rectangle(0, 0, texture.Width, -texture.Height);
        Raylib.DrawTexturePro(texture, source, new Rectangle(X, Y, Width, Height), Vector2.Zero, 0f, Raylib_cs.Color.White);
    }

    public void Dispose() => Release();

    private void Release()
    {
        if (m_hasTarget)
        {
            Raylib.UnloadRenderTexture(m_target);
            m_hasTarget = false;
        }
    }
}
