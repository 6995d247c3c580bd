using System.Globalization;
using Engine;

namespace QuenLib;

/// <summary>
/// A wallet counter: shows the whole amount of one currency of the player's inventory in the text on its object
/// and follows its changes, but only while <see cref="m_canvas"/> is enabled (showing when enabled or when its
/// view starts to show catches up). With <see cref="m_applyAsSingleton"/> it claims <see cref="CurrentCoinText"/>
/// when enabled and when its view shows. Its wallet and view callbacks are removed when it is destroyed.
/// </summary>
public sealed class CoinText : Behaviour
{
    [Authored] private GCurrency? m_coinCurrency = null;
    [Authored] private Image? m_currencyIcon = null;
    [Authored] private Canvas? m_canvas = null;
    [Authored] private UiView? m_uiView = null;
    [Authored] private bool m_applyAsSingleton = true;

    private Text? m_text;
    private GInventory? m_inventory;
    private Action<GCurrency, float, float>? m_onMoneyChange;
    private Action<UiView>? m_onViewShow;

    /// <summary>The counter that last claimed to be the current one (kept even after it is destroyed).</summary>
    public static CoinText? CurrentCoinText { get; private set; }

    public Image? CurrencyIcon => m_currencyIcon;

    /// <summary>The text shown now.</summary>
    public string DisplayedText => m_text?.Value ?? string.Empty;

    /// <summary>Shows the currency's current amount; unless <paramref name="force"/>, only while the canvas is enabled.</summary>
    public void Refresh(bool force)
    {
        if (m_text == null || (!force && m_canvas != null && !m_canvas.Enabled))
        {
            return;
        }

        var amount = m_coinCurrency != null && m_inventory != null ? m_inventory.GetMoney(m_coinCurrency) : 0f;
        m_text.Value = ((long)amount).ToString(CultureInfo.InvariantCulture);
    }

    [EngineStart(EngineStartPhase.Reset)]
    internal static void ResetCurrent() => CurrentCoinText = null;

    protected override void OnCreated()
    {
        m_text = GetComponent<Text>();
        m_inventory = SingletonHelper.Get<QGameplayCore>()?.TryGetInventory();
        if (m_inventory != null && m_coinCurrency != null)
        {
            m_onMoneyChange = OnMoneyChange;
            m_inventory.RegisterOnMoneyChange(m_coinCurrency, m_onMoneyChange);
        }

        Refresh(false);
        if (m_currencyIcon != null && m_coinCurrency != null)
        {
            m_currencyIcon.Sprite = m_coinCurrency.Icon;
        }

        if (m_uiView != null)
        {
            m_onViewShow = OnViewShow;
            m_uiView.OnShowStart.AddListener(m_onViewShow);
        }
    }

    protected override void OnEnable()
    {
        if (m_applyAsSingleton)
        {
            CurrentCoinText = this;
        }

        Refresh(true);
    }

    protected override void OnDestroyed()
    {
        if (m_inventory != null && m_coinCurrency != null && m_onMoneyChange != null)
        {
            m_inventory.UnregisterOnMoneyChange(m_coinCurrency, m_onMoneyChange);
        }

        if (m_uiView != null && m_onViewShow != null)
        {
            m_uiView.OnShowStart.RemoveListener(m_onViewShow);
        }

        m_onMoneyChange = null;
        m_onViewShow = null;
    }

    private void OnMoneyChange(GCurrency currency, float updated, float old) => Refresh(false);

    private void OnViewShow(UiView view)
    {
        if (m_applyAsSingleton)
        {
            CurrentCoinText = this;
        }

        Refresh(false);
    }
}
