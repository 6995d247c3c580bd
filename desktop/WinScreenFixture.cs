using Engine;
using QuenLib;

namespace Rampart.Desktop;

/// <summary>
/// The win view of the game scene (not part of the game). "win-gauge": level 1 won with a purse of coins, the
/// multiplier gauge swinging over its slots and the rewarded multiply button under it, the victory confetti held
/// mid-burst. "skin-popup": the same win on the fourth victory towards a skin, collected, with the skin popup filled
/// to 100 % over the skin's preview, its unlock burst and its claim offer. Its save lives in a scratch folder so the player's own progress is left alone.
/// </summary>
internal static class WinScreenFixture
{
    private const float PURSE = 350f;
    private const float POPUP_SECONDS = 4.6f;

    public static void Build(HeadlessHost host, string variant)
    {
        FixtureSteps.UseScratchData(host, variant);
        host.Boot(Program.GameScene);
        var game = SingletonHelper.Get<QGameManager>();
        var levels = SingletonHelper.Get<LevelManager>();
        var save = SingletonHelper.Get<SaveManager>()?.MainData;
        if (game == null || levels == null || save == null)
        {
            Log.Error($"The {variant} fixture needs the game scene's game manager, level manager and save");
            return;
        }

        FixtureSteps.WaitForSdk(host);

        save.Inventory.AddMoney(SingletonHelper.Get<GameSettings>()!.ZombieCurrency!, 1250f);
        var popup = variant == "skin-popup";
        if (popup)
        {
            save.GameWonSinceLastSkin = SkinUnlocker.GetGameNeeded() - 1;
        }

        game.SetState(QEGameState.INGAME);
        FixtureSteps.Run(host, 0.1f);
        levels.AddZombieMoney(PURSE);
        game.SetState(QEGameState.VICTORY);
        var view = UiViews.Get("Screens", "Win");
        for (var i = 0; i < 120 && view != null && !view.IsVisible; i++)
        {
            host.World.Step(host.FrameSeconds);
        }

        FixtureSteps.Run(host, 0.6f);
        if (!popup)
        {
            FixtureSteps.HoldScreenBursts(host);
            return;
        }

        var screen = view?.GetComponent<WinScreenTosk>();
        if (screen == null)
        {
            Log.Error("The skin-popup fixture needs the win view's WinScreenTosk");
            return;
        }

        screen.OnClick();
        FixtureSteps.Run(host, POPUP_SECONDS);
        FixtureSteps.HoldScreenBursts(host);
    }
}
