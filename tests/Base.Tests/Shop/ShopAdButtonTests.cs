/*
 * Tests the payment of an advertisement reward in the gun shop and the taps on its button.
 * GiveAdReward is called directly in place of a watched advertisement, while Host.Tap is used to
 * see whether click listeners are reached. Payments are read from the inventory and a refused tap
 * from the button's shake.
 */
using Engine;
using QuenLib;

namespace Base.Tests.Shop;

/// <summary>The gun shop's advertisement-reward button (2000 coins authored).</summary>
[Collection("Engine")]
public sealed class ShopAdButtonTests : IDisposable
{
    /// <summary>
    /// Differs from the authored amount, so a shown or paid 100 must come from the settings.
    /// </summary>
    private readonly ShopWorld m_world = new(tune: settings => settings.AdReward.Amount = 100f);

    public void Dispose() => m_world.Dispose();

    [Fact]
    public void TheButtonShowsTheRewardOfTheSettings()
    {
        Assert.Equal("+100", m_world.AdButton.m_costText!.Value);
        Assert.Same(m_world.Coins.Icon, m_world.AdButton.m_currencyIcon!.Sprite);
    }

    [Fact]
    public void TheWatchedAdvertisement_PaysTheWholeRewardAtOnce_EvenIfTheScreenGoesRightAfter()
    {
        var changes = new List<float>();
        // Recording the differences shows one payment of 100; the final amount alone could not
        // tell it from a gradual count.
        m_world.Inventory.OnGlobalWalletUpdated += (_, updated, old) => changes.Add(updated - old);

        m_world.AdButton.GiveAdReward();
        // No frame has run since the payment, so anything put off to a later frame would be lost
        // with the screen.
        EngineObject.Destroy(m_world.Screen);
        m_world.Host.Seconds(2f);

        Assert.Equal(new[] { 100f }, changes);
        Assert.Equal(100f, m_world.Inventory.GetMoney(m_world.Coins));
        Assert.Empty(m_world.Host.Log.Errors);
    }

    [Fact]
    public void ATap_IsPassedOn_ButRefusedWhileARandomUnlockRuns()
    {
        var clicks = 0;
        m_world.AdButton.OnClicked.AddListener(() => clicks++);
        m_world.Host.Tap(m_world.AdButton);
        Assert.Equal(1, clicks);

        // Setting the lock by hand gives the state of a running lottery without having to start
        // one.
        m_world.Shop.LockControls = true;
        var rect = m_world.AdButton.GetComponent<RectTransform>()!;
        var rest = rect.AnchoredPosition;
        m_world.Host.Tap(m_world.AdButton);
        var shaken = false;
        for (var i = 0; i < 20; i++)
        {
            m_world.Host.Frame();
            shaken |= MathF.Abs(rect.AnchoredPosition.X - rest.X) > 1f;
        }

        Assert.Equal(1, clicks);
        Assert.True(shaken);
    }

    [Fact]
    public void WithoutARewardCurrency_NothingIsPaid_AndAnErrorSaysSo()
    {
        m_world.Settings.AdReward.Currency = null;

        m_world.AdButton.GiveAdReward();

        Assert.Equal(0f, m_world.Inventory.GetMoney(m_world.Coins));
        Assert.True(m_world.Host.Log.Contains("advertisement reward has no currency", LogLevel.Error));
    }
}
