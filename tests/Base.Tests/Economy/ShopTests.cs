/*
 * Follows purchases through the shop of the gameplay core, from the checks on room and price to
 * payment, storage and the result callback. The tests fill the core's inventory and wallet, buy
 * through PurchaseItem, and compare the results and events written to m_calls. Soft currencies are
 * paid from the wallet, while an independent TestCurrency decides by itself whether a payment
 * succeeds. Priced gives an item its price in m_coins.
 */
using Base.Tests.Save;
using Engine;
using QuenLib;
using static QuenLib.GShop;

namespace Base.Tests.Economy;

[Collection("Engine")]
public sealed class ShopTests : IDisposable
{
    private readonly TestHost m_host = new();
    private readonly GSoftCurrency m_coins = TestCurrency.Soft("Coins");
    private readonly List<string> m_calls = new();
    private readonly QGameplayCore m_core;

    public ShopTests()
    {
        LibraryObject.Settings();
        LibraryObject.Create();
        // The null-forgiving operator checks nothing at run time, so a core that is not registered
        // after the two setup calls would show up only at the first use of m_core.
        m_core = SingletonHelper.Get<QGameplayCore>()!;
    }

    /// <summary>
    /// Read through the core on each access, because resetting the save replaces the inventory
    /// object and a stored reference would go stale.
    /// </summary>
    private GInventory Inventory => m_core.Inventory;

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void CanPurchase_ChecksRoomForOneUnit_ThenTheWallet()
    {
        var gem = Priced(TestItem.Create("gem", maxQuantity: 3), 10);
        Inventory.AddItem(gem, 2);
        Inventory.AddMoney(m_coins, 30);

        // With 2 of 3 held, three more would not fit, yet the answer is VALID because only room
        // for one unit is checked. The price does use the full quantity: 3 * 10 = 30 is covered, 4
        // * 10 = 40 is not.
        Assert.Equal(EPurchaseResult.VALID, m_core.Shop.CanPurchase(gem, 3));
        Assert.Equal(EPurchaseResult.CANT_AFFORD, m_core.Shop.CanPurchase(gem, 4));

        Inventory.AddItem(gem, 1);
        Assert.Equal(EPurchaseResult.CANT_STORE, m_core.Shop.CanPurchase(gem, 1));
    }

    [Fact]
    public void APurchaseThatWouldOverfillTheStack_IsRefusedBeforePaying()
    {
        var gem = Priced(TestItem.Create("gem", maxQuantity: 3), 10);
        Inventory.AddItem(gem, 2);
        Inventory.AddMoney(m_coins, 30);

        // Unlike CanPurchase, the purchase itself checks the whole quantity: 2 + 3 = 5 exceeds 3,
        // so the 30 coins stay untouched.
        m_core.Shop.PurchaseItem(gem, r => m_calls.Add(r.ToString()), 3);

        Assert.Equal(new[] { "CANT_STORE" }, m_calls);
        Assert.Equal(30f, Inventory.GetMoney(m_coins));
        Assert.Equal(2, Inventory.GetItemQuantity(gem));
    }

    [Fact]
    public void PurchaseInSoftCurrency_StoresTheItemBeforeTheWalletChangeIsAnnounced()
    {
        var gem = Priced(TestItem.Create("gem"), 10);
        Inventory.AddMoney(m_coins, 25);
        // Three callbacks write to the same list, so its order is the order in which the shop
        // stores, reports and announces.
        Inventory.OnItemAdded = (item, quantity) => m_calls.Add($"added {quantity}");
        Inventory.RegisterOnMoneyChange(m_coins, (_, n, o) => m_calls.Add($"wallet {n} {o}"));

        m_core.Shop.PurchaseItem(gem, r => m_calls.Add(r.ToString()), 2);

        // The wallet entry gives the new amount and then the old one: 25 - 2 * 10 = 5. Code in the
        // result callback therefore runs before wallet listeners hear of the payment.
        Assert.Equal(new[] { "added 2", "VALID", "wallet 5 25" }, m_calls);
        Assert.Equal(5f, Inventory.GetMoney(m_coins));
    }

    /// <summary>
    /// In the first row the item is used and not kept, in the second it is used and kept, and in
    /// the third it is only kept.
    /// </summary>
    [Theory]
    [InlineData(true, true, false)]
    [InlineData(true, false, true)]
    [InlineData(false, false, true)]
    public void ASuccessfulPurchase_UsesAutoUseItems_AndStoresAllButThoseUsedUp(bool autoUse, bool consumable, bool stored)
    {
        var boost = Priced(TestItem.Create("boost", consumable: consumable, autoUse: autoUse), 5);
        Inventory.AddMoney(m_coins, 5);

        m_core.Shop.PurchaseItem(boost, m_coins, r => m_calls.Add(r.ToString()), 1);

        Assert.Equal(new[] { "VALID" }, m_calls);
        Assert.Equal(autoUse ? new[] { 1 } : Array.Empty<int>(), boost.Uses);
        Assert.Equal(stored, Inventory.HasItem(boost));
        Assert.Equal(0f, Inventory.GetMoney(m_coins));
        // AddItem warns when it is handed a consumable item marked for auto use, so an empty log
        // shows that the first row never tried to store it.
        Assert.Empty(m_host.Log.Warnings);
    }

    [Fact]
    public void IndependentCurrency_IsAlwaysAffordable_AndAFailedTransactionStoresNothing()
    {
        var tickets = TestCurrency.Create("Tickets");
        var pass = TestItem.Create("pass");
        pass.Worth.Add(new GCurrencyAmount(tickets, 99));

        // No tickets are held anywhere; an independent currency is not checked against the wallet.
        Assert.Equal(EPurchaseResult.VALID, m_core.Shop.CanPurchase(pass, tickets, 2));

        tickets.TransactionResult = false;
        m_core.Shop.PurchaseItem(pass, r => m_calls.Add(r.ToString()), 2);
        Assert.Equal(new[] { "TRANSACTION_FAILED" }, m_calls);
        // The payment is asked for once with the full price, 2 * 99 = 198, and storage depends on
        // its result.
        Assert.Equal(new[] { 198f }, tickets.Payments);
        Assert.False(Inventory.HasItem(pass));

        tickets.TransactionResult = true;
        m_core.Shop.PurchaseItem(pass, r => m_calls.Add(r.ToString()), 2);
        Assert.Equal(2, Inventory.GetItemQuantity(pass));
    }

    [Fact]
    public void AnItemWithoutAPrice_CannotBeBought()
    {
        var free = TestItem.Create("free");

        // Without a Worth entry there is no currency to charge, which must end as a failed
        // transaction and not as a free item.
        m_core.Shop.PurchaseItem(free, r => m_calls.Add(r.ToString()), 1);

        Assert.Equal(new[] { "TRANSACTION_FAILED" }, m_calls);
        Assert.False(Inventory.HasItem(free));
    }

    [Fact]
    public void AnItemWithoutAPriceInTheChosenCurrency_IsNotGivenAway()
    {
        var gem = Priced(TestItem.Create("gem"), 10);
        var gold = TestCurrency.Soft("Gold");
        var tickets = TestCurrency.Create("Tickets");
        Inventory.AddMoney(m_coins, 100);
        Inventory.AddMoney(gold, 100);

        // There is plenty of gold, so the refusal comes from the missing gold price and not from
        // the balance.
        Assert.Equal(EPurchaseResult.TRANSACTION_FAILED, m_core.Shop.CanPurchase(gem, gold, 1));
        m_core.Shop.PurchaseItem(gem, gold, r => m_calls.Add(r.ToString()), 1);
        m_core.Shop.PurchaseItem(gem, tickets, r => m_calls.Add(r.ToString()), 1);

        Assert.Equal(new[] { "TRANSACTION_FAILED", "TRANSACTION_FAILED" }, m_calls);
        // The ticket currency would have accepted the payment, so an empty list shows that it was
        // never asked.
        Assert.Empty(tickets.Payments);
        Assert.Equal(100f, Inventory.GetMoney(gold));
        Assert.False(Inventory.HasItem(gem));
    }

    [Fact]
    public void TheGameplayCore_ReadsTheInventoryOfTheCurrentRecord()
    {
        var save = SingletonHelper.Get<SaveManager>()!;
        var before = m_core.Inventory;
        Assert.Same(save.MainData.Inventory, before);

        // The reset puts a new inventory in the record, and the core has to return that one.
        save.ResetData();

        Assert.NotSame(before, m_core.Inventory);
        Assert.Same(save.MainData.Inventory, m_core.Inventory);
    }

    private TestItem Priced(TestItem item, float price)
    {
        item.Worth.Add(new GCurrencyAmount(m_coins, price));
        return item;
    }
}
