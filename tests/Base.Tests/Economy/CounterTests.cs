/*
 * Checks the counters CoinText and UIRewardMoney by changing money in a running level world and
 * comparing DisplayedText with exact strings. The constructor builds one canvas with an instant
 * view and puts 120.9 coins in the wallet, so a coin counter starts at "120". NewCoinText and
 * NewReward attach counters under that canvas, and the tests then move time forward through
 * m_world.Host. Delays and steps are measured in that simulated time, so the order and size of the
 * Seconds and Frames calls matter.
 */
using System.Reflection;
using Base.Tests.Flow;
using Base.Tests.Levels;
using Engine;
using QuenLib;

namespace Base.Tests.Economy;

[Collection("Engine")]
public sealed class CounterTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the world is already started when the
    /// canvas, the view and the first coins are created.
    /// </summary>
    private readonly LevelWorld m_world = new LevelWorld().Start();
    private readonly GSoftCurrency m_coins = TestCurrency.Soft("Coins");
    private readonly SceneObject m_canvasObject;
    private readonly Canvas m_canvas;
    private readonly UiView m_view;

    public CounterTests()
    {
        m_canvasObject = new SceneObject("Canvas");
        m_canvas = m_canvasObject.AddComponent<Canvas>();
        m_view = m_canvasObject.AddComponent<UiView>();
        m_view.ShowAnimation = UiViewAnimation.Instant;
        m_view.HideAnimation = UiViewAnimation.Instant;
        // The fraction separates truncating from rounding: 120.9 must show as "120", while
        // rounding would give "121".
        Inventory.AddMoney(m_coins, 120.9f);
    }

    public void Dispose() => m_world.Dispose();

    private GInventory Inventory => SingletonHelper.Get<QGameplayCore>()!.Inventory;

    [Fact]
    public void WalletCounter_ShowsTheWholeAmount_AndFollowsChanges()
    {
        var counter = NewCoinText();

        Assert.Equal("120", counter.DisplayedText);
        Assert.Same(counter, CoinText.CurrentCoinText);
        Inventory.AddMoney(m_coins, 5f);
        Assert.Equal("125", counter.DisplayedText);
    }

    [Fact]
    public void WalletCounter_OnADisabledCanvas_KeepsItsText_AndCatchesUpWhenEnabled()
    {
        var counter = NewCoinText();
        m_canvas.Enabled = false;

        // The wallet drops to 20.9 while the canvas is off, so the text has to stay stale at
        // "120".
        Inventory.RemoveMoney(m_coins, 100f);
        Assert.Equal("120", counter.DisplayedText);

        // The canvas is still disabled here; switching the counter itself off and on is what makes
        // it read the wallet again and show "20".
        counter.Enabled = false;
        counter.Enabled = true;
        Assert.Equal("20", counter.DisplayedText);
    }

    [Fact]
    public void WalletCounter_ClaimsCurrentWhenItsViewShows_AndAnUnknownCurrencyShowsZero()
    {
        var first = NewCoinText();
        // Gems were never put in the wallet, so this counter covers a currency without an entry,
        // and being activated last makes it the current one.
        var second = NewCoinText(TestCurrency.Soft("Gems"));
        Assert.Same(second, CoinText.CurrentCoinText);
        Assert.Equal("0", second.DisplayedText);

        m_view.Hide(instant: true);
        m_view.Show(instant: true);

        // Both listen to the same view; the one that subscribed last claims last.
        Assert.Same(second, CoinText.CurrentCoinText);
        // Reactivating a counter claims the current slot again, which takes it back from the
        // second one.
        first.SceneObject.SetActive(false);
        first.SceneObject.SetActive(true);
        Assert.Same(first, CoinText.CurrentCoinText);
    }

    [Fact]
    public void ADestroyedWalletCounter_NoLongerListensToTheWallet()
    {
        var counter = NewCoinText();
        Assert.Equal(1, MoneyListeners());

        // A frame runs between Destroy and the count, so the listener has to be gone by the end of
        // that frame.
        EngineObject.Destroy(counter.SceneObject);
        m_world.Host.Frame();

        Assert.Equal(0, MoneyListeners());
        Inventory.AddMoney(m_coins, 1f);
        Assert.Empty(m_world.Host.Log.Errors);
    }

    [Fact]
    public void HeldBackCoins_AreInTheWalletAtOnce_AndShownInEqualSteps()
    {
        var counter = NewCoinText();
        // The hold is placed before the money arrives; in the other order the counter would
        // already have followed the wallet to "320". Each of the 20 steps shows 200 / 20 = 10
        // coins, starting after 0.8 s and 0.05 s apart.
        CoinText.HoldBack(m_coins, 200f, 0.8f, 20, 0.05f);
        Inventory.AddMoney(m_coins, 200f);

        Assert.Equal(320.9f, Inventory.GetMoney(m_coins), 3);
        Assert.Equal("120", counter.DisplayedText);
        m_world.Host.Seconds(0.7f);
        Assert.Equal("120", counter.DisplayedText);

        // 0.82 s: the first addition only; 1.3 s: eleven of twenty.
        m_world.Host.Seconds(0.12f);
        Assert.Equal("130", counter.DisplayedText);
        m_world.Host.Seconds(0.48f);
        Assert.Equal("230", counter.DisplayedText);

        // The last step is due at 0.8 + 19 * 0.05 = 1.75 s, and this brings the total to 1.9 s,
        // when the hold must have ended.
        m_world.Host.Seconds(0.6f);
        Assert.Equal("320", counter.DisplayedText);
        Assert.False(CoinText.IsCounting(m_coins));
    }

    /// <summary>
    /// Rows cover a zero, negative and NaN amount, and a valid amount split into zero steps.
    /// </summary>
    [Theory]
    [InlineData(0f, 20)]
    [InlineData(-5f, 20)]
    [InlineData(float.NaN, 20)]
    [InlineData(50f, 0)]
    public void HeldBackCoins_WithNothingToShow_HoldNothing(float amount, int steps)
    {
        var counter = NewCoinText();
        CoinText.HoldBack(m_coins, amount, 0.8f, steps, 0.05f);

        Assert.False(CoinText.IsCounting(m_coins));
        Assert.Equal("120", counter.DisplayedText);
    }

    [Fact]
    public void RewardCounter_CountsFromZeroAfterItsDelay_UpToTheLevelCoinsTimesTheMultiplier()
    {
        // 125.7 * 2 = 251.4 shows as 251; truncating before multiplying would give 250.
        m_world.Levels.AddZombieMoney(125.7f);
        var reward = NewReward(r => r.m_multiplier = 2f);

        m_world.Host.Frames(2);
        Assert.Equal("x 0", reward.DisplayedText);
        m_world.Host.Seconds(0.35f);
        Assert.Equal("x 0", reward.DisplayedText);

        m_world.Host.Seconds(0.3f);
        // The range skips the "x " prefix so that the number can be parsed; 1 to 250 means that
        // counting has begun but not finished.
        var midway = int.Parse(reward.DisplayedText[2..]);
        Assert.InRange(midway, 1, 250);

        m_world.Host.Seconds(0.7f);
        Assert.Equal("x 251", reward.DisplayedText);
    }

    [Fact]
    public void RewardCounter_WithSpeedZero_ShowsTheAmountAtOnce_WhenItsViewShows()
    {
        m_world.Levels.AddZombieMoney(250f);
        var reward = NewReward(r => r.Set("m_countSpeed", 0f).Set("m_parentView", m_view));
        m_world.Host.Frames(2);
        Assert.Equal("x 250", reward.DisplayedText);

        // The level total is now 300, and no frame runs after this, so the new text can come only
        // from hiding and showing the parent view.
        m_world.Levels.AddZombieMoney(50f);
        m_view.Hide(instant: true);
        m_view.Show(instant: true);

        Assert.Equal("x 300", reward.DisplayedText);
    }

    /// <summary>
    /// Counts the handlers registered for m_coins by reading a private dictionary of GInventory
    /// through reflection. The field name is a plain string, so renaming the field breaks this at
    /// run time and not at compile time. A null entry counts as 0.
    /// </summary>
    private int MoneyListeners()
    {
        var field = typeof(GInventory).GetField("m_onWalletUpdated", BindingFlags.Instance | BindingFlags.NonPublic)!;
        var callbacks = (System.Collections.IDictionary)field.GetValue(Inventory)!;
        return callbacks[m_coins] is Delegate callback ? callback.GetInvocationList().Length : 0;
    }

    private CoinText NewCoinText(GCurrency? currency = null)
    {
        var obj = new SceneObject("Coins");
        // The object stays inactive until the fields are set, so the counter is first enabled with
        // its currency, canvas and view in place.
        obj.SetActive(false);
        obj.Transform.SetParent(m_canvasObject.Transform, false);
        obj.AddComponent<Text>();
        var counter = obj.AddComponent<CoinText>()
            .Set("m_coinCurrency", currency ?? m_coins)
            .Set("m_canvas", m_canvas)
            .Set("m_uiView", m_view);
        obj.SetActive(true);
        return counter;
    }

    private UIRewardMoney NewReward(Action<UIRewardMoney> author)
    {
        var obj = new SceneObject("Reward");
        obj.SetActive(false);
        obj.Transform.SetParent(m_canvasObject.Transform, false);
        obj.AddComponent<Text>();
        var reward = obj.AddComponent<UIRewardMoney>();
        // The callback runs while the object is inactive, so its settings are in place before the
        // counter starts.
        author(reward);
        obj.SetActive(true);
        return reward;
    }
}
