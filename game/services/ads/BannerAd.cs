using System.Numerics;
using Engine;
using Engine.Sdk;
using Korvalet;
using QuenLib;

/// <summary>
/// Loads one bottom banner per run of the scene once the publisher's SDK is initialised: at once when
/// <see cref="Dosage.BannerAtFirstLevel"/> is on or a level was passed, else at the first victory; shows it when
/// it has loaded. A debug switch adds a white backdrop behind it.
/// </summary>
public sealed class BannerAd : Behaviour
{
    public const string BackgroundName = "__SYSTEM__BANNER_BACKGROUND__";

    private bool m_adShown;
    private SceneObject? background;
    private PublisherSdk? m_publisher;
    private QGameManager? m_gameManager;
    private bool m_sdkInitialized;

    /// <summary>Whether the banner was asked for (it is never asked for twice).</summary>
    public bool AdShown => m_adShown;

    public SceneObject? Background => background;

    protected override void OnCreated()
    {
        m_publisher = Sdk.Publisher;
        m_publisher.Initialized += OnSdkInitialized;
        if (m_publisher.IsInitialized)
        {
            OnSdkInitialized();
        }
    }

    protected override void OnDestroyed()
    {
        if (m_publisher != null)
        {
            m_publisher.Initialized -= OnSdkInitialized;
            m_publisher.BannerLoaded -= OnBannerAdLoadedEvent;
            m_publisher = null;
        }

        m_gameManager?.UnregisterOnEnterState(QEGameState.VICTORY, OnVictory);
        m_gameManager = null;
    }

    private void OnSdkInitialized()
    {
        // Subscribed once, however often the SDK reports its initialisation.
        if (m_sdkInitialized || m_publisher == null)
        {
            return;
        }

        m_sdkInitialized = true;
        m_publisher.BannerLoaded += OnBannerAdLoadedEvent;
        var levels = SingletonHelper.Get<LevelManager>();
        if (Dosage.BannerAtFirstLevel.GetValue() || (levels != null && levels.RealLevelIndex > 0))
        {
            LoadAds();
        }

        m_gameManager = SingletonHelper.Get<QGameManager>();
        m_gameManager?.RegisterOnEnterState(QEGameState.VICTORY, OnVictory);
    }

    private void OnVictory(QEGameState newState, QEGameState oldState) => LoadAds();

    private void LoadAds()
    {
        if (m_adShown)
        {
            return;
        }

        m_adShown = true;
        Sdk.Publisher.LoadBanner(BannerSize.Banner, BannerPosition.Bottom);
        if (Dosage.EnableDebugWhiteBannerAndroid.GetValue())
        {
            CreateBackground();
        }
    }

    private void OnBannerAdLoadedEvent(AdInfo info) => Sdk.Publisher.ShowBanner();

    private void CreateBackground()
    {
        background = new SceneObject(BackgroundName);
        World.Require().KeepAcrossLoads(background);
        var canvas = background.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceOverlay;
        canvas.SortingOrder = 50;
        canvas.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        canvas.ReferenceResolution = new Vector2(1080f, 1920f);
        canvas.MatchWidthOrHeight = 1f;
        background.AddComponent<GraphicRaycaster>();

        var image = new SceneObject("Image");
        image.Transform.SetParent(background.Transform, false);
        image.Transform.SetAsLastSibling();
        var rect = image.AddComponent<RectTransform>();
        rect.Pivot = new Vector2(0.5f, 0f);
        rect.AnchorMin = new Vector2(0.5f, 0f);
        rect.AnchorMax = new Vector2(0.5f, 0f);
        image.Transform.LocalScale = Vector3.One;
        image.Transform.LocalRotation = Quaternion.Identity;
        rect.AnchoredPosition = Vector2.Zero;

        // As wide as the screen is high, so it covers the strip in either orientation.
        rect.SizeDelta = new Vector2(Engine.Screen.Height, 150f);
        image.AddComponent<Image>().Color = Color.White;
    }
}
