using Engine;
using Korvalet;
using QuenLib;

/// <summary>
/// One of the win screen's two rewarded multiply buttons: the fixed one multiplies the level's coins by
/// <c>EndGameMultiplier</c>, the gauge one by the gauge slot under the pointer when the player pressed it
/// (the gauge freezes at the press and runs on if the video is not granted). <c>UseGaugeForVictoryRV</c>
/// picks which of the two shows; then the coins are collected through the <see cref="WinScreenTosk"/> above.
/// The button's click is bound to <see cref="OnMultiplyPressed"/>, the video's reward to
/// <see cref="OnMultiplyCoinClicked"/> and its refusal to <see cref="OnMultiplyFailed"/>.
/// </summary>
public sealed class MultiplyCoinCallback : Behaviour
{
    [Authored] private UiView? m_view = null;
    [Authored] private GaugeUI? m_gaugeUI = null;
    [Authored] private bool m_isGaugeButton = false;

    private RewardedAdButton? m_adButton;
    private WinScreenTosk? m_screen;
    private Action<UiView>? m_onShowStart;
    private float? m_pressedMultiplier;

    public bool IsGaugeButton => m_isGaugeButton;

    /// <summary>The multiplier taken at the press, none while no press waits for its video.</summary>
    public float? PressedMultiplier => m_pressedMultiplier;

    private bool Selected => m_isGaugeButton == Dosage.UseGaugeForVictoryRV.GetValue();

    /// <summary>The press: the gauge's multiplier is taken now and the gauge stops; then the video.</summary>
    public void OnMultiplyPressed()
    {
        if (m_screen != null && m_screen.HasCollected)
        {
            return;
        }

        if (m_isGaugeButton && m_gaugeUI != null && m_pressedMultiplier == null)
        {
            m_pressedMultiplier = m_gaugeUI.GetCurrentSlot()?.Multiplier ?? 1f;
            m_gaugeUI.Paused = true;
        }

        if (m_adButton != null)
        {
            m_adButton.OnClick();
        }
        else
        {
            Log.Error($"MultiplyCoinCallback on '{SceneObject.Name}' has no RewardedAdButton beside it; no video can start");
            OnMultiplyFailed();
        }
    }

    /// <summary>The video was not granted: the gauge runs on and a later press takes a new multiplier.</summary>
    public void OnMultiplyFailed()
    {
        if (m_isGaugeButton && m_pressedMultiplier != null)
        {
            m_pressedMultiplier = null;
            if (m_gaugeUI != null && m_screen?.HasCollected != true)
            {
                m_gaugeUI.Paused = false;
            }
        }
    }

    /// <summary>The video was watched: the level's coins are multiplied and collected, once per showing.</summary>
    public void OnMultiplyCoinClicked()
    {
        if (m_screen == null)
        {
            Log.Error($"MultiplyCoinCallback on '{SceneObject.Name}' has no WinScreenTosk among its parents; the coins are not multiplied");
            return;
        }

        if (m_screen.HasCollected)
        {
            return;
        }

        float multiplier = Dosage.EndGameMultiplier.GetValue();
        if (m_isGaugeButton)
        {
            multiplier = m_pressedMultiplier ?? m_gaugeUI?.GetCurrentSlot()?.Multiplier ?? 1f;
            m_pressedMultiplier = null;
            if (m_gaugeUI != null)
            {
                m_gaugeUI.Paused = true;
            }
        }

        SingletonHelper.Get<LevelManager>()?.MultiplyLevelCurrency(SingletonHelper.Get<GameSettings>()?.ZombieCurrency, multiplier);
        m_screen.OnClick();
    }

    protected override void OnCreated()
    {
        m_adButton = GetComponent<RewardedAdButton>();
        m_screen = GetComponentInParent<WinScreenTosk>(includeInactive: true);
        if (m_view != null)
        {
            m_onShowStart = OnViewShowStart;
            m_view.OnShowStart.AddListener(m_onShowStart);
        }

        if (m_adButton != null && !Selected)
        {
            m_adButton.PreventSpawn = true;
        }
    }

    protected override void OnDestroyed()
    {
        if (m_view != null && m_onShowStart != null)
        {
            m_view.OnShowStart.RemoveListener(m_onShowStart);
        }
    }

    private void OnViewShowStart(UiView view)
    {
        m_pressedMultiplier = null;
        SceneObject.SetActive(Selected);
    }
}
