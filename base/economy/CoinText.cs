using System.Globalization;
using Engine;

namespace QuenLib;

/// <summary>
/// A wallet counter: shows the whole amount of one currency of the player's inventory in the text on its object
/// and follows its changes, but only while <see cref="m_canvas"/> is enabled (showing when enabled or when its
/// view starts to show catches up). With <see cref="m_applyAsSingleton"/> it claims <see cref="CurrentCoinText"/>
/// when enabled and when its view shows. Its wallet and view callbacks are removed when it is destroyed.
/// Coins credited with <see cref="HoldBack"/> are already in the wallet but shown in steps (a count-up).
/// </summary>
public sealed class CoinText : Behaviour
{
    [Authored] private GCurrency? m_coinCurrency = null;
    [Authored] private Image? m_currencyIcon = null;
    [Authored] private Canvas? m_canvas = null;
    [Authored] private UiView? m_uiView = null;
    [Authored] private bool m_applyAsSingleton = true;

    private const int MAX_HOLDS = 16;

    // Running count-ups: coins in the wallet that the counters do not show yet. Few at a time, fixed storage.
    private static readonly Hold[] s_holds = new Hold[MAX_HOLDS];
    private static int s_holdCount;

    private Text? m_text;
    private GInventory? m_inventory;
    private bool m_wasHolding;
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
        if (m_coinCurrency != null)
        {
            amount = MathF.Max(0f, amount - HeldBack(m_coinCurrency));
        }

        m_text.Value = ((long)amount).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Shows <paramref name="amount"/> coins of <paramref name="currency"/>, credited to the wallet by the caller,
    /// in <paramref name="steps"/> equal additions: the first <paramref name="delay"/> seconds of scaled time from
    /// now, then one every <paramref name="interval"/> seconds. Call it before crediting the coins.
    /// </summary>
    public static void HoldBack(GCurrency currency, float amount, float delay, int steps, float interval)
    {
        if (!(amount > 0f) || !float.IsFinite(amount) || steps < 1)
        {
            return;
        }

        PruneHolds(Time.TimeAsDouble);
        if (s_holdCount == MAX_HOLDS)
        {
            // More count-ups than a screen shows at once: the oldest is shown whole.
            Array.Copy(s_holds, 1, s_holds, 0, MAX_HOLDS - 1);
            s_holdCount--;
        }

        s_holds[s_holdCount++] = new Hold(currency, amount, Time.TimeAsDouble, delay, steps, interval);
    }

    /// <summary>The coins of <paramref name="currency"/> in the wallet that the running count-ups do not show yet.</summary>
    public static float HeldBack(GCurrency currency)
    {
        var now = Time.TimeAsDouble;
        var held = 0f;
        for (var i = 0; i < s_holdCount; i++)
        {
            if (ReferenceEquals(s_holds[i].Currency, currency))
            {
                held += s_holds[i].Outstanding(now);
            }
        }

        return held;
    }

    /// <summary>Whether a count-up of <paramref name="currency"/> is still showing.</summary>
    public static bool IsCounting(GCurrency currency) => HeldBack(currency) > 0f;

    [EngineStart(EngineStartPhase.Reset)]
    internal static void ResetCurrent()
    {
        CurrentCoinText = null;
        Array.Clear(s_holds);
        s_holdCount = 0;
    }

    private static void PruneHolds(double now)
    {
        var kept = 0;
        for (var i = 0; i < s_holdCount; i++)
        {
            if (s_holds[i].Outstanding(now) > 0f)
            {
                s_holds[kept++] = s_holds[i];
            }
        }

        Array.Clear(s_holds, kept, s_holdCount - kept);
        s_holdCount = kept;
    }

    protected override void OnUpdate()
    {
        // Redraw while a count-up of this currency runs, and once more when it ends.
        var holding = m_coinCurrency != null && s_holdCount > 0 && IsCounting(m_coinCurrency);
        if (holding || m_wasHolding)
        {
            Refresh(false);
        }

        m_wasHolding = holding;
    }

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

    private readonly struct Hold
    {
        public readonly GCurrency Currency;
        private readonly float m_amount;
        private readonly double m_start;
        private readonly float m_delay;
        private readonly int m_steps;
        private readonly float m_interval;

        public Hold(GCurrency currency, float amount, double start, float delay, int steps, float interval)
        {
            Currency = currency;
            m_amount = amount;
            m_start = start;
            m_delay = delay;
            m_steps = steps;
            m_interval = interval;
        }

        public float Outstanding(double now)
        {
            var elapsed = now - m_start;
            if (elapsed < 0d)
            {
                // The clock went back (a new world): show everything.
                return 0f;
            }

            var shown = elapsed < m_delay ? 0 : 1 + (int)Math.Floor((elapsed - m_delay + 1e-6) / Math.Max(m_interval, 1e-6f));
            return shown >= m_steps ? 0f : m_amount * (m_steps - shown) / m_steps;
        }
    }
}
