/*
 * Checks the four shops of a booted game scene: prices and rewards, the page slider, the gun
 * shop's opening count and the layout above the banner. Tuning text goes into the ShopSession
 * constructor because it has to be on disk before the boot; after that, tests open a shop, act on
 * its real buttons and read the wallet, the save or the publisher's event list. Open and Close
 * each run half a second of game time, so views have time to settle between steps. AssertSliderOn,
 * OpenEvents and CopyFolder hold the checks and file work that tests share or would otherwise
 * bury.
 */
using System.Numerics;
using Engine;
using Engine.Sdk;
using QuenLib;

namespace Game.Tests.Shop;

/// <summary>The game's shop screens: prices and rewards from the tuning table, the page slider, the opening count, the banner.</summary>
[Collection("Engine")]
public sealed class ShopPageTests
{
    /// <summary>
    /// Every price differs, so a value landing in the wrong place shows: the hundreds give the page
    /// and the last digit the shop, as in 202 for the second helicopter page. There is no key for
    /// the pawn skin shop.
    /// </summary>
    private const string TUNED =
        "CommonSkinPrice=$101;EpicSkinPrice=$201;LegendarySkinPrice=$301;CommonHelicoSkinPrice=$102;EpicHelicoSkinPrice=$202;" +
        "CommonReticleSkinPrice=$103;EpicReticleSkinPrice=$203;DollarEarnedByRV=$750";

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EveryRarityShop_TakesItsPagePricesAndRewardedCoinsFromTheTuning_ThePawnSkinShopKeepsItsOwnPrices(bool tuned)
    {
        // Null tuning writes no override, so the untuned case checks the built-in defaults.
        using var session = new ShopSession(tuned ? TUNED : null);
        var expected = new Dictionary<ShopType, int[]>
        {
            [ShopType.GUN] = tuned ? new[] { 101, 201, 301 } : new[] { 3000, 6000, 12000 },
            [ShopType.HELICO] = tuned ? new[] { 102, 202 } : new[] { 3000, 6000 },
            [ShopType.RETICLE] = tuned ? new[] { 103, 203 } : new[] { 3000, 6000 },
            [ShopType.SKIN] = new[] { 800, 2000 },
        };

        foreach (var (type, prices) in expected)
        {
            var pages = ShopSession.Shop(type).ShopSettings!.ShopPage;
            // Compares whole sequences, so the order and the number of pages are checked along
            // with the prices.
            Assert.Equal(prices, pages.Select(p => (int)p.RandomItemCost.Amount));
            // The rewarded amount is shared by all four shops, including the skin shop whose
            // prices ignore the tuning.
            Assert.Equal(tuned ? 750f : 2000f, ShopSession.Shop(type).ShopSettings!.AdReward.Amount);
        }

        Assert.Empty(session.Host.Log.Errors);
    }

    [Fact]
    public void TheRandomUnlockButton_ShowsAndChargesTheTunedPrice()
    {
        using var session = new ShopSession("CommonSkinPrice=$500");
        // 650 covers one unlock at 500 but not a second; the 150 left at the end shows that the
        // tuned price was charged once.
        session.Inventory.AddMoney(session.Coins, 650f);
        session.Open(ShopType.GUN);
        var random = ShopSession.Shop(ShopType.GUN).GetComponentInChildren<RandomUnlockButton>(includeInactive: true)!;
        Assert.Equal(500, random.Cost);

        session.Host.Tap(random);
        session.Host.Seconds(3f);

        Assert.Equal(150f, session.Inventory.GetMoney(session.Coins));
    }

    [Theory]
    [InlineData(AdOutcome.Watched, 750f)]
    [InlineData(AdOutcome.Skipped, 0f)]
    [InlineData(AdOutcome.Failed, 0f)]
    public void TheShopsRewardedCoinButton_PaysTheTunedRewardOnce_OnlyForAWatchedVideo(AdOutcome outcome, float paid)
    {
        using var session = new ShopSession("DollarEarnedByRV=$750");
        session.Open(ShopType.HELICO);
        var button = ShopSession.Shop(ShopType.HELICO).GetComponentInChildren<ShopUIAdButton>(includeInactive: true)!;

        session.WatchVideo(button, outcome);
        // The extra two seconds leave time for a late or second payment to arrive: paying twice
        // would give 1500 instead of 750.
        session.Host.Seconds(2f);

        Assert.Equal(paid, session.Inventory.GetMoney(session.Coins));
    }

    [Fact]
    public void GunShopOpenings_AreCountedAndReported_AcrossARestart_OtherShopsCountNothing()
    {
        // This folder lies outside either session's own data and carries the save from the first
        // run to the second.
        var kept = Directory.CreateTempSubdirectory("rampart-shop-open-").FullName;
        try
        {
            // The block ends the first session before the second boots.
            using (var first = new ShopSession())
            {
                Assert.Equal(0, first.Save.ShopOpenTime);
                for (var i = 0; i < 3; i++)
                {
                    first.Open(ShopType.GUN);
                    first.Close(ShopType.GUN);
                }

                // Two other shops are opened as well; the events and the saved count must still
                // stop at 3.
                first.Open(ShopType.HELICO);
                first.Close(ShopType.HELICO);
                first.Open(ShopType.RETICLE);
                Assert.Equal(new float?[] { 1, 2, 3 }, OpenEvents());
                Assert.Equal(3, first.Save.ShopOpenTime);
                first.Host.Quit();
                // Copied after Quit, so the second session starts from what the first had on disk
                // when it ended.
                CopyFolder(first.Host.DataPath, kept);
            }

            using var second = new ShopSession(dataPath: kept);
            second.Open(ShopType.GUN);
            // The event list starts empty in the new session while the saved count goes on from 3,
            // so the single event carries 4.
            Assert.Equal(new float?[] { 4 }, OpenEvents());
            Assert.Equal(4, second.Save.ShopOpenTime);
        }
        finally
        {
            // Runs even when an assertion fails. The second session, declared inside the try, is
            // disposed before this point, so its host is done with the folder when it is deleted.
            if (Directory.Exists(kept))
            {
                Directory.Delete(kept, recursive: true);
            }
        }
    }

    [Fact]
    public void TheSlider_FollowsThePageInAThirdOfASecond_AndSnapsToItWhenTheShopShowsAgain()
    {
        using var session = new ShopSession();
        session.Open(ShopType.GUN);
        var handler = ShopSession.Handler(ShopType.GUN);
        var shop = ShopSession.Shop(ShopType.GUN);
        AssertSliderOn(handler, "Common", "#4A90D9", "COMMON");

        // Pages count from zero, so 2 is the Legendary page.
        shop.GoToPage(2);
        session.Host.Frames(2);
        // The float 0.5f is a tolerance, so any scale up to 0.5 passes: the new name has begun to
        // grow from nothing. The whole number 3 used further down means decimal places instead.
        Assert.Equal(0f, handler.PageName!.Transform.LocalScale.X, 0.5f);
        session.Host.Seconds(0.4f);
        AssertSliderOn(handler, "Legendary", "#F0A020", "LEGENDARY");
        Assert.Equal(1f, handler.PageName.Transform.LocalScale.X, 3);

        session.Close(ShopType.GUN);
        // Moves the slider away while the shop is closed, so the check below can pass only if
        // showing the shop puts it back on the remembered page.
        handler.Slider!.Transform.Position = Vector3.Zero;
        session.Open(ShopType.GUN);
        AssertSliderOn(handler, "Legendary", "#F0A020", "LEGENDARY");
    }

    [Fact]
    public void TheTwoPageShops_ShowTwoPageButtons_AndNoGoldPanel()
    {
        using var session = new ShopSession();
        foreach (var type in new[] { ShopType.SKIN, ShopType.HELICO, ShopType.RETICLE })
        {
            session.Open(type);
            var handler = ShopSession.Handler(type);
            // These shops use the same three-tab layout as the gun shop, with the third tab
            // switched off.
            var tabs = handler.Slider!.Transform.Parent!.Find("Tabs")!;
            Assert.Equal(new[] { true, true, false }, tabs.Children.Select(t => t.SceneObject.ActiveSelf));
            // Checked through the hierarchy, so a panel also counts as hidden when a parent is
            // inactive.
            Assert.False(handler.GoldLockedPanel!.ActiveInHierarchy);
            Assert.False(handler.GoldUnlockedPanel!.ActiveInHierarchy);
            ShopSession.Shop(type).GoToPage(1);
            session.Host.Seconds(0.4f);
            Assert.Equal(tabs.GetChild(1).Position.X, handler.Slider.Transform.Position.X, 1);
            session.Close(type);
        }

        Assert.Empty(session.Host.Log.Errors);
    }

    [Fact]
    public void TheLobbyShopButton_AndEveryShopsBottomButtons_StayAboveTheBanner()
    {
        using var session = new ShopSession();
        session.Host.World.GetSystem<SdkServices>().Publisher.LoadBanner(BannerSize.Banner, BannerPosition.Bottom);
        session.Host.Frames(2);
        Assert.True(Sdk.Publisher.Banner.Visible);

        // The standard 50-pixel strip over a landscape 960 x 540 window, which draws this portrait layout at 540/960 of its size.
        var banner = MathF.Max(Sdk.Publisher.Banner.HeightPixels, 50f * 960f / 540f);

        // Single throws when no button, or more than one, has this name, so a renamed button fails
        // here rather than passing unchecked.
        var shopButton = session.Host.World.FindObjectsOfType<Button>(includeInactive: true).Single(b => b.Name == "Shop Button").GetComponent<RectTransform>()!;
        // YMin is the button's lower edge, which must be at or above the strip's height: at least
        // 50 × 960 / 540, about 88.9.
        Assert.True(shopButton.GetWorldRect().YMin >= banner, $"the lobby's shop button starts at {shopButton.GetWorldRect().YMin}");
        foreach (var other in shopButton.Transform.Parent!.SceneObject.GetComponentsInChildren<Button>(includeInactive: false))
        {
            var rect = other.GetComponent<RectTransform>()!.GetWorldRect();
            // The shop button is among its own siblings and would overlap itself, so it is let
            // through first. Inactive siblings aren't searched.
            Assert.True(other == shopButton.GetComponent<Button>() || !rect.Overlaps(shopButton.GetWorldRect()), $"the lobby's shop button overlaps '{other.Name}'");
        }

        foreach (var type in new[] { ShopType.GUN, ShopType.SKIN, ShopType.HELICO, ShopType.RETICLE })
        {
            session.Open(type);
            var shop = ShopSession.Shop(type);
            var random = shop.GetComponentInChildren<RandomUnlockButton>(includeInactive: true)!.GetComponent<RectTransform>()!;
            var video = shop.GetComponentInChildren<ShopUIAdButton>(includeInactive: true)!.GetComponent<RectTransform>()!;
            Assert.True(random.GetWorldRect().YMin >= banner, $"{type}: the random-unlock button starts at {random.GetWorldRect().YMin}");
            Assert.True(video.GetWorldRect().YMin >= banner, $"{type}: the rewarded coin button starts at {video.GetWorldRect().YMin}");
            // Closed before the next shop opens, so each one is measured without another on
            // screen.
            session.Close(type);
        }
    }

    /// <summary>
    /// Passes when the slider matches the tab in horizontal position and width, to one decimal, and
    /// has the page's colour and title. The expected colour goes through Parse and ToHex so both
    /// sides have the same text form.
    /// </summary>
    private static void AssertSliderOn(ShopPageHandler handler, string tab, string color, string name)
    {
        var button = handler.Slider!.Transform.Parent!.Find("Tabs/" + tab)!.SceneObject.GetComponent<RectTransform>()!;
        Assert.Equal(button.Transform.Position.X, handler.Slider.Transform.Position.X, 1);
        Assert.Equal(button.Rect.width, handler.Slider.Rect.width, 1);
        Assert.Equal(Color.Parse(color).ToHex(), handler.Slider.SceneObject.GetComponent<Image>()!.Color.ToHex());
        Assert.Equal(name, handler.PageName!.Value);
    }

    /// <summary>
    /// Keeps the order in which the events were sent, so callers can compare the running count as a
    /// sequence.
    /// </summary>
    private static float?[] OpenEvents() =>
        Sdk.Publisher.DesignEvents.Where(e => e.Name == ShopPageHandler.OPEN_EVENT).Select(e => e.Value).ToArray();

    /// <summary>
    /// Rebuilds the tree by relative path: from/a/b.json becomes to/a/b.json. The subfolder is
    /// created first because File.Copy doesn't create it; empty folders are not carried over.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }
}
