using System.Globalization;
using System.Numerics;
using Engine;
using QuenLib;

/// <summary>
/// The missions screen: a card per active mission (task and progress, or the collect control with the reward)
/// and a timer card per slot waiting for its next mission. Collecting pays the reward as a coin count-up and
/// hands the mission back to the <see cref="MissionManager"/>.
/// <para>Created, it registers as the single instance and listens to its view's show and hide starts. The
/// cards are built at the first show. Every frame while the view is not hidden, cards follow the active
/// missions (a card whose mission has gone shrinks away, a mission without a card gets one) and the timer
/// cards follow the pending refill times.</para>
/// </summary>
public sealed class MissionScreen : Behaviour
{
    private const int SLOTS = MissionManager.MISSION_COUNT;
    private const float CARD_TWEEN_SECONDS = 0.3f;

    /// <summary>Real seconds a collected card stays before it shrinks away.</summary>
    private const float COLLECTED_CARD_SECONDS = 1f;

    /// <summary>Real seconds after that before the screen takes touches again.</summary>
    private const float TOUCH_BACK_SECONDS = 0.2f;

    [Authored] private MissionWidget? m_missionWidgetTemplate = null;
    [Authored] private MissionTimeWidget? m_missionTimeWidgetTemplate = null;
    [Authored] private RectTransform? m_widgetContainer = null;
    [Authored] private UiView? m_uiView = null;
    [Authored] private GraphicRaycaster? m_graphicRaycaster = null;
    [Authored] private ParticleSystem? m_dolarFx = null;

    private readonly MissionWidget?[] m_missionWidgets = new MissionWidget?[SLOTS];
    private readonly MissionTimeWidget?[] m_missionTimeWidgets = new MissionTimeWidget?[SLOTS];

    // Whole seconds each timer card shows, so its text is rebuilt once a second rather than every frame.
    private readonly long[] m_shownSeconds = { -1, -1, -1 };

    private Action<UiView>? m_onShow;
    private Action<UiView>? m_onHide;
    private Action<MissionHandler>? m_onNewMission;
    private MissionManager? m_subscribedManager;

    // The collected mission: its card stays while the coins start to fly, and no other collect starts meanwhile.
    private MissionData? m_collected;

    public static MissionScreen? Instance => SingletonHelper.Get<MissionScreen>();

    /// <summary>Runs once when the view next starts to hide.</summary>
    public Action? OnHideCallback { get; set; }

    /// <summary>Whether the first show has built the cards.</summary>
    public bool Initialized { get; private set; }

    public UiView? View => m_uiView;

    public IReadOnlyList<MissionWidget?> MissionWidgets => m_missionWidgets;

    public IReadOnlyList<MissionTimeWidget?> MissionTimeWidgets => m_missionTimeWidgets;

    /// <summary>False from a collect tap until the screen takes touches again.</summary>
    public bool TakesTouches => m_graphicRaycaster == null || m_graphicRaycaster.Enabled;

    /// <summary>Shows the screen (animated); <paramref name="onHide"/> runs once when it next starts to hide.</summary>
    public static void Show(Action? onHide)
    {
        var screen = Instance;
        if (screen == null || screen.IsDestroyed || screen.m_uiView == null)
        {
            // The caller's flow goes on rather than waiting for a screen that cannot show.
            Log.Warning("MissionScreen.Show: the scene has no missions screen");
            onHide?.Invoke();
            return;
        }

        screen.OnHideCallback = onHide;
        screen.m_uiView.Show();
    }

    /// <summary>The text of a timer card: the title, a line break and the time left as hours:minutes:seconds (hours not wrapped at 24).</summary>
    public static string FormatTimeLeft(TimeSpan left)
    {
        var seconds = left > TimeSpan.Zero ? (long)left.TotalSeconds : 0L;
        return FormatSeconds(seconds);
    }

    /// <summary>
    /// Pays a finished, active mission's reward as a count-up, ends it at once (so a quit can neither lose the
    /// coins nor pay them twice) and holds the screen's touches for a moment; its card shrinks away a second
    /// later. Ignored for a mission that is not active or not finished, and while another collect is under way.
    /// </summary>
    public void CollectReward(Transform spawnPos, MissionData missionData)
    {
        if (m_collected != null || !TakesTouches || missionData == null)
        {
            return;
        }

        var manager = MissionManager.Instance;
        var handler = manager?.GetMissionHandlerForData(missionData);
        if (manager == null || handler == null || !handler.IsFinished())
        {
            return;
        }

        if (Currency == null)
        {
            // Without a currency to pay in, the mission stays to be collected later.
            Log.Error("MissionScreen: the game settings have no level currency; the mission reward cannot be paid");
            return;
        }

        if (m_dolarFx != null && spawnPos != null)
        {
            m_dolarFx.Transform.Position = spawnPos.Position;
            m_dolarFx.Play();
        }

        if (m_graphicRaycaster != null)
        {
            m_graphicRaycaster.Enabled = false;
        }

        m_collected = missionData;
        CoinAnimation(MissionWidget.GetPaidReward(missionData));
        manager.FinishQuest(missionData);
        this.InvokeAfterRealtime(COLLECTED_CARD_SECONDS, ReleaseCollected);
    }

    /// <summary>Credits the coins and lets the wallet counters count them up.</summary>
    public void CoinAnimation(float moneyToAdd)
    {
        if (Currency is { } currency)
        {
            CoinCountUp.Pay(currency, moneyToAdd);
        }
    }

    protected override void OnCreated()
    {
        SingletonHelper.InitSingleton(this, false);
        m_uiView ??= GetComponent<UiView>();
        if (m_uiView == null)
        {
            Log.Error($"MissionScreen on '{SceneObject.Name}' has no view; it never shows");
            return;
        }

        m_onShow = OnShow;
        m_onHide = OnHide;
        m_uiView.OnShowStart.AddListener(m_onShow);
        m_uiView.OnHideStart.AddListener(m_onHide);
    }

    protected override void OnUpdate()
    {
        if (!Initialized || m_uiView == null || m_uiView.Visibility == UiVisibility.NotVisible)
        {
            return;
        }

        var save = SingletonHelper.Get<SaveManager>()?.MainData;
        if (save == null)
        {
            return;
        }

        FollowMissions(save.ActiveMission);
        FollowRefillTimes(save.NextMissionTimes);
    }

    protected override void OnDisable()
    {
        // The collect's delayed steps stop with the object; touches must not stay off.
        m_collected = null;
        if (m_graphicRaycaster != null)
        {
            m_graphicRaycaster.Enabled = true;
        }
    }

    protected override void OnDestroyed()
    {
        if (m_uiView != null)
        {
            if (m_onShow != null)
            {
                m_uiView.OnShowStart.RemoveListener(m_onShow);
            }

            if (m_onHide != null)
            {
                m_uiView.OnHideStart.RemoveListener(m_onHide);
            }
        }

        if (m_subscribedManager != null && m_onNewMission != null)
        {
            m_subscribedManager.OnNewMission -= m_onNewMission;
        }
    }

    private static GCurrency? Currency => SingletonHelper.Get<GameSettings>()?.ZombieCurrency;

    private static string FormatSeconds(long seconds) =>
        I18n.GetString("ui_mission_time") + "\n"
        + string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", seconds / 3600, seconds / 60 % 60, seconds % 60);

    private static bool Contains(List<object> records, MissionData data)
    {
        foreach (var record in records)
        {
            if (ReferenceEquals(record, data))
            {
                return true;
            }
        }

        return false;
    }

    private void OnShow(UiView view)
    {
        if (!Initialized)
        {
            Initialized = true;
            BuildCards();
        }

        foreach (var card in m_missionWidgets)
        {
            card?.OnShow();
        }
    }

    private void OnHide(UiView view)
    {
        var callback = OnHideCallback;
        OnHideCallback = null;
        callback?.Invoke();
    }

    private void BuildCards()
    {
        if (m_missionWidgetTemplate == null || m_missionTimeWidgetTemplate == null || m_widgetContainer == null)
        {
            Log.Error($"MissionScreen on '{SceneObject.Name}' lacks its card templates or their container; it shows no missions");
            return;
        }

        var manager = MissionManager.Instance;
        var records = SingletonHelper.Get<SaveManager>()?.MainData.ActiveMission;
        var active = records?.Count ?? 0;
        var parent = m_widgetContainer.Transform;
        for (var i = 0; i < SLOTS; i++)
        {
            var card = Instantiate(m_missionWidgetTemplate, parent);
            var handler = i < active ? manager?.GetMissionHandlerForData(records![i] as MissionData) : null;
            card.MissionHandler = handler;
            card.SceneObject.SetActive(handler != null);
            card.UpdateUI(true);
            m_missionWidgets[i] = card;
        }

        for (var j = 0; j < SLOTS; j++)
        {
            var timer = Instantiate(m_missionTimeWidgetTemplate, parent);
            timer.SceneObject.SetActive(j >= active);
            m_missionTimeWidgets[j] = timer;
        }

        if (manager != null)
        {
            m_onNewMission = OnNewMission;
            manager.OnNewMission += m_onNewMission;
            m_subscribedManager = manager;
        }
    }

    /// <summary>A mission was generated: the first free card shows it, growing in just before the timer cards.</summary>
    private void OnNewMission(MissionHandler handler)
    {
        MissionWidget? free = null;
        foreach (var card in m_missionWidgets)
        {
            if (card != null && card.MissionHandler == null)
            {
                free = card;
                break;
            }
        }

        if (free == null)
        {
            return;
        }

        var transform = free.Transform;
        transform.DoKill();
        free.MissionHandler = handler;
        free.UpdateUI(true);
        free.SceneObject.SetActive(true);
        var firstTimer = m_missionTimeWidgets[0];
        if (firstTimer != null)
        {
            // Moving down a list closes the gap it leaves: the timer card's index drops by one.
            var index = firstTimer.Transform.GetSiblingIndex();
            transform.SetSiblingIndex(transform.GetSiblingIndex() < index ? index - 1 : index);
        }

        transform.LocalScale = Vector3.Zero;
        transform.DoScale(1f, CARD_TWEEN_SECONDS);
    }

    /// <summary>Matches the cards to the active missions by identity, so a mission that replaced a collected one in the same moment still shows.</summary>
    private void FollowMissions(List<object> records)
    {
        foreach (var card in m_missionWidgets)
        {
            var shown = card?.MissionHandler?.MissionData;
            if (card != null && shown != null && !ReferenceEquals(shown, m_collected) && !Contains(records, shown))
            {
                card.MissionHandler = null;
                var target = card.SceneObject;
                card.Transform.DoScale(0f, CARD_TWEEN_SECONDS).OnComplete(() => target.SetActive(false));
            }
        }

        var manager = MissionManager.Instance;
        if (manager == null)
        {
            return;
        }

        foreach (var record in records)
        {
            if (record is MissionData data && !IsShown(data) && manager.GetMissionHandlerForData(data) is { } handler)
            {
                OnNewMission(handler);
            }
        }
    }

    private bool IsShown(MissionData data)
    {
        foreach (var card in m_missionWidgets)
        {
            if (card != null && ReferenceEquals(card.MissionHandler?.MissionData, data))
            {
                return true;
            }
        }

        return false;
    }

    private void FollowRefillTimes(List<DateTime> times)
    {
        var now = Clock.Now;
        for (var j = 0; j < SLOTS; j++)
        {
            var timer = m_missionTimeWidgets[j];
            if (timer == null)
            {
                continue;
            }

            var active = j < times.Count;
            if (timer.SceneObject.ActiveSelf != active)
            {
                timer.SceneObject.SetActive(active);
            }

            if (!active || timer.Text == null)
            {
                continue;
            }

            var left = times[j] - now;
            var seconds = left > TimeSpan.Zero ? (long)left.TotalSeconds : 0L;
            if (seconds != m_shownSeconds[j] || timer.Text.Value.Length == 0)
            {
                m_shownSeconds[j] = seconds;
                timer.Text.Value = FormatSeconds(seconds);
            }
        }
    }

    private void ReleaseCollected()
    {
        m_collected = null;
        this.InvokeAfterRealtime(TOUCH_BACK_SECONDS, RestoreTouches);
    }

    private void RestoreTouches()
    {
        if (m_graphicRaycaster != null)
        {
            m_graphicRaycaster.Enabled = true;
        }
    }
}
