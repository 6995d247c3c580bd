/*
 * Tests the paid random unlock of the gun shop: its price, the charge and grant on a tap, the
 * flashes that follow, and taps that are refused. A test gets its own ShopWorld with the prices
 * set below, adds coins, may own part of a page through Unlock, then taps RandomButton and runs
 * host frames. The tap settles the item and the payment; equipping the gun, freeing LockControls
 * and asking for the gold screen wait until the flashes end. That is why state is often read both
 * right after the tap and again some seconds later.
 */
using Base.Tests.Save;
using Engine;
using QuenLib;

namespace Base.Tests.Shop;

/// <summary>
/// The random unlock on the gun shop's pages: the first page (default gun owned, pistol, smg, shotgun) and the
/// second (rifle, blaster, sniper, none owned).
/// </summary>
[Collection("Engine")]
public sealed class RandomUnlockTests : IDisposable
{
    /// <summary>
    /// Outlasts the whole lottery, whose pick comes at about 2.2 s, so waiting this long shows the
    /// settled state.
    /// </summary>
    private const float Seconds = 3f;

    private readonly ShopWorld m_world = new(tune: settings =>
    {
        // The fraction shows that the base cost is cut to whole coins and not rounded: 100.9
        // counts as 100 in the prices below.
        settings.ShopPage[0].RandomItemCost.Amount = 100.9f;
        settings.ShopPage[0].RandomItemPriceIncrement = 50;
        settings.ShopPage[1].RandomItemCost.Amount = 1000f;
        settings.ShopPage[1].RandomItemPriceIncrement = 0;
    });

    public void Dispose() => m_world.Dispose();

    /// <summary>
    /// The increment is multiplied by 1 + 2 + ... + unlocked. With 3 unlocked, 50 x 6 = 300 on top
    /// of 100 gives 400; with 2 unlocked, 250 x 3 = 750 on top of 500 gives 1250; with none, the
    /// base cost stands alone.
    /// </summary>
    [Theory]
    [InlineData(100.9f, 50, 3, 400)]
    [InlineData(100.9f, 50, 1, 150)]
    [InlineData(100.9f, 50, 0, 100)]
    [InlineData(100.9f, 0, 3, 100)]
    [InlineData(500f, 250, 2, 1250)]
    public void TheCostGrowsByTheIncrementTimesOnePlusTwoUpToTheUnlockedSlots(float baseCost, int increment, int unlocked, int cost) =>
        Assert.Equal(cost, RandomUnlockButton.CostFor(new GCurrencyAmount(null, baseCost), increment, unlocked));

    [Fact]
    public void TheButtonShowsTheCostOfThePage_AndEachUnlockRaisesIt()
    {
        m_world.Inventory.AddMoney(m_world.Coins, 10000f);
        Assert.Equal(150, m_world.RandomButton.Cost); // the default gun is owned: 100 + 50
        Assert.Equal("150", CostText());

        m_world.Host.Tap(m_world.RandomButton);

        Assert.Equal(10000f - 150f, m_world.Inventory.GetMoney(m_world.Coins));
        m_world.Host.Seconds(Seconds);
        Assert.Equal(250, m_world.RandomButton.Cost); // 100 + 50 x (1 + 2)
        Assert.Equal("250", CostText());

        // The price follows the page shown: the second page has its own base cost and no owned
        // item to raise it.
        m_world.Shop.GoToPage(1);
        Assert.Equal(1000, m_world.RandomButton.Cost);
    }

    [Fact]
    public void ATap_ChargesTheShownCostAndGrantsALockedItemAtOnce_TheFlashesOnlyShowIt()
    {
        m_world.Inventory.AddMoney(m_world.Coins, 1000f);
        // Slots 0 and 2 become owned and 1 and 3 stay locked, so the draw has two possible
        // results. Two owned slots make the price 100 + 50 x (1 + 2) = 250.
        m_world.Unlock(0, except: new[] { 1, 3 });
        m_world.Reshow();
        var lockedItems = new[] { m_world.Slot(0, 1).Item, m_world.Slot(0, 3).Item };
        var cost = m_world.RandomButton.Cost;
        Assert.Equal(100 + 50 * 3, cost);

        m_world.Host.Tap(m_world.RandomButton);

        var lottery = m_world.RandomButton.RandomUnlock!;
        var picked = lottery.PickedSlot!;
        Assert.Contains(picked.Item, lockedItems);
        Assert.True(lottery.IsRunning);
        Assert.True(m_world.Shop.LockControls);
        Assert.True(m_world.Inventory.HasItem(picked.Item!));
        Assert.Equal(1000f - cost, m_world.Inventory.GetMoney(m_world.Coins));
        Assert.NotSame(picked.Item, m_world.Equipped.GetCurrentSkin(SkinCategory.GUN));

        // Only locked slots flash.
        var unlockedHighlights = new[] { Highlight(0, 0), Highlight(0, 2) };
        for (var t = 0f; t < Seconds; t += 1f / 60f)
        {
            // Running single frames and looking after each one catches an owned slot that lights
            // up even briefly.
            m_world.Host.Frame();
            Assert.All(unlockedHighlights, image => Assert.Equal(0f, image.Color.a));
        }

        Assert.False(lottery.IsRunning);
        // The count is one above the constant, because the last flash is the one that lands on the
        // pick.
        Assert.Equal(UIRandomUnlock.HIGHTLIGHT_AMOUNT + 1, lottery.FlashCount);
        Assert.False(m_world.Shop.LockControls);
        Assert.Same(picked.Item, m_world.Equipped.GetCurrentSkin(SkinCategory.GUN));
        Assert.True(picked.UnlockedItem);
        Assert.True(picked.IsUsedShown);
        // A quantity of one shows that the end of the flashes does not grant the item a second
        // time; the money is compared again below for the same reason.
        Assert.Equal(1, m_world.Inventory.GetItemQuantity(picked.Item!));
        // The draw is random, so the slot that lost has to be worked out from the one that won.
        var other = lockedItems[0] == picked.Item ? lockedItems[1]! : lockedItems[0]!;
        Assert.False(m_world.Inventory.HasItem(other));
        Assert.Equal(1000f - cost, m_world.Inventory.GetMoney(m_world.Coins));
        Assert.Empty(m_world.Host.Log.Errors);
    }

    [Fact]
    public void WithOneLockedSlot_ThatSlotFlashesElevenTimesAndIsPicked()
    {
        m_world.Inventory.AddMoney(m_world.Coins, 1000f);
        // A single locked slot leaves the draw one possible result, so the test can name the slot.
        m_world.Unlock(0, except: 2);

        m_world.Host.Tap(m_world.RandomButton);
        m_world.Host.Seconds(2.0f);
        Assert.True(m_world.Shop.LockControls); // 11 flashes 0.2 s apart: the pick comes at 2.2 s
        // The two waits lie on either side of the pick: controls are still locked after 2.0 s and
        // free after 2.5 s.
        m_world.Host.Seconds(0.5f);

        var lottery = m_world.RandomButton.RandomUnlock!;
        Assert.Same(m_world.Slot(0, 2), lottery.PickedSlot);
        Assert.Equal(11, lottery.FlashCount);
        Assert.False(m_world.Shop.LockControls);
        Assert.Same(m_world.Slot(0, 2).Item, m_world.Equipped.GetCurrentSkin(SkinCategory.GUN));
    }

    [Fact]
    public void PagingAndTheOtherButtonsWait_WhileTheLotteryRuns()
    {
        m_world.Inventory.AddMoney(m_world.Coins, 1000f);
        var clicks = 0;
        m_world.AdButton.OnClicked.AddListener(() => clicks++);
        m_world.Host.Tap(m_world.RandomButton);
        // Read after the first tap has been charged, so an equal amount later means the second tap
        // cost nothing.
        var money = m_world.Inventory.GetMoney(m_world.Coins);

        m_world.Shop.GoToNextPage();
        m_world.Host.Tap(m_world.RandomButton);
        m_world.Host.Tap(m_world.AdButton);

        Assert.Equal(0, m_world.Shop.CurrentPageIndex);
        Assert.Equal(money, m_world.Inventory.GetMoney(m_world.Coins));
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void LeavingTheScreenDuringTheFlashes_LosesNeitherTheItemNorTheCoins()
    {
        m_world.Inventory.AddMoney(m_world.Coins, 1000f);
        m_world.Host.Tap(m_world.RandomButton);
        var picked = m_world.RandomButton.RandomUnlock!.PickedSlot!.Item!;
        var money = m_world.Inventory.GetMoney(m_world.Coins);

        // The screen goes while the lottery is still running. Item and coins must match what the
        // tap left, and the empty error log shows that the interrupted flashes fail on nothing.
        EngineObject.Destroy(m_world.Screen);
        m_world.Host.Seconds(Seconds);

        Assert.True(m_world.Inventory.HasItem(picked));
        Assert.Equal(money, m_world.Inventory.GetMoney(m_world.Coins));
        Assert.Empty(m_world.Host.Log.Errors);
    }

    [Fact]
    public void QuittingDuringTheFlashes_SavesTheItemWithThePayment()
    {
        m_world.Inventory.AddMoney(m_world.Coins, 1000f);
        m_world.Host.Tap(m_world.RandomButton);
        // The asset id is kept instead of the item, because the next launch loads its own asset
        // objects and has to find this one by id.
        var picked = m_world.RandomButton.RandomUnlock!.PickedSlot!.Item!.AssetId!;
        m_world.Host.Quit();

        // The next launch, on a copy of the data folder (the test host removes its own).
        var next = Path.Combine(Path.GetTempPath(), "rampart-shop-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(next);
        foreach (var file in Directory.GetFiles(m_world.Host.DataPath))
        {
            File.Copy(file, Path.Combine(next, Path.GetFileName(file)));
        }

        using var host = new TestHost(new HostOptions { DataPath = next });
        LibraryObject.Settings();
        var inventory = LibraryObject.Create().MainData.Inventory;
        Assert.True(inventory.HasItem(Assets.Load<SkinItem>(picked)));
        // The default gun was the one owned item, so the price paid was 100 + 50 = 150.
        Assert.Equal(1000f - 150f, inventory.GetMoney(Assets.Load<GCurrency>("settings/economy/Coins")));
    }

    [Fact]
    public void ATapThatCannotPay_ShakesTheButtonAndTakesNothing()
    {
        // One coin short of the price of 150. Adding a single coin at the end reaches it exactly,
        // and the cost text turns white, so an equal amount is enough.
        m_world.Inventory.AddMoney(m_world.Coins, 149f);
        Assert.Equal(Color.Parse("#FF6B5E"), CostColor());
        var rect = m_world.RandomButton.GetComponent<RectTransform>()!;
        var rest = rect.AnchoredPosition;

        m_world.Host.Tap(m_world.RandomButton);
        var shaken = false;
        // The shake ends where it began, so it can be seen only by sampling the position while it
        // runs.
        for (var i = 0; i < 20; i++)
        {
            m_world.Host.Frame();
            shaken |= MathF.Abs(rect.AnchoredPosition.X - rest.X) > 1f;
        }

        m_world.Host.Seconds(0.5f);
        Assert.True(shaken);
        Assert.Equal(rest.X, rect.AnchoredPosition.X, 0.01f);
        Assert.Equal(149f, m_world.Inventory.GetMoney(m_world.Coins));
        Assert.False(m_world.Shop.LockControls);
        // The lottery object exists even after a refused tap; the missing pick shows that no draw
        // took place.
        Assert.Null(m_world.RandomButton.RandomUnlock!.PickedSlot);

        m_world.Inventory.AddMoney(m_world.Coins, 1f);
        Assert.Equal(Color.White, CostColor());
    }

    [Fact]
    public void APageWithEveryItemOwned_HidesTheButton_AndAPageWithALockedItemShowsItAgain()
    {
        m_world.Unlock(0);
        // Leaving the page and coming back makes the button judge the page again now that all its
        // items are owned.
        m_world.Shop.GoToPage(1);
        m_world.Shop.GoToPage(0);
        Assert.False(m_world.RandomButton.SceneObject.ActiveSelf);

        m_world.Shop.GoToPage(1);
        Assert.True(m_world.RandomButton.SceneObject.ActiveSelf);
    }

    [Fact]
    public void PickingABaseGunWithAGoldenVariant_AsksForTheGoldScreen()
    {
        m_world.Inventory.AddMoney(m_world.Coins, 1000f);
        // Slot 1 holds the pistol, which has a golden variant; leaving it as the sole locked slot
        // makes it the certain pick.
        m_world.Unlock(0, except: 1);

        m_world.Host.Tap(m_world.RandomButton);
        // The request must wait for the pick to be shown, so it may not be sent on the tap itself.
        Assert.DoesNotContain(RandomUnlockButton.GOLD_SCREEN_EVENT, UiEvents.Sent);
        m_world.Host.Seconds(Seconds);

        Assert.Contains(RandomUnlockButton.GOLD_SCREEN_EVENT, UiEvents.Sent);
    }

    private string CostText() => m_world.RandomButton.m_costText!.Value;

    private Color CostColor() => m_world.RandomButton.m_costText!.Color;

    /// <summary>
    /// Finds the image by the child's name, so a slot without a child called Highlight makes the
    /// test fail here on null.
    /// </summary>
    private Image Highlight(int page, int slot) => m_world.Slot(page, slot).SceneObject.Transform.Find("Highlight")!.SceneObject.GetComponent<Image>()!;
}
