using Engine;
using Engine.Device;
using Korvalet;
using QuenLib;

/// <summary>
/// A lobby upgrade button: shows the upgrade's level and price (or the free offer, or the highest level) and buys
/// on a click. At start it captures its foreground sprite, follows the rewarded-video availability and the wallet of
/// the level currency, and redraws; it redraws again after a purchase, a video and a wallet change while its view shows.
/// Subclasses name the upgrade.
/// </summary>
public abstract class UpgradeButtonAbstract : Behaviour
{
    /// <summary>The view that shows the button; its parent view when not authored.</summary>
    [Authored] protected UiView? m_uiView;
    [Authored] protected Text? m_levelText;
    [Authored] protected Text? m_priceText;

    /// <summary>Shown while the wallet holds the price.</summary>
    [Authored] protected SceneObject? m_arrow;
    [Authored] protected Image? m_priceIcon;
    [Authored] protected string m_rewardedAdName = string.Empty;

    /// <summary>Plays while the free offer stands on this button.</summary>
    [Authored] protected ParticleSystem? m_rvAvailableFX;

    /// <summary>The foreground while the free offer stands.</summary>
    [Authored] protected Sprite? m_freeRVSprite;
    [Authored] protected Image? m_foregroundImage;
    [Authored] protected PunchScale? m_punchScale;
    [Authored] protected string m_upgradeAcceptSound = string.Empty;
    [Authored] protected string m_upgradeDenySound = string.Empty;

    private Sprite? m_originalSprite;
    private GInventory? m_inventory;
    private GCurrency? m_currency;
    private Action<GCurrency, float, float>? m_onMoneyChange;
    private ObservableValue<bool>.OnValueChanged? m_onAvailability;
    private bool m_followsAvailability;

    public string RewardedAdName => m_rewardedAdName;

    protected static UpgradeManager? Manager => UpgradeManager.Instance;

    /// <summary>The player's inventory now (a reset of the save replaces it).</summary>
    private static GInventory? Wallet => SingletonHelper.Get<SaveManager>()?.MainData?.Inventory;

    /// <summary>The level is at or above the upgrade's tuned highest level.</summary>
    public abstract bool MaxLevelReached();

    public abstract int GetCurrentLevel();

    /// <summary>Raises the upgrade by one level through the manager (no price taken here).</summary>
    public abstract void Upgrade();

    public abstract int GetPrice();

    /// <summary>0 income, 1 survivor count, 2 weapon.</summary>
    public abstract int GetUpgradeIndex();

    /// <summary>A click: refused at the highest level, the free video when the offer stands here, else a purchase when the wallet pays.</summary>
    public void OnClick()
    {
        var manager = Manager;
        if (manager == null || MaxLevelReached())
        {
            PlaySound(m_upgradeDenySound);
            return;
        }

        if (manager.FreeIndex == GetUpgradeIndex())
        {
            Haptics.Play(HapticKind.Selection);
            TriggerRewardedVideo();
            PlaySound(m_upgradeAcceptSound);
            return;
        }

        var price = GetPrice();
        var wallet = Wallet;
        if (wallet == null || m_currency == null || wallet.GetMoney(m_currency) < price)
        {
            PlaySound(m_upgradeDenySound);
            return;
        }

        wallet.RemoveMoney(m_currency, price);
        Haptics.Play(HapticKind.Selection);
        PlaySound(m_upgradeAcceptSound);
        Upgrade();
        RefreshText();
    }

    /// <summary>Redraws level, price, colours, icon and effects.</summary>
    public void RefreshText()
    {
        var manager = Manager;
        if (manager == null)
        {
            return;
        }

        if (m_levelText != null)
        {
            m_levelText.Value = I18n.GetString("ui_home_lvl", GetCurrentLevel() + 1);
        }

        var settings = SingletonHelper.Get<GameSettings>();
        if (MaxLevelReached())
        {
            if (m_priceText != null)
            {
                m_priceText.Value = I18n.GetString("ui_home_max").ToUpperInvariant();
                m_priceText.Color = Color.White;
            }

            if (m_priceIcon != null)
            {
                m_priceIcon.Enabled = false;
            }

            m_arrow?.SetActive(false);
            return;
        }

        var free = manager.FreeIndex == GetUpgradeIndex();
        var price = GetPrice();
        var wallet = Wallet;
        var canPay = wallet != null && m_currency != null && wallet.GetMoney(m_currency) >= price;
        if (m_priceIcon != null && settings != null)
        {
            m_priceIcon.Sprite = free ? settings.VideoIconButton : settings.DollarIconButton;
            m_priceIcon.Color = free ? settings.FreeRewardTextColor : Color.White;
        }

        if (free)
        {
            if (m_priceText != null)
            {
                m_priceText.Color = settings?.FreeRewardTextColor ?? Color.White;
                m_priceText.Value = I18n.GetString("ui_home_free").ToUpperInvariant();
            }

            m_rvAvailableFX?.Play();
            if (m_foregroundImage != null)
            {
                m_foregroundImage.Sprite = m_freeRVSprite;
            }

            m_punchScale?.StartPunch();
        }
        else
        {
            m_rvAvailableFX?.Stop();
            if (m_foregroundImage != null)
            {
                m_originalSprite ??= m_foregroundImage.Sprite;
                m_foregroundImage.Sprite = m_originalSprite;
            }

            if (m_priceText != null)
            {
                m_priceText.Value = price.ToString(System.Globalization.CultureInfo.InvariantCulture);
                m_priceText.Color = canPay ? Color.White : settings?.NotEnoughMoneyTextColor ?? Color.Red;
            }

            if (canPay)
            {
                m_punchScale?.StartPunch();
            }
            else
            {
                m_punchScale?.StopPunch();
            }
        }

        m_arrow?.SetActive(canPay);
    }

    /// <summary>Starts the free offer's rewarded video.</summary>
    public void TriggerRewardedVideo()
    {
        var ads = RewardedVideoAd.GetInstance();
        if (ads != null)
        {
            ads.ShowRewardedVideo(m_rewardedAdName, OnRewardedAd);
        }
        else
        {
            OnRewardedAd(false);
        }

        RefreshText();
    }

    /// <summary>The free video's answer: a watched video raises the upgrade without a price and ends the offer; else the offer stays.</summary>
    public void OnRewardedAd(bool success)
    {
        if (success)
        {
            Upgrade();
            if (Manager is { } manager)
            {
                manager.FreeIndex = -1;
            }
        }

        RefreshText();
    }

    /// <summary>Without videos the free offer ends (not while one of ours is on screen).</summary>
    public void OnRewardedAdAvailabilityChanged(bool available)
    {
        // Registering reports the current value at once; that is not a change.
        if (!m_followsAvailability)
        {
            return;
        }

        // The slot empties while a video plays; only an end of availability outside one ends the offer, so a
        // failed or closed video keeps it.
        if (!available && RewardedVideoAd.GetInstance()?.IsPending != true && Manager is { } manager)
        {
            manager.FreeIndex = -1;
        }

        RefreshText();
    }

    /// <summary>The view starts showing.</summary>
    public void OnShowed(UiView view) => RefreshText();

    protected override void OnCreated()
    {
        m_uiView ??= SceneObject.GetComponentInParent<UiView>(includeInactive: true);
        Manager?.AddButton(this);
    }

    /// <summary>Redraws whenever the button's view starts showing.</summary>
    protected void RegisterOnShowed() => m_uiView?.OnShowStart.AddListener(OnShowed);

    protected override void OnStart()
    {
        if (m_foregroundImage != null)
        {
            m_originalSprite = m_foregroundImage.Sprite;
        }

        m_currency = SingletonHelper.Get<GameSettings>()?.ZombieCurrency;
        m_onAvailability = OnRewardedAdAvailabilityChanged;
        RewardedVideoAd.isRewardedVideoAvailable.RegisterObserver(m_onAvailability);
        m_followsAvailability = true;
        m_inventory = Wallet;
        if (m_currency != null && m_inventory != null)
        {
            m_onMoneyChange = OnMoneyChange;
            m_inventory.RegisterOnMoneyChange(m_currency, m_onMoneyChange);
        }

        RefreshText();
    }

    protected override void OnDestroyed()
    {
        m_uiView?.OnShowStart.RemoveListener(OnShowed);
        RewardedVideoAd.isRewardedVideoAvailable.UnregisterObserver(m_onAvailability);
        if (m_currency != null && m_inventory != null && m_onMoneyChange != null)
        {
            m_inventory.UnregisterOnMoneyChange(m_currency, m_onMoneyChange);
        }
    }

    private static void PlaySound(string sound)
    {
        if (!string.IsNullOrEmpty(sound))
        {
            Audio.PlayGroup(sound);
        }
    }

    private void OnMoneyChange(GCurrency currency, float updated, float old)
    {
        if (m_uiView == null || !m_uiView.IsHidden)
        {
            RefreshText();
        }
    }
}
