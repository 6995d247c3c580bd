/*
 * Runs the gold gun presentation from two triggers: the view starting to show, and the gun shop's
 * static video event. A show resets the dots, texts and preview to the plain gun and, if that gun
 * has a golden variant, queues a timed sequence that ends in SwitchToGold. Tweens only change
 * m_rotationSpeed; OnUpdate passes it to the shared preview camera each frame, together with the
 * current preview instance and item. A reward raised here goes out through ShopPageHandler and
 * comes back to OnGunRewardedAd, which redraws the progress from the saved inventory.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Korvalet;
using QuenLib;

/// <summary>
/// The screen that presents a newly unlocked gun ("ShowGoldScreen"): the plain gun turns, spins up after 2 s and
/// becomes its golden version, and the screen's rewarded button earns that version one video at a time, each video
/// lighting one dot; it hides at the last one. The copies are added by the gun shop's <see cref="ShopPageHandler"/>,
/// which hears each video first (it is created first), so this screen reads the new count.
/// </summary>
[ExecuteAfter(typeof(ShopPageHandler))]
public sealed class GoldGunScreen : Behaviour
{
    public const string SHOW_EVENT = RandomUnlockButton.GOLD_SCREEN_EVENT;
    public const string TITLE_KEY = "shop_skin_unlocked";
    public const string TITLE_GOLD_KEY = "shop_skin_unlocked_gold";
    /// <summary>
    /// The reveal adds up the first three durations: 2 + 0.8 + 0.5 puts SwitchToGold 3.3 s after
    /// the show starts, and the spin is back at TURN_SPEED 1 s later.
    /// </summary>
    public const float PLAIN_SECONDS = 2f;
    public const float SPIN_UP_SECONDS = 0.8f;
    public const float GOLD_DELAY_SECONDS = 0.5f;
    public const float SPIN_DOWN_SECONDS = 1f;
    public const float TURN_SPEED = 90f;
    public const float SPIN_SPEED = 1200f;
    public const float ACTIVE_DOT_SCALE = 1.2f;

    [Authored] private SceneObject?[] m_objectsGoldOnly = Array.Empty<SceneObject?>();
    [Authored] private SceneObject?[] m_objectsGenuineOnly = Array.Empty<SceneObject?>();
    [Authored] private Text? m_titleText = null;
    [Authored] private Text? m_rarityText = null;
    [Authored] private Text? m_adText = null;
    [Authored] private RawImage? m_globalPreview = null;
    [Authored] private RenderTexture? m_previewRenderTextureTemplate = null;
    /// <summary>
    /// Parallel to m_dotColorList by index: this list is scaled and switched on or off, the other
    /// one is coloured. The lengths may differ and entries may be null, so both loops check each
    /// list separately.
    /// </summary>
    [Authored] private RectTransform?[] m_dotList = Array.Empty<RectTransform?>();
    [Authored] private Image?[] m_dotColorList = Array.Empty<Image?>();
    /// <summary>
    /// Indexed by the gun shop's page number, the same index GetNeededAds switches on.
    /// </summary>
    [Authored] private Color[] m_rarityColors = Array.Empty<Color>();
    [Authored] private Color m_dotInactive = new(1f, 1f, 1f, 0.25f);
    [Authored] private Color m_dotActive = new(1f, 0.82f, 0.3f, 1f);
    [Authored] private Image? m_background = null;
    [Authored] private Sprite? m_backgroundGenuine = null;
    [Authored] private Sprite? m_backgroundGold = null;
    [Authored] private string m_goldGunSound = string.Empty;

    private RenderTexture? m_globalPreviewRenderTexture;
    private UiView? m_view;
    private SceneObject? m_previewInstance;
    /// <summary>
    /// Set together with m_previewInstance in ShowPreview, but kept when the preview is destroyed,
    /// so a non-null value does not mean that a model exists.
    /// </summary>
    private SkinItem? m_shownItem;
    private float m_rotationSpeed = TURN_SPEED;
    private Sequence m_reveal;
    private Tween m_spinDown;
    private Tween m_punch;
    /// <summary>
    /// Both delegates are kept in fields so that OnDestroyed removes exactly what OnCreated added;
    /// null there means nothing was added.
    /// </summary>
    private Action<UiView>? m_onShow;
    private Action? m_onGunRewardedAd;

    public SkinItem? ShownItem => m_shownItem;

    public SceneObject? PreviewInstance => m_previewInstance;

    /// <summary>Degrees per second the preview turns.</summary>
    public float RotationSpeed => m_rotationSpeed;

    public UiView? View => m_view;

    public RenderTexture? PreviewTexture => m_globalPreviewRenderTexture;

    /// <summary>Whether the golden state shows (the golden objects on, the plain ones off).</summary>
    public bool ShowsGold { get; private set; }

    /// <summary>
    /// Rewarded videos that earn <paramref name="gun"/>'s golden version, by the gun's rarity page in the gun shop
    /// (common, epic, legendary); 0 for a gun no page lists.
    /// </summary>
    public static int GetNeededAds(SkinItem? gun) => (ShopUIManager.Shops[(int)ShopType.GUN]?.GetPageForItem(gun) ?? -1) switch
    {
        0 => Dosage.CommonGoldGunAdsNeeded.GetValue(),
        1 => Dosage.EpicGoldGunAdsNeeded.GetValue(),
        2 => Dosage.LegendaryGoldGunAdsNeeded.GetValue(),
        _ => 0,
    };

    /// <summary>"count / total".</summary>
    public static string CountText(int count, int total) => string.Format(CultureInfo.InvariantCulture, "{0} / {1}", count, total);

    /// <summary>The screen's rewarded video granted its reward.</summary>
    public void OnReward() => ShopPageHandler.RaiseGoldGunRewardedAd();

    public void UpdateCount(int count, int total)
    {
        if (m_adText != null)
        {
            m_adText.Value = CountText(count, total);
        }
    }

    /// <summary>The golden state: its sound, title, background and model, a punch, and the spin slowing back down.</summary>
    public void SwitchToGold()
    {
        // Read before ShowPreview below replaces m_shownItem with the golden item. With nothing
        // shown yet, or no golden variant, the whole switch is skipped.
        var golden = m_shownItem?.GoldenVariant;
        if (golden == null)
        {
            return;
        }

        if (!string.IsNullOrEmpty(m_goldGunSound))
        {
            Audio.PlayGroup(m_goldGunSound);
        }

        SetText(m_titleText, I18n.GetString(TITLE_GOLD_KEY));
        // A punch swings around the scale it starts from, so a running one is stopped and the
        // scale put back to one first; otherwise a half-finished swing would become the new
        // resting size.
        m_punch.Kill();
        Transform.LocalScale = Vector3.One;
        m_punch = Transform.DoPunchScale(new Vector3(0.2f), 0.3f, 1, 1f);
        if (m_background != null)
        {
            m_background.Sprite = m_backgroundGold;
        }

        ShowPreview(golden);
        m_spinDown.Kill();
        // With no From, the tween starts at the current speed, normally the 1200 left by the
        // spin-up, and falls to 90. The static lambdas receive the screen as their argument and so
        // capture nothing.
        m_spinDown = Tween.To(this, static o => ((GoldGunScreen)o).m_rotationSpeed, static (o, v) => ((GoldGunScreen)o).m_rotationSpeed = v, TURN_SPEED, SPIN_DOWN_SECONDS);
        ShowState(gold: true);
    }

    protected override void OnCreated()
    {
        m_view = GetComponent<UiView>();
        m_onShow = OnShow;
        m_view?.OnShowStart.AddListener(m_onShow);
        m_onGunRewardedAd = OnGunRewardedAd;
        // The event is static and outlives this screen, so it would keep calling a destroyed one
        // if OnDestroyed did not unsubscribe.
        ShopPageHandler.OnGoldGunRewardedAd += m_onGunRewardedAd;
    }

    protected override void OnStart()
    {
        // Shows "0 / 1" until OnShow writes the real total.
        UpdateCount(0, 1);
        var template = m_previewRenderTextureTemplate;
        // Only the template's size is used, with 512 for each side when no template is set.
        m_globalPreviewRenderTexture = new RenderTexture(template?.Width ?? 512, template?.Height ?? 512) { Name = Name + " Preview" };
        if (m_globalPreview != null)
        {
            m_globalPreview.Texture = m_globalPreviewRenderTexture;
        }
    }

    protected override void OnDestroyed()
    {
        if (m_onShow != null)
        {
            m_view?.OnShowStart.RemoveListener(m_onShow);
        }

        if (m_onGunRewardedAd != null)
        {
            ShopPageHandler.OnGoldGunRewardedAd -= m_onGunRewardedAd;
        }

        StopAnimations();
        DestroyPreview();
    }

    protected override void OnUpdate()
    {
        var camera = SingletonHelper.Get<UI3DCamera>();
        var item = m_shownItem;
        // Any visibility other than NotVisible still renders, and so does a screen without a view.
        if (m_previewInstance == null || m_previewInstance.IsDestroyed || camera == null || camera.IsDestroyed || item == null
            || m_globalPreviewRenderTexture == null || (m_view != null && m_view.Visibility == UiVisibility.NotVisible))
        {
            return;
        }

        // The item's X offset is dropped: an offset of (3, 1, 2) is used as (0, 1, 2).
        var offset = new Vector3(0f, item.PreviewLocalOffset.Y, item.PreviewLocalOffset.Z);

        // A mirrored level inverts the culling; the preview is not mirrored.
        var invertCulling = RenderSettings.InvertCulling;
        RenderSettings.InvertCulling = false;
        // The culling flag is global render state, so it is restored even if the render throws; a
        // leaked value would affect whatever is drawn afterwards.
        try
        {
            camera.Render(m_previewInstance, m_globalPreviewRenderTexture, offset, item.PreviewRotateAxis, m_rotationSpeed, item.PreviewCameraDistance, 1f);
        }
        finally
        {
            RenderSettings.InvertCulling = invertCulling;
        }
    }

    private static void SetText(Text? text, string value)
    {
        if (text != null)
        {
            text.Value = value;
        }
    }

    /// <summary>
    /// The gun both the show and the video handler count for. It is looked up from the save each
    /// time rather than taken from m_shownItem, which holds the golden item after the reveal. Null
    /// when the save, the equipped gun or the gun shop is missing.
    /// </summary>
    private static SkinItem? EquippedBaseGun()
    {
        var gun = SingletonHelper.Get<SaveManager>()?.MainData?.EquippedSkin.GetCurrentSkin(SkinCategory.GUN);
        return gun != null ? ShopUIManager.Shops[(int)ShopType.GUN]?.GetRealSkin(gun) : null;
    }

    private void OnShow(UiView view)
    {
        // Stops a reveal left from an earlier showing, which could otherwise turn this one golden
        // too early.
        StopAnimations();
        var gun = EquippedBaseGun();
        var total = GetNeededAds(gun);
        for (var i = 0; i < m_dotList.Length; i++)
        {
            var dot = m_dotList[i];
            if (dot != null)
            {
                dot.Transform.LocalScale = Vector3.One;
                // One dot per needed video: with a total of 3 and 5 dots, dots 0 to 2 show and 3
                // and 4 are hidden. A total of 0 hides them all.
                dot.SceneObject.SetActive(i < total);
            }

            if (i < m_dotColorList.Length && m_dotColorList[i] is { } image)
            {
                image.Color = m_dotInactive;
            }
        }

        DestroyPreview();
        ShowState(gold: false);
        m_rotationSpeed = TURN_SPEED;
        SetText(m_titleText, I18n.GetString(TITLE_KEY));
        // -1 when the gun is on no page or there is no shop; the rarity text and colour change
        // only if GetShopPage returns a page.
        var page = ShopUIManager.Shops[(int)ShopType.GUN]?.GetPageForItem(gun) ?? -1;
        var shopPage = ShopUIManager.Shops[(int)ShopType.GUN]?.GetShopPage(page);
        if (shopPage != null)
        {
            SetText(m_rarityText, I18n.GetString(ShopPageHandler.PAGE_NAME_KEY + shopPage.PageName));
            if (m_rarityText != null && page < m_rarityColors.Length)
            {
                m_rarityText.Color = m_rarityColors[page];
            }
        }

        if (m_background != null)
        {
            m_background.Sprite = m_backgroundGenuine;
        }

        if (gun != null)
        {
            ShowPreview(gun);
        }

        UpdateCount(0, total);
        // Without a gun or a golden variant the screen stays in its plain state and no reveal is
        // queued.
        if (gun?.GoldenVariant == null)
        {
            return;
        }

        // Ease-out gains most of the speed early: halfway, at 0.4 s, the cubic gives 0.875, so 90
        // + 0.875 × 1110 is about 1061 degrees per second.
        var spinUp = Tween.To(this, static o => ((GoldGunScreen)o).m_rotationSpeed, static (o, v) => ((GoldGunScreen)o).m_rotationSpeed = v, SPIN_SPEED, SPIN_UP_SECONDS)
            .From(TURN_SPEED)
            .SetEase(Ease.OutCubic);
        m_reveal = Sequence.Create()
            .AppendInterval(PLAIN_SECONDS)
            .Append(spinUp)
            .AppendInterval(GOLD_DELAY_SECONDS)
            .AppendCallback(SwitchToGold);
        m_reveal.AsTween.SetLink(SceneObject);
    }

    /// <summary>One gold-gun video granted: the count and its dots; the screen hides once the golden version is earned.</summary>
    private void OnGunRewardedAd()
    {
        var gun = EquippedBaseGun();
        var total = GetNeededAds(gun);
        var golden = gun?.GoldenVariant;
        var count = golden != null ? SingletonHelper.Get<SaveManager>()?.MainData?.Inventory.GetItemQuantity(golden) ?? 0 : 0;
        UpdateCount(count, total);
        // Runs to the longer of the two lists so that no dot or image is left out when their
        // lengths differ.
        for (var i = 0; i < Math.Max(m_dotList.Length, m_dotColorList.Length); i++)
        {
            var dot = i < m_dotList.Length ? m_dotList[i] : null;
            var image = i < m_dotColorList.Length ? m_dotColorList[i] : null;
            // Dot i stands for video i + 1: a count of 2 lights dots 0 and 1. Lit dots are only
            // enlarged here; OnShow sets them back to normal size.
            var lit = count >= i + 1;
            if (lit && dot != null)
            {
                dot.Transform.LocalScale = new Vector3(ACTIVE_DOT_SCALE);
            }

            if (image != null)
            {
                image.Color = lit ? m_dotActive : m_dotInactive;
            }
        }

        // Also true when the total is 0, so a gun on no rarity page hides the screen at the first
        // video.
        if (count >= total)
        {
            m_view?.Hide();
        }
    }

    private void ShowPreview(SkinItem item)
    {
        // The old model goes first, so this screen holds at most one preview. Instance and item
        // change together because OnUpdate takes the offset, axis and camera distance from the
        // item.
        DestroyPreview();
        m_previewInstance = UI3DCamera.InstantiatePreview(item, true);
        m_shownItem = item;
    }

    private void DestroyPreview()
    {
        if (m_previewInstance != null && !m_previewInstance.IsDestroyed)
        {
            Destroy(m_previewInstance);
        }

        // Clearing the reference makes OnUpdate skip rendering until the next ShowPreview.
        m_previewInstance = null;
    }

    private void ShowState(bool gold)
    {
        ShowsGold = gold;
        foreach (var obj in m_objectsGenuineOnly)
        {
            obj?.SetActive(!gold);
        }

        foreach (var obj in m_objectsGoldOnly)
        {
            obj?.SetActive(gold);
        }
    }

    /// <summary>
    /// Leaves m_rotationSpeed wherever the tweens had brought it; OnShow sets it back to TURN_SPEED
    /// itself.
    /// </summary>
    private void StopAnimations()
    {
        m_reveal.AsTween.Kill();
        m_spinDown.Kill();
        m_punch.Kill();
    }
}
