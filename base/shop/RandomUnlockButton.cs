/*
 * Drives a shop button whose price, tint, picture and visibility are recomputed by Refresh, which
 * runs at creation, on page changes, when the screen starts to show and after a pick. A tap enters
 * OnClick, which either ends in Refuse or locks the shop's controls, pays, grants the item and
 * leaves the lottery to call OnPicked. OnPicked releases that lock, so OnClick calls it directly
 * when no lottery is running. Between refreshes a wallet change alters only the tint, tested
 * against the m_cost that the last Refresh set.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Device;

namespace QuenLib;

/// <summary>
/// Sells one random locked item of the shop's current page for the page's cost, which grows by the page's
/// increment x (1 + 2 + ... + u) once u of its slots are unlocked. A tap that can pay takes the cost, grants
/// the item at once and freezes the shop while the lottery flashes the locked slots (2.2 s of game time);
/// the pick then equips and announces the item. A quit or scene change during the flashes loses nothing:
/// the item is already the player's. Shown only while the current page has a locked slot.
/// </summary>
public sealed class RandomUnlockButton : Behaviour
{
    public const string NO_MONEY_TRIGGER = "NoMoney";
    public const string GOLD_SCREEN_EVENT = "ShowGoldScreen";

    [Authored] internal Text? m_labelText;
    [Authored] internal Image? m_buttonForeground;

    /// <summary>Its authored text is the cost format, the cost as {0}.</summary>
    [Authored] internal Text? m_costText;
    [Authored] internal Image? m_currencyIcon;
    [Authored] internal bool m_applyCurrencyIcon = true;

    /// <summary>The button's picture per page.</summary>
    [Authored] internal Sprite?[] m_buttonColorForPage = Array.Empty<Sprite?>();
    [Authored] internal Color m_cantAffordColor = new(1f, 0.35f, 0.3f, 1f);
    [Authored] internal string m_useSound = string.Empty;
    [Authored] internal string m_denySound = string.Empty;
    [Authored] internal string m_unlockSound = string.Empty;

    private Animator? m_animator;
    private string m_textFormat = "{0}";
    /// <summary>
    /// Written only by Refresh and read by the label, the affordability test and the charge, so the
    /// player pays the price shown.
    /// </summary>
    private int m_cost;
    private Tween m_transformTweener;
    private ShopUIManager? m_shopUIManager;
    private UIRandomUnlock? m_randomUnlock;
    private Vector2 m_startPos;
    private bool m_startPosRemembered;
    private Action<int, int>? m_onPageChanged;
    private Action<UiView>? m_onShowStart;
    private Action<GCurrency, float, float>? m_onWalletUpdated;
    private Action<GItem, ShopUIItemSlot>? m_onPicked;
    /// <summary>
    /// The inventory subscribed to at creation, kept so that OnDestroyed unsubscribes from the same
    /// object.
    /// </summary>
    private GInventory? m_walletSource;

    /// <summary>The current page's cost as shown.</summary>
    public int Cost => m_cost;

    /// <summary>The last lottery started, or none.</summary>
    public UIRandomUnlock? RandomUnlock => m_randomUnlock;

    /// <summary>The cost of a random unlock with <paramref name="unlockedSlots"/> slots already unlocked.</summary>
    public static int CostFor(GCurrencyAmount baseCost, int increment, int unlockedSlots)
    {
        // The fraction is dropped, so a base of 99.9 counts as 99.
        var cost = (int)MathF.Truncate(baseCost.Amount);
        if (increment > 0 && unlockedSlots > 0)
        {
            // With base 100, increment 50 and 3 unlocked slots this adds 50 * 3 * 4 / 2 = 300,
            // giving 400. One of two neighbouring numbers is even, so the division by 2 leaves no
            // remainder.
            cost += increment * unlockedSlots * (unlockedSlots + 1) / 2;
        }

        return cost;
    }

    /// <summary>A tap: unlocks a random locked item of the current page when the shop is free, the player can pay and an item is locked; otherwise shakes.</summary>
    public void OnClick()
    {
        var manager = m_shopUIManager;
        var page = manager?.GetShopPage(manager.CurrentPageIndex);
        var slots = manager?.CurrentPage?.GetItemSlots();
        var inventory = ShopShared.PlayerInventory();
        if (manager == null || page == null || slots == null || inventory == null)
        {
            Refuse();
            return;
        }

        m_onPicked ??= OnPicked;
        // Built before the checks because the lottery itself answers, through CanBeUsed, whether
        // there is something to draw.
        m_randomUnlock = new UIRandomUnlock(slots, m_onPicked);
        var currency = page.RandomItemCost.Currency;
        var usable = !manager.LockControls && CanAfford(inventory, currency) && m_randomUnlock.CanBeUsed();
        if (!usable)
        {
            Refuse();
            return;
        }

        m_transformTweener = ShopShared.Accept(Transform, m_transformTweener, 0.3f);
        // The lock must be set before the draw starts: OnPicked clears it, and setting it
        // afterwards could undo that release.
        manager.LockControls = true;
        if (!SingletonHelper.IsSingletonSet<TimerManager>())
        {
            Log.Error("RandomUnlockButton: no TimerManager is registered; the random unlock is given without its animation");
        }
        else
        {
            m_randomUnlock.PickRandomItem();
        }

        // Without a TimerManager no draw was started, so the first locked slot in page order
        // stands in for a random one.
        var picked = m_randomUnlock.PickedSlot ?? FirstLocked(slots);
        // A cost of zero or less takes no money. The currency cannot be null here, since CanAfford
        // has already rejected that case.
        if (m_cost > 0)
        {
            inventory.RemoveMoney(currency!, m_cost);
        }

        if (picked?.Item != null)
        {
            inventory.AddItem(picked.Item, 1);
        }

        // Tests the reduced wallet against the cost just paid; the next, higher cost arrives with
        // the Refresh in OnPicked.
        Recolor(inventory, currency);
        Haptics.Play(HapticKind.Selection);
        ShopShared.PlaySound(m_useSound);
        // With no lottery running nothing would call back later, so the pick is finished here,
        // which also unlocks the shop.
        if (!m_randomUnlock.IsRunning && picked?.Item != null)
        {
            OnPicked(picked.Item, picked);
        }
    }

    protected override void OnCreated()
    {
        m_shopUIManager = SceneObject.GetComponentInParent<ShopUIManager>(includeInactive: true);
        if (m_costText != null)
        {
            // The format has to be read before the first Refresh, which overwrites the same text
            // with the finished cost.
            m_textFormat = m_costText.Value;
        }

        m_animator = GetComponent<Animator>();
        if (m_shopUIManager == null)
        {
            Log.Error($"RandomUnlockButton '{Name}' is not inside a shop screen");
            // Refilling the stored format rather than the current text keeps the {0} placeholder
            // usable on every refresh.
            return;
        }

        // Handlers are kept in fields; one that is still null tells OnDestroyed that the
        // subscription was never made.
        m_onPageChanged = OnPageChanged;
        m_shopUIManager.OnPageChanged += m_onPageChanged;
        // The event reports only later changes, so the page already open is drawn here.
        Refresh(m_shopUIManager.CurrentPageIndex);
        m_onShowStart = OnShowStart;
        m_shopUIManager.UIView?.OnShowStart.AddListener(m_onShowStart);
        m_walletSource = ShopShared.PlayerInventory();
        if (m_walletSource != null)
        {
            m_onWalletUpdated = OnWalletUpdated;
            m_walletSource.OnGlobalWalletUpdated += m_onWalletUpdated;
        }
    }

    protected override void OnDestroyed()
    {
        if (m_shopUIManager != null && m_onPageChanged != null)
        {
            m_shopUIManager.OnPageChanged -= m_onPageChanged;
            m_shopUIManager.UIView?.OnShowStart.RemoveListener(m_onShowStart!);
        }

        if (m_walletSource != null && m_onWalletUpdated != null)
        {
            m_walletSource.OnGlobalWalletUpdated -= m_onWalletUpdated;
        }
    }

    /// <summary>
    /// Returns the first slot in array order that is not unlocked, or null when the page is
    /// complete.
    /// </summary>
    private static ShopUIItemSlot? FirstLocked(ShopUIItemSlot[] slots)
    {
        foreach (var slot in slots)
        {
            if (!slot.UnlockedItem)
            {
                return slot;
            }
        }

        return null;
    }

    /// <summary>Unlocked and total slots of a page: from its slots once built, from the inventory before.</summary>
    private int UnlockedOnPage(int pageIndex, out int total)
    {
        var manager = m_shopUIManager!;
        var unlocked = 0;
        // Built slots are preferred; an index outside the array or an empty entry falls through to
        // the page's item list.
        if (pageIndex >= 0 && pageIndex < manager.UIShopPages.Length && manager.UIShopPages[pageIndex] != null)
        {
            var slots = manager.UIShopPages[pageIndex].GetItemSlots();
            total = slots.Length;
            foreach (var slot in slots)
            {
                if (slot.UnlockedItem)
                {
                    unlocked++;
                }
            }

            return unlocked;
        }

        var items = manager.GetShopPage(pageIndex)?.Items;
        var inventory = ShopShared.PlayerInventory();
        // A page without items yields 0 of 0, which makes Refresh hide the button. With items but
        // no inventory, the total is still reported and nothing counts as unlocked.
        total = items?.Count ?? 0;
        if (items == null || inventory == null)
        {
            return 0;
        }

        foreach (var item in items)
        {
            if (item != null && inventory.HasItem(item))
            {
                unlocked++;
            }
        }

        return unlocked;
    }

    private void OnPageChanged(int newPage, int oldPage) => Refresh(newPage);

    /// <summary>
    /// Catches up on wallet changes that OnWalletUpdated ignored while the screen was not visible.
    /// </summary>
    private void OnShowStart(UiView view) => Refresh(m_shopUIManager!.CurrentPageIndex);

    private void Refresh(int pageIndex)
    {
        var page = m_shopUIManager?.GetShopPage(pageIndex);
        // An index without a page leaves the cost, the pictures and the visibility as they were.
        if (page == null)
        {
            return;
        }

        var unlocked = UnlockedOnPage(pageIndex, out var total);
        // Must precede Recolor, which compares the wallet with m_cost and would otherwise judge
        // the previous page's price.
        m_cost = CostFor(page.RandomItemCost, page.RandomItemPriceIncrement, unlocked);
        var inventory = ShopShared.PlayerInventory();
        Recolor(inventory, page.RandomItemCost.Currency);
        if (m_costText != null)
        {
            m_costText.Value = string.Format(CultureInfo.InvariantCulture, m_textFormat, m_cost);
        }

        if (m_applyCurrencyIcon && m_currencyIcon != null && page.RandomItemCost.Currency != null)
        {
            m_currencyIcon.Sprite = page.RandomItemCost.Currency.Icon;
        }

        m_transformTweener = ShopShared.Accept(Transform, m_transformTweener, 0.2f);
        // A page beyond the end of the picture array keeps the picture of the page shown before.
        if (m_buttonForeground != null && pageIndex < m_buttonColorForPage.Length)
        {
            m_buttonForeground.Sprite = m_buttonColorForPage[pageIndex];
        }

        if (m_labelText != null)
        {
            // The page name completes the text key: a page named "Hats" would look up
            // "ui_shop_button_random_Hats".
            m_labelText.Value = I18n.GetString("ui_shop_button_random_" + page.PageName);
        }

        // Hidden at 9 of 9 unlocked, shown at 8 of 9. The subscriptions last until OnDestroyed, so
        // a page change can show a hidden button again.
        SceneObject.SetActive(unlocked < total);
    }

    /// <summary>
    /// A missing inventory or currency counts as unaffordable, which both tints the cost and makes
    /// a tap refuse.
    /// </summary>
    private bool CanAfford(GInventory? inventory, GCurrency? currency) =>
        inventory != null && currency != null && inventory.CanAfford(new GCurrencyAmount(currency, m_cost));

    private void Recolor(GInventory? inventory, GCurrency? currency)
    {
        if (m_costText != null)
        {
            m_costText.Color = CanAfford(inventory, currency) ? Color.White : m_cantAffordColor;
        }
    }

    private void OnWalletUpdated(GCurrency currency, float updated, float old)
    {
        var manager = m_shopUIManager;
        if (manager == null || manager.Visibility == UiVisibility.NotVisible)
        {
            return;
        }

        var page = manager.GetShopPage(manager.CurrentPageIndex);
        // The cost is paid in one currency only, so changes to any other cannot affect the tint.
        if (page == null || currency != page.RandomItemCost.Currency)
        {
            return;
        }

        Recolor(ShopShared.PlayerInventory(), currency);
    }

    private void Refuse()
    {
        // The start position and its flag are passed by reference and live in fields, so they
        // carry over from one refusal to the next.
        m_transformTweener = ShopShared.Refuse(GetComponent<RectTransform>(), m_transformTweener, ref m_startPos, ref m_startPosRemembered);
        m_animator?.SetTrigger(NO_MONEY_TRIGGER);
        ShopShared.PlaySound(m_denySound);
    }

    /// <summary>The lottery's end: the item (granted at the tap) is equipped and announced.</summary>
    private void OnPicked(GItem item, ShopUIItemSlot slot)
    {
        var manager = m_shopUIManager;
        // The lock is released before the check on this button, because a shop that outlives the
        // button would otherwise stay frozen.
        if (manager != null && !manager.IsDestroyed)
        {
            manager.LockControls = false;
        }

        // From here on the code touches this button and the shop, so it stops if either is gone;
        // the item was already granted at the tap.
        if (IsDestroyed || manager == null || manager.IsDestroyed)
        {
            return;
        }

        ShopShared.PlaySound(m_unlockSound);
        if (!slot.IsDestroyed)
        {
            // Starts from nothing so that the slot pops in, briefly overshooting full size through
            // OutBack.
            slot.Transform.LocalScale = Vector3.Zero;
            slot.Transform.DoScale(Vector3.One, 0.3f).SetEase(Ease.OutBack);
        }

        // Comes before the slot and shop refreshes below, so that they run with the item already
        // in use.
        item.Use(1);
        if (item is SkinItem skin && skin.GoldenVariant != null)
        {
            UiEvents.Send(GOLD_SCREEN_EVENT);
        }

        if (!slot.IsDestroyed)
        {
            slot.RefreshSlot();
        }

        // Recounts the page with the new item: with base 100 and increment 50, going from 2 to 3
        // unlocked raises the cost from 250 to 400. If that was the last locked slot, the button
        // disappears.
        Refresh(manager.CurrentPageIndex);
        manager.RefreshUsed();
    }
}
