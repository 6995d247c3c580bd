using Engine;
using QuenLib;

/// <summary>
/// Coin payouts shown as count-ups: the whole amount goes into the player's wallet at once, so quitting during the
/// count loses nothing, and the wallet counters show it in <see cref="STEPS"/> equal additions, the first
/// <see cref="DELAY"/> s of scaled time after the payout, then one every <see cref="INTERVAL"/> s.
/// </summary>
public static class CoinCountUp
{
    public const float DELAY = 0.8f;
    public const int STEPS = 20;
    public const float INTERVAL = 0.05f;

    /// <summary>Seconds of scaled time from the payout to the last shown addition.</summary>
    public const float DURATION = DELAY + (STEPS - 1) * INTERVAL;

    /// <summary>Credits <paramref name="amount"/> of <paramref name="currency"/> and shows it counting up; false when nothing was paid.</summary>
    public static bool Pay(GCurrency currency, float amount)
    {
        var inventory = SingletonHelper.Get<SaveManager>()?.MainData?.Inventory;
        if (inventory == null || !(amount > 0f) || !float.IsFinite(amount))
        {
            return false;
        }

        CoinText.HoldBack(currency, amount, DELAY, STEPS, INTERVAL);
        inventory.AddMoney(currency, amount);
        return true;
    }
}
