using Engine;
using QuenLib;

namespace Rampart.Desktop;

/// <summary>
/// The lobby's upgrade buttons (not part of the game): with 1700 coins, so the offline-income upgrade can
/// be bought (arrow, white price), while the survivor upgrade is offered free against a rewarded video.
/// </summary>
internal static class UpgradesFixture
{
    private const float COINS = 1700f;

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
        host.World.Step(host.FrameSeconds);
        manager.FreeIndex = UpgradeManager.CITIZEN;
        foreach (var button in manager.UpgradeButtons)
        {
            button?.RefreshText();
        }

        for (var t = 0f; t < 1f; t += host.FrameSeconds)
        {
            host.World.Step(host.FrameSeconds);
        }
    }
}
