using System.Globalization;
using Engine;
using Engine.Device;
using Korvalet;
using QuenLib;

/// <summary>
/// The boss or bonus offer: a popup view that, before a level whose alternative level carries this instance's
/// tag, offers to play the alternative for a rewarded video, with a 3D preview (the boss, or the pawn skin the
/// bonus level is played with) and the extra reward. Once the player has finished the tuned number of such levels
/// the offer shows; before that the alternative loads at once. Levels of this tag also get the offer's theme.
/// <para>Created it registers its pre-start callback with the title screen and listens to level loads (after the
/// level generator); at its start it writes the reward text; every frame while shown it renders the preview.</para>
/// </summary>
public sealed class AlternativeLevelUI : Behaviour
{
    public enum AlternativeLevelType
    {
        BOSS = 0,
        BONUS = 1,
    }

    private const float FADE_SECONDS = 0.3f;

    /// <summary>The bonus level's skin changes every this many levels.</summary>
    private const int BONUS_SKIN_LEVELS = 10;

    [Authored] private AlternativeLevelType m_alternativeLevelType = AlternativeLevelType.BOSS;
    [Authored] private SkinItem[] m_previewObjects = Array.Empty<SkinItem>();
    [Authored] private RawImage? m_globalPreview = null;
    [Authored] private RenderTexture? m_previewRenderTextureTemplate = null;
    [Authored] private Theme? m_overrideTheme = null;
    [Authored] private Text? m_rewardText = null;

    private RenderTexture? m_globalPreviewRenderTexture;
    private SceneObject? m_previewInstance;
    private SkinItem? m_shownItem;
    private UiView? m_uiView;
    private bool m_loadFromPopup;
    private LevelManager? m_levelManager;
    private bool m_reportedNoPreview;

    public AlternativeLevelType Type => m_alternativeLevelType;

    /// <summary>The level tag this instance offers: "boss" or "bonus".</summary>
    public string LevelTag => m_alternativeLevelType == AlternativeLevelType.BOSS ? CrowdManager.BOSS_TAG : CrowdManager.BONUS_TAG;

    public SkinItem? ShownItem => m_shownItem;

    public SceneObject? PreviewInstance => m_previewInstance;

    public RenderTexture? PreviewTexture => m_globalPreviewRenderTexture;

    public UiView? View => m_uiView;

    /// <summary>
    /// Before a launch: true when the level to load has an alternative of this instance's tag, which is then
    /// offered (the popup holds the launch) or, before the tuned count of finished levels, loaded at once.
    /// </summary>
    public bool OnGameAboutToLaunch()
    {
        var save = SingletonHelper.Get<SaveManager>()?.MainData;
        bool ask;
        if (m_alternativeLevelType == AlternativeLevelType.BOSS)
        {
            if (!Dosage.EnableBossLevel.GetValue())
            {
                return false;
            }

            ask = (save?.BossLevelsFinished ?? 0) >= Dosage.BossLevelRVIndex.GetValue();
        }
        else
        {
            if (!Dosage.EnableBonusLevel.GetValue())
            {
                return false;
            }

            ask = (save?.BonusLevelsFinished ?? 0) >= Dosage.BonusLevelRVIndex.GetValue();
        }

        var levels = LevelManager;
        if (levels == null || levels.ShouldLoadAlternativeLevel)
        {
            return false;
        }

        var alternative = levels.GetLevelToLoad()?.AlternativeLevel;
        if (alternative == null || !string.Equals(alternative.LevelTag, LevelTag, StringComparison.Ordinal))
        {
            return false;
        }

        if (ask)
        {
            Show();
        }
        else
        {
            m_shownItem = GetSkinToDisplay();
            LoadAlternativeLevel();
        }

        return true;
    }

    /// <summary>The rewarded video was watched: the alternative level loads and the popup closes.</summary>
    public void OnReward()
    {
        LoadAlternativeLevel();
        m_uiView?.Hide();
    }

    /// <summary>Declined: the launch goes on with the regular level.</summary>
    public void Close()
    {
        m_uiView?.Hide();
        PlayHaptic();
        SingletonHelper.Get<TitleScreen>()?.NextStep();
    }

    public void PlayHaptic() => Haptics.Play(HapticKind.Selection);

    /// <summary>The boss: the first preview item; the bonus: the item for the real level index, changing every ten levels.</summary>
    public SkinItem? GetSkinToDisplay()
    {
        if (m_previewObjects.Length == 0)
        {
            if (!m_reportedNoPreview)
            {
                m_reportedNoPreview = true;
                Log.Error($"AlternativeLevelUI on '{SceneObject.Name}' has no preview objects; the offer shows no preview");
            }

            return null;
        }

        if (m_alternativeLevelType == AlternativeLevelType.BOSS)
        {
            return m_previewObjects[0];
        }

        var index = Math.Max(0, LevelManager?.RealLevelIndex ?? 0) / BONUS_SKIN_LEVELS;
        return m_previewObjects[index % m_previewObjects.Length];
    }

    protected override void OnCreated()
    {
        m_uiView = GetComponent<UiView>();
        var title = SingletonHelper.Get<TitleScreen>();
        if (title != null)
        {
            title.RegisterOnAboutToStartCallback(OnGameAboutToLaunch);
        }
        else
        {
            Log.Warning($"AlternativeLevelUI on '{SceneObject.Name}' found no TitleScreen; it never offers its level");
        }

        m_levelManager = SingletonHelper.Get<LevelManager>();
        if (m_levelManager != null)
        {
            m_levelManager.OnLevelLoad += OnLevelLoad;
        }

        var template = m_previewRenderTextureTemplate;
        m_globalPreviewRenderTexture = new RenderTexture(template?.Width ?? 512, template?.Height ?? 512) { Name = Name + " Preview" };
        if (m_globalPreview != null)
        {
            m_globalPreview.Texture = m_globalPreviewRenderTexture;
        }
    }

    protected override void OnStart()
    {
        if (m_rewardText != null)
        {
            var reward = m_alternativeLevelType == AlternativeLevelType.BOSS
                ? Dosage.MoneyEarnedByBossLevel.GetValue()
                : Dosage.MoneyEarnedByBonusLevel.GetValue();
            m_rewardText.Value = string.Format(CultureInfo.InvariantCulture, "+{0}", reward);
        }
    }

    protected override void OnUpdate()
    {
        var preview = SingletonHelper.Get<UI3DCamera>();
        if (m_previewInstance == null || m_previewInstance.IsDestroyed || m_shownItem == null || m_globalPreviewRenderTexture == null
            || preview == null || preview.IsDestroyed || (m_uiView != null && m_uiView.Visibility == UiVisibility.NotVisible))
        {
            return;
        }

        // A mirrored level must not mirror the preview.
        var inverted = RenderSettings.InvertCulling;
        RenderSettings.InvertCulling = false;
        preview.Render(m_previewInstance, m_globalPreviewRenderTexture, m_shownItem.PreviewLocalOffset, m_shownItem.PreviewRotateAxis, 0f, m_shownItem.PreviewCameraDistance, 1f);
        RenderSettings.InvertCulling = inverted;
    }

    protected override void OnDestroyed()
    {
        if (m_levelManager != null && SingletonHelper.IsSingletonSet<LevelManager>())
        {
            m_levelManager.OnLevelLoad -= OnLevelLoad;
        }

        m_globalPreviewRenderTexture?.Release();
    }

    private LevelManager? LevelManager => m_levelManager ??= SingletonHelper.Get<LevelManager>();

    private bool IsTypeEnabled => m_alternativeLevelType == AlternativeLevelType.BOSS
        ? Dosage.EnableBossLevel.GetValue()
        : Dosage.EnableBonusLevel.GetValue();

    private void Show()
    {
        m_uiView?.Show();
        var item = GetSkinToDisplay();
        if (item == null)
        {
            return;
        }

        if (m_previewInstance != null && !m_previewInstance.IsDestroyed)
        {
            Destroy(m_previewInstance);
        }

        m_previewInstance = UI3DCamera.InstantiatePreview(item, disableComponents: false);
        m_shownItem = item;
    }

    /// <summary>Behind a black fade: the regular level goes, the alternative comes with this offer's theme, and play starts.</summary>
    private void LoadAlternativeLevel()
    {
        var fade = SingletonHelper.Get<FadeToColor>();
        if (fade != null)
        {
            fade.Show(FADE_SECONDS, FADE_SECONDS, Color.Black, SwapLevels);
        }
        else
        {
            SwapLevels();
        }
    }

    private void SwapLevels()
    {
        var levels = LevelManager;
        if (levels == null)
        {
            return;
        }

        levels.UnloadLevel();
        levels.ShouldLoadAlternativeLevel = true;
        m_loadFromPopup = true;
        this.InvokeNextFrame(LoadAndLaunch);
    }

    private void LoadAndLaunch()
    {
        SingletonHelper.Get<FadeToColor>()?.SetFullColor(Color.Black);
        LevelManager?.LoadCurrentLevel();
        ApplyOverrideTheme();
        var title = SingletonHelper.Get<TitleScreen>();
        if (title != null)
        {
            this.InvokeNextFrame(title.ChangeState);
        }

        m_loadFromPopup = false;
        if (m_alternativeLevelType == AlternativeLevelType.BONUS && m_shownItem != null
            && SingletonHelper.Get<SaveManager>()?.MainData is { } save)
        {
            save.LastEquippedSkin = save.EquippedSkin.GetCurrentSkin(SkinCategory.PAWN_SKIN);
            save.EquippedSkin.EquipSkin(SkinCategory.PAWN_SKIN, m_shownItem);
        }
    }

    /// <summary>A level of this tag loaded another way (a retry of the alternative) gets the theme too, after the level's own.</summary>
    private void OnLevelLoad(GameLevel level)
    {
        if (IsTypeEnabled && !m_loadFromPopup && string.Equals(level.LevelTag, LevelTag, StringComparison.Ordinal))
        {
            this.InvokeEndOfFrame(ApplyOverrideTheme);
        }
    }

    private void ApplyOverrideTheme()
    {
        if (m_overrideTheme != null && SingletonHelper.IsSingletonSet<ThemeManager>())
        {
            SingletonHelper.Get<ThemeManager>()?.SetNewTheme(m_overrideTheme);
        }
    }
}
