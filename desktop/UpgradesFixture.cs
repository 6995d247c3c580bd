using Engine;
using QuenLib;

namespace Rampart.Desktop;

/// <summary>
/// The lobby's upgrade buttons (not part of the game): with 1700 coins, so the offline-income upgrade can
/// be bought (arrow, white price), while the survivor upgrade is offered free against a rewarded video and
/// sparkles. Back after an hour and a half away, the few coins earned offline burst from the wallet's coin.
/// </summary>
internal static class UpgradesFixture
{
    private const float COINS = 1700f;
    private const int MINUTES_AWAY = 90;
    private const float BURST_SECONDS = 0.35f;

    public static void Build(HeadlessHost host)
    {
        host.Boot(Program.GameScene);
        var save = SingletonHelper.Get<SaveManager>()?.MainData;
        var manager = UpgradeManager.Instance;
        var coins = SingletonHelper.Get<GameSettings>()?.ZombieCurrency;
        if (save == null || manager == null || coins == null)
        {
            Log.Error("--fixture upgrades: the game scene has no save, upgrade manager or level currency");
            return;
        }

        save.Inventory.AddMoney(coins, COINS);
        save.LastSessionDate = Clock.Now.AddMinutes(-MINUTES_AWAY);
        host.World.Step(host.FrameSeconds);
        manager.FreeIndex = UpgradeManager.CITIZEN;
        foreach (var button in manager.UpgradeButtons)
        {
            button?.RefreshText();
        }

        FixtureSteps.Run(host, BURST_SECONDS);
        FixtureSteps.HoldScreenBursts(host);
        FixtureSteps.Run(host, 1f - BURST_SECONDS);
    }
}
