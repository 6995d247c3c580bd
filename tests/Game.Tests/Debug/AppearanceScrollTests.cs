/*
 * Checks that the end of the "Appearance" panel can be reached and used on a 540 by 960 screen,
 * where it does not fit. The test first shows that the dead colour's slider is out of sight, drags
 * the content up, then taps the slider and follows the colour to the dissolve material.
 */
using System.Numerics;
using Engine;
using QuenLib;

namespace Game.Tests.Debug;

/// <summary>The "Appearance" panel on a phone-sized screen: its content scrolls inside the menu.</summary>
[Collection("Engine")]
public sealed class AppearanceScrollTests
{
    [Fact]
    public void OnAPhoneScreen_TheDeadColourEditor_ComesIntoSightByDragging_AndEditsTheColourWithItsFollower()
    {
        using var session = new DebugMenuSession(540, 960);
        session.OpenPanel("Appearance");
        Assert.True(session.Shows("Disable UI"));
        Assert.Null(DeadValueSlider(session));

        // GUI y grows downwards, so the drag starts 200 below the zoom label, clear of its slider,
        // and ends 500 above the label. ToTouch then flips y for the touch input.
        var from = session.Find("Zoom: ")!.Value.Rect.Center + new Vector2(0f, 200f);
        session.Host.Drag(session.ToTouch(from), session.ToTouch(from - new Vector2(0f, 700f)), frames: 20);
        session.Host.Frame();

        var slider = DeadValueSlider(session) ?? throw new Xunit.Sdk.XunitException("the dead colour editor is still out of sight");
        Assert.True(session.Shows("<b>Appearance:</b>"));
        var skin = SingletonHelper.Get<CrowdManager>()!.GetCurrentSkin()!;
        var before = skin.DeadPawnMaterial!.Color;

        session.Host.Tap(session.ToTouch(new Vector2(slider.XMin + (slider.width * 0.5f), slider.Center.Y)));
        session.Host.Frame();

        var edited = skin.DeadPawnMaterial.Color;
        Assert.NotEqual(before, edited);
        Color.RGBToHSV(edited, out _, out _, out var value);
        // A tap at the middle of the track should give a brightness near 0.5.
        Assert.InRange(value, 0.45f, 0.55f);
        Assert.Equal(edited, skin.DissolveMaterial!.GetColor(ShaderProperties.BurntColorName));
        Assert.Empty(session.Host.Log.Errors);
    }

    /// <summary>The track of the value (brightness) slider below "Revert deads color", when both are in sight.</summary>
    private static Rect? DeadValueSlider(DebugMenuSession session)
    {
        if (session.Find("Revert deads color") is not { } revert)
        {
            return null;
        }

        GuiDrawCommand? value = null;
        foreach (var text in session.Draws.Texts)
        {
            // Each match must lie below the revert button and inside its clip area, which leaves
            // out "V" labels of editors further up. If several qualify, the last one drawn is
            // used.
            if (text.Text == "V" && text.Rect.y > revert.Rect.y && text.Clip.Contains(text.Rect.Center))
            {
                value = text;
            }
        }

        if (value == null)
        {
            return null;
        }

        return session.TrackRightOf(value.Value.Rect);
    }
}
