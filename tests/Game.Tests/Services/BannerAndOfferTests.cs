/*
 * Checks when the publisher is asked for a banner, and how level ends without internet lead to an
 * item offer. Banner tests count LoadBanner calls in the service log while GameSession plays
 * levels; settings that change the banner are written to a JSON file before the scene boots. Offer
 * tests switch the host's internet flag, end levels and read the countdown and shown item from
 * NetworkReminder. The countdown starts at 5 and drops by one per offline level end.
 */
using Engine;
using Engine.Device;
using QuenLib;

namespace Game.Tests.Services;

/// <summary>The bottom banner, loaded once per run, and the offline item offer.</summary>
[Collection("Engine")]
public sealed class BannerAndOfferTests
{
    [Fact]
    public void Banner_LoadsOnceAfterTheSdkInitialises_AndShowsAtTheBottom_EvenAfterVictories()
    {
        using var session = new GameSession();
        // Stops while the SDK is still initialising, to show that no banner is requested before
        // then.
        session.Host.Seconds(0.3f);
        Assert.Equal(0, BannerLoads());

        session.WaitForSdk();
        session.Host.Seconds(0.5f);
        Assert.Equal(1, BannerLoads());
        Assert.True(session.Publisher.Banner.Visible);
        Assert.Equal(Engine.Sdk.BannerPosition.Bottom, session.Publisher.Banner.Position);
        Assert.Equal(Engine.Sdk.BannerSize.Banner, session.Publisher.Banner.Size);

        // A victory can also request the banner, as the test without the first-level banner shows,
        // so two wins check that an already loaded banner is not loaded again.
        session.PlayLevel(win: true);
        session.PlayLevel(win: true);
        Assert.Equal(1, BannerLoads());
        // The backdrop belongs to the debug setting, so it must be missing in a normal run.
        Assert.Null(session.Host.World.Find(BannerAd.BackgroundName));
    }

    /// <summary>
    /// A saved level of 0 counts as a new player and has to wait, while a saved level of 1 gets the
    /// banner as soon as the SDK is ready.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void WithoutTheFirstLevelBanner_ANewPlayerWaitsForTheFirstVictory(int savedLevel, bool atOnce)
    {
        using var session = new GameSession(NoFirstLevelBanner, savedLevel);
        session.WaitForSdk();
        session.Host.Seconds(0.5f);
        Assert.Equal(atOnce ? 1 : 0, BannerLoads());

        // A loss must not release the banner: the count stays 0 for a new player and 1 for the
        // other.
        session.PlayLevel(win: false);
        Assert.Equal(atOnce ? 1 : 0, BannerLoads());
        session.PlayLevel(win: true);
        // The second win guards against one load per victory, so both rows end at exactly 1.
        session.PlayLevel(win: true);
        Assert.Equal(1, BannerLoads());
        session.Host.Seconds(0.5f);
        Assert.True(session.Publisher.Banner.Visible);
    }

    [Fact]
    public void DebugWhiteBanner_AddsItsBackdropOnce()
    {
        using var session = new GameSession(host => Overrides(host, "{ \"EnableDebugWhiteBannerAndroid\": true }"));
        session.WaitForSdk();
        session.PlayLevel(win: true);

        var backdrop = session.Host.World.Find(BannerAd.BackgroundName)!;
        Assert.Equal(50, backdrop.GetComponent<Canvas>()!.SortingOrder);
        var image = backdrop.Transform.Find("Image")!.GetComponent<RectTransform>()!;
        Assert.Equal(new System.Numerics.Vector2(Engine.Screen.Height, 150f), image.SizeDelta);
    }

    [Fact]
    public void Offer_ShowsAtTheFifthLevelEndWithoutInternet_AndALevelEndWithInternetRestartsTheCount()
    {
        using var session = new GameSession();
        session.WaitForSdk();
        var offer = Offer(session);
        session.Host.World.App.InternetReachable = false;
        // Alternates wins and losses to show that both count as level ends. Four of them take the
        // countdown from 5 to 1, one short of the offer.
        for (var i = 0; i < 4; i++)
        {
            session.PlayLevel(win: i % 2 == 0);
        }

        Assert.Null(offer.ShownItem);
        session.Host.World.App.InternetReachable = true;
        // This would have been the fifth level end, but with internet it puts the countdown back
        // to 5 instead of showing the offer.
        session.PlayLevel(win: false);
        Assert.Equal(5, offer.TimeUntilNextAsk);

        session.Host.World.App.InternetReachable = false;
        for (var i = 0; i < 5; i++)
        {
            session.PlayLevel(win: true);
        }

        Assert.NotNull(offer.ShownItem);
        Assert.Equal(1, UiEvents.Sent.Count(e => e == NetworkReminder.ShowEvent));
        // No frames are stepped to let the popup finish opening, so either state counts as shown.
        Assert.True(UiViews.Get("Popups", "OnlyTodayOffer").Visibility is UiVisibility.Visible or UiVisibility.Showing);
        // Showing the offer gives nothing yet; the item reaches the inventory only when it is
        // claimed.
        Assert.False(SingletonHelper.Get<SaveManager>()!.MainData.Inventory.HasItem(offer.ShownItem!));
    }

    [Fact]
    public void ClaimingTheOffer_GivesAndEquipsTheItem_AndAsksAgainAfterTen_ClosingAfterFive()
    {
        using var session = new GameSession();
        var offer = Offer(session);
        session.Host.World.App.InternetReachable = false;
        EndLevels(session, 5);
        var item = offer.ShownItem!;

        offer.OnReward();

        var inventory = SingletonHelper.Get<SaveManager>()!.MainData.Inventory;
        Assert.Equal(1, inventory.GetItemQuantity(item));
        // Only skins have an equipped slot to check, and the offered item may be of another kind.
        if (item is SkinItem skin)
        {
            Assert.Same(skin, SingletonHelper.Get<SaveManager>()!.MainData.EquippedSkin.GetCurrentSkin(skin.Category));
        }

        Assert.Equal(NetworkReminder.HideEvent, UiEvents.Sent[^1]);
        Assert.Equal(10, offer.TimeUntilNextAsk);

        // Claiming set the countdown to 10, so the tenth level end brings the second offer. The
        // first item is now owned and must not come back.
        EndLevels(session, 10);
        Assert.NotSame(item, offer.ShownItem);
        offer.ClosePopup();
        // Closing without claiming asks again after 5 level ends, half the wait that follows a
        // claim.
        Assert.Equal(5, offer.TimeUntilNextAsk);
        Assert.Equal(2, UiEvents.Sent.Count(e => e == NetworkReminder.ShowEvent));
    }

    [Fact]
    public void WithEveryItemOwned_NothingShows_AndEachLaterLevelEndTriesAgain()
    {
        using var session = new GameSession();
        var offer = Offer(session);
        var inventory = SingletonHelper.Get<SaveManager>()!.MainData.Inventory;
        foreach (var shop in ShopUIManager.Shops)
        {
            // A missing shop or missing settings falls back to an empty page list, so the loop
            // skips it.
            foreach (var page in shop?.ShopSettings?.ShopPage ?? new ShopPageList())
            {
                foreach (var item in page.Items)
                {
                    inventory.AddItem(item, 1);
                }
            }
        }

        session.Host.World.App.InternetReachable = false;
        // With nothing left to offer, the countdown is not restarted and runs past zero: 5 - 7 =
        // -2. Being at or below zero is what makes each later level end try again.
        EndLevels(session, 7);

        Assert.Null(offer.ShownItem);
        Assert.Equal(-2, offer.TimeUntilNextAsk);
        Assert.DoesNotContain(NetworkReminder.ShowEvent, UiEvents.Sent);
    }

    /// <summary>
    /// Walks the state machine through whole tries without running a frame, so it is quicker than
    /// PlayLevel but lets no game time pass. Each round counts as one lost level end.
    /// </summary>
    private static void EndLevels(GameSession session, int count)
    {
        for (var i = 0; i < count; i++)
        {
            session.Game.SetState(QEGameState.INGAME);
            session.Game.SetState(QEGameState.GAMEOVER);
            session.Game.SetState(QEGameState.LOBBY);
        }
    }

    private static NetworkReminder Offer(GameSession session)
    {
        session.Host.Frames(2);
        return SingletonHelper.Get<NetworkReminder>()!;
    }

    private static int BannerLoads() => ServiceLog.Current.Count("publisher", "LoadBanner");

    private static void NoFirstLevelBanner(TestHost host) => Overrides(host, "{ \"BannerAtFirstLevel\": false }");

    /// <summary>
    /// Replaces the whole file, so a second call would drop the first call's values. It is passed
    /// as the callback that runs before the boot, so the values are in place when the scene loads.
    /// </summary>
    private static void Overrides(TestHost host, string json) =>
        File.WriteAllText(Path.Combine(host.DataPath, "remote_values.json"), json);
}
