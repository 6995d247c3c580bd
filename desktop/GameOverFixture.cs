using Engine;
using Engine.Sdk;
using QuenLib;

namespace Rampart.Desktop;

/// <summary>
/// The power offers around a level's end (not part of the game). "game-over": level 1 lost while carrying a
/// temporary fire power, the game-over view offering to play again keeping the power, or to retry.
/// "keep-power": level 1 won in the last level of a balloon power under power scenario 3, the keep-power panel
/// open over the win screen. The save and the tuning live in a scratch folder so the player's own are left alone.
/// </summary>
internal static class GameOverFixture
{
    private const float PLAY_SECONDS = 1.5f;
    private const float AFTER_SHOW_SECONDS = 0.8f;

    public static void Build(HeadlessHost host, string variant)
    {
        var scratch = Path.Combine(Path.GetTempPath(), "rampart-" + variant + "-fixture");
        if (Directory.Exists(scratch))
        {
            Directory.Delete(scratch, recursive: true);
        }

        Directory.CreateDirectory(scratch);
        var keep = variant == "keep-power";
        var setup = "EnablePowerGunReminder=$false" + (keep ? ";PowerScenario=$3" : string.Empty);
        File.WriteAllText(Path.Combine(scratch, "remote_values.json"), $"{{ \"DOSAGE_SETUP\": \"{setup}\" }}");
        host.World.App.PersistentDataPath = scratch;

        var crowd = PlayFixture.Launch(host, variant);
        var game = SingletonHelper.Get<QGameManager>();
        var input = SingletonHelper.Get<InputController>();
        if (crowd == null || game == null || input == null)
        {
            Log.Error($"The {variant} fixture needs the game scene's game manager and input controller");
            return;
        }

        // The SDK ready, so the rewarded buttons show their play icon instead of the loading ring.
        for (var i = 0; i < 600 && !(Sdk.Publisher.IsRewardedAvailable && Sdk.Publisher.IsInterstitialAvailable); i++)
        {
            host.World.Step(host.FrameSeconds);
        }

        input.BulletType = keep ? BulletType.BALLOON : BulletType.FIRE;
        input.RemainingLevelForBulletType = 1;
        Run(host, PLAY_SECONDS);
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

        Run(host, AFTER_SHOW_SECONDS);
    }

    private static void Run(HeadlessHost host, float seconds)
    {
        for (var t = 0f; t < seconds; t += host.FrameSeconds)
        {
            host.World.Step(host.FrameSeconds);
        }
    }
}
