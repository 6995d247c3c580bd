using Engine;
using QuenLib;

namespace Rampart.Desktop;

/// <summary>
/// The power offers around a level's end (not part of the game). "game-over": level 1 lost while carrying a
/// temporary fire power, the game-over view offering to play again keeping the power, or to retry.
/// "keep-power": level 1 won in the last level of a balloon power under power scenario 3, the keep-power panel
/// open over the win screen. "power-reminder": the lobby's launch held by the reminder offering a power for a video.
/// The save and the tuning live in a scratch folder so the player's own are left alone.
/// </summary>
internal static class OffersFixture
{
    private const float PLAY_SECONDS = 1.5f;
    private const float AFTER_SHOW_SECONDS = 0.8f;

    public static void Build(HeadlessHost host, string variant)
    {
        var scratch = FixtureSteps.UseScratchData(host, variant);
        var keep = variant == "keep-power";
        var reminder = variant == "power-reminder";
        var setup = reminder ? "PowerGunReminderAskFrequency=$1" : "EnablePowerGunReminder=$false" + (keep ? ";PowerScenario=$3" : string.Empty);
        File.WriteAllText(Path.Combine(scratch, "remote_values.json"), $"{{ \"DOSAGE_SETUP\": \"{setup}\" }}");

        var crowd = PlayFixture.Launch(host, variant);
        var game = SingletonHelper.Get<QGameManager>();
        var input = SingletonHelper.Get<InputController>();
        if (crowd == null || game == null || input == null)
        {
            Log.Error($"The {variant} fixture needs the game scene's game manager and input controller");
            return;
        }

        FixtureSteps.WaitForSdk(host);
        if (reminder)
        {
            FixtureSteps.Run(host, AFTER_SHOW_SECONDS);
            return;
        }

        input.BulletType = keep ? BulletType.BALLOON : BulletType.FIRE;
        input.RemainingLevelForBulletType = 1;
        FixtureSteps.Run(host, PLAY_SECONDS);
        if (game.State != QEGameState.INGAME)
        {
            Log.Error($"The {variant} fixture's level did not start");
            return;
        }

        game.SetState(keep ? QEGameState.VICTORY : QEGameState.GAMEOVER);
        var view = keep ? UiViews.Find("Popups", "PowerPanel") : UiViews.Find("Screens", "GameOver");
        for (var i = 0; i < 600 && view != null && !view.IsVisible; i++)
        {
            host.World.Step(host.FrameSeconds);
        }

        FixtureSteps.Run(host, AFTER_SHOW_SECONDS);
    }
}
