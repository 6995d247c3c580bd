/*
 * Drives the simulated publisher SDK through initialisation, ad shows, banners, analytics and the
 * privacy screen by advancing a TestHost's clock. The constructor boots the host and subscribes to
 * the publisher's events, writing each into one list of strings, so tests compare whole sequences,
 * order included. Most ad tests first call ReadyAndClear to get past start-up with both
 * full-screen ads loaded. They then script an outcome or press overlay buttons and let time pass,
 * because most events arrive on later frames and not inside the call.
 */
using Engine.Device;
using Engine.Sdk;

namespace Engine.Tests.Sdk;

[Collection("Engine")]
public sealed class PublisherSdkTests : IDisposable
{
    private readonly TestHost m_host = new();
    private readonly List<string> m_events = new();

    public PublisherSdkTests()
    {
        // Boot comes before the publisher is used, and the handlers are attached before any time
        // passes, so even the Initialized event is recorded.
        m_host.Boot();
        var p = Publisher;
        p.Initialized += () => m_events.Add("Initialized");
        p.InterstitialReady += _ => m_events.Add("InterstitialReady");
        p.InterstitialLoadFailed += _ => m_events.Add("InterstitialLoadFailed");
        // Events that carry a placement worth checking add it after a colon; the others log only
        // their name.
        p.InterstitialShowSucceeded += i => m_events.Add("InterstitialShowSucceeded:" + i.Placement);
        p.InterstitialShowFailed += _ => m_events.Add("InterstitialShowFailed");
        p.InterstitialClicked += _ => m_events.Add("InterstitialClicked");
        p.InterstitialClosed += _ => m_events.Add("InterstitialClosed");
        p.RewardedAvailabilityChanged += a => m_events.Add("Available:" + a);
        p.RewardedLoadFailed += _ => m_events.Add("RewardedLoadFailed");
        p.RewardedStarted += i => m_events.Add("RewardedStarted:" + i.Placement);
        p.RewardedShowFailed += _ => m_events.Add("RewardedShowFailed");
        p.RewardedReceived += i => m_events.Add("RewardedReceived:" + i.Placement);
        p.RewardedClosed += _ => m_events.Add("RewardedClosed");
        p.BannerLoaded += _ => m_events.Add("BannerLoaded");
        p.BannerLoadFailed += _ => m_events.Add("BannerLoadFailed");
        p.BannerClicked += _ => m_events.Add("BannerClicked");
        p.BannerExpanded += _ => m_events.Add("BannerExpanded");
        p.BannerCollapsed += _ => m_events.Add("BannerCollapsed");
    }

    /// <summary>
    /// The full name is needed because inside this namespace plain Sdk means Engine.Tests.Sdk, not
    /// the class.
    /// </summary>
    private static PublisherSdk Publisher => Engine.Sdk.Sdk.Publisher;

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// Runs one second, which covers initialisation and the first loads, and checks that both ads
    /// are there. Clearing the list leaves each test with only the events it causes itself.
    /// </summary>
    private void ReadyAndClear()
    {
        m_host.Seconds(1f);
        Assert.True(Publisher.IsRewardedAvailable);
        Assert.True(Publisher.IsInterstitialAvailable);
        m_events.Clear();
    }

    [Fact]
    public void TheSdkInitialisesAfterAShortDelayAndThenLoadsBothFullScreenAds()
    {
        Assert.False(Publisher.IsInitialized);
        Assert.False(Engine.Sdk.Sdk.Analytics.IsInitialized);
        // Brackets the delay: not yet initialised after 0.3 seconds, initialised and loaded after
        // 0.9 in total.
        m_host.Seconds(0.3f);
        Assert.False(Publisher.IsInitialized);

        m_host.Seconds(0.6f);

        Assert.True(Publisher.IsInitialized);
        Assert.True(Engine.Sdk.Sdk.Analytics.IsInitialized);
        Assert.True(Engine.Sdk.Sdk.Social.IsInitialized);
        Assert.Equal(new[] { "Initialized", "InterstitialReady", "Available:True" }, m_events);
    }

    /// <summary>
    /// Only a watched rewarded ad raises RewardedReceived; a skipped one starts and closes without
    /// it. A failed show raises neither a start nor a close. Each row ends with the next ad loaded,
    /// and an interstitial looks the same whether watched or skipped.
    /// </summary>
    public static TheoryData<AdType, AdOutcome, string[]> Sequences() => new()
    {
        { AdType.Rewarded, AdOutcome.Watched, new[] { "Available:False", "RewardedStarted:EndCoinsX5", "RewardedReceived:EndCoinsX5", "RewardedClosed", "Available:True" } },
        { AdType.Rewarded, AdOutcome.Skipped, new[] { "Available:False", "RewardedStarted:EndCoinsX5", "RewardedClosed", "Available:True" } },
        { AdType.Rewarded, AdOutcome.Failed, new[] { "Available:False", "RewardedShowFailed", "Available:True" } },
        { AdType.Interstitial, AdOutcome.Watched, new[] { "InterstitialShowSucceeded:level", "InterstitialClosed", "InterstitialReady" } },
        { AdType.Interstitial, AdOutcome.Skipped, new[] { "InterstitialShowSucceeded:level", "InterstitialClosed", "InterstitialReady" } },
        { AdType.Interstitial, AdOutcome.Failed, new[] { "InterstitialShowFailed", "InterstitialReady" } },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void EachScriptedOutcomeEndsTheShowExactlyOnce(AdType type, AdOutcome outcome, string[] expected)
    {
        ReadyAndClear();
        Publisher.ScriptOutcome(type, outcome);
        Show(type);
        // The show call itself must raise nothing; callers get their events on a later frame.
        Assert.Empty(m_events);

        // Two seconds are enough for the show to end and the next ad to load, which the last event
        // of each sequence depends on.
        m_host.Seconds(2f);

        Assert.Equal(expected, m_events);
        Assert.False(Publisher.IsShowing);
        Assert.False(Publisher.Overlay.Visible);
        // The scripted outcome has been used up and will not affect a later show.
        Assert.Equal(0, Publisher.ScriptedCount(type));
    }

    [Fact]
    public void NotAvailableDropsTheLoadedAdUntilALaterLoad()
    {
        ReadyAndClear();
        // With an ad loaded and nothing showing, this outcome takes effect at once: the ad is gone
        // before any show is requested.
        Publisher.ScriptOutcome(AdType.Rewarded, AdOutcome.NotAvailable);
        Assert.False(Publisher.IsRewardedAvailable);

        Publisher.ShowRewarded("EndCoinsX5");
        m_host.Frames(2);
        Assert.Equal(new[] { "Available:False", "RewardedShowFailed" }, m_events);

        // No new load is requested here. The publisher tries again by itself after RetrySeconds,
        // and the extra second leaves room for the load.
        m_host.Seconds(Publisher.RetrySeconds + 1f);
        Assert.True(Publisher.IsRewardedAvailable);
        Assert.Equal("Available:True", m_events[^1]);
    }

    [Fact]
    public void NotAvailableQueuedBehindAShowMakesTheNextLoadFail()
    {
        ReadyAndClear();
        // Two outcomes are queued. The show takes Watched, and the load that follows it takes
        // NotAvailable, so the failure appears as a failed load and not a failed show.
        Publisher.ScriptOutcome(AdType.Interstitial, AdOutcome.Watched, AdOutcome.NotAvailable);
        Publisher.ShowInterstitial("level");
        m_host.Seconds(2f);

        Assert.Equal(new[] { "InterstitialShowSucceeded:level", "InterstitialClosed", "InterstitialLoadFailed" }, m_events);
        Assert.False(Publisher.IsInterstitialAvailable);
    }

    [Fact]
    public void ShowingWithoutAnAdOrBeforeInitialisationFailsOnALaterFrame()
    {
        // Nothing is initialised yet, so both shows must fail, in the order they were called, and
        // only once a frame has run.
        Publisher.ShowRewarded("EndCoinsX5");
        Publisher.ShowInterstitial("level");
        Assert.Empty(m_events);
        m_host.Frame();
        Assert.Equal(new[] { "RewardedShowFailed", "InterstitialShowFailed" }, m_events);

        ReadyAndClear();
        Publisher.ScriptOutcome(AdType.Interstitial, AdOutcome.Watched);
        Publisher.ShowInterstitial("level");
        // Asked for while the interstitial is pending. The refusal arrives between that ad's start
        // and its close, and does not disturb it.
        Publisher.ShowRewarded("while busy");
        m_host.Seconds(2f);
        Assert.Equal(new[] { "InterstitialShowSucceeded:level", "RewardedShowFailed", "InterstitialClosed", "InterstitialReady" }, m_events);
    }

    [Fact]
    public void WithoutInternetLoadsFailUntilItIsBack()
    {
        // Cut off before start-up, so the very first loads already fail.
        m_host.World.App.InternetReachable = false;
        m_host.Seconds(1f);
        Assert.Contains("RewardedLoadFailed", m_events);
        Assert.False(Publisher.IsRewardedAvailable);

        m_host.World.App.InternetReachable = true;
        m_host.Seconds(Publisher.RetrySeconds + 1f);
        Assert.True(Publisher.IsRewardedAvailable);
    }

    [Fact]
    public void InteractiveShowsWaitForTheOverlayButtons()
    {
        ReadyAndClear();
        // In interactive mode a show does not end by itself; it stays open until an overlay button
        // is pressed.
        Publisher.Interactive = true;
        Publisher.ShowRewarded("EndCoinsX5");
        m_host.Frame();
        var overlay = Publisher.Overlay;

        Assert.True(overlay.Visible);
        Assert.Equal(AdType.Rewarded, overlay.Type);
        Assert.Equal("EndCoinsX5", overlay.Placement);
        Assert.False(overlay.CanClose);
        // Closing is refused until the countdown has run out, and the return value says whether
        // the press counted.
        Assert.False(overlay.PressClose());
        m_host.Seconds(Publisher.CountdownSeconds + 0.1f);
        Assert.True(overlay.Visible);
        Assert.True(overlay.PressClose());
        // The show is already over, so a second button must do nothing; otherwise it would end
        // twice.
        Assert.False(overlay.PressSkip());

        // No frame runs between the press and this check, so the reward and close events are
        // raised inside PressClose.
        Assert.Equal(new[] { "Available:False", "RewardedStarted:EndCoinsX5", "RewardedReceived:EndCoinsX5", "RewardedClosed" }, m_events);

        m_host.Seconds(1f);
        m_events.Clear();
        Publisher.ShowRewarded("EndCoinsX5");
        m_host.Frame();
        // Pressing the ad itself adds no event for a rewarded ad. Skipping works before the
        // countdown ends, but brings no RewardedReceived.
        overlay.PressAd();
        Assert.True(overlay.PressSkip());
        Assert.Equal(new[] { "Available:False", "RewardedStarted:EndCoinsX5", "RewardedClosed" }, m_events);
    }

    [Fact]
    public void TheBannerLoadsOnceInitialisedAndShowsAsAStripAtTheBottom()
    {
        // A banner requested before initialisation fails on the next frame and has to be requested
        // again.
        Publisher.LoadBanner(BannerSize.Banner, BannerPosition.Bottom);
        m_host.Frame();
        Assert.Equal(new[] { "BannerLoadFailed" }, m_events);

        ReadyAndClear();
        Publisher.LoadBanner(BannerSize.Banner, BannerPosition.Bottom);
        // Showing is remembered while the load is still running: the banner is not visible yet,
        // and appears once loaded without a second call.
        Publisher.ShowBanner();
        Assert.False(Publisher.Banner.Visible);
        m_host.Seconds(0.5f);

        Assert.Equal(new[] { "BannerLoaded" }, m_events);
        Assert.True(Publisher.Banner.Visible);
        Assert.Equal(BannerPosition.Bottom, Publisher.Banner.Position);
        Assert.True(Publisher.Banner.HeightPixels >= 50f);

        Publisher.Banner.Press();
        m_host.Seconds(1.5f);
        Assert.Equal(new[] { "BannerLoaded", "BannerClicked", "BannerExpanded", "BannerCollapsed" }, m_events);
        Publisher.HideBanner();
        Assert.False(Publisher.Banner.Visible);
    }

    [Fact]
    public void AFailedBannerLoadIsRetried()
    {
        ReadyAndClear();
        // Only the first load takes the scripted failure, so the automatic retry succeeds without
        // another LoadBanner.
        Publisher.ScriptOutcome(AdType.Banner, AdOutcome.NotAvailable);
        Publisher.LoadBanner(BannerSize.Banner, BannerPosition.Bottom);
        m_host.Seconds(0.5f);
        Assert.Equal(new[] { "BannerLoadFailed" }, m_events);

        m_host.Seconds(Publisher.RetrySeconds + 0.5f);
        Assert.Equal(new[] { "BannerLoadFailed", "BannerLoaded" }, m_events);
    }

    [Fact]
    public void AnalyticsEventsAreRecordedWithTheirInitialisedState()
    {
        // These calls come before initialisation. They must be kept and flagged as early, not
        // dropped.
        Publisher.DesignEvent("GameLaunched", 0f);
        Engine.Sdk.Sdk.Analytics.NewDesignEvent("Banners:Loaded");
        Engine.Sdk.Sdk.Social.LogAppEvent("RewardedTaken", parameters: new Dictionary<string, object?> { ["RewardedName"] = "EndCoinsX5" });
        ReadyAndClear();
        Publisher.ProgressionEvent(ProgressionStatus.Fail, "Level 3", 12);
        Engine.Sdk.Sdk.Analytics.NewDesignEvent("Interstitials:Ready:2", 1.5f);

        // Assert.Single also shows that the publisher and the analytics service keep separate
        // lists: each received design events, but only one is here.
        Assert.Equal(new DesignEvent("GameLaunched", 0f, true), Assert.Single(Publisher.DesignEvents));
        Assert.Equal(new ProgressionEvent(ProgressionStatus.Fail, "Level 3", 12), Assert.Single(Publisher.ProgressionEvents));
        Assert.Equal(new[] { true, false }, Engine.Sdk.Sdk.Analytics.DesignEvents.Select(e => e.BeforeInitialized));
        var appEvent = Assert.Single(Engine.Sdk.Sdk.Social.AppEvents);
        Assert.Equal("EndCoinsX5", appEvent.Parameters["RewardedName"]);
        Assert.True(appEvent.BeforeInitialized);
        // The same calls are also written to the shared service log, filed by service and event
        // name.
        Assert.Equal(1, ServiceLog.Current.Count("social", "AppEvent"));
        Assert.Equal("Level 3", ServiceLog.Current.Of("publisher", "ProgressionEvent")[0]["progression"]);
    }

    [Fact]
    public void HeldInitialisationCompletesWhenReleased()
    {
        Publisher.HoldInitialization = true;
        // Longer than the 0.9 seconds a normal start needs, so only the hold can be keeping it
        // back.
        m_host.Seconds(2f);
        Assert.False(Publisher.IsInitialized);
        Publisher.HoldInitialization = false;
        // Checked without running a frame: releasing the hold completes initialisation inside the
        // setter.
        Assert.True(Publisher.IsInitialized);
        Assert.Equal("Initialized", m_events[0]);
    }

    [Fact]
    public void ThePrivacyScreenIsAModalWithSwitches()
    {
        var closed = 0;
        Publisher.Privacy.Closed += () => closed++;
        Publisher.ShowPrivacySettings();

        Assert.True(Publisher.Privacy.Visible);
        Assert.Equal(new[] { "analytics", "personalised_ads" }, Publisher.Privacy.Switches.Select(s => s.Id));
        Publisher.Privacy.Set("personalised_ads", false);
        Assert.False(Publisher.Privacy.Get("personalised_ads"));
        Publisher.Privacy.Close();
        // Closing twice must raise Closed only once, which the counter below confirms.
        Publisher.Privacy.Close();

        Assert.False(Publisher.Privacy.Visible);
        Assert.Equal(1, closed);
        // An unknown switch id is rejected with an exception instead of adding a new switch.
        Assert.Throws<ArgumentException>(() => Publisher.Privacy.Set("nope", true));
    }

    [Fact]
    public void AHandlerThatThrowsIsLoggedAndTheShowStillEnds()
    {
        ReadyAndClear();
        // Throws in the middle of a show, between the reward and the close. The exception must end
        // up in the log as an error and not stop RewardedClosed. No outcome is scripted, so this
        // also relies on an unscripted show granting the reward.
        Publisher.RewardedReceived += _ => throw new InvalidOperationException("game bug");
        Publisher.ShowRewarded("EndCoinsX5");
        m_host.Seconds(2f);

        Assert.Contains("RewardedClosed", m_events);
        Assert.True(m_host.Log.Contains("game bug", LogLevel.Error));
    }

    /// <summary>
    /// The placements match the strings in Sequences; changing one means changing the other. Any
    /// type other than Rewarded is shown as an interstitial.
    /// </summary>
    private static void Show(AdType type)
    {
        if (type == AdType.Rewarded)
        {
            Publisher.ShowRewarded("EndCoinsX5");
        }
        else
        {
            Publisher.ShowInterstitial("level");
        }
    }
}
