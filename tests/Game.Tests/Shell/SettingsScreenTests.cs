/*
 * Follows the settings screen's switches from the toggle to their effect: master volume, haptics,
 * blood and the stored preferences. Each test starts a ShootingGame, optionally with tunables that
 * turn features on or off, and either taps the toggles or calls the screen's update methods. The
 * restart test copies the preference file into a second game and fires a shot there to see that
 * the saved choices are obeyed.
 */
using Engine;
using Engine.Device;
using Game.Tests.Shooting;
using Korvalet.Internal.Strumel.Feel;
using QuenLib;

namespace Game.Tests.Shell;

/// <summary>The settings screen's sound, haptics and blood switches, tapped in the game scene and obeyed after a restart.</summary>
[Collection("Engine")]
public sealed class SettingsScreenTests
{
    [Fact]
    public void SwitchesTappedOff_AreSavedAtOnce_AndAfterARestartTheGameIsSilent_WithoutHapticsOrBlood()
    {
        string preferences;
        // The blood row shows only with this tunable; without it the panel is inactive, as the
        // master volume test checks.
        using (var game = new ShootingGame("EnableBlood=$true"))
        {
            var screen = OpenSettings(game.Host);
            Assert.True(screen.m_soundToggle!.IsOn && screen.m_hapticToggle!.IsOn && screen.m_bloodToggle!.IsOn);
            Assert.True(screen.m_bloodSettingPanel!.ActiveSelf);
            Assert.Equal(1f, Audio.MasterVolume);

            foreach (var toggle in new[] { screen.m_soundToggle, screen.m_hapticToggle, screen.m_bloodToggle! })
            {
                game.Host.Tap(Center(toggle));
                Assert.False(toggle.IsOn);
            }

            Assert.Equal(0f, Audio.MasterVolume);
            Assert.False(Haptics.Enabled);
            Assert.True(HapticEngine.IsSilent());
            foreach (var key in new[] { SoundSettings.PREF_KEY, HapticsSettings.PREF_KEY, BloodSettings.PREF_KEY })
            {
                Assert.Equal(0, Preferences.GetInt(key, -1));
            }

            // Saved at once: the file is read back as it is now, without any save on quit.
            preferences = File.ReadAllText(Path.Combine(game.Host.DataPath, PreferenceStore.DefaultFileName));
        }

        // The saved file is written before the second game boots, so its switches start from the
        // first game's choices.
        using var again = new ShootingGame("EnableBlood=$true", beforeBoot: host =>
            File.WriteAllText(Path.Combine(host.DataPath, PreferenceStore.DefaultFileName), preferences));
        Assert.Equal(0f, Audio.MasterVolume);
        Assert.False(Haptics.Enabled);
        again.Launch();
        again.KeepSurvivorsBehind();
        var zombie = again.Place(Team.ZOMBIE, again.Ahead(15f));
        again.Host.Frames(10);
        again.Input.UseMouseAim = true;
        again.Host.TouchDown(again.ScreenOfBody(zombie));
        again.Host.Frame();
        again.Release();
        again.Host.Frames(6);

        // The ragdoll shows that the shot hit. Without this check, missing blood and haptics could
        // just mean that nothing was struck.
        Assert.True(zombie.InRagdoll);
        // Sounds are still started after the restart; it is the master volume of 0 that keeps them
        // from being heard.
        Assert.True(again.Host.Played("shoot") || again.Host.PlayedSounds().Count > 0, "nothing was played at all");
        Assert.Equal(0f, Audio.MasterVolume);
        Assert.Empty(again.Haptics.Played);
        // Blood objects may exist in the world, so only an active one counts as blood being shown.
        Assert.DoesNotContain(again.Host.World.FindObjectsOfType<ParticleSystem>(), p => p.SceneObject.Name.StartsWith("BloodFX", StringComparison.Ordinal) && p.SceneObject.ActiveSelf);
        Assert.Empty(again.Host.Log.Errors);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheMasterVolume_NeedsTheSwitchAndTheTunable_WhichAlsoShowsTheSoundRow(bool soundsTunable)
    {
        using var game = new ShootingGame(soundsTunable ? null : "EnableSounds=$false");
        var screen = game.Host.World.FindObjectOfType<SettingsScreen>()!;
        // The volume is 1 only when the tunable and the player's switch are both on. With the
        // tunable off, turning the switch on still stores 1 while the volume stays 0.
        var audible = soundsTunable ? 1f : 0f;
        Assert.Equal(audible, Audio.MasterVolume);
        Assert.Equal(soundsTunable, screen.m_soundSettingPanel!.ActiveSelf);
        Assert.False(screen.m_bloodSettingPanel!.ActiveSelf);

        screen.OnSoundUpdate(false);
        Assert.Equal(0f, Audio.MasterVolume);
        Assert.Equal(0, Preferences.GetInt(SoundSettings.PREF_KEY, -1));
        screen.OnSoundUpdate(true);
        Assert.Equal(audible, Audio.MasterVolume);
        Assert.Equal(1, Preferences.GetInt(SoundSettings.PREF_KEY, -1));
    }

    [Fact]
    public void ShowingTheScreen_SetsTheSwitchesToTheSavedValues_AndTurningHapticsOnAsksForSuccessBeforeTheSwitchFollows()
    {
        using var game = new ShootingGame();
        // Changed before the screen is opened, so the toggles can show these values only by
        // reading them when the screen is shown.
        HapticsSettings.hapticsEnabled = false;
        BloodSettings.bloodEnabled = false;
        var screen = OpenSettings(game.Host);
        Assert.True(screen.m_soundToggle!.IsOn);
        Assert.False(screen.m_hapticToggle!.IsOn);
        Assert.False(screen.m_bloodToggle!.IsOn);

        // Haptics were still on in the package: the request is felt, then the switch stays on.
        screen.OnHapticUpdate(true);
        Assert.Equal(new[] { HapticKind.Success }, game.Haptics.Played);
        // Turning off and on again adds no second haptic: the success request is made while
        // haptics are still off, and only then does the switch turn them on.
        screen.OnHapticUpdate(false);
        screen.OnHapticUpdate(true);
        Assert.Single(game.Haptics.Played);
        Assert.True(Haptics.Enabled);
        Assert.False(HapticEngine.IsSilent());
    }

    private static SettingsScreen OpenSettings(TestHost host)
    {
        // Opens the screen by its UI event, then steps up to 120 frames until it is visible, so
        // that callers can tap the toggles right away.
        UiEvents.Send("ShowSettings");
        var screen = host.World.FindObjectOfType<SettingsScreen>()!;
        var view = screen.GetComponent<UiView>()!;
        Assert.True(host.FramesUntil(() => view.IsVisible, 120));
        return screen;
    }

    /// <summary>
    /// The middle of the component's rectangle, used as the point to tap.
    /// </summary>
    private static System.Numerics.Vector2 Center(Component component) => component.GetComponent<RectTransform>()!.GetWorldRect().Center;
}
