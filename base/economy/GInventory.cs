using Engine;

namespace QuenLib;

/// <summary>
/// Item stacks and a wallet of amounts per currency. Only the stacks ("m_items") and the wallet
/// ("m_wallet") are saved; callbacks are not, so listeners register again after a load. Every refused
/// operation logs one warning and changes nothing. Main thread only; callbacks run inside the operation.
/// </summary>
public sealed class GInventory
{
    /// <summary>Highest amount a saved wallet may hold per currency: far past what play earns; above it float sums drop whole coins.</summary>
    internal const float MAX_MONEY = 1e12f;

    [Authored]
    private Dictionary<GItem, GItemStack> m_items = new();

    [Authored]
    private Dictionary<GCurrency, float> m_wallet = new();

    [NonSerialized]
    private Dictionary<GCurrency, Action<GCurrency, float, float>?> m_onWalletUpdated = new();

    public enum EAddItemResult
    {
        VALID = 0,
        CANT_STORE = 1,
        INVALID_ITEM = 2,
    }

    /// <summary>Called after any currency's amount changed, with (currency, newAmount, oldAmount).</summary>
    public Action<GCurrency, float, float>? OnGlobalWalletUpdated { get; set; }

    /// <summary>Called after an item was added, with the item and the stack's quantity after the addition.</summary>
    public Action<GItem, int>? OnItemAdded { get; set; }

    /// <summary>Adds to the item's stack: INVALID_ITEM for an item that is never stored, CANT_STORE without room.</summary>
    public EAddItemResult AddItem(GItem item, int quantity)
    {
        if (item.AutoUse && item.Consumable)
        {
            Log.Warning("Tried to add " + item.Name + " in inventory but this item is marked as AutoUse & Consumable!");
            return EAddItemResult.INVALID_ITEM;
        }

        if (!HasRoomForItem(item, quantity))
        {
            return EAddItemResult.CANT_STORE;
        }

        if (m_items.TryGetValue(item, out var stack))
        {
            stack.Quantity += quantity;
        }
        else
        {
            stack = new GItemStack(item, quantity);
            m_items.Add(item, stack);
        }

        OnItemAdded?.Invoke(item, stack.Quantity);
        return EAddItemResult.VALID;
    }

    /// <summary>
    /// Uses a held item. A consumable loses one unit per use, whatever the quantity, and its stack goes when
    /// the last unit is used; an empty consumable stack cannot be used.
    /// </summary>
    public bool UseItem(GItem item, int quantity)
    {
        if (!m_items.TryGetValue(item, out var stack) || (item.Consumable && stack.Quantity < 1))
        {
            Log.Warning("Trying to use " + item.Name + " but have none in inventory");
            return false;
        }

        if (!item.Use(quantity))
        {
            return false;
        }

        if (!item.Consumable)
        {
            return true;
        }

        stack.Quantity--;
        if (stack.Quantity < 1)
        {
            m_items.Remove(item);
        }

        return true;
    }

    /// <summary>Lowers the stack (not below 0) and removes it below 1; false when the item is not held.</summary>
    public bool RemoveItem(GItem item, int quantity)
    {
        if (!m_items.TryGetValue(item, out var stack))
        {
            return false;
        }

        stack.Quantity = Math.Max(stack.Quantity - quantity, 0);
        if (stack.Quantity < 1)
        {
            m_items.Remove(item);
        }

        return true;
    }

    /// <summary>The item's stack; throws <see cref="KeyNotFoundException"/> when the item is not held.</summary>
    public GItemStack GetItem(GItem item) => m_items[item];

    public int GetItemQuantity(GItem item) => m_items.TryGetValue(item, out var stack) ? stack.Quantity : 0;

    /// <summary>A stack exists for the item (also one of quantity 0).</summary>
    public bool HasItem(GItem item) => m_items.ContainsKey(item);

    public bool CanStoreItem(GItem item, int quantity) => !(item.AutoUse && item.Consumable) && HasRoomForItem(item, quantity);

    public bool HasRoomForItem(GItem item, int quantity)
    {
        if (item.MaxQuantity < quantity)
        {
            return false;
        }

        return !m_items.TryGetValue(item, out var stack) || item.MaxQuantity >= quantity + stack.Quantity;
    }

    /// <summary>Adds to the wallet (0 is accepted and creates the entry); refuses independent currencies and negative amounts.</summary>
    public void AddMoney(GCurrency currency, float amount)
    {
        if (currency.IsIndependent())
        {
            Log.Warning("Trying to store currency " + currency.AssetName + " but it is independant!");
            return;
        }

        if (amount < 0f)
        {
            Log.Warning("Trying to store currency " + currency.AssetName + " with a negative amount!");
            return;
        }

        m_wallet.TryGetValue(currency, out var old);
        var updated = old + amount;
        m_wallet[currency] = updated;
        CallWalletChangeEvent(currency, updated, old);
    }

    /// <summary>Takes from the wallet, down to 0 at most; refuses independent currencies, amounts of 0 or less and currencies never added.</summary>
    public void RemoveMoney(GCurrency currency, float amount)
    {
        if (currency.IsIndependent())
        {
            Log.Warning("Trying to remove currency " + currency.AssetName + " but it is independant!");
            return;
        }

        if (amount <= 0f)
        {
            Log.Warning("Trying to remove currency " + currency.AssetName + " with a negative amount!");
            return;
        }

        if (!m_wallet.TryGetValue(currency, out var old))
        {
            Log.Warning("Trying to remove currency " + currency.AssetName + " but it is not in wallet!");
            return;
        }

        var updated = Math.Max(old - amount, 0f);
        m_wallet[currency] = updated;
        CallWalletChangeEvent(currency, updated, old);
    }

    public float GetMoney(GCurrency currency) => m_wallet.TryGetValue(currency, out var amount) ? amount : 0f;

    public bool HasCurrency(GCurrency currency) => m_wallet.ContainsKey(currency);

    /// <summary>The wallet holds the cost's currency and at least its amount.</summary>
    public bool CanAfford(GCurrencyAmount cost) =>
        cost.Currency != null && m_wallet.TryGetValue(cost.Currency, out var amount) && cost.Amount <= amount;

    /// <summary>
    /// After a load: wallet amounts into 0 to <see cref="MAX_MONEY"/> (not a number: 0), stacks without a
    /// quantity of at least 0 or without their item mended, missing maps made empty; each change is added to
    /// <paramref name="changes"/> as "what: old -> new".
    /// </summary>
    internal void ClampAmounts(List<string> changes)
    {
        m_items ??= new Dictionary<GItem, GItemStack>();
        m_wallet ??= new Dictionary<GCurrency, float>();
        foreach (var currency in m_wallet.Keys.ToList())
        {
            var amount = m_wallet[currency];
            var clamped = float.IsNaN(amount) ? 0f : Math.Clamp(amount, 0f, MAX_MONEY);
            if (!clamped.Equals(amount))
            {
                m_wallet[currency] = clamped;
                changes.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"money {currency.AssetName}: {amount} -> {clamped}"));
            }
        }

        foreach (var item in m_items.Keys.ToList())
        {
            var stack = m_items[item];
            if (stack == null)
            {
                m_items[item] = new GItemStack(item, 0);
                changes.Add($"item {item.AssetName}: no stack -> 0");
                continue;
            }

            stack.Item = item;
            if (stack.Quantity < 0)
            {
                changes.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"item {item.AssetName}: {stack.Quantity} -> 0"));
                stack.Quantity = 0;
            }
        }
    }

    public void RegisterOnMoneyChange(GCurrency currency, Action<GCurrency, float, float> callback)
    {
        m_onWalletUpdated.TryGetValue(currency, out var existing);
        m_onWalletUpdated[currency] = existing + callback;
    }

    public void UnregisterOnMoneyChange(GCurrency currency, Action<GCurrency, float, float> callback)
    {
        if (m_onWalletUpdated.TryGetValue(currency, out var existing))
        {
            m_onWalletUpdated[currency] = existing - callback;
        }
    }

    /// <summary>The currency's own callbacks, then the global one, with (currency, new, old), even when new equals old.</summary>
    private void CallWalletChangeEvent(GCurrency currency, float updated, float old)
    {
        if (m_onWalletUpdated.TryGetValue(currency, out var callbacks))
        {
            callbacks?.Invoke(currency, updated, old);
        }

        OnGlobalWalletUpdated?.Invoke(currency, updated, old);
    }
}
