/*
 * Drives the "Appearance" debug panel by tapping its drawn labels and checks the effect on the
 * live scene. The constructor boots the game and opens the panel, so every test starts with it on
 * screen. Most tests tap a button, check the scene and the button's new label, then tap again and
 * check that the earlier state is back. The colour tests edit a material directly and let a frame
 * run, so that the panel can carry the change to the dissolve material.
 */
using System.Numerics;
using Engine;
using QuenLib;

namespace Game.Tests.Debug;

/// <summary>The "Appearance" debug panel over the game scene's capture settings, camera, theme and pawn skin.</summary>
[Collection("Engine")]
public sealed class AppearancePanelTests : IDisposable
{
    private static readonly Color s_red = new(1f, 0f, 0f, 1f);

    private readonly DebugMenuSession m_session = new();

    public AppearancePanelTests() => m_session.OpenPanel("Appearance");

    public void Dispose() => m_session.Dispose();

    /// <summary>
    /// These properties look the object up on each read, so they work only while the session's
    /// scene is running.
    /// </summary>
    private UAWndow Capture => m_session.Capture;

    private InputController Input => SingletonHelper.Get<InputController>()!;

    private RSkinItem Skin => SingletonHelper.Get<CrowdManager>()!.GetCurrentSkin()!;

    [Fact]
    public void DisableUI_HidesTheScreensAndTheKillLabels_AndEnableUI_BringsBackOnlyWhatItHid()
    {
        var ui = UiCanvas("UI");
        var fade = UiCanvas("Fade Canvas");
        // This canvas is off before the panel hides the UI. It must still be off after "Enable
        // UI", which proves that the panel remembers what it hid instead of turning everything on.
        fade.Enabled = false;
        Assert.True(ui.Enabled);
        Assert.True(Capture.CanvasPlusOne!.ActiveSelf);
        Assert.NotNull(UiQuery.FindText("TAP TO PLAY"));

        m_session.Tap("Disable UI");

        Assert.Null(UiQuery.FindText("TAP TO PLAY"));
        Assert.False(ui.Enabled);
        Assert.False(Capture.CanvasPlusOne.ActiveSelf);
        // The reticle has its own switch, so hiding the UI leaves it visible, and the panel itself
        // stays drawn as well.
        Assert.True(Capture.CrossHairCanvas!.Enabled);
        Assert.True(m_session.Shows("Enable UI"));
        Assert.True(m_session.Shows("<b>Appearance:</b>"));

        m_session.Tap("Enable UI");

        Assert.NotNull(UiQuery.FindText("TAP TO PLAY"));
        Assert.True(ui.Enabled);
        Assert.False(fade.Enabled);
        Assert.True(Capture.CanvasPlusOne.ActiveSelf);
        Assert.True(m_session.Shows("Disable UI"));
    }

    [Fact]
    public void HidingTheReticle_AimsAtTheFinger_AndShowingItBringsBackTheRelativeDrag()
    {
        Assert.False(Input.UseMouseAim);

        m_session.Tap("Disable CrossHair");

        Assert.False(Capture.CrossHairCanvas!.Enabled);
        Assert.True(Input.UseMouseAim);

        m_session.Tap("Enable CrossHair");

        Assert.True(Capture.CrossHairCanvas.Enabled);
        Assert.False(Input.UseMouseAim);
    }

    [Fact]
    public void NpcFx_SwitchesThePawnEffects()
    {
        m_session.Tap("Disable NPC FX");

        Assert.True(PawnFXManager.PawnFXDisabled);
        Assert.True(m_session.Shows("Enable NPC FX"));

        // The flag is static and outlives the scene, so the second tap also leaves the effects on
        // for later tests.
        m_session.Tap("Enable NPC FX");

        Assert.False(PawnFXManager.PawnFXDisabled);
    }

    /// <summary>
    /// The first number is the place along the track, from 0 at the left to 1 at the right; the
    /// second is the zoom expected there.
    /// </summary>
    [Theory]
    [InlineData(1f, 30f)]
    [InlineData(0f, -30f)]
    public void TheZoomSlider_MovesTheCameraAlongItsHolder_WithinThirtyUnits(float along, float expected)
    {
        var slider = ZoomSlider();
        // The tap stays one unit inside each end so that it lands on the track. For a track 200
        // wide, 0 gives XMin + 1 and 1 gives XMin + 199. That inset is one reason why the zoom is
        // compared with a margin of 1.5.
        var point = new Vector2(slider.XMin + 1f + (along * (slider.width - 2f)), slider.Center.Y);

        m_session.Host.Tap(m_session.ToTouch(point));
        m_session.Host.Frame();

        Assert.InRange(Capture.Zoom, expected - 1.5f, expected + 1.5f);
        var zoomHolder = m_session.Host.World.FindObjectOfType<CameraShake>()!.Transform;
        Assert.Equal(Capture.Zoom, zoomHolder.LocalPosition.Z, 3);
    }

    [Fact]
    public void TheBackground_GoesSolidWithItsColourAsBottomColor_AndBackToTheSkyWithTheTheme()
    {
        var camera = Camera.Main!;
        var theme = Assert.IsType<ToskTheme>(SingletonHelper.Get<ThemeManager>()!.CurrentTheme, exactMatch: false);
        // A colour picked here makes the camera's background easy to tell from the theme's bottom
        // colour, so the checks before and after the revert cannot both pass on one value.
        camera.BackgroundColor = new Color(0.2f, 0.6f, 0.3f, 1f);

        m_session.Tap("Set solid background");

        Assert.Equal(CameraClearFlags.SolidColor, camera.ClearFlags);
        Assert.Equal(camera.BackgroundColor, ShaderGlobals.GetGlobalColor(ShaderProperties.GlobalBottomColorName));
        Assert.True(m_session.Shows("Revert background"));

        m_session.Tap("Revert background");

        Assert.Equal(CameraClearFlags.Sky, camera.ClearFlags);
        Assert.Equal(theme.BottomColor, ShaderGlobals.GetGlobalColor(ShaderProperties.GlobalBottomColorName));
    }

    [Theory]
    [InlineData("Revert zombie color", "zombie")]
    [InlineData("Revert survivor color", "survivor")]
    [InlineData("Revert frightened color", "frightened")]
    [InlineData("Revert deads color", "dead")]
    public void AnEditedSkinColour_KeepsItsFollowerInStep_AndRevertsToTheColourFirstSeen(string button, string which)
    {
        var material = Material(which);
        var original = material.Color;
        material.Color = s_red;
        // The panel has to draw once with the edited colour before the follower can match it. The
        // original was seen in earlier frames, so the revert goes back to that and not to red.
        m_session.Host.Frame();

        Assert.Equal(s_red, material.Color);
        AssertFollower(which, s_red);

        m_session.Tap(button);

        Assert.Equal(original, material.Color);
        AssertFollower(which, original);
    }

    /// <summary>
    /// "dead" takes the default arm, and so would a misspelt name; the other three index the skin's
    /// materials by team.
    /// </summary>
    private Material Material(string which) => which switch
    {
        "zombie" => Skin.PawnMaterials[(int)Team.ZOMBIE],
        "survivor" => Skin.PawnMaterials[(int)Team.SURVIVOR],
        "frightened" => Skin.PawnMaterials[(int)Team.STUCK_SURVIVOR],
        _ => Skin.DeadPawnMaterial!,
    };

    /// <summary>The dissolve material takes the zombie colour, and chars towards the dead colour.</summary>
    private void AssertFollower(string which, Color color)
    {
        var dissolve = Skin.DissolveMaterial!;
        // Survivor and frightened colours have no follower, so nothing is checked for them here.
        if (which == "zombie")
        {
            Assert.Equal(color, dissolve.Color);
        }
        else if (which == "dead")
        {
            Assert.Equal(color, dissolve.GetColor(ShaderProperties.BurntColorName));
        }
    }

    private Canvas UiCanvas(string objectName)
    {
        // Inactive objects are searched too, because a canvas may already be hidden when a test
        // asks for it.
        foreach (var canvas in m_session.Host.World.FindObjectsOfType<Canvas>(includeInactive: true))
        {
            if (canvas.SceneObject.Name == objectName)
            {
                return canvas;
            }
        }

        throw new Xunit.Sdk.XunitException($"no canvas on '{objectName}'");
    }

    /// <summary>The slider's track: what is drawn right of the "Zoom: " label on its row.</summary>
    private Rect ZoomSlider() =>
        m_session.TrackRightOf(m_session.Find("Zoom: ")!.Value.Rect) ?? throw new Xunit.Sdk.XunitException("the zoom slider is not drawn");
}
