using Engine;
using QuenLib;

namespace Rampart.Desktop;

/// <summary>Sets the player's coins for a run (`--coins`, for screenshots of the counters; not part of the game).</summary>
internal static class WalletFixture
{
    private const string COINS_PATH = "settings/economy/Coins";

    public static void SetCoins(long amount)
    {
        var inventory = SingletonHelper.Get<QGameplayCore>()?.Inventory;
        var coins = Assets.TryLoad<GCurrency>(COINS_PATH);
        if (inventory == null || coins == null)
        {
            Log.Error("--coins: this run has no player wallet (a fixture without the game?)");
            return;
        }

        var current = inventory.GetMoney(coins);
        if (current > 0f)
        {
            inventory.RemoveMoney(coins, current);
        }

        inventory.AddMoney(coins, amount);
        Log.Info($"--coins: the wallet holds {inventory.GetMoney(coins):0} coins");
    }
}
