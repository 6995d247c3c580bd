using Engine;
using QuenLib;

namespace Rampart.Desktop;

/// <summary>Sets the player's coins for a run (`--coins`, for screenshots of the counters; not part of the game).</summary>
internal static class WalletFixture
{
    private const string COINS_PATH = "settings/economy/Coins";

    /// <summary>Sets the coins now, or, while the splash is still loading the game, as soon as the game scene is up.</summary>
    public static void SetCoinsWhenReady(World world, long amount)
    {
        if (SingletonHelper.Get<QGameplayCore>() != null || world.FindObjectOfType<SplashScreen>() == null)
        {
            SetCoins(amount);
            return;
        }

        void OnLoaded(Scene scene)
        {
            world.SceneLoaded -= OnLoaded;
            SetCoins(amount);
        }

        world.SceneLoaded += OnLoaded;
    }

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
