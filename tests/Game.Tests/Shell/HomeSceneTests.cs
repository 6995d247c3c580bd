/*
 * Checks the home screen in the real game scene: which of two layouts is active, how the settings
 * bar leads to the settings screen, and how the power equip buttons share one saved choice. Each
 * test boots "scenes/Game" on its own TestHost and steps frames before looking anything up. Taps
 * go to the screen position of objects found by path, while the equip buttons are built by a
 * helper on a separate canvas and clicked directly.
 */
using Engine;
using QuenLib;

namespace Game.Tests.Shell;

/// <summary>The home layouts and the permanent-power equip button in the game scene.</summary>
[Collection("Engine")]
public sealed class HomeSceneTests
{
    /// <summary>
    /// Paths of scene objects; Center throws with the path in its message if one is no longer
    /// found.
    /// </summary>
    private const string Corner = "UI/Title/Home Corner/Old Home/Settings Bar";
    private const string Gear = Corner + "/Gear";

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheHomeScenario_ActivatesExactlyTheLayoutTheTunableAsksFor(bool useNew)
    {
        using var host = new TestHost();
        if (useNew)
        {
            // The remote values must be on disk before Boot for the scenario to choose by them.
            // Without the file the old layout is expected.
            File.WriteAllText(Path.Combine(host.DataPath, "remote_values.json"), "{ \"DOSAGE_SETUP\": \"UseNewHomeScreen=$true\" }");
        }

        host.Boot("scenes/Game");
        host.Frame();
        var scenario = host.World.FindObjectOfType<TitleScreenScenario>()!;
        Assert.Equal(!useNew, scenario.m_oldUI!.ActiveSelf);
        Assert.Equal(useNew, scenario.m_newUI!.ActiveSelf);
        // Each layout has its own settings control, and only the control of the active layout may
        // be found.
        Assert.Equal(!useNew, host.World.FindObjectOfType<SettingsBar>() != null);
        Assert.Equal(useNew, host.World.FindObjectOfType<SettingButton>() != null);
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void InTheLobby_TheGearOpensTheBar_WhoseSettingsButtonOpensTheSettingsScreen_WithoutLaunchingTheGame()
    {
        using var host = new TestHost();
        host.Boot("scenes/Game");
        host.Frames(30);
        var game = SingletonHelper.Get<QGameManager>()!;
        var bar = SettingsBar.GetInstance()!;
        host.Tap(Center(host, Gear));
        host.Seconds(0.6f);
        Assert.True(bar.IsScrolledOut);

        host.Tap(Center(host, Corner + "/Holder/Bar/Settings"));
        var settings = host.World.FindObjectOfType<SettingsScreen>()!.GetComponent<UiView>()!;
        // The screen takes a while to show, so frames are stepped until it is visible, with 120 as
        // the limit.
        Assert.True(host.FramesUntil(() => settings.IsVisible, 120));
        host.Tap(Center(host, "UI/Settings/Panel/Close"));
        Assert.True(host.FramesUntil(() => settings.IsHidden, 120));

        host.Tap(Center(host, Gear));
        host.Seconds(0.6f);
        Assert.False(bar.IsScrolledOut);
        // Four taps have landed by now (gear, settings, close, gear), and none may have reached
        // the game behind the UI and started a round.
        Assert.Equal(QEGameState.LOBBY, game.State);
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void TheEquipButton_EquipsItsPower_UnequipsItBackToThePlainGun_AndFollowsAnotherButtonsChoiceNextFrame()
    {
        using var host = new TestHost();
        host.Boot("scenes/Game");
        host.Frame();
        var save = SingletonHelper.Get<SaveManager>()!;
        var input = SingletonHelper.Get<InputController>()!;
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var laser = EquipButton(canvas, BulletType.LASER);
        var fire = EquipButton(canvas, BulletType.FIRE);
        Assert.Equal(PowerEquipButton.EQUIP_TEXT, laser.m_text!.Value);

        laser.OnClick();
        Assert.Equal((int)BulletType.LASER, save.MainData.PermanentBulletType);
        Assert.Equal(BulletType.LASER, input.BulletType);
        Assert.Equal(PowerEquipButton.EQUIPPED_TEXT, laser.m_text.Value);

        fire.OnClick();
        Assert.Equal(BulletType.FIRE, input.BulletType);
        // The laser label is stale on purpose: a button updates its own text on a click but
        // notices another button's choice only on the next frame.
        Assert.Equal(PowerEquipButton.EQUIPPED_TEXT, laser.m_text.Value);
        host.Frame();
        Assert.Equal(PowerEquipButton.EQUIP_TEXT, laser.m_text.Value);

        // Clicking the power that is already equipped removes it: 0 is saved and the gun goes back
        // to RAYCAST.
        fire.OnClick();
        Assert.Equal(0, save.MainData.PermanentBulletType);
        Assert.Equal(BulletType.RAYCAST, input.BulletType);
        Assert.Equal(PowerEquipButton.EQUIP_TEXT, fire.m_text!.Value);

        // Hidden, the label waits for its view to start showing.
        laser.m_view!.Hide(instant: true);
        save.MainData.PermanentBulletType = (int)BulletType.LASER;
        // A frame passes with LASER saved, but the hidden button leaves its text alone. Showing
        // the view then refreshes it at once, without another frame.
        host.Frame();
        Assert.Equal(PowerEquipButton.EQUIP_TEXT, laser.m_text.Value);
        laser.m_view.Show(instant: true);
        Assert.Equal(PowerEquipButton.EQUIPPED_TEXT, laser.m_text.Value);
    }

    private static System.Numerics.Vector2 Center(TestHost host, string path) =>
        (host.World.Find(path) ?? throw new InvalidOperationException("no UI object " + path)).GetComponent<RectTransform>()!.GetWorldRect().Center;

    private static PowerEquipButton EquipButton(SceneObject canvas, BulletType type)
    {
        var view = HomeWidgetTests.Ui("Power " + type, canvas).AddComponent<UiView>();
        var holder = HomeWidgetTests.Ui("Button", view.SceneObject);
        // Inactive until the view, label and bullet type are assigned, so that the button starts
        // up with them set.
        holder.SetActive(false);
        var label = holder.AddComponent<Text>();
        var button = holder.AddComponent<PowerEquipButton>();
        button.m_view = view;
        button.m_text = label;
        button.m_bulletType = type;
        holder.SetActive(true);
        // Sets the label from the saved power straight away, so a test can read it before any
        // frame has run.
        button.RefreshState();
        return button;
    }
}
