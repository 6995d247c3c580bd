using Engine;
using Korvalet;
using QuenLib;

/// <summary>
/// The after-win offer to keep the current power: under power scenario 3, when a temporary power is in its last
/// won level, the keep-power panel opens 1 s (real time) after the win screen starts showing; its rewarded video
/// stretches the power to this level and three more.
/// <para>Registered as the single instance when created; the win screen asks <see cref="TryToShow"/> on every
/// showing. The offer belongs to the victory it was made in: leaving VICTORY cancels a panel still to come, hides
/// an open one, and a reward arriving after that (or a second reward) grants nothing.</para>
/// </summary>
public sealed class PowerRewardCallback : Behaviour
{
    public const string SHOW_EVENT = "ShowPowerPanel";
    public const string HIDE_EVENT = "HidePowerPanel";

    /// <summary>Real seconds from the win screen's show to the panel.</summary>
    public const float SHOW_DELAY = 1f;

    [Authored] private SceneObject?[] m_powerToShow = Array.Empty<SceneObject?>();
    [Authored] private Sprite?[] m_gradientSprites = Array.Empty<Sprite?>();
    [Authored] private Image? m_backgroundGradient = null;

    private QGameManager? m_gameManager;
    private UiView? m_view;
    private Action<UiView>? m_onHideStart;
    private Routine? m_pendingShow;
    private bool m_offerOpen;

    /// <summary>The panel is open in this victory and its reward not taken yet.</summary>
    public bool IsOfferOpen => m_offerOpen;

    /// <summary>The panel is due (counting down its delay).</summary>
    public bool IsShowPending => m_pendingShow is { IsRunning: true };

    /// <summary>Opens the panel 1 s of real time later when the keep offer applies now.</summary>
    public void TryToShow()
    {
        if (Dosage.PowerScenario.GetValue() != 3 || !PowerOffers.IsPowerEnding())
        {
            return;
        }

        m_pendingShow?.Stop();
        m_pendingShow = this.InvokeAfterRealtime(SHOW_DELAY, Show);
    }

    /// <summary>The video was watched: the power covers this level and three more.</summary>
    public void OnReward()
    {
        if (!m_offerOpen)
        {
            return;
        }

        m_offerOpen = false;
        UiEvents.Send(HIDE_EVENT);
        if (Dosage.PowerScenario.GetValue() == 3 && PowerOffers.State == QEGameState.VICTORY && PowerOffers.Input is { } input)
        {
            input.RemainingLevelForBulletType = PowerOffers.KEEP_LEVELS;
        }
    }

    protected override void OnCreated()
    {
        SingletonHelper.InitSingleton(this, true);
        m_gameManager = SingletonHelper.Get<QGameManager>();
        m_gameManager?.RegisterOnExitState(QEGameState.VICTORY, OnExitVictory);

        // Closed by its own control, the panel's offer is over too.
        m_view = GetComponent<UiView>();
        if (m_view != null)
        {
            m_onHideStart = OnViewHideStart;
            m_view.OnHideStart.AddListener(m_onHideStart);
        }
    }

    protected override void OnDestroyed()
    {
        if (m_gameManager != null && SingletonHelper.IsSingletonSet<QGameManager>())
        {
            m_gameManager.UnregisterOnExitState(QEGameState.VICTORY, OnExitVictory);
        }

        if (m_view != null && m_onHideStart != null)
        {
            m_view.OnHideStart.RemoveListener(m_onHideStart);
        }
    }

    private void OnViewHideStart(UiView view) => m_offerOpen = false;

    private void Show()
    {
        m_pendingShow = null;

        // The win screen may have been left during the delay, or the power changed.
        if (PowerOffers.State != QEGameState.VICTORY || !PowerOffers.IsPowerEnding())
        {
            return;
        }

        var power = PowerOffers.CurrentPower;
        PowerOffers.PreparePower(m_powerToShow, m_gradientSprites, m_backgroundGradient, power);
        UiEvents.Send(SHOW_EVENT);
        PowerOffers.ShowPower(m_powerToShow, power);
        m_offerOpen = true;
    }

    private void OnExitVictory(QEGameState newState, QEGameState oldState)
    {
        m_pendingShow?.Stop();
        m_pendingShow = null;
        if (m_offerOpen)
        {
            m_offerOpen = false;
            UiEvents.Send(HIDE_EVENT);
        }
    }
}
