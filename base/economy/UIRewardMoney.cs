using System.Collections;
using System.Globalization;
using Engine;

namespace QuenLib;

/// <summary>
/// A screen counter that counts up to the level's coins times <see cref="m_multiplier"/> (truncated) when its
/// view starts to show and on the frame after it is enabled: 0, a pause of <see cref="m_delayBeforeCount"/>
/// seconds of game time, then up to the amount over 1 / <see cref="m_countSpeed"/> seconds (at once with a speed
/// of 0). Shown as the prefix followed by the number in the text on its object.
/// </summary>
public sealed class UIRewardMoney : Behaviour
{
    [Authored] private UiView? m_parentView = null;
    [Authored] private GCurrency? m_currency = null;
    [Authored] private Image? m_currencyIcon = null;
    [Authored] private float m_delayBeforeCount = 0.4f;
    [Authored] private float m_countSpeed = 1.5f;
    [Authored] private string m_prefix = "x ";

    public float m_multiplier = 1f;

    private Text? m_moneyAmount;
    private Action<UiView>? m_onViewShow;

    /// <summary>The text shown now.</summary>
    public string DisplayedText => m_moneyAmount?.Value ?? string.Empty;

    /// <summary>The amount the count ends on: the level's coins times the multiplier, truncated.</summary>
    public int TargetAmount => (int)((SingletonHelper.Get<LevelManager>()?.GetZombieMoney() ?? 0f) * m_multiplier);

    /// <summary>Starts a count (a running one is left to finish).</summary>
    public void StartCount()
    {
        var target = TargetAmount;
        if (m_countSpeed == 0f)
        {
            Show(target);
            return;
        }

        StartRoutine(Count(target));
    }

    protected override void OnCreated()
    {
        m_moneyAmount = GetComponent<Text>();
        if (m_currencyIcon != null && m_currency != null)
        {
            m_currencyIcon.Sprite = m_currency.Icon;
        }

        if (m_parentView != null)
        {
            m_onViewShow = OnViewShow;
            m_parentView.OnShowStart.AddListener(m_onViewShow);
        }
    }

    protected override void OnEnable()
    {
        this.InvokeNextFrame(StartCount);
    }

    protected override void OnDestroyed()
    {
        if (m_parentView != null && m_onViewShow != null)
        {
            m_parentView.OnShowStart.RemoveListener(m_onViewShow);
        }
    }

    // An inactive counter (a hidden button) counts when it is enabled instead.
    private void OnViewShow(UiView view)
    {
        if (SceneObject.ActiveInHierarchy)
        {
            StartCount();
        }
    }

    private IEnumerator Count(int target)
    {
        Show(0);
        yield return Wait.Seconds(m_delayBeforeCount);
        var progress = 0f;
        while (progress <= 1f)
        {
            progress += Time.DeltaTime * m_countSpeed;
            Show((int)(target * Math.Clamp(progress, 0f, 1f)));
            yield return null;
        }
    }

    private void Show(int amount)
    {
        if (m_moneyAmount != null)
        {
            m_moneyAmount.Value = string.Format(CultureInfo.InvariantCulture, "{0}{1}", m_prefix, amount);
        }
    }
}
