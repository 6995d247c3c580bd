/*
 * Counts level ends without internet down to zero, then offers an item missing from the inventory.
 * Entering VICTORY or GAMEOVER leads through UpdateState to Show, which picks the item, sends the
 * show event and builds the preview that OnUpdate renders into a texture while the view is
 * visible. OnReward and ClosePopup end the offer and set the next wait through the same counter.
 * The shown item and its preview stay in memory after closing, until the next offer replaces them.
 */
using Engine;
using Engine.Device;
using Korvalet;
using QuenLib;

/// <summary>
/// The "only today" popup: after <see cref="Dosage.NetworkReminderAskFrequency"/> level ends in a row without
/// internet it offers a free item the player does not own, from the first three pages of the gun, helicopter,
/// reticle and colour shops, shown as a turning 3D preview; "ShowOnlyTodayOffer" opens it and
/// "HideOnlyTodayOffer" closes it. The count is not saved: every run starts afresh.
/// </summary>
public sealed class NetworkReminder : Behaviour
{
    public const string ShowEvent = "ShowOnlyTodayOffer";
    public const string HideEvent = "HideOnlyTodayOffer";
    private const float PreviewDegreesPerSecond = 70f;
    private const int PagesSearched = 3;
    private static readonly ShopType[] s_shops = { ShopType.GUN, ShopType.HELICO, ShopType.RETICLE, ShopType.COLORSKIN };

    [Authored] private RawImage? m_globalPreview = null;
    [Authored] private RenderTexture? m_previewRenderTextureTemplate = null;

    private RenderTexture? m_globalPreviewRenderTexture;
    private UiView? m_view;
    private SceneObject? m_previewInstance;
    private GItem? m_shownItem;
    /// <summary>
    /// Measured in level ends, not seconds; zero or less means an offer is due.
    /// </summary>
    private int m_timeUntilNextAsk;
    private QGameManager? m_gameManager;

    public GItem? ShownItem => m_shownItem;

    public SceneObject? PreviewInstance => m_previewInstance;

    /// <summary>Level ends without internet still needed before the offer shows.</summary>
    public int TimeUntilNextAsk => m_timeUntilNextAsk;

    /// <summary>An item of the first pages of the searched shops that the player does not hold, or none.</summary>
    public static GItem? GetNonUnlockedSkin()
    {
        var inventory = SingletonHelper.Get<SaveManager>()?.MainData?.Inventory;
        if (inventory == null)
        {
            return null;
        }

        // Copied so that the shuffle leaves the shared array alone. The shuffled shop order then
        // holds for all pages of this search.
        var shops = (ShopType[])s_shops.Clone();
        Shuffle(shops);
        var items = new List<GItem>();
        // Pages form the outer loop, so the first page of each shop is tried before any second
        // page, and items from early pages are offered first.
        for (var page = 0; page < PagesSearched; page++)
        {
            foreach (var type in shops)
            {
                var pages = ShopUIManager.Shops[(int)type]?.ShopSettings?.ShopPage;
                if (pages == null || pages.Count <= page)
                {
                    continue;
                }

                items.Clear();
                items.AddRange(pages[page].Items);
                Shuffle(items);
                foreach (var item in items)
                {
                    if (item != null && !inventory.HasItem(item))
                    {
                        return item;
                    }
                }
            }
        }

        return null;
    }

    /// <summary>Claims the offered item: added to the inventory and used (a skin is equipped).</summary>
    public void OnReward()
    {
        var item = m_shownItem;
        // Without an item or save data nothing is granted, yet the wait is still set and the popup
        // closes.
        if (item != null && SingletonHelper.Get<SaveManager>()?.MainData?.Inventory is { } inventory)
        {
            inventory.AddItem(item, 1);
            item.Use(1);
        }

        // Set before closing: a positive value here keeps ClosePopup from applying the wait meant
        // for a refusal.
        m_timeUntilNextAsk = Dosage.NetworkReminderClaimNextAskIn.GetValue();
        ClosePopup();
    }

    public void ClosePopup()
    {
        // After a refusal the count is still at zero or less from the offer. Without a new wait
        // the next offline level end would offer again.
        if (m_timeUntilNextAsk <= 0)
        {
            m_timeUntilNextAsk = Dosage.NetworkReminderNoThanksNextAskIn.GetValue();
        }

        UiEvents.Send(HideEvent);
    }

    public void PlayHaptic() => Haptics.Play(HapticKind.Selection);

    /// <summary>A level ended (VICTORY or GAMEOVER): counts it when there is no internet, and offers when due.</summary>
    public void UpdateState()
    {
        if (!Dosage.EnableNetworkReminder.GetValue())
        {
            return;
        }

        if (App.InternetReachable)
        {
            // Also replaces a wait left by a claim or a refusal. With a frequency of 3, two
            // offline ends and an online one give 2, 1, 3, so three more offline ends are needed.
            m_timeUntilNextAsk = Dosage.NetworkReminderAskFrequency.GetValue();
        }
        else
        {
            m_timeUntilNextAsk--;
        }

        if (m_timeUntilNextAsk <= 0)
        {
            Show();
        }
    }

    protected override void OnCreated()
    {
        SingletonHelper.InitSingleton(this, false);
        m_view = GetComponent<UiView>();
        m_gameManager = SingletonHelper.Get<QGameManager>();
        m_gameManager?.RegisterOnEnterState(QEGameState.VICTORY, OnLevelEnd);
        m_gameManager?.RegisterOnEnterState(QEGameState.GAMEOVER, OnLevelEnd);
        var template = m_previewRenderTextureTemplate;
        // The template only supplies the size, 512 by 512 when there is none. This texture belongs
        // to the component, which releases it in OnDestroyed.
        m_globalPreviewRenderTexture = new RenderTexture(template?.Width ?? 512, template?.Height ?? 512) { Name = Name + " Preview" };
        if (m_globalPreview != null)
        {
            m_globalPreview.Texture = m_globalPreviewRenderTexture;
        }

        m_timeUntilNextAsk = Dosage.NetworkReminderAskFrequency.GetValue();
    }

    protected override void OnUpdate()
    {
        var preview = SingletonHelper.Get<UI3DCamera>();
        if (m_previewInstance == null || m_shownItem == null || m_globalPreviewRenderTexture == null || preview == null || preview.IsDestroyed
            || (m_view != null && m_view.Visibility == UiVisibility.NotVisible))
        {
            return;
        }

        var offset = m_shownItem.PreviewLocalOffset;
        if (m_shownItem is SkinItem { Category: SkinCategory.GUN })
        {
            offset.X = 0f;
        }

        // Pawn skins get speed 0 and so do not turn.
        var speed = IsPawnSkin(m_shownItem) ? 0f : PreviewDegreesPerSecond;
        preview.Render(m_previewInstance, m_globalPreviewRenderTexture, offset, m_shownItem.PreviewRotateAxis, speed, m_shownItem.PreviewCameraDistance, 1f);
    }

    protected override void OnDestroyed()
    {
        m_gameManager?.UnregisterOnEnterState(QEGameState.VICTORY, OnLevelEnd);
        m_gameManager?.UnregisterOnEnterState(QEGameState.GAMEOVER, OnLevelEnd);
        m_gameManager = null;
        m_globalPreviewRenderTexture?.Release();
    }

    private static bool IsPawnSkin(GItem item) => item is SkinItem { Category: SkinCategory.PAWN_SKIN };

    private static void Shuffle<T>(IList<T> list)
    {
        for (var i = list.Count - 1; i > 0; i--)
        {
            // Fisher-Yates: entry i swaps with one at 0 to i, possibly itself. The upper bound
            // must be exclusive, or the first step could index past the end. Four entries take i =
            // 3, 2, 1; lists of zero or one entry are left as they are.
            var j = Rand.Range(0, i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    private void OnLevelEnd(QEGameState newState, QEGameState oldState) => UpdateState();

    private void Show()
    {
        // Picked before anything changes: when nothing is left to offer, no popup opens and the
        // count stays due, so the next offline level end searches again.
        var item = GetNonUnlockedSkin();
        if (item == null)
        {
            return;
        }

        if (m_previewInstance != null && !m_previewInstance.IsDestroyed)
        {
            Destroy(m_previewInstance);
        }

        m_previewInstance = null;
        UiEvents.Send(ShowEvent);
        m_previewInstance = UI3DCamera.InstantiatePreview(item, !IsPawnSkin(item));

        m_shownItem = item;
    }
}
