using Engine;
using Korvalet;
using QuenLib;

/// <summary>
/// The laser popup on its view. In the lobby (opened by the laser button) its rewarded video grants the laser for
/// the next won level and launches the level through the pre-start chain. Under laser scenario 3 with power
/// scenario 0 it is also the after-win offer: 1 s (real time) after entering VICTORY with a temporary power in its
/// last won level it opens, and its video keeps the laser for this level and three more.
/// <para>Registers on its view's show start and on entering VICTORY when created. An offer belongs to the state it
/// was opened in: a reward arriving in another state, after the popup was closed, or a second reward, grants
/// nothing; leaving VICTORY cancels an after-win popup still to come.</para>
/// </summary>
public sealed class LaserRewardCallback : Behaviour
{
    public const string SHOW_EVENT = "ShowBulletPanel";
    public const string HIDE_EVENT = "HideBulletPanel";
    public const string KEEP_TITLE_KEY = "ui_laser_endgame_keep";
    public const string KEEP_BUTTON_KEY = "ui_claim";
    public const string TITLE_KEY = "ui_power_popup_title";
    public const string BUTTON_KEY = "ui_power_popup_play";

    /// <summary>Real seconds from entering VICTORY to the after-win popup.</summary>
    public const float SHOW_DELAY = 1f;

    [Authored] private Text? m_titleText = null;
    [Authored] private Text? m_buttonText = null;

    private UiView? m_view;
    private Action<UiView>? m_onShowStart;
    private Action<UiView>? m_onHideStart;
    private QGameManager? m_gameManager;
    private Routine? m_pendingShow;
    private QEGameState? m_openState;

    /// <summary>The state the open popup was opened in; null while it is closed or answered.</summary>
    public QEGameState? OpenState => m_openState;

    public bool IsShowPending => m_pendingShow is { IsRunning: true };

    /// <summary>The video was watched: the laser, kept four levels after a win, else for one level and the launch.</summary>
    public void OnReward()
    {
        var opened = m_openState;
        if (opened == null || opened != PowerOffers.State)
        {
            return;
        }

        m_openState = null;
        UiEvents.Send(HIDE_EVENT);
        if (!PowerOffers.Grant(BulletType.LASER, PowerOffers.GRANT_LEVELS, nameof(LaserRewardCallback)))
        {
            return;
        }

        if (opened == QEGameState.VICTORY && Dosage.LaserScenario.GetValue() == 3)
        {
            PowerOffers.Input!.RemainingLevelForBulletType = PowerOffers.KEEP_LEVELS;
        }
        else if (opened == QEGameState.LOBBY)
        {
            SingletonHelper.Get<TitleScreen>()?.OnInput(true);
        }
    }

    protected override void OnCreated()
    {
        m_view = GetComponent<UiView>();
        if (m_view != null)
        {
            m_onShowStart = OnViewShowStart;
            m_onHideStart = OnViewHideStart;
            m_view.OnShowStart.AddListener(m_onShowStart);
            m_view.OnHideStart.AddListener(m_onHideStart);
        }
        else
        {
            Log.Error($"LaserRewardCallback on '{SceneObject.Name}' has no UiView beside it; its rewards grant nothing");
        }

        m_gameManager = SingletonHelper.Get<QGameManager>();
        if (m_gameManager != null)
        {
            m_gameManager.RegisterOnEnterState(QEGameState.VICTORY, OnEnterVictory);
            m_gameManager.RegisterOnExitState(QEGameState.VICTORY, OnExitVictory);
        }
    }

    protected override void OnDestroyed()
    {
        if (m_view != null)
        {
            m_view.OnShowStart.RemoveListener(m_onShowStart!);
            m_view.OnHideStart.RemoveListener(m_onHideStart!);
        }

        if (m_gameManager != null && SingletonHelper.IsSingletonSet<QGameManager>())
        {
            m_gameManager.UnregisterOnEnterState(QEGameState.VICTORY, OnEnterVictory);
            m_gameManager.UnregisterOnExitState(QEGameState.VICTORY, OnExitVictory);
        }
    }

    private void OnViewShowStart(UiView view)
    {
        // The state is stored only after every callback of a change; a popup opened from an enter callback of
        // VICTORY would still read the old state, so the after-win popup is opened later, never from there.
        m_openState = PowerOffers.State;
        var victory = m_openState == QEGameState.VICTORY;
        if (m_titleText != null)
        {
            m_titleText.Value = I18n.GetString(victory ? KEEP_TITLE_KEY : TITLE_KEY);
        }

        if (m_buttonText != null)
        {
            m_buttonText.Value = I18n.GetString(victory ? KEEP_BUTTON_KEY : BUTTON_KEY);
        }
    }

    private void OnViewHideStart(UiView view) => m_openState = null;

    private void OnEnterVictory(QEGameState newState, QEGameState oldState)
    {
        if (!PowerOffers.HasPermanentPower && Dosage.LaserScenario.GetValue() == 3 && Dosage.PowerScenario.GetValue() == 0
            && PowerOffers.IsPowerEnding())
        {
            m_pendingShow?.Stop();
            m_pendingShow = this.InvokeAfterRealtime(SHOW_DELAY, ShowAfterWin);
        }
    }

    private void OnExitVictory(QEGameState newState, QEGameState oldState)
    {
        m_pendingShow?.Stop();
        m_pendingShow = null;
        if (m_openState == QEGameState.VICTORY)
        {
            UiEvents.Send(HIDE_EVENT);
            m_openState = null;
        }
    }

    private void ShowAfterWin()
    {
        m_pendingShow = null;
        if (PowerOffers.State == QEGameState.VICTORY)
        {
            UiEvents.Send(SHOW_EVENT);
        }
    }
}
