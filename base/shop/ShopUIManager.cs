using System.Numerics;
using Engine;
using Engine.Device;

namespace QuenLib;

/// <summary>
/// One shop screen: a horizontal strip of pages built from its <see cref="ShopSettings"/>, paged by swipes of
/// touch 0, by the arrows and by the dots, with a bottom panel per page and a large turning preview of the
/// skin equipped in the current page's category. It sits beside the screen's <see cref="UiView"/> and follows
/// its visibility. Created: takes its slot in <see cref="Shops"/>, finds the preview camera and, one frame
/// later, builds the pages. Every frame: the swipe, then after the updates the big preview while the screen is
/// not fully hidden. Pages and bottom panels are built once; page, drag and lock state are runtime only.
/// </summary>
public sealed class ShopUIManager : Behaviour
{
    /// <summary>Seconds of a page move.</summary>
    public const float PAGE_MOVE_DURATION = 0.3f;

    /// <summary>Swipe measure from which a mostly horizontal drag moves the pages.</summary>
    public const float SWIPE_UNLOCK_MEASURE = 0.1f;

    /// <summary>Swipe measure above which a release changes the page.</summary>
    public const float SWIPE_PAGE_MEASURE = 0.3f;

    [Authored] internal ShopSettings? m_shopSettings;
    [Authored] internal RectTransform? m_shopPanelTransform;
    [Authored] internal VerticalLayoutGroup? m_layoutContainer;
    [Authored] internal RectTransform? m_bottomPanelContainer;

    /// <summary>Size in pixels of the big preview's texture.</summary>
    [Authored] internal Vector2 m_previewRenderTextureSize = new(512f, 512f);
    [Authored] internal RawImage? m_globalPreview;
    [Authored] internal ShopType m_shopType;
    [Authored] internal bool m_disablePreviewComponents;

    /// <summary>Degrees per second of the big preview; 0 keeps it at its start rotation.</summary>
    [Authored] internal float m_rotationSpeed = 90f;

    /// <summary>Ignores the item's x preview offset in the big preview.</summary>
    [Authored] internal bool m_alignOnX = true;
    [Authored] internal string m_shopPageSoundForward = string.Empty;
    [Authored] internal string m_shopPageSoundBackward = string.Empty;

    private readonly Dictionary<SceneObject, SceneObject> m_bottomTemplateInstances = new();
    private readonly Dictionary<SceneObject, Tween> m_bottomTweens = new();
    private UiView? m_uiView;
    private Action<UiView>? m_onShowStart;
    private float m_screenWidth;
    private RenderTexture? m_globalPreviewRenderTexture;
    private GItem? m_previouslyEquippedItem;
    private SceneObject? m_globalPreviewObject;
    private LayoutElement? m_pageContainerLayout;
    private Tween m_lastMoveRoutine;
    private Vector2 m_mouseDragStarPos;
    private bool m_isDragging;
    private bool m_horizontalScrollLocked = true;
    private bool m_initialized;
    private bool m_pagesBuilt;
    private bool m_showPending;

    /// <summary>The shop screen per <see cref="ShopType"/>; a slot is set when its manager is created and stays set for the run.</summary>
    public static ShopUIManager?[] Shops { get; private set; } = NewTable();

    /// <summary>Called with (newPage, oldPage) when the page changes, before <see cref="CurrentPageIndex"/> moves.</summary>
    public event Action<int, int>? OnPageChanged;

    public int CurrentPageIndex { get; private set; }

    public int PageAmount { get; private set; }

    /// <summary>Pages the screen has or will have once built (the settings' count before the build).</summary>
    public int PageCount => m_pagesBuilt ? PageAmount : m_shopSettings?.ShopPage.Count ?? 0;

    /// <summary>The page views, in page order (empty until the pages are built, one frame after creation).</summary>
    public UIShopPage[] UIShopPages { get; private set; } = Array.Empty<UIShopPage>();

    public UIShopPage? CurrentPage => CurrentPageIndex >= 0 && CurrentPageIndex < UIShopPages.Length ? UIShopPages[CurrentPageIndex] : null;

    /// <summary>The preview camera, or none (previews are then skipped).</summary>
    public UI3DCamera? Icon3DRenderer { get; private set; }

    public ShopSettings? ShopSettings => m_shopSettings;

    public ShopType ShopType => m_shopType;

    public UiView? UIView => m_uiView;

    /// <summary>The screen's visibility; a screen without view counts as visible.</summary>
    public UiVisibility Visibility => m_uiView != null ? m_uiView.Visibility : UiVisibility.Visible;

    /// <summary>Freezes paging (set while a random unlock runs).</summary>
    public bool LockControls { get; set; }

    /// <summary>The big preview's texture.</summary>
    public RenderTexture? GlobalPreviewTexture => m_globalPreviewRenderTexture;

    /// <summary>The instance shown in the big preview.</summary>
    public SceneObject? GlobalPreviewObject => m_globalPreviewObject;

    /// <summary>Width of one page, in the canvas's units.</summary>
    public float PageWidth => m_screenWidth;

    /// <summary>The container that moves horizontally (the panel's first child).</summary>
    public Transform? PageContainer =>
        m_shopPanelTransform != null && m_shopPanelTransform.Transform.ChildCount > 0 ? m_shopPanelTransform.Transform.GetChild(0) : null;

    /// <summary>The page of <paramref name="pageIndex"/>, or none when out of range.</summary>
    public ShopPage? GetShopPage(int pageIndex)
    {
        var pages = m_shopSettings?.ShopPage;
        return pages != null && pageIndex >= 0 && pageIndex < pages.Count ? pages[pageIndex] : null;
    }

    /// <summary>
    /// Moves the strip to a page in 0.3 s. Ignored out of range, during a swipe, and for another page while
    /// <see cref="LockControls"/> is set. The page-change callback runs before the index changes.
    /// </summary>
    public void GoToPage(int pageNumber)
    {
        if (pageNumber < 0 || pageNumber >= PageAmount || !m_horizontalScrollLocked || (LockControls && pageNumber != CurrentPageIndex))
        {
            return;
        }

        var container = PageContainer;
        m_lastMoveRoutine.Kill();
        if (container != null)
        {
            m_lastMoveRoutine = container.DoLocalMoveX(-(m_screenWidth * pageNumber), PAGE_MOVE_DURATION);
        }

        if (pageNumber != CurrentPageIndex)
        {
            OnPageChanged?.Invoke(pageNumber, CurrentPageIndex);
        }

        if (m_initialized)
        {
            var current = BottomInstance(CurrentPageIndex);
            var next = BottomInstance(pageNumber);
            if (current != next)
            {
                HideBottom(current);
                ShowBottom(next);
            }
        }

        CurrentPageIndex = pageNumber;
    }

    public void GoToNextPage() => GoToPage(CurrentPageIndex + 1);

    public void GoToPreviousPage() => GoToPage(CurrentPageIndex - 1);

    /// <summary>Refreshes the equipped marks of every page.</summary>
    public void RefreshUsed()
    {
        for (var i = 0; i < UIShopPages.Length; i++)
        {
            UIShopPages[i].RefreshUsed();
        }
    }

    /// <summary>Index of the first page listing <paramref name="item"/>, -1 when none does.</summary>
    public int GetPageForItem(GItem? item)
    {
        var pages = m_shopSettings?.ShopPage;
        if (item == null || pages == null)
        {
            return -1;
        }

        for (var i = 0; i < pages.Count; i++)
        {
            if (pages[i].Items.Contains(item))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>
    /// The skin whose ownership and page stand for <paramref name="item"/>: a golden gun maps to the base gun
    /// that names it as its golden variant; a skin with a golden variant, or of another category, is itself.
    /// A gun that has no golden variant and is nobody's golden variant has none (an error says so).
    /// </summary>
    public SkinItem? GetRealSkin(SkinItem item)
    {
        if (item.GoldenVariant != null || item.Category != SkinCategory.GUN)
        {
            return item;
        }

        var pages = m_shopSettings?.ShopPage;
        if (pages != null)
        {
            foreach (var page in pages)
            {
                foreach (var listed in page.Items)
                {
                    if (listed is SkinItem skin && skin.GoldenVariant == item)
                    {
                        return skin;
                    }
                }
            }
        }

        Log.Error($"ShopUIManager {m_shopType}: no gun of the shop has {item.AssetName} as its golden variant, and it has none itself");
        return null;
    }

    /// <summary>
    /// When this screen is fully visible: hides it at once, shows the view named <paramref name="viewName"/> in
    /// "Screens" at once and plays the selection haptic. An unknown name logs an error and changes nothing.
    /// </summary>
    public void OpenSubShop(string viewName)
    {
        if (Visibility != UiVisibility.Visible)
        {
            return;
        }

        var target = UiViews.Find("Screens", viewName);
        if (target == null)
        {
            Log.Error($"ShopUIManager {m_shopType}: there is no view \"{viewName}\" in \"Screens\" to open");
            return;
        }

        m_uiView?.Hide(instant: true);
        target.Show(instant: true);
        PlayHaptic();
    }

    /// <summary>A horizontal swipe is moving the pages.</summary>
    public bool IsDragging() => m_isDragging && !m_horizontalScrollLocked;

    public void PlayHaptic() => Haptics.Play(HapticKind.Selection);

    /// <summary>The measure of a swipe displacement in pixels: its share of the screen height x 2.54.</summary>
    public static float SwipeMeasure(float pixels) => MathF.Abs(pixels / Engine.Screen.Height * 2.54f);

    [EngineStart(EngineStartPhase.Reset)]
    internal static void ResetTable() => Shops = NewTable();

    protected override void OnCreated()
    {
        Shops[(int)m_shopType] = this;
        m_uiView = GetComponent<UiView>();
        m_onShowStart = OnViewShowStart;
        m_uiView?.OnShowStart.AddListener(m_onShowStart);
        Icon3DRenderer = FindPreviewCamera();
        var width = Math.Max(1, (int)m_previewRenderTextureSize.X);
        var height = Math.Max(1, (int)m_previewRenderTextureSize.Y);
        m_globalPreviewRenderTexture = new RenderTexture(width, height) { Name = Name + " Preview" };
        if (m_globalPreview != null)
        {
            m_globalPreview.Texture = m_globalPreviewRenderTexture;
        }

        var anchor = SingletonHelper.Get<QuenLibAnchor>();
        if (anchor != null && !anchor.IsDestroyed && anchor.IsActiveAndEnabled)
        {
            anchor.InvokeNextFrame(BuildPages);
        }
        else
        {
            this.InvokeNextFrame(BuildPages);
        }
    }

    protected override void OnDestroyed()
    {
        if (m_onShowStart != null)
        {
            m_uiView?.OnShowStart.RemoveListener(m_onShowStart);
        }

        m_lastMoveRoutine.Kill();
        if (EngineObject.IsAlive(m_globalPreviewObject))
        {
            Destroy(m_globalPreviewObject);
        }
    }

    protected override void OnDisable()
    {
        m_isDragging = false;
        m_horizontalScrollLocked = true;
    }

    protected override void OnUpdate()
    {
        if (!m_pagesBuilt)
        {
            return;
        }

        var visibility = Visibility;
        if (visibility is UiVisibility.NotVisible or UiVisibility.Hiding || LockControls || m_lastMoveRoutine.IsPlaying)
        {
            m_isDragging = false;
            if (!m_horizontalScrollLocked)
            {
                m_horizontalScrollLocked = true;
                GoToPage(CurrentPageIndex);
            }

            return;
        }

        if (!m_isDragging)
        {
            if (InputHelper.IsTouchDown(0))
            {
                m_mouseDragStarPos = InputHelper.GetTouchPosition(0);
                m_isDragging = true;
            }

            return;
        }

        if (InputHelper.IsTouch(0))
        {
            var delta = InputHelper.GetTouchPosition(0) - m_mouseDragStarPos;
            var measureX = SwipeMeasure(delta.X);
            if (measureX >= SWIPE_UNLOCK_MEASURE && measureX >= SwipeMeasure(delta.Y))
            {
                m_horizontalScrollLocked = false;
            }

            if (!m_horizontalScrollLocked)
            {
                FollowFinger(delta.X);
            }

            return;
        }

        // Released (or the touch went away without an end: treated as a release).
        var released = InputHelper.IsTouchUp(0) ? InputHelper.GetTouchPosition(0) - m_mouseDragStarPos : Vector2.Zero;
        m_isDragging = false;
        var wasUnlocked = !m_horizontalScrollLocked;
        m_horizontalScrollLocked = true;
        if (!wasUnlocked)
        {
            return;
        }

        var step = SwipeMeasure(released.X) <= SWIPE_PAGE_MEASURE ? 0 : (released.X >= 0f ? -1 : 1);
        if ((step > 0 && CurrentPageIndex >= PageAmount - 1) || (step < 0 && CurrentPageIndex <= 0))
        {
            return;
        }

        if (step == 0)
        {
            GoToPage(CurrentPageIndex);
            return;
        }

        ShopShared.PlaySound(step > 0 ? m_shopPageSoundForward : m_shopPageSoundBackward);
        GoToPage(CurrentPageIndex + step);
    }

    protected override void OnLateUpdate()
    {
        if (m_pagesBuilt && Visibility != UiVisibility.NotVisible)
        {
            RefreshGlobalPreview();
        }
    }

    private static ShopUIManager?[] NewTable() => new ShopUIManager?[Enum.GetNames<ShopType>().Length];

    private UI3DCamera? FindPreviewCamera()
    {
        var registered = SingletonHelper.Get<UI3DCamera>();
        if (registered != null && !registered.IsDestroyed)
        {
            return registered;
        }

        var template = m_shopSettings?.Icon3DRendererTemplate;
        return template != null ? Instantiate(template, Vector3.Zero, Quaternion.Identity) : null;
    }

    private void BuildPages()
    {
        if (m_shopSettings == null || m_shopPanelTransform == null || PageContainer == null)
        {
            Log.Error($"ShopUIManager '{Name}': its settings or its page panel are not set; the shop has no pages");
            return;
        }

        m_screenWidth = m_shopPanelTransform.ParentRect?.Rect.width ?? m_shopPanelTransform.Rect.width;
        m_pageContainerLayout = m_shopPanelTransform.GetComponent<LayoutElement>();
        var pages = m_shopSettings.ShopPage;
        CurrentPageIndex = m_shopSettings.StartPage;
        PageAmount = pages.Count;
        var built = new UIShopPage[pages.Count];
        var container = PageContainer;
        for (var i = 0; i < pages.Count; i++)
        {
            var template = pages[i].PageTemplate;
            if (template == null)
            {
                Log.Error($"ShopUIManager '{Name}': page {i} ({pages[i].PageName}) has no page template");
                continue;
            }

            var page = Instantiate(template, container);
            var rect = page.GetComponent<RectTransform>();
            if (rect != null)
            {
                rect.AnchoredPosition += new Vector2(m_screenWidth * i, 0f);
            }

            page.Init(pages[i]);
            built[i] = page;
        }

        UIShopPages = built;
        m_pagesBuilt = true;
        GoToPage(CurrentPageIndex);
        if (m_showPending)
        {
            m_showPending = false;
            OnViewShowStart(m_uiView!);
        }
    }

    private void OnViewShowStart(UiView view)
    {
        if (!m_pagesBuilt)
        {
            // Shown in its first frame: the pages follow one frame later.
            m_showPending = true;
            return;
        }

        if (!m_initialized)
        {
            UpdateCanvases();
            BuildBottomPanels();
            MeasureTallestPage();
            m_initialized = true;
        }

        RefreshGlobalPreview();
        for (var i = 0; i < UIShopPages.Length; i++)
        {
            UIShopPages[i]?.OnShow();
        }

        UpdateCanvases();
        MeasureTallestPage();
        this.InvokeEndOfFrame(LateShow);
    }

    private void LateShow()
    {
        var instant = m_uiView == null || m_uiView.VisibilityProgress >= 1f;
        for (var i = 0; i < UIShopPages.Length; i++)
        {
            UIShopPages[i]?.OnLateShow(instant);
        }
    }

    private void UpdateCanvases() => SceneObject.World?.GetSystem<CanvasSystem>().UpdateLayout();

    private void BuildBottomPanels()
    {
        var pages = m_shopSettings!.ShopPage;
        for (var i = 0; i < pages.Count; i++)
        {
            var template = pages[i].BottomTemplate;
            if (template == null || m_bottomTemplateInstances.ContainsKey(template))
            {
                continue;
            }

            var instance = Instantiate(template, m_bottomPanelContainer != null ? m_bottomPanelContainer.Transform : Transform);
            instance.SetActive(false);
            m_bottomTemplateInstances.Add(template, instance);
        }

        ShowBottom(BottomInstance(CurrentPageIndex));
    }

    private SceneObject? BottomInstance(int pageIndex)
    {
        var template = GetShopPage(pageIndex)?.BottomTemplate;
        return template != null && m_bottomTemplateInstances.TryGetValue(template, out var instance) ? instance : null;
    }

    private void ShowBottom(SceneObject? panel)
    {
        if (panel == null)
        {
            return;
        }

        panel.SetActive(true);
        if (m_bottomTweens.TryGetValue(panel, out var running))
        {
            running.Kill();
        }

        panel.Transform.LocalScale = Vector3.Zero;
        m_bottomTweens[panel] = panel.Transform.DoScale(Vector3.One, 0.3f).SetEase(Ease.OutBack);
    }

    private void HideBottom(SceneObject? panel)
    {
        if (panel == null)
        {
            return;
        }

        if (m_bottomTweens.TryGetValue(panel, out var running))
        {
            running.Kill();
        }

        panel.SetActive(false);
    }

    /// <summary>The tallest page becomes the minimum height of the page panel, and the screen's layout is rebuilt.</summary>
    private void MeasureTallestPage()
    {
        var container = PageContainer;
        if (container == null || m_pageContainerLayout == null)
        {
            return;
        }

        var tallest = 0f;
        for (var i = 0; i < container.ChildCount; i++)
        {
            var rect = container.GetChild(i).SceneObject.GetComponent<RectTransform>();
            if (rect != null)
            {
                tallest = MathF.Max(tallest, rect.Rect.height);
            }
        }

        m_pageContainerLayout.MinHeight = tallest;
        if (m_layoutContainer != null)
        {
            LayoutRebuilder.ForceRebuildLayoutImmediate(m_layoutContainer.RectTransform);
        }
    }

    private void FollowFinger(float dx)
    {
        var container = PageContainer;
        if (container == null)
        {
            return;
        }

        var ownWidth = GetComponent<RectTransform>()?.Rect.width ?? Engine.Screen.Width;
        var x = dx * (ownWidth / Engine.Screen.Width) - m_screenWidth * CurrentPageIndex;
        var position = container.LocalPosition;
        position.X = MathX.Clamp(x, m_screenWidth * (1 - PageAmount), 0f);
        container.LocalPosition = position;
    }

    /// <summary>Shows the skin equipped in the current page's category, turning, in the big preview.</summary>
    private void RefreshGlobalPreview()
    {
        var page = GetShopPage(CurrentPageIndex);
        var save = SingletonHelper.Get<SaveManager>();
        if (page == null || save == null)
        {
            return;
        }

        var item = save.MainData.EquippedSkin.GetCurrentSkin(page.SkinCategory);
        var shownBefore = m_previouslyEquippedItem != null;
        if (item != m_previouslyEquippedItem)
        {
            if (EngineObject.IsAlive(m_globalPreviewObject))
            {
                Destroy(m_globalPreviewObject);
            }

            m_globalPreviewObject = null;
            if (item?.PreviewObject != null)
            {
                m_globalPreviewObject = Instantiate(item.PreviewObject);
                m_globalPreviewObject.Transform.LocalRotation = MathX.Euler(item.PreviewStartRotation);
                Icon3DRenderer?.InitObject(m_globalPreviewObject, m_disablePreviewComponents);
            }

            m_previouslyEquippedItem = item;
        }

        if (!shownBefore || item == null || m_globalPreviewObject == null || m_globalPreviewRenderTexture == null || Icon3DRenderer == null)
        {
            return;
        }

        if (m_rotationSpeed == 0f)
        {
            m_globalPreviewObject.Transform.LocalRotation = MathX.Euler(item.PreviewStartRotation);
        }

        var offset = item.PreviewLocalOffset;
        if (m_alignOnX)
        {
            offset.X = 0f;
        }

        // A mirrored level inverts the culling; the preview is not mirrored, so it renders with normal culling.
        var invertCulling = RenderSettings.InvertCulling;
        RenderSettings.InvertCulling = false;
        try
        {
            Icon3DRenderer.Render(m_globalPreviewObject, m_globalPreviewRenderTexture, offset, item.PreviewRotateAxis, m_rotationSpeed, item.PreviewCameraDistance, item.LightIntensity);
        }
        finally
        {
            RenderSettings.InvertCulling = invertCulling;
        }
    }
}
