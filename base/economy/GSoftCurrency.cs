using Engine;

namespace QuenLib;

/// <summary>The wallet-kept currency (the game's coins): a payment is taken from the player's wallet.</summary>
public class GSoftCurrency : GCurrency
{
    /// <summary>
    /// Reports success, then removes the price from the player's wallet, so a bought item is stored before
    /// the wallet callbacks of the payment run. Without a player inventory the payment fails.
    /// </summary>
    public override void HandleTransaction(Action<bool> resultCallback, float price)
    {
        var core = SingletonHelper.Get<QGameplayCore>();
        var inventory = core != null ? core.TryGetInventory() : null;
        if (inventory == null)
        {
            Log.Error($"Cannot pay {price} {AssetName}: there is no player inventory (QGameplayCore or SaveManager missing)");
            resultCallback(false);
            return;
        }

        resultCallback(true);
        inventory.RemoveMoney(this, price);
    }

    /// <summary>The text of "currency_" + lower-case name with the price, truncated to an integer, as {0}.</summary>
    public override string GetDisplayPrice(float price) =>
        I18n.GetString("currency_" + Name.ToLowerInvariant(), Truncate(price));

    public override bool IsIndependent() => false;

    private static int Truncate(float price)
    {
        if (float.IsNaN(price))
        {
            return 0;
        }

        return (int)Math.Clamp(MathF.Truncate(price), int.MinValue, int.MaxValue);
    }
}
