/*
 * Simulates advertisements with timers from SdkServices and a small state machine per ad type, and
 * records analytics calls. Load moves a slot from Idle to Loading, FinishLoad to Ready or back to
 * Idle, Show to Showing, and End to Idle; banners follow their own None, Loading, Loaded path.
 * Timers are not cancelled, so the load, retry and show-ending callbacks check the state they find
 * and return when it no longer fits. m_showing is shared by both full-screen slots and lets one
 * show run at a time. Loads and shows succeed only after CompleteInitialization has run.
 */
using Engine.Device;

namespace Engine.Sdk;

/// <summary>
/// Stand-in of the publisher's SDK: initialisation, interstitial, rewarded and banner advertisements,
/// design and progression analytics, remote variables and the privacy screen.
/// <para>It initialises itself <see cref="InitializeDelaySeconds"/> after the world starts (real time),
/// then loads an interstitial and a rewarded ad (<see cref="LoadSeconds"/> each). Loads fail without
/// internet or when <see cref="AdOutcome.NotAvailable"/> is scripted, and are retried after
/// <see cref="RetrySeconds"/>. A show always ends exactly once, on a later frame: a failed show raises
/// show-failed only; otherwise shown / started, then for a watched rewarded ad the reward, then closed.
/// After a show the next ad of that type loads.</para>
/// <para>Outcomes: the next scripted one of the type (<see cref="ScriptOutcome"/>), else the player's
/// choice in the overlay when <see cref="Interactive"/> (the window), else <see cref="DefaultOutcome"/>.
/// All events are raised after the updates of a frame; every call and event is recorded (service "publisher").</para>
/// </summary>
public sealed class PublisherSdk
{
    private readonly SdkServices m_services;
    /// <summary>
    /// One slot per full-screen type: each holds at most one ad, but an interstitial and a rewarded
    /// ad can be ready together.
    /// </summary>
    private readonly AdSlot m_interstitial = new(AdType.Interstitial);
    private readonly AdSlot m_rewarded = new(AdType.Rewarded);
    /// <summary>
    /// Used by banner loads through LoadError; showing a banner takes nothing from it.
    /// </summary>
    private readonly Queue<AdOutcome> m_bannerScript = new();
    private readonly List<DesignEvent> m_designEvents = new();
    private readonly List<ProgressionEvent> m_progressionEvents = new();
    /// <summary>
    /// Set when Show accepts a request and cleared in End, so it also covers the gap before Begin
    /// opens the overlay.
    /// </summary>
    private ActiveShow? m_showing;
    private BannerLoad m_banner;
    /// <summary>
    /// Remembers ShowBanner across a load that is still running, so the banner appears once
    /// FinishBannerLoad succeeds.
    /// </summary>
    private bool m_bannerShowRequested;
    /// <summary>
    /// Keeps failed banner loads retrying until DestroyBanner clears it.
    /// </summary>
    private bool m_bannerWanted;
    /// <summary>
    /// Remembers that completion was asked for while held, so releasing the hold can finish it.
    /// </summary>
    private bool m_initDue;
    private bool m_holdInitialization;

    /// <summary>
    /// Hands itself to the three screen states, which only store the reference here. No timer
    /// starts yet; BeginInitialization does that.
    /// </summary>
    internal PublisherSdk(SdkServices services)
    {
        m_services = services;
        Overlay = new AdOverlayState(this);
        Banner = new BannerState(this);
        Privacy = new PrivacyScreenState(this);
    }

    /// <summary>
    /// Idle has to stay first: a new slot's State is never assigned and starts at the zero value.
    /// </summary>
    private enum SlotState
    {
        Idle,
        Loading,
        Ready,
        Showing,
    }

    /// <summary>
    /// None comes first for the same reason: m_banner starts at the zero value.
    /// </summary>
    private enum BannerLoad
    {
        None,
        Loading,
        Loaded,
    }

    /// <summary>
    /// With the default values initialisation is due at 0.5 s and the first ads are ready about
    /// 0.25 s later, at 0.75 s.
    /// </summary>
    public float InitializeDelaySeconds { get; set; } = 0.5f;

    public float LoadSeconds { get; set; } = 0.25f;

    /// <summary>
    /// Read when a retry is scheduled, so a change doesn't move one already waiting. With the
    /// defaults a load that keeps failing repeats about every 5 + 0.25 s.
    /// </summary>
    public float RetrySeconds { get; set; } = 5f;

    /// <summary>How long a scripted or headless ad stays on screen.</summary>
    public float HeadlessAdSeconds { get; set; } = 0.5f;

    /// <summary>The overlay's countdown before its close button works (interactive shows).</summary>
    public float CountdownSeconds { get; set; } = 5f;

    /// <summary>Unscripted shows wait for the player's close or skip in the overlay (set by the window).</summary>
    public bool Interactive { get; set; }

    /// <summary>Outcome of unscripted, non-interactive shows.</summary>
    public AdOutcome DefaultOutcome { get; set; } = AdOutcome.Watched;

    /// <summary>Loads interstitial and rewarded ads after initialising and after every show.</summary>
    public bool AutoLoad { get; set; } = true;

    /// <summary>While set, the initialisation does not complete (to test callers that wait for it).</summary>
    public bool HoldInitialization
    {
        get => m_holdInitialization;
        set
        {
            m_holdInitialization = value;
            // Releasing the hold completes initialisation only if it fell due meanwhile; otherwise
            // the timer still does it.
            if (!value && m_initDue)
            {
                CompleteInitialization();
            }
        }
    }

    public bool IsInitialized { get; private set; }

    public AdOverlayState Overlay { get; }

    public BannerState Banner { get; }

    public PrivacyScreenState Privacy { get; }

    /// <summary>
    /// False again as soon as Show accepts the ad, since the slot leaves Ready at that moment.
    /// </summary>
    public bool IsInterstitialAvailable => IsInitialized && m_interstitial.State == SlotState.Ready;

    public bool IsRewardedAvailable => IsInitialized && m_rewarded.State == SlotState.Ready;

    public bool IsShowing => m_showing != null;

    public IReadOnlyList<DesignEvent> DesignEvents => m_designEvents;

    public IReadOnlyList<ProgressionEvent> ProgressionEvents => m_progressionEvents;

    public event Action? Initialized;

    public event Action<AdInfo>? InterstitialReady;

    public event Action<AdInfo>? InterstitialLoadFailed;

    /// <summary>
    /// Raised when the ad appears, not when it ends; InterstitialClosed marks the end.
    /// </summary>
    public event Action<AdInfo>? InterstitialShowSucceeded;

    /// <summary>
    /// Also raised for refused requests; the Error text tells which condition refused the show.
    /// </summary>
    public event Action<AdInfo>? InterstitialShowFailed;

    public event Action<AdInfo>? InterstitialClicked;

    public event Action<AdInfo>? InterstitialClosed;

    /// <summary>The rewarded ad became available (true) or not (false).</summary>
    public event Action<bool>? RewardedAvailabilityChanged;

    public event Action<AdInfo>? RewardedLoadFailed;

    public event Action<AdInfo>? RewardedStarted;

    public event Action<AdInfo>? RewardedShowFailed;

    /// <summary>The reward is granted (before the closed event of the same show).</summary>
    public event Action<AdInfo>? RewardedReceived;

    public event Action<AdInfo>? RewardedClicked;

    /// <summary>
    /// Follows watched and skipped ads alike, so a reward must hang on RewardedReceived and not on
    /// this.
    /// </summary>
    public event Action<AdInfo>? RewardedClosed;

    public event Action<AdInfo>? BannerLoaded;

    /// <summary>
    /// Also raised when LoadBanner is called before initialisation; that case schedules no retry.
    /// </summary>
    public event Action<AdInfo>? BannerLoadFailed;

    public event Action<AdInfo>? BannerClicked;

    /// <summary>The banner opened a full screen.</summary>
    public event Action<AdInfo>? BannerExpanded;

    /// <summary>The banner's full screen was dismissed.</summary>
    public event Action<AdInfo>? BannerCollapsed;

    /// <summary>Queues outcomes for the next advertisements of a type, in order.</summary>
    public void ScriptOutcome(AdType type, params AdOutcome[] outcomes)
    {
        foreach (var outcome in outcomes)
        {
            Record("ScriptOutcome", ("type", type), ("outcome", outcome));
            if (type == AdType.Banner)
            {
                m_bannerScript.Enqueue(outcome);
                continue;
            }

            var slot = Slot(type);
            slot.Script.Enqueue(outcome);
            // A loaded ad contradicts a NotAvailable at the head of the queue, so it is dropped
            // now. For a ready slot with an empty queue, scripting NotAvailable then Watched
            // consumes the first here and leaves Watched for the show after the retry.
            if (slot.State == SlotState.Ready && slot.Script.Peek() == AdOutcome.NotAvailable)
            {
                slot.Script.Dequeue();
                Unload(slot);
            }
        }
    }

    /// <summary>Outcomes scripted and not used yet.</summary>
    public int ScriptedCount(AdType type) => type == AdType.Banner ? m_bannerScript.Count : Slot(type).Script.Count;

    /// <summary>Completes the initialisation now (unless it already happened).</summary>
    public void CompleteInitialization()
    {
        // Set before the hold check, so a call made during a hold is remembered for the setter of
        // HoldInitialization.
        m_initDue = true;
        if (IsInitialized || m_holdInitialization)
        {
            return;
        }

        // Set before any event goes out, so an Initialized handler can already load ads. A load
        // started there makes the matching Load below do nothing, because the slot is no longer
        // Idle.
        IsInitialized = true;
        Record("Initialized");
        m_services.Analytics.Initialize();
        m_services.Social.Initialize();
        Invoke(Initialized, "Initialized");
        // With AutoLoad off, an ad still loads if someone asked for it before initialisation.
        if (AutoLoad || m_interstitial.LoadRequested)
        {
            Load(m_interstitial);
        }

        if (AutoLoad || m_rewarded.LoadRequested)
        {
            Load(m_rewarded);
        }
    }

    public void LoadInterstitial() => Load(m_interstitial);

    public void LoadRewarded() => Load(m_rewarded);

    public void ShowInterstitial(string placement) => Show(m_interstitial, placement);

    public void ShowRewarded(string placement) => Show(m_rewarded, placement);

    public void LoadBanner(BannerSize size, BannerPosition position)
    {
        Record("LoadBanner", ("size", size), ("position", position));
        Banner.Size = size;
        Banner.Position = position;
        // This request is not remembered: m_bannerWanted stays as it was, so the caller has to ask
        // again once initialised. Size and position are kept.
        if (!IsInitialized)
        {
            m_services.After(0, () => Raise(BannerLoadFailed, new AdInfo(AdType.Banner, string.Empty, "the SDK is not initialised"), "BannerLoadFailed"));
            return;
        }

        m_bannerWanted = true;
        // A banner already loading or loaded only takes the new size and position; no second load
        // starts.
        if (m_banner != BannerLoad.None)
        {
            return;
        }

        m_banner = BannerLoad.Loading;
        m_services.After(LoadSeconds, FinishBannerLoad);
    }

    /// <summary>Shows the banner now, or as soon as it has loaded.</summary>
    public void ShowBanner()
    {
        Record("ShowBanner");
        m_bannerShowRequested = true;
        UpdateBanner();
    }

    /// <summary>
    /// Keeps the loaded banner, so a later ShowBanner displays it without another load.
    /// </summary>
    public void HideBanner()
    {
        Record("HideBanner");
        m_bannerShowRequested = false;
        UpdateBanner();
    }

    /// <summary>
    /// Resetting the state makes a waiting FinishBannerLoad return, and clearing m_bannerWanted
    /// does the same for a waiting RetryBanner.
    /// </summary>
    public void DestroyBanner()
    {
        Record("DestroyBanner");
        m_banner = BannerLoad.None;
        m_bannerShowRequested = false;
        m_bannerWanted = false;
        UpdateBanner();
    }

    /// <summary>A design event with an optional value.</summary>
    public void DesignEvent(string name, float? value = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        // Events sent early are kept and flagged instead of dropped, so tests can tell when they
        // were sent.
        m_designEvents.Add(new DesignEvent(name, value, !IsInitialized));
        Record("DesignEvent", ("name", name), ("value", value));
    }

    public void ProgressionEvent(ProgressionStatus status, string progression, int score = 0)
    {
        ArgumentNullException.ThrowIfNull(progression);
        m_progressionEvents.Add(new ProgressionEvent(status, progression, score));
        Record("ProgressionEvent", ("status", status), ("progression", progression), ("score", score));
    }

    /// <summary>The remote variables of the SDK's generated class (see <see cref="Sdk.RemoteVariables"/>).</summary>
    public RemoteVariableSet ReadRemoteVariables(string className = RemoteVariables.DefaultClassName)
    {
        var set = RemoteVariables.Read(className, m_services.World.App.PersistentDataPath);
        Record("ReadRemoteVariables", ("class", className), ("found", set.Class != null), ("count", set.Variables.Count));
        return set;
    }

    /// <summary>Opens the data-privacy settings screen.</summary>
    public void ShowPrivacySettings()
    {
        Record("ShowPrivacySettings");
        Privacy.Open();
    }

    internal void BeginInitialization() => m_services.After(InitializeDelaySeconds, CompleteInitialization);

    internal void Advance(float seconds) => Overlay.Advance(seconds);

    /// <summary>
    /// Also used by the privacy screen, so its entries land under the same service name.
    /// </summary>
    internal void Record(string name, params (string Name, object? Value)[] args) =>
        m_services.World.GetSystem<ServiceLog>().Record("publisher", name, args);

    /// <summary>
    /// Called by the overlay's buttons. A show that was accepted but not begun is ignored, so
    /// nothing can end before its started event.
    /// </summary>
    internal void FinishShow(AdOutcome outcome)
    {
        if (m_showing != null && m_showing.Started)
        {
            End(m_showing, outcome);
        }
    }

    internal void ClickShow()
    {
        if (m_showing is { } show)
        {
            Raise(show.Slot.Type == AdType.Rewarded ? RewardedClicked : InterstitialClicked, show.Info, show.Slot.Type + "Clicked");
        }
    }

    /// <summary>
    /// Raises clicked and expanded in that order at once, then collapsed one second later to
    /// imitate the player returning.
    /// </summary>
    internal void ClickBanner()
    {
        var info = new AdInfo(AdType.Banner, string.Empty);
        Raise(BannerClicked, info, "BannerClicked");
        Raise(BannerExpanded, info, "BannerExpanded");
        m_services.After(1.0, () => Raise(BannerCollapsed, info, "BannerCollapsed"));
    }

    /// <summary>
    /// Banners are rejected because their state lives in m_banner; callers have to handle
    /// AdType.Banner first.
    /// </summary>
    private AdSlot Slot(AdType type) => type switch
    {
        AdType.Interstitial => m_interstitial,
        AdType.Rewarded => m_rewarded,
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "banners have no full-screen slot"),
    };

    private void Load(AdSlot slot)
    {
        if (!IsInitialized)
        {
            // Too early to load, so the wish is stored and CompleteInitialization acts on it.
            slot.LoadRequested = true;
            return;
        }

        // A load, a ready ad or a running show makes this a no-op, so repeated calls and
        // overlapping retries start no second load.
        if (slot.State != SlotState.Idle)
        {
            return;
        }

        Record("Load", ("type", slot.Type));
        slot.State = SlotState.Loading;
        m_services.After(LoadSeconds, () => FinishLoad(slot));
    }

    private void FinishLoad(AdSlot slot)
    {
        // The timer may outlive the load it was set for; only a slot still Loading may take the
        // result.
        if (slot.State != SlotState.Loading)
        {
            return;
        }

        var error = LoadError(slot.Script);
        var info = new AdInfo(slot.Type, string.Empty, error);
        if (error != null)
        {
            // Back to Idle before the event and the retry, because Load refuses any other state.
            slot.State = SlotState.Idle;
            Raise(slot.Type == AdType.Rewarded ? RewardedLoadFailed : InterstitialLoadFailed, info, slot.Type + "LoadFailed");
            RetryLater(slot);
            return;
        }

        slot.State = SlotState.Ready;
        if (slot.Type == AdType.Rewarded)
        {
            RaiseAvailability(true);
        }
        else
        {
            Raise(InterstitialReady, info, "InterstitialReady");
        }
    }

    private void Unload(AdSlot slot)
    {
        slot.State = SlotState.Idle;
        Record("Unloaded", ("type", slot.Type));
        if (slot.Type == AdType.Rewarded)
        {
            // Deferred through After so that the handler doesn't run inside the ScriptOutcome
            // call.
            m_services.After(0, () => RaiseAvailability(false));
        }

        RetryLater(slot);
    }

    /// <summary>
    /// Without AutoLoad the slot stays Idle until a caller loads it again.
    /// </summary>
    private void RetryLater(AdSlot slot)
    {
        if (AutoLoad)
        {
            m_services.After(RetrySeconds, () => Load(slot));
        }
    }

    private string? LoadError(Queue<AdOutcome> script)
    {
        // Checked before the script, so a load that fails offline doesn't use up a scripted
        // outcome.
        if (!m_services.World.App.InternetReachable)
        {
            return "no internet connection";
        }

        // Only NotAvailable concerns loading. Other outcomes stay queued, where Show takes them
        // for the full-screen types.
        if (script.Count > 0 && script.Peek() == AdOutcome.NotAvailable)
        {
            script.Dequeue();
            return "no advertisement available";
        }

        return null;
    }

    private void Show(AdSlot slot, string placement)
    {
        ArgumentNullException.ThrowIfNull(placement);
        Record("Show", ("type", slot.Type), ("placement", placement));
        var info = new AdInfo(slot.Type, placement);
        // The first condition that applies gives the error text, so an uninitialised SDK is
        // reported even if no ad is loaded either. A refusal changes neither the slot nor its
        // script.
        string? refused = !IsInitialized ? "the SDK is not initialised"
            : m_showing != null ? "another advertisement is showing"
            : slot.State != SlotState.Ready ? "no advertisement is loaded"
            : null;
        if (refused != null)
        {
            var failed = info with { Error = refused };
            m_services.After(0, () => Raise(slot.Type == AdType.Rewarded ? RewardedShowFailed : InterstitialShowFailed, failed, slot.Type + "ShowFailed"));
            return;
        }

        // Taken when the show is accepted, so outcomes scripted between now and Begin apply to
        // later shows.
        AdOutcome? scripted = slot.Script.Count > 0 ? slot.Script.Dequeue() : null;
        var show = new ActiveShow(slot, info, scripted);
        // Both states change before Begin runs, so a second Show in the same frame is refused.
        slot.State = SlotState.Showing;
        m_showing = show;
        m_services.After(0, () => Begin(show));
    }

    private void Begin(ActiveShow show)
    {
        var type = show.Slot.Type;
        if (type == AdType.Rewarded)
        {
            // Sent even when the show is about to fail, since the loaded ad is used up either way.
            RaiseAvailability(false);
        }

        // Null means that the player decides: a scripted outcome wins, then Interactive leaves it
        // open, then DefaultOutcome applies.
        var outcome = show.Scripted ?? (Interactive ? (AdOutcome?)null : DefaultOutcome);
        // Failing before Started is set means that no started event is raised and the overlay
        // never opens. NotAvailable counts as a failed show here.
        if (outcome is AdOutcome.Failed or AdOutcome.NotAvailable)
        {
            End(show, AdOutcome.Failed);
            return;
        }

        show.Started = true;
        Raise(type == AdType.Rewarded ? RewardedStarted : InterstitialShowSucceeded, show.Info, type == AdType.Rewarded ? "RewardedStarted" : "InterstitialShowSucceeded");
        // The countdown equals the show's length, so at the default 0.5 s the close button unlocks
        // about when the timer ends the ad. A button pressed earlier ends it first, and the timer
        // then finds it Ended.
        if (outcome is { } automatic)
        {
            Overlay.Open(type, show.Info.Placement, HeadlessAdSeconds);
            m_services.After(HeadlessAdSeconds, () => End(show, automatic));
        }
        else
        {
            // No timer here: the show lasts until the overlay calls FinishShow.
            Overlay.Open(type, show.Info.Placement, CountdownSeconds);
        }
    }

    private void End(ActiveShow show, AdOutcome outcome)
    {
        // The timer and the overlay buttons can both get here; the first one wins, so a reward
        // can't be granted twice for one show.
        if (show.Ended)
        {
            return;
        }

        show.Ended = true;
        // Cleared before the events, so a closed handler may at once show an ad of the other type
        // if that one is ready.
        if (m_showing == show)
        {
            m_showing = null;
        }

        Overlay.Close();
        var type = show.Slot.Type;
        show.Slot.State = SlotState.Idle;
        if (outcome == AdOutcome.Failed)
        {
            Raise(type == AdType.Rewarded ? RewardedShowFailed : InterstitialShowFailed, show.Info with { Error = "the advertisement failed to show" }, type + "ShowFailed");
        }
        else
        {
            // The reward goes out before the close event, so a closed handler can already know
            // whether it was earned.
            if (type == AdType.Rewarded && outcome == AdOutcome.Watched)
            {
                Raise(RewardedReceived, show.Info, "RewardedReceived");
            }

            Raise(type == AdType.Rewarded ? RewardedClosed : InterstitialClosed, show.Info, type + "Closed");
        }

        // Runs after the handlers; if one of them has already started a load, this call does
        // nothing.
        if (AutoLoad)
        {
            Load(show.Slot);
        }
    }

    private void FinishBannerLoad()
    {
        if (m_banner != BannerLoad.Loading)
        {
            return;
        }

        var error = LoadError(m_bannerScript);
        var info = new AdInfo(AdType.Banner, string.Empty, error);
        if (error != null)
        {
            m_banner = BannerLoad.None;
            Raise(BannerLoadFailed, info, "BannerLoadFailed");
            // Unlike the full-screen slots, banners retry whatever AutoLoad says; RetryBanner
            // checks m_bannerWanted instead.
            m_services.After(RetrySeconds, RetryBanner);
            return;
        }

        m_banner = BannerLoad.Loaded;
        Raise(BannerLoaded, info, "BannerLoaded");
        UpdateBanner();
    }

    private void RetryBanner()
    {
        // A LoadBanner call made while waiting has already moved the state on, and then this retry
        // is dropped.
        if (m_banner == BannerLoad.None && m_bannerWanted)
        {
            m_banner = BannerLoad.Loading;
            m_services.After(LoadSeconds, FinishBannerLoad);
        }
    }

    /// <summary>
    /// Has to be called after each change of m_banner or m_bannerShowRequested that can alter
    /// visibility, because Visible is stored and not computed.
    /// </summary>
    private void UpdateBanner() => Banner.Visible = m_banner == BannerLoad.Loaded && m_bannerShowRequested;

    private void RaiseAvailability(bool available)
    {
        Record("RewardedAvailabilityChanged", ("available", available));
        try
        {
            RewardedAvailabilityChanged?.Invoke(available);
        }
        catch (Exception e)
        {
            Log.Exception(e, "Publisher SDK event RewardedAvailabilityChanged");
        }
    }

    /// <summary>
    /// Records first, so the log has the event even without subscribers or when one throws.
    /// Exceptions are logged and stop here, which lets End and FinishLoad go on to their next load
    /// or retry.
    /// </summary>
    private void Raise(Action<AdInfo>? handler, AdInfo info, string name)
    {
        Record(name, ("type", info.Type), ("placement", info.Placement), ("error", info.Error));
        try
        {
            handler?.Invoke(info);
        }
        catch (Exception e)
        {
            Log.Exception(e, "Publisher SDK event " + name);
        }
    }

    private void Invoke(Action? handler, string name)
    {
        try
        {
            handler?.Invoke();
        }
        catch (Exception e)
        {
            Log.Exception(e, "Publisher SDK event " + name);
        }
    }

    private sealed class AdSlot
    {
        public AdSlot(AdType type)
        {
            Type = type;
        }

        public AdType Type { get; }

        public SlotState State { get; set; }

        /// <summary>
        /// Set by loads requested before initialisation and read once, when it completes.
        /// </summary>
        public bool LoadRequested { get; set; }

        public Queue<AdOutcome> Script { get; } = new();
    }

    /// <summary>
    /// Holds one accepted show, so that a late timer acts on its own show and not on whichever is
    /// current.
    /// </summary>
    private sealed class ActiveShow
    {
        public ActiveShow(AdSlot slot, AdInfo info, AdOutcome? scripted)
        {
            Slot = slot;
            Info = info;
            Scripted = scripted;
        }

        public AdSlot Slot { get; }

        public AdInfo Info { get; }

        /// <summary>
        /// Null when the script was empty, which leaves the choice to Begin.
        /// </summary>
        public AdOutcome? Scripted { get; }

        public bool Started { get; set; }

        public bool Ended { get; set; }
    }
}
