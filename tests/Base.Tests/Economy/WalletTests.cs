/*
 * Specifies the wallet half of GInventory, together with the item prices and price texts built on
 * currencies. The constructor registers one callback for coins and one global callback, both
 * writing to m_calls, so a test can compare amounts and call order at once. Refused operations are
 * recognised by a warning in the host's log and by the absence of calls. Gems have no callback of
 * their own, which separates the two kinds of listener.
 */
using Engine;
using QuenLib;

namespace Base.Tests.Economy;

[Collection("Engine")]
public sealed class WalletTests : IDisposable
{
    private readonly TestHost m_host = new();
    private readonly GInventory m_inventory = new();
    private readonly GSoftCurrency m_coins = TestCurrency.Soft("Coins");
    private readonly GSoftCurrency m_gems = TestCurrency.Soft("Gems");
    private readonly List<string> m_calls = new();

    public WalletTests()
    {
        m_inventory.RegisterOnMoneyChange(m_coins, (c, n, o) => m_calls.Add($"coins {c.Name} {n} {o}"));
        m_inventory.OnGlobalWalletUpdated = (c, n, o) => m_calls.Add($"global {c.Name} {n} {o}");
    }

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void AddMoney_CallsTheCurrencysCallbacksThenTheGlobalOne()
    {
        m_inventory.AddMoney(m_coins, 10);
        m_inventory.AddMoney(m_coins, 2.5f);
        // Gems have no registered callback, so only the global line is expected for this change.
        m_inventory.AddMoney(m_gems, 1);

        Assert.Equal(12.5f, m_inventory.GetMoney(m_coins));
        Assert.Equal(
            new[] { "coins Coins 10 0", "global Coins 10 0", "coins Coins 12.5 10", "global Coins 12.5 10", "global Gems 1 0" },
            m_calls);
    }

    [Fact]
    public void AddingZero_CreatesTheEntry_AndStillCallsBack()
    {
        // Zero is a valid amount to add, and the entry it creates has an effect: CanAfford needs
        // an entry even for a cost of 0.
        m_inventory.AddMoney(m_coins, 0);

        Assert.True(m_inventory.HasCurrency(m_coins));
        Assert.Equal(new[] { "coins Coins 0 0", "global Coins 0 0" }, m_calls);
    }

    [Fact]
    public void RemovingMoreThanHeld_EmptiesTheEntry_WithoutAWarning()
    {
        m_inventory.AddMoney(m_coins, 30);
        m_calls.Clear();

        // The balance stops at 0, and the callbacks report the real change from 30 to 0 and not
        // the 50 asked for.
        m_inventory.RemoveMoney(m_coins, 50);

        Assert.Equal(0f, m_inventory.GetMoney(m_coins));
        Assert.Equal(new[] { "coins Coins 0 30", "global Coins 0 30" }, m_calls);
        Assert.Empty(m_host.Log.Warnings);
    }

    /// <summary>
    /// Removing zero is refused with the same text as a negative amount, whereas adding zero is
    /// allowed and so has no row here. The warnings use the engine object's name, "CoinsAsset".
    /// </summary>
    public static TheoryData<string, float, string> Refusals => new()
    {
        { "remove", 0f, "Trying to remove currency CoinsAsset with a negative amount!" },
        { "remove", -1f, "Trying to remove currency CoinsAsset with a negative amount!" },
        { "remove-unheld", 5f, "Trying to remove currency CoinsAsset but it is not in wallet!" },
        { "add", -1f, "Trying to store currency CoinsAsset with a negative amount!" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void RefusedChanges_WarnAndCallNothing(string operation, float amount, string warning)
    {
        // The unheld case needs a wallet without a coin entry; the others start at 10, so an
        // unwanted change would show in the final balance.
        if (operation != "remove-unheld")
        {
            m_inventory.AddMoney(m_coins, 10);
        }

        // The setup deposit has already triggered both callbacks, so its lines are dropped before
        // the refused call.
        m_calls.Clear();

        if (operation == "add")
        {
            m_inventory.AddMoney(m_coins, amount);
        }
        else
        {
            m_inventory.RemoveMoney(m_coins, amount);
        }

        Assert.Empty(m_calls);
        Assert.Equal(new[] { warning }, m_host.Log.Warnings);
        Assert.Equal(operation == "remove-unheld" ? 0f : 10f, m_inventory.GetMoney(m_coins));
    }

    [Fact]
    public void IndependentCurrencies_AreNeverKeptInTheWallet()
    {
        var tickets = TestCurrency.Create("Tickets");

        // Both calls must be refused for the currency's kind, before any entry is created or
        // looked up.
        m_inventory.AddMoney(tickets, 5);
        m_inventory.RemoveMoney(tickets, 5);

        Assert.False(m_inventory.HasCurrency(tickets));
        Assert.Equal(
            new[] { "Trying to store currency TicketsAsset but it is independant!", "Trying to remove currency TicketsAsset but it is independant!" },
            m_host.Log.Warnings);
    }

    /// <summary>
    /// The first and last rows differ only in the entry: a cost of 0 is refused without one and
    /// accepted once AddMoney has created it with 0.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 0f, false)]
    [InlineData(true, 10f, 10f, true)]
    [InlineData(true, 10f, 10.5f, false)]
    [InlineData(true, 0f, 0f, true)]
    public void CanAfford_NeedsTheEntryAndTheAmount(bool held, float amount, float cost, bool expected)
    {
        if (held)
        {
            m_inventory.AddMoney(m_coins, amount);
        }

        Assert.Equal(expected, m_inventory.CanAfford(new GCurrencyAmount(m_coins, cost)));
        // A default amount carries no currency, so it can never be afforded, whatever the wallet
        // holds.
        Assert.False(m_inventory.CanAfford(default));
    }

    [Fact]
    public void UnregisteredCallbacks_AreNotCalled()
    {
        Action<GCurrency, float, float> extra = (_, _, _) => m_calls.Add("extra");
        m_inventory.RegisterOnMoneyChange(m_coins, extra);
        m_inventory.UnregisterOnMoneyChange(m_coins, extra);
        // Nothing was registered for gems, so this covers removing an unknown callback, which must
        // pass quietly.
        m_inventory.UnregisterOnMoneyChange(m_gems, extra);

        m_inventory.AddMoney(m_coins, 1);

        Assert.DoesNotContain("extra", m_calls);
    }

    [Fact]
    public void Worth_IsTheFirstEntryOfTheCurrency_OrEmptyWithAWarning()
    {
        var sword = TestItem.Create("sword");
        // An item without prices gives the default value and a warning, and does not throw.
        Assert.Equal(default, sword.GetDefaultWorth());
        Assert.Equal(new[] { "Trying to get worth of item swordAsset but this item has no worth" }, m_host.Log.Warnings);

        sword.Worth.Add(new GCurrencyAmount(m_gems, 3));
        sword.Worth.Add(new GCurrencyAmount(m_coins, 100));
        sword.Worth.Add(new GCurrencyAmount(m_coins, 50));

        // The default worth is simply the first entry, 3 gems. For coins the first matching entry
        // counts, so 100 is returned, not 50 or the sum of 150.
        Assert.Equal(3f, sword.GetDefaultWorth().Amount);
        Assert.Equal(100f, sword.GetWorthForCurrency(m_coins).Amount);

        // Clears the earlier warning so that the next comparison sees only the one about tickets.
        m_host.Log.Clear();
        var tickets = TestCurrency.Create("Tickets");
        Assert.Equal(default, sword.GetWorthForCurrency(tickets));
        Assert.Equal(new[] { "Trying to get TicketsAsset (TestCurrency) worth of item swordAsset but this item has no such worth" }, m_host.Log.Warnings);
    }

    [Theory]
    [InlineData(12.9f, "12 pièces")]
    [InlineData(-3.7f, "-3 pièces")]
    [InlineData(0f, "0 pièces")]
    public void DisplayPrice_IsTheCurrencysText_WithThePriceTruncated(float price, string expected)
    {
        // The table is tab-separated, with a header row naming the languages, and has to be in
        // place before French is loaded.
        Localisation.I18nTests.UseTable("key\tEnglish\tFrench\ncurrency_coins\t{0} coins\t{0} pièces\nitem_name_sword\tSword\tÉpée\n");
        I18n.LoadLanguage("french", true);

        // The price is cut towards zero: -3.7 becomes -3, where rounding down would give -4.
        Assert.Equal(expected, m_coins.GetDisplayPrice(price));
        Assert.Equal("Épée", TestItem.Create("sword").GetDisplayName());
        // Gems have no row in the table, so the key comes back in braces in place of a text.
        Assert.Equal("{currency_gems}", m_gems.GetDisplayPrice(1));
    }
}
