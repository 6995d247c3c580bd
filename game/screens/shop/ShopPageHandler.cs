using System.Numerics;
using Engine;
using Engine.Device;
using Engine.Sdk;
using Korvalet;
using Korvalet.Internal.Dosage;
using QuenLib;

/// <summary>
/// The game's rules and look for one shop screen whose pages are rarities (0 common, 1 epic, 2 legendary): it
/// writes the pages' random-unlock prices and the rewarded coin reward from the tuning table when created, moves a
/// slider over the page buttons, names the page, tints the preview's backdrop by the equipped skin's rarity, counts
/// the gun shop's openings (saved, reported as "ShopUIOpen") and, on the gun shop, counts the rewarded videos that
/// earn a gun's golden version: each adds one copy of it, the last one equips it.
/// Created: prices, subscriptions; one frame later (run by the base library's anchor) the slider, the page name
/// and the equipped skin's look; the frame after, the backdrop's top edge. After the frame's updates: the slider
/// snaps to the current page when a show asked for it.
/// </summary>
public sealed class ShopPageHandler : Behaviour
{
    public const string OPEN_EVENT = "ShopUIOpen";
    public const string PAGE_NAME_KEY = "shop_page_name_";
    public const string TOP_COLOR = "_TopColor";
    public const string BOTTOM_COLOR = "_BottomColor";
    public const float SLIDER_SECONDS = 0.3f;
    public const float NAME_SECONDS = 0.3f;
    public const float COLOR_SECONDS = 0.6f;
    private const int RARITY_PAGES = 3;

    [Authored] private ShopUIManager? m_shopUIManager = null;
    [Authored] private RectTransform? m_sliderButton = null;
    [Authored] private Image? m_sliderColor = null;
    [Authored] private RectTransform?[] m_buttonsPositions = Array.Empty<RectTransform?>();
    [Authored] private Color[] m_buttonColor = Array.Empty<Color>();
    [Authored] private Text? m_buttonText = null;
    [Authored] private Image? m_previewBackground = null;
    [Authored] private Color[] m_topColor = Array.Empty<Color>();
    [Authored] private Color[] m_bottomColor = Array.Empty<Color>();
    [Authored] private ParticleSystem? m_backgroundParticleSystem = null;
    [Authored] private ParticleSystem? m_goldBackgroundParticleSystem = null;
    [Authored] private bool m_hideGoldGunPanel = false;
    [Authored] private SceneObject? m_goldUnlockedPanel = null;
    [Authored] private SceneObject? m_goldLockedPanel = null;
    [Authored] private SceneObject? m_useGoldObject = null;
    [Authored] private Text? m_adsCount = null;
    [Authored] private string m_rewardedAdWatchedSound = string.Empty;
    [Authored] private string m_finalRewardedAdWatchedSound = string.Empty;

    private UiView? m_view;
    private SkinCategory m_skinCategory;
    private Tween m_sliderMove;
    private Tween m_sliderColorTween;
    private Tween m_sliderWidth;
    private Tween m_textSize;
    private Tween m_topColorTween;
    private Tween m_bottomColorTween;
    private bool m_needRefresh;
    private Action<UiView>? m_onViewShow;
    private Action<int, int>? m_onPageChanged;
    private Action<SkinCategory, SkinItem?>? m_onSkinChanged;
    private Action? m_onRewardedAdUpdated;
    private SkinInventory? m_equipped;

    /// <summary>Raised by every gold-gun rewarded video that granted its reward; cleared when the engine starts.</summary>
    public static event Action? OnGoldGunRewardedAd;

    public ShopUIManager? ShopUIManager => m_shopUIManager;

    public SkinCategory SkinCategory => m_skinCategory;

    public Text? PageName => m_buttonText;

    public RectTransform? Slider => m_sliderButton;

    public SceneObject? GoldUnlockedPanel => m_goldUnlockedPanel;

    public SceneObject? GoldLockedPanel => m_goldLockedPanel;

    public SceneObject? UseGoldObject => m_useGoldObject;

    public Text? AdsCount => m_adsCount;

    public Image? PreviewBackground => m_previewBackground;

    /// <summary>The random-unlock price tunables of pages 0, 1 and 2 for a shop, none for the pawn-skin shop (its skins come from victories).</summary>
    public static DosedValue<int>[]? PagePrices(ShopType type) => type switch
    {
        ShopType.GUN => new[] { Dosage.CommonSkinPrice, Dosage.EpicSkinPrice, Dosage.LegendarySkinPrice },
        ShopType.HELICO => new[] { Dosage.CommonHelicoSkinPrice, Dosage.EpicHelicoSkinPrice, Dosage.LegendaryHelicoSkinPrice },
        ShopType.RETICLE => new[] { Dosage.CommonReticleSkinPrice, Dosage.EpicReticleSkinPrice, Dosage.LegendaryReticleSkinPrice },
        ShopType.COLORSKIN => new[] { Dosage.CommonBasicSkinPrice, Dosage.EpicBasicSkinPrice, Dosage.LegendaryBasicSkinPrice },
        _ => null,
    };

    /// <summary>A gold-gun rewarded video granted its reward (bound to the gun page's gold-gun rewarded button).</summary>
    public void OnRewardedAdRewarded() => RaiseGoldGunRewardedAd();

    /// <summary>Equips the golden version of the equipped base gun, or the base gun of the equipped golden one.</summary>
    public void SwitchGold()
    {
        Haptics.Play(HapticKind.Selection);
        var equipped = Equipped();
        var current = equipped?.GetCurrentSkin(SkinCategory.GUN);
        var gun = current != null ? GunShop()?.GetRealSkin(current) : null;
        if (equipped == null || current == null || gun == null)
        {
            return;
        }

        if (current.GoldenVariant != null)
        {
            equipped.EquipSkin(SkinCategory.GUN, gun.GoldenVariant);
        }
        else
        {
            equipped.EquipSkin(SkinCategory.GUN, gun);
        }
    }

    /// <summary>Shows the gold panels for <paramref name="gun"/>: the video count while its golden version is locked, the switch once it is earned; neither for the default gun.</summary>
    public void RefreshAdAmount(SkinItem? gun)
    {
        var golden = gun?.GoldenVariant;
        if (m_hideGoldGunPanel || gun == null || golden == null)
        {
            SetActive(m_goldUnlockedPanel, false);
            SetActive(m_goldLockedPanel, false);
            return;
        }

        var count = Inventory()?.GetItemQuantity(golden) ?? 0;
        var needed = GoldGunScreen.GetNeededAds(gun);
        var isDefault = gun == SingletonHelper.Get<SkinSettings>()?.DefaultSkins[(int)SkinCategory.GUN];
        if (!isDefault && count < needed)
        {
            SetActive(m_goldUnlockedPanel, false);
            SetActive(m_goldLockedPanel, true);
            if (m_adsCount != null)
            {
                m_adsCount.Value = GoldGunScreen.CountText(count, needed);
            }
        }
        else
        {
            SetActive(m_goldLockedPanel, false);
            SetActive(m_goldUnlockedPanel, !isDefault);
        }
    }

    /// <summary>Writes the page name: the translation of "shop_page_name_" + its name, growing from nothing when animated.</summary>
    public void RefreshName(int page, bool animate)
    {
        var shopPage = m_shopUIManager?.GetShopPage(page);
        if (m_buttonText == null || shopPage == null)
        {
            return;
        }

        m_buttonText.Value = I18n.GetString(PAGE_NAME_KEY + shopPage.PageName);
        if (animate)
        {
            m_textSize.Kill();
            m_buttonText.Transform.LocalScale = Vector3.Zero;
            m_textSize = m_buttonText.Transform.DoScale(Vector3.One, NAME_SECONDS);
        }
    }

    internal static void RaiseGoldGunRewardedAd() => OnGoldGunRewardedAd?.Invoke();

    [EngineStart(EngineStartPhase.Reset)]
    internal static void ResetStatics() => OnGoldGunRewardedAd = null;

    protected override void OnCreated()
    {
        if (m_shopUIManager == null)
        {
            m_shopUIManager = GetComponent<ShopUIManager>();
        }

        if (m_shopUIManager == null)
        {
            Log.Error($"ShopPageHandler '{Name}' has no shop screen; it does nothing");
            return;
        }

        CheckPerPageLists();
        if (!m_hideGoldGunPanel)
        {
            m_onRewardedAdUpdated = OnRewardedAdUpdated;
            OnGoldGunRewardedAd += m_onRewardedAdUpdated;
        }

        WritePrices();
        m_skinCategory = m_shopUIManager.GetShopPage(0)?.SkinCategory ?? SkinCategory.GUN;
        m_view = m_shopUIManager.UIView;
        m_onViewShow = OnViewShow;
        m_view?.OnShowStart.AddListener(m_onViewShow);
        m_onPageChanged = OnPageChanged;
        m_shopUIManager.OnPageChanged += m_onPageChanged;

        // Run by the anchor so that it happens even when this screen starts inactive.
        var anchor = SingletonHelper.Get<QuenLibAnchor>();
        if (anchor != null && !anchor.IsDestroyed)
        {
            anchor.InvokeNextFrame(LateInit);
        }
        else
        {
            this.InvokeNextFrame(LateInit);
        }
    }

    protected override void OnDestroyed()
    {
        if (m_onRewardedAdUpdated != null)
        {
            OnGoldGunRewardedAd -= m_onRewardedAdUpdated;
        }

        if (m_onViewShow != null)
        {
            m_view?.OnShowStart.RemoveListener(m_onViewShow);
        }

        if (m_shopUIManager != null && m_onPageChanged != null)
        {
            m_shopUIManager.OnPageChanged -= m_onPageChanged;
        }

        if (m_equipped != null && m_onSkinChanged != null)
        {
            m_equipped.OnSkinChanged -= m_onSkinChanged;
        }

        KillSliderTweens();
        m_textSize.Kill();
        m_topColorTween.Kill();
        m_bottomColorTween.Kill();
    }

    protected override void OnLateUpdate()
    {
        if (!m_needRefresh || m_shopUIManager == null)
        {
            return;
        }

        m_needRefresh = false;
        SceneObject.World?.GetSystem<CanvasSystem>().UpdateLayout();
        KillSliderTweens();

        // Measured at full scale: a show animation may be scaling the screen.
        var scale = Transform.LocalScale;
        Transform.LocalScale = Vector3.One;
        PlaceSlider(m_shopUIManager.CurrentPageIndex);
        Transform.LocalScale = scale;
    }

    private static void SetActive(SceneObject? obj, bool active) => obj?.SetActive(active);

    private static ShopUIManager? GunShop() => ShopUIManager.Shops[(int)ShopType.GUN];

    private static SkinInventory? Equipped() => SingletonHelper.Get<SaveManager>()?.MainData?.EquippedSkin;

    private static GInventory? Inventory() => SingletonHelper.Get<SaveManager>()?.MainData?.Inventory;

    /// <summary>Safe-area inset at the top of the screen in canvas units, as the scene's safe-area pin applied it (0 without one).</summary>
    private static float SafeAreaTopInset() => MathF.Max(0f, -(SingletonHelper.Get<PinToSafeArea>()?.OffsetMax.Y ?? 0f));

    /// <summary>Per-page lists shorter than the pages would leave some pages without their look: said once, and those pages keep what they have.</summary>
    private void CheckPerPageLists()
    {
        var pages = Math.Min(RARITY_PAGES, m_shopUIManager!.PageCount);
        if (m_buttonsPositions.Length < pages || m_buttonColor.Length < pages || m_topColor.Length < pages || m_bottomColor.Length < pages)
        {
            Log.Error($"ShopPageHandler '{Name}': its shop has {pages} pages but it has {m_buttonsPositions.Length} page buttons, {m_buttonColor.Length} button colours, " +
                $"{m_topColor.Length} top and {m_bottomColor.Length} bottom colours; the pages without them keep their look");
        }
    }

    private void WritePrices()
    {
        var settings = m_shopUIManager!.ShopSettings;
        if (settings == null)
        {
            return;
        }

        var prices = PagePrices(m_shopUIManager.ShopType);
        if (prices != null)
        {
            for (var i = 0; i < prices.Length && i < settings.ShopPage.Count; i++)
            {
                settings.ShopPage[i].RandomItemCost.Amount = prices[i].GetValue();
            }
        }

        settings.AdReward.Amount = Dosage.DollarEarnedByRV.GetValue();
    }

    private void LateInit()
    {
        if (IsDestroyed || m_shopUIManager == null)
        {
            return;
        }

        m_equipped = Equipped();
        if (m_equipped != null)
        {
            m_onSkinChanged = OnSkinChanged;
            m_equipped.OnSkinChanged += m_onSkinChanged;
        }

        if (m_previewBackground != null)
        {
            m_previewBackground.Material = m_previewBackground.Material != null
                ? new UiMaterial(m_previewBackground.Material)
                : new UiMaterial { Name = m_previewBackground.Name + " Backdrop" };
        }

        PlaceSlider(0);
        RefreshName(0, false);
        var skin = m_equipped?.GetCurrentSkin(m_skinCategory);
        if (skin != null)
        {
            OnSkinChanged(m_skinCategory, skin);
        }

        SingletonHelper.Get<QuenLibAnchor>()?.InvokeNextFrame(PlaceBackdropTop);
    }

    /// <summary>The backdrop reaches up under the safe area's top inset.</summary>
    private void PlaceBackdropTop()
    {
        if (IsDestroyed || m_previewBackground == null || m_previewBackground.IsDestroyed)
        {
            return;
        }

        var rect = m_previewBackground.RectTransform;
        rect.OffsetMax = new Vector2(rect.OffsetMax.X, SafeAreaTopInset());
    }

    private void OnViewShow(UiView view)
    {
        if (m_shopUIManager!.ShopType == ShopType.GUN && SingletonHelper.Get<SaveManager>()?.MainData is { } data)
        {
            data.ShopOpenTime++;
            Sdk.Publisher.DesignEvent(OPEN_EVENT, data.ShopOpenTime);
        }

        m_needRefresh = true;
        PlayBackground(m_skinCategory == SkinCategory.GUN && IsGoldenGunEquipped());
    }

    private void OnPageChanged(int newPage, int oldPage)
    {
        KillSliderTweens();
        var button = Button(newPage);
        if (m_sliderButton != null && button != null)
        {
            m_sliderMove = m_sliderButton.Transform.DoMove(button.Transform.Position, SLIDER_SECONDS);
            m_sliderWidth = Tween.To(
                m_sliderButton,
                static o => ((RectTransform)o).Size.X,
                static (o, v) => ((RectTransform)o).SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, v),
                button.Rect.width,
                SLIDER_SECONDS);
        }

        if (m_sliderColor != null && newPage >= 0 && newPage < m_buttonColor.Length)
        {
            m_sliderColorTween = Tween.To(m_sliderColor, static o => ((Graphic)o).Color, static (o, v) => ((Graphic)o).Color = v, m_buttonColor[newPage], SLIDER_SECONDS);
        }

        RefreshName(newPage, true);
    }

    private void OnSkinChanged(SkinCategory category, SkinItem? skin)
    {
        if (category != m_skinCategory || skin == null || m_shopUIManager == null)
        {
            return;
        }

        var gun = m_shopUIManager.GetRealSkin(skin);
        var page = m_shopUIManager.GetPageForItem(gun);
        if (gun == null || page < 0)
        {
            return;
        }

        m_topColorTween.Kill();
        m_bottomColorTween.Kill();
        var material = m_previewBackground?.Material;
        if (material != null && page < m_topColor.Length && page < m_bottomColor.Length)
        {
            m_topColorTween = Tween.To(material, static o => ((UiMaterial)o).GetColor(TOP_COLOR), static (o, v) => ((UiMaterial)o).SetColor(TOP_COLOR, v), m_topColor[page], COLOR_SECONDS);
            m_bottomColorTween = Tween.To(material, static o => ((UiMaterial)o).GetColor(BOTTOM_COLOR), static (o, v) => ((UiMaterial)o).SetColor(BOTTOM_COLOR, v), m_bottomColor[page], COLOR_SECONDS);
        }

        if (!m_hideGoldGunPanel)
        {
            SetActive(m_useGoldObject, skin.GoldenVariant == null);
            RefreshAdAmount(gun);
        }

        if (m_view == null || m_view.Visibility != UiVisibility.NotVisible)
        {
            PlayBackground(skin.GoldenVariant == null && skin.Category == SkinCategory.GUN);
        }
    }

    /// <summary>One gold-gun video granted: one more copy of the equipped gun's golden version; the last one needed equips it.</summary>
    private void OnRewardedAdUpdated()
    {
        var equipped = Equipped();
        var current = equipped?.GetCurrentSkin(SkinCategory.GUN);
        var gun = current != null ? GunShop()?.GetRealSkin(current) : null;
        var golden = gun?.GoldenVariant;
        var inventory = Inventory();
        if (equipped == null || gun == null || golden == null || inventory == null)
        {
            Log.Error($"ShopPageHandler '{Name}': a gold-gun video was watched but the equipped gun ({current?.AssetName ?? "none"}) has no golden version; nothing was counted");
            return;
        }

        var needed = GoldGunScreen.GetNeededAds(gun);
        if (inventory.AddItem(golden, 1) != GInventory.EAddItemResult.VALID)
        {
            Log.Error($"ShopPageHandler '{Name}': the video for {golden.AssetName} was not counted: it would pass its MaxQuantity {golden.MaxQuantity} (videos needed: {needed})");
        }

        RefreshAdAmount(gun);
        if (inventory.GetItemQuantity(golden) < needed)
        {
            PlaySound(m_rewardedAdWatchedSound);
        }
        else
        {
            equipped.EquipSkin(SkinCategory.GUN, golden);
            PlaySound(m_finalRewardedAdWatchedSound);
        }
    }

    private bool IsGoldenGunEquipped()
    {
        var gun = Equipped()?.GetCurrentSkin(SkinCategory.GUN);
        return gun != null && gun.GoldenVariant == null;
    }

    private void PlayBackground(bool golden)
    {
        var play = golden ? m_goldBackgroundParticleSystem : m_backgroundParticleSystem;
        var stop = golden ? m_backgroundParticleSystem : m_goldBackgroundParticleSystem;
        stop?.Stop();
        play?.Play();
    }

    private static void PlaySound(string sound)
    {
        if (!string.IsNullOrEmpty(sound))
        {
            Audio.PlayGroup(sound);
        }
    }

    private RectTransform? Button(int page) => page >= 0 && page < m_buttonsPositions.Length ? m_buttonsPositions[page] : null;

    /// <summary>The slider at once on a page's button: its position, colour and width; the slider's height stays.</summary>
    private void PlaceSlider(int page)
    {
        var button = Button(page);
        if (m_sliderButton == null || button == null)
        {
            return;
        }

        m_sliderButton.Transform.Position = button.Transform.Position;
        m_sliderButton.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, button.Rect.width);
        if (m_sliderColor != null && page < m_buttonColor.Length)
        {
            m_sliderColor.Color = m_buttonColor[page];
        }
    }

    private void KillSliderTweens()
    {
        m_sliderMove.Kill();
        m_sliderColorTween.Kill();
        m_sliderWidth.Kill();
    }
}
