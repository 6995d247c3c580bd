namespace QuenLib;

/// <summary>Buys items into the player's inventory, paying through the item's currency.</summary>
public sealed class GShop
{
    public enum EPurchaseResult
    {
        VALID = 0,
        CANT_AFFORD = 1,
        CANT_STORE = 2,
        TRANSACTION_FAILED = 3,
    }

    /// <summary>As <see cref="CanPurchase(GItem, GCurrency, int)"/> in the currency of the item's default worth.</summary>
    public EPurchaseResult CanPurchase(GItem item, int quantity) => CanPurchase(item, item.GetDefaultWorth().Currency, quantity);

    /// <summary>
    /// CANT_STORE without room for one unit (items used at purchase need none), VALID in an independent
    /// currency, else CANT_AFFORD when the wallet holds less than quantity x the price. An item without a
    /// price in the currency cannot be bought in it (TRANSACTION_FAILED): it would otherwise cost nothing.
    /// </summary>
    public EPurchaseResult CanPurchase(GItem item, GCurrency? currency, int quantity)
    {
        var inventory = PlayerInventory();
        if (!IsUsedAtPurchase(item) && !inventory.HasRoomForItem(item, 1))
        {
            return EPurchaseResult.CANT_STORE;
        }

        if (currency == null || !item.HasWorthIn(currency))
        {
            return EPurchaseResult.TRANSACTION_FAILED;
        }

        if (currency.IsIndependent())
        {
            return EPurchaseResult.VALID;
        }

        return inventory.GetMoney(currency) < quantity * item.GetWorthForCurrency(currency).Amount
            ? EPurchaseResult.CANT_AFFORD
            : EPurchaseResult.VALID;
    }

    public void PurchaseItem(GItem item, Action<EPurchaseResult>? onPurchaseResult, int quantity) =>
        PurchaseItem(item, item.GetDefaultWorth().Currency, onPurchaseResult, quantity);

    /// <summary>
    /// Buys <paramref name="quantity"/> units: pays quantity x the price through the currency, then uses an
    /// auto-use item and stores every item that is not used up at purchase. A purchase whose units would not
    /// fit in the stack is refused with CANT_STORE before anything is paid.
    /// </summary>
    public void PurchaseItem(GItem item, GCurrency? currency, Action<EPurchaseResult>? onPurchaseResult, int quantity)
    {
        var result = CanPurchase(item, currency, quantity);
        if (result == EPurchaseResult.VALID && !IsUsedAtPurchase(item) && !PlayerInventory().HasRoomForItem(item, quantity))
        {
            result = EPurchaseResult.CANT_STORE;
        }

        if (result != EPurchaseResult.VALID)
        {
            onPurchaseResult?.Invoke(result);
            return;
        }

        var price = quantity * item.GetWorthForCurrency(currency).Amount;
        currency!.HandleTransaction(
            success =>
            {
                if (success)
                {
                    if (item.AutoUse)
                    {
                        item.Use(quantity);
                    }

                    if (!IsUsedAtPurchase(item))
                    {
                        PlayerInventory().AddItem(item, quantity);
                    }
                }

                onPurchaseResult?.Invoke(success ? EPurchaseResult.VALID : EPurchaseResult.TRANSACTION_FAILED);
            },
            price);
    }

    private static bool IsUsedAtPurchase(GItem item) => item.AutoUse && item.Consumable;

    private static GInventory PlayerInventory() =>
        SingletonHelper.Get<QGameplayCore>()?.Inventory
        ?? throw new InvalidOperationException("The shop needs the player's inventory: no QGameplayCore is registered");
}
