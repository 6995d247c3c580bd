using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;

namespace QuenLib;

/// <summary>
/// The shop's advertisement-reward button: shows the settings' reward, forwards a tap to what the screen's
/// author bound to it (the rewarded advertisement) unless a random unlock is running, and credits the whole
/// reward at once when told the advertisement was watched, so leaving the screen or the game right after
/// loses none of it.
/// </summary>
public sealed class ShopUIAdButton : Behaviour
{
    /// <summary>Its authored text is the reward format, the reward as {0}.</summary>
    [Authored] internal Text? m_costText;
    [Authored] internal Image? m_currencyIcon;

    /// <summary>What a tap does (bound by the screen's author).</summary>
    [Authored] internal AuthoredEvent m_onClicked = new();
    [Authored] internal bool m_applyCurrencyIcon = true;
    [Authored] internal string m_failSound = "UI_Input_Deny";

    private ShopUIManager? m_shopUIManager;
    private string m_textFormat = "{0}";
    private Tween m_tweener;
    private Vector2 m_startPos;
    private bool m_startPosRemembered;

    public AuthoredEvent OnClicked => m_onClicked;

    /// <summary>A tap: refused with a shake while the shop is locked, otherwise passed on.</summary>
    public void OnClick()
    {
        if (m_shopUIManager != null && m_shopUIManager.LockControls)
        {
            m_tweener = ShopShared.Refuse(GetComponent<RectTransform>(), m_tweener, ref m_startPos, ref m_startPosRemembered);
            ShopShared.PlaySound(m_failSound);

            return;
        }

        m_tweener = ShopShared.Accept(Transform, m_tweener, 0.3f);
        m_onClicked.Invoke();
    }

    /// <summary>The advertisement was watched: the reward is paid.</summary>
    public void GiveAdReward() => StartRoutine(CoinAnimation());

    /// <summary>Pays the settings' reward: the whole amount in one credit, before anything can interrupt it.</summary>
    public IEnumerator CoinAnimation()
    {
        var reward = m_shopUIManager?.ShopSettings?.AdReward ?? default;
        var inventory = ShopShared.PlayerInventory();
        if (reward.Currency == null || inventory == null)
        {
            Log.Error($"ShopUIAdButton '{Name}': {(reward.Currency == null ? "the shop's advertisement reward has no currency" : "there is no player inventory")}; nothing was paid");
            yield break;
        }

        inventory.AddMoney(reward.Currency, reward.Amount);
    }

    protected override void OnCreated()
    {
        m_shopUIManager = SceneObject.GetComponentInParent<ShopUIManager>(includeInactive: true);
        if (m_costText != null)
        {
            m_textFormat = m_costText.Value;
        }
    }

    protected override void OnStart()
    {
        var reward = m_shopUIManager?.ShopSettings?.AdReward ?? default;
        if (m_costText != null)
        {
            m_costText.Value = string.Format(CultureInfo.InvariantCulture, m_textFormat, reward.Amount);
        }

        if (m_applyCurrencyIcon && m_currencyIcon != null && reward.Currency != null)
        {
            m_currencyIcon.Sprite = reward.Currency.Icon;
        }
    }
}
