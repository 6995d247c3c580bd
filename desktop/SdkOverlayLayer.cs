/*
 * Paints immediate-mode screens: each Draw reads the publisher's state objects, paints what is
 * visible and tests the click in the same pass, keeping no screen state of its own. Size, click
 * and pointer are sampled once and handed to the banner, advertisement and privacy methods in that
 * order, so later screens cover earlier ones. Input goes back as calls on the state objects, such
 * as Press or Set.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Sdk;
using Raylib_cs;

namespace Rampart.Desktop;

/// <summary>
/// Draws the publisher stand-in's screens over everything: the full-screen advertisement with its countdown,
/// close and skip buttons, the banner strip, and the privacy settings modal with its switches.
/// Clicks on them are handled here and do not reach the game's own UI.
/// </summary>
public sealed class SdkOverlayLayer : IDesktopLayer
{
    private static readonly Raylib_cs.Color s_shade = new(16, 20, 28, 235);
    private static readonly Raylib_cs.Color s_panel = new(245, 246, 250, 255);
    private static readonly Raylib_cs.Color s_green = new(76, 175, 80, 255);
    private static readonly Raylib_cs.Color s_grey = new(120, 124, 132, 255);
    private static readonly Raylib_cs.Color s_orange = new(255, 152, 0, 255);

    private readonly DesktopHost m_host;

    public SdkOverlayLayer(DesktopHost host)
    {
        m_host = host;
    }

    public int Order => DesktopLayerOrder.Overlay;

    public void Draw(World world)
    {
        if (world.FindSystem<SdkServices>() is not { } services)
        {
            return;
        }

        var publisher = services.Publisher;
        publisher.Interactive = true;
        // The design area, where the host draws the frame and maps the mouse.
        var width = m_host.Width;
        var height = m_host.Height;
        var click = m_host.PointerPressed;
        var mouse = m_host.PointerPosition;

        DrawBanner(publisher.Banner, width, height, click, mouse);
        DrawAdvertisement(publisher.Overlay, width, height, click, mouse);
        DrawPrivacy(publisher.Privacy, width, height, click, mouse);
    }

    private static void DrawBanner(BannerState banner, int width, int height, bool click, Vector2 mouse)
    {
        if (!banner.Visible)
        {
            return;
        }

        // The cast drops any fraction, and y is derived from the truncated height, so a bottom
        // strip ends exactly at the screen edge: 100.5 on a height of 1280 gives 100 and y 1180.
        var stripHeight = (int)banner.HeightPixels;
        var y = banner.Position == BannerPosition.Top ? 0 : height - stripHeight;
        var strip = new Rectangle(0, y, width, stripHeight);
        Raylib.DrawRectangleRec(strip, new Raylib_cs.Color(250, 250, 250, 255));
        Raylib.DrawRectangleLinesEx(strip, 2, s_orange);
        CenteredText(banner.Label, strip, 20, s_grey);
        if (click && Raylib.CheckCollisionPointRec(mouse, strip))
        {
            banner.Press();
        }
    }

    private static void DrawAdvertisement(AdOverlayState ad, int width, int height, bool click, Vector2 mouse)
    {
        if (!ad.Visible)
        {
            return;
        }

        Raylib.DrawRectangle(0, 0, width, height, s_shade);
        var title = new Rectangle(0, height * 0.3f, width, 60);
        CenteredText(ad.Title, title, 34, Raylib_cs.Color.White);
        var placement = new Rectangle(0, height * 0.3f + 60, width, 30);
        CenteredText(ad.Placement, placement, 20, new Raylib_cs.Color(200, 200, 210, 255));

        // Rounding up keeps 1 on screen until the time has fully run out; 2.1 seconds shows 3. The
        // clamp covers a negative remainder. "Done" depends on CanClose, not on this number.
        var seconds = Math.Max(0, (int)MathF.Ceiling(ad.SecondsLeft));
        var countdown = new Rectangle(0, height * 0.45f, width, 80);
        CenteredText(ad.CanClose ? "Done" : seconds.ToString(CultureInfo.InvariantCulture), countdown, 64, Raylib_cs.Color.White);

        var close = new Rectangle(width - 120, 20, 100, 48);
        // Button stands first because it also paints: with the operands swapped, the grey button
        // would vanish while closing is not yet allowed. Returning after a press keeps one click
        // from triggering a second action on the advertisement.
        if (Button(close, "Close", ad.CanClose ? s_green : s_grey, click, mouse) && ad.CanClose)
        {
            ad.PressClose();
            return;
        }

        var skip = new Rectangle(width / 2f - 80, height * 0.7f, 160, 56);
        if (Button(skip, "Skip", s_grey, click, mouse))
        {
            ad.PressSkip();
            return;
        }

        // The clickable band runs from 30% to 60% of the height. At height 1000 it spans 300 to
        // 600 and the skip button starts at 700, so they do not overlap.
        var body = new Rectangle(0, height * 0.3f, width, height * 0.3f);
        if (click && Raylib.CheckCollisionPointRec(mouse, body))
        {
            ad.PressAd();
        }
    }

    private static void DrawPrivacy(PrivacyScreenState privacy, int width, int height, bool click, Vector2 mouse)
    {
        if (!privacy.Visible)
        {
            return;
        }

        Raylib.DrawRectangle(0, 0, width, height, new Raylib_cs.Color(0, 0, 0, 160));
        var rowHeight = 64f;
        // The 140 is 70 for the title above the rows plus 70 for the Done button below. Two
        // switches give 268: measured from the panel top, rows fill 70 to 198 and the button 208
        // to 256.
        var panelHeight = 140 + rowHeight * privacy.Switches.Count;
        var panel = new Rectangle(30, (height - panelHeight) / 2f, width - 60, panelHeight);
        Raylib.DrawRectangleRounded(panel, 0.08f, 8, s_panel);
        CenteredText(privacy.Title, new Rectangle(panel.X, panel.Y + 10, panel.Width, 50), 28, new Raylib_cs.Color(40, 40, 48, 255));

        var y = panel.Y + 70;
        foreach (var entry in privacy.Switches)
        {
            Raylib.DrawText(entry.Label, (int)panel.X + 20, (int)y + 18, 20, new Raylib_cs.Color(40, 40, 48, 255));
            var toggle = new Rectangle(panel.X + panel.Width - 90, y + 12, 70, 36);
            // The switch is painted with the value read before the click, so a change shows on the
            // next Draw at the earliest.
            if (Button(toggle, entry.Value ? "On" : "Off", entry.Value ? s_green : s_grey, click, mouse))
            {
                privacy.Set(entry.Id, !entry.Value);
            }

            y += rowHeight;
        }

        var done = new Rectangle(panel.X + panel.Width / 2f - 70, panel.Y + panel.Height - 60, 140, 48);
        if (Button(done, "Done", s_green, click, mouse))
        {
            privacy.Close();
        }
    }

    /// <summary>
    /// Paints and hit-tests in one call, so it has to run on each frame the button should show. The
    /// hit area is the full rectangle, rounded corners included.
    /// </summary>
    private static bool Button(Rectangle rect, string label, Raylib_cs.Color color, bool click, Vector2 mouse)
    {
        Raylib.DrawRectangleRounded(rect, 0.3f, 6, color);
        CenteredText(label, rect, 22, Raylib_cs.Color.White);
        return click && Raylib.CheckCollisionPointRec(mouse, rect);
    }

    /// <summary>
    /// Splits the spare space in half: text 40 wide in a rectangle 160 wide starts 60 in. Wider
    /// text gives a negative offset and spills over both sides without clipping.
    /// </summary>
    private static void CenteredText(string text, Rectangle rect, int size, Raylib_cs.Color color)
    {
        var textWidth = Raylib.MeasureText(text, size);
        Raylib.DrawText(text, (int)(rect.X + (rect.Width - textWidth) / 2f), (int)(rect.Y + (rect.Height - size) / 2f), size, color);
    }
}
