using Engine;
using Engine.Sdk;
using Korvalet;
using QuenLib;

/// <summary>
/// The game's analytics hub (a component of the game scene). It turns the publisher SDK's advertisement events,
/// the rewarded buttons' suggestions and triggers, and the application's pauses and resumes into
/// <see cref="AnalyticEvent"/>s, and hands each to the handlers registered for it, in registration order.
/// <para>Payloads: session events carry the session record [session_index (int), days, previous days, seconds,
/// previous seconds (floats, local time since 2021-01-01)]; banner events nothing; interstitial events [level];
/// rewarded events [placement name, level], level being the real level index when raised.</para>
/// <para>Design events (<see cref="GASend(string)"/>) and app events (<see cref="FBSend(string)"/>) go through one
/// <see cref="AnalyticsSender"/> per back end, queued until that SDK is initialised and flushed when the
/// publisher reports its initialisation. The session counters live in the key-value store, saved at each
/// session end.</para>
/// </summary>
public sealed class CustomAnalytics : Behaviour
{
    private static readonly DateTime s_epoch = new(2021, 1, 1, 0, 0, 0, DateTimeKind.Local);

    private readonly Dictionary<AnalyticEvent, List<AnalyticEventHandler>> analytics = new();
    private bool lastSentWasSessionStart;
    private string calledRVName = "DummyRV";
    private AnalyticsSender.IsInitializedCallback analyticsSdkInitialized = null!;
    private AnalyticsSender analyticsSdkSender = null!;
    private AnalyticsSender socialSdkSender = null!;
    private PublisherSdk? m_publisher;

    public delegate void AnalyticEventHandler(object[] data);

    /// <summary>The placement of the last rewarded video triggered ("DummyRV" before any).</summary>
    public string CalledRVName => calledRVName;

    internal AnalyticsSender AnalyticsSdkSender => analyticsSdkSender;

    internal AnalyticsSender SocialSdkSender => socialSdkSender;

    public static CustomAnalytics? GetInstance() => SingletonHelper.Get<CustomAnalytics>();

    /// <summary>The session record's time: local days and seconds since 2021-01-01.</summary>
    internal static (float Days, float Seconds) SessionTime(DateTime now)
    {
        var elapsed = now - s_epoch;
        return ((float)elapsed.TotalDays, (float)elapsed.TotalSeconds);
    }

    /// <summary>Adds a handler to the event's set; one already there is not added again.</summary>
    public void RegisterCallback(AnalyticEvent e, AnalyticEventHandler callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!analytics.TryGetValue(e, out var handlers))
        {
            handlers = new List<AnalyticEventHandler>();
            analytics[e] = handlers;
        }

        if (!handlers.Contains(callback))
        {
            handlers.Add(callback);
        }
    }

    public void OnRewardedVideoButtonSuggested(string name) =>
        FireEvent(AnalyticEvent.RewardedVideoSuggested, new object[] { name, Level() });

    public void RewardedVideoTriggered(string name)
    {
        calledRVName = name;
        FireEvent(AnalyticEvent.RewardedVideoTriggered, new object[] { name, Level() });
    }

    public void GASend(string e) => analyticsSdkSender.SendEvent(() => Sdk.Analytics.NewDesignEvent(e));

    public void GASend(string e, float value) => analyticsSdkSender.SendEvent(() => Sdk.Analytics.NewDesignEvent(e, value));

    public void FBSend(string e) => socialSdkSender.SendEvent(() => Sdk.Social.LogAppEvent(e));

    public void FBSend(string e, Dictionary<string, object?> value) =>
        socialSdkSender.SendEvent(() => Sdk.Social.LogAppEvent(e, null, value));

    protected override void OnCreated()
    {
        SingletonHelper.InitSingleton(this, false);
        ICustomAnalytic[] receivers = { new BannerAdEvents(), new InterstitialAdEvents(), new RewardedVideoAdEvents() };
        foreach (var receiver in receivers)
        {
            receiver.RegisterTo(this);
        }

        var services = SdkServices.Current;
        var analyticsSdk = services.Analytics;
        var socialSdk = services.Social;
        analyticsSdkInitialized = () => analyticsSdk.IsInitialized;
        analyticsSdkSender = new AnalyticsSender(analyticsSdkInitialized);
        socialSdkSender = new AnalyticsSender(() => socialSdk.IsInitialized);
        Subscribe(services.Publisher);
    }

    /// <summary>The first session of the run starts with the scene.</summary>
    protected override void OnStart() => OnApplicationPause(false);

    protected override void OnApplicationPause(bool paused)
    {
        // Sessions alternate: a pause ends a started session, a resume starts one after an end (or the first).
        if (paused != lastSentWasSessionStart)
        {
            return;
        }

        lastSentWasSessionStart = !paused;
        var index = Data.Get("session_index", 0);
        if (!paused)
        {
            index++;
            Data.Set("session_index", index);
        }

        var (days, seconds) = SessionTime(Clock.Now);
        var previousDays = Data.Get("session_days", days);
        var previousSeconds = Data.Get("session_seconds", seconds);
        Data.Set("session_days", days);
        Data.Set("session_seconds", seconds);
        var record = new object[] { index, days, previousDays, seconds, previousSeconds };
        if (!paused)
        {
            FireEvent(AnalyticEvent.SessionStarted, record);
            return;
        }

        try
        {
            FireEvent(AnalyticEvent.SessionEnded, record);
        }
        finally
        {
            // A failing handler still passes its error on, but the counters are saved.
            Data.Save();
        }
    }

    protected override void OnApplicationQuit() => OnApplicationPause(true);

    protected override void OnDestroyed()
    {
        if (m_publisher != null)
        {
            Unsubscribe(m_publisher);
            m_publisher = null;
        }

        if (ReferenceEquals(SingletonHelper.Get<CustomAnalytics>(), this))
        {
            SingletonHelper.InitSingleton<CustomAnalytics>(null, true);
        }
    }

    private static int Level() => SingletonHelper.Get<LevelManager>()?.RealLevelIndex ?? 0;

    /// <summary>Calls the event's handlers in order with one payload; an error ends the dispatch and reaches the raiser.</summary>
    private void FireEvent(AnalyticEvent e, object[] data)
    {
        if (!analytics.TryGetValue(e, out var handlers))
        {
            return;
        }

        for (var i = 0; i < handlers.Count; i++)
        {
            handlers[i](data);
        }
    }

    private void FireLevelEvent(AnalyticEvent e) => FireEvent(e, new object[] { Level() });

    private void FireRewardedEvent(AnalyticEvent e) => FireEvent(e, new object[] { calledRVName, Level() });

    private void OnPublisherInitialized()
    {
        analyticsSdkSender.Flush();
        socialSdkSender.Flush();
    }

    private void OnBannerClicked(AdInfo info) => FireEvent(AnalyticEvent.BannerClicked, Array.Empty<object>());

    private void OnBannerLoaded(AdInfo info) => FireEvent(AnalyticEvent.BannerLoaded, Array.Empty<object>());

    private void OnBannerLoadFailed(AdInfo info) => FireEvent(AnalyticEvent.BannerLoadFailed, Array.Empty<object>());

    private void OnBannerExpanded(AdInfo info) => FireEvent(AnalyticEvent.BannerExpanded, Array.Empty<object>());

    private void OnBannerCollapsed(AdInfo info) => FireEvent(AnalyticEvent.BannerCollapsed, Array.Empty<object>());

    private void OnInterstitialClicked(AdInfo info) => FireLevelEvent(AnalyticEvent.InterstitialClicked);

    private void OnInterstitialClosed(AdInfo info) => FireLevelEvent(AnalyticEvent.InterstitialClosed);

    private void OnInterstitialLoadFailed(AdInfo info) => FireLevelEvent(AnalyticEvent.InterstitialLoadFailed);

    private void OnInterstitialShowSucceeded(AdInfo info) => FireLevelEvent(AnalyticEvent.InterstitialShowSucceeded);

    private void OnInterstitialReady(AdInfo info) => FireLevelEvent(AnalyticEvent.InterstitialReady);

    private void OnInterstitialShowFailed(AdInfo info) => FireLevelEvent(AnalyticEvent.InterstitialShowFailed);

    private void OnRewardedClosed(AdInfo info) => FireRewardedEvent(AnalyticEvent.RewardedVideoClosed);

    private void OnRewardedShowFailed(AdInfo info) => FireRewardedEvent(AnalyticEvent.RewardedVideoFailed);

    private void OnRewardedStarted(AdInfo info) => FireRewardedEvent(AnalyticEvent.RewardedVideoOpened);

    private void OnRewardedReceived(AdInfo info) => FireRewardedEvent(AnalyticEvent.RewardedVideoTaken);

    private void Subscribe(PublisherSdk publisher)
    {
        m_publisher = publisher;
        publisher.Initialized += OnPublisherInitialized;
        publisher.BannerClicked += OnBannerClicked;
        publisher.BannerLoaded += OnBannerLoaded;
        publisher.BannerLoadFailed += OnBannerLoadFailed;
        publisher.BannerExpanded += OnBannerExpanded;
        publisher.BannerCollapsed += OnBannerCollapsed;
        publisher.InterstitialClicked += OnInterstitialClicked;
        publisher.InterstitialClosed += OnInterstitialClosed;
        publisher.InterstitialLoadFailed += OnInterstitialLoadFailed;
        publisher.InterstitialShowSucceeded += OnInterstitialShowSucceeded;
        publisher.InterstitialReady += OnInterstitialReady;
        publisher.InterstitialShowFailed += OnInterstitialShowFailed;
        publisher.RewardedClosed += OnRewardedClosed;
        publisher.RewardedShowFailed += OnRewardedShowFailed;
        publisher.RewardedStarted += OnRewardedStarted;
        publisher.RewardedReceived += OnRewardedReceived;
    }

    private void Unsubscribe(PublisherSdk publisher)
    {
        publisher.Initialized -= OnPublisherInitialized;
        publisher.BannerClicked -= OnBannerClicked;
        publisher.BannerLoaded -= OnBannerLoaded;
        publisher.BannerLoadFailed -= OnBannerLoadFailed;
        publisher.BannerExpanded -= OnBannerExpanded;
        publisher.BannerCollapsed -= OnBannerCollapsed;
        publisher.InterstitialClicked -= OnInterstitialClicked;
        publisher.InterstitialClosed -= OnInterstitialClosed;
        publisher.InterstitialLoadFailed -= OnInterstitialLoadFailed;
        publisher.InterstitialShowSucceeded -= OnInterstitialShowSucceeded;
        publisher.InterstitialReady -= OnInterstitialReady;
        publisher.InterstitialShowFailed -= OnInterstitialShowFailed;
        publisher.RewardedClosed -= OnRewardedClosed;
        publisher.RewardedShowFailed -= OnRewardedShowFailed;
        publisher.RewardedStarted -= OnRewardedStarted;
        publisher.RewardedReceived -= OnRewardedReceived;
    }
}
