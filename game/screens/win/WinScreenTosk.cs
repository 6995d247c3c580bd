using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Device;
using Engine.Sdk;
using Korvalet;
using QuenLib;

/// <summary>
/// The win flow on the win view, beside the base library's <see cref="WinScreen"/> through which it leaves:
/// collecting pays the level's coins into the wallet at once while the wallet counters count them up; 1.8 s later
/// (scaled) the skin-unlock popup fills its gauge over the next skin's 3D preview and offers a completed skin for a
/// rewarded video; then the rating prompt, and the next level behind an interstitial as <c>VictoryFSScenario</c>
/// places it. Collecting happens once per showing: later collect or multiply presses pay nothing.
/// </summary>
public sealed class WinScreenTosk : Behaviour
{
    public const string UNLOCK_PERCENT_PROPERTY = "_UnlockPercent";

    /// <summary>Scaled seconds from the collect press to the popup: the count-up's 20 steps and a last pause.</summary>
    public const float COUNT_UP_SECONDS = 1.8f;

    /// <summary>The unlock fraction the screen starts from when a skin is already complete at creation.</summary>
    public const float COMPLETE_START_PERCENT = 0.8f;

    public const float NEXT_LEVEL_DELAY = 0.1f;
    public const string RATING_SCREEN_EVENT = "ShowRatingScreen";

    private const float HAPTIC_INTERVAL = 0.04f;
    private const float FILL_DELAY = 1f;
    private const float FILL_SECONDS = 1f;

    [Authored] private Canvas? m_victoryCanvas = null;
    [Authored] private Canvas? m_skinPopupCanvas = null;
    [Authored] private RawImage? m_preview = null;
    [Authored] private Vector2 m_renderTextureSize = new(512f, 512f);
    [Authored] private SceneObject? m_panelUnlockSkin = null;
    [Authored] private SceneObject? m_panelContinue = null;
    [Authored] private ParticleSystem? m_unlockFX = null;
    [Authored] private ParticleSystem? m_victoryFX = null;
    [Authored] private Text? m_percentText = null;
    [Authored] private RectTransform? m_continueButton = null;
    [Authored] private string m_skinGaugeFullSound = string.Empty;
    [Authored] private string m_gaugeSound = string.Empty;
    [Authored] private Vector2 m_loopSoundPitch = new(1f, 1.5f);

    /// <summary>The collect and multiply controls: no longer interactable once the coins are collected.</summary>
    [Authored] private CanvasGroup? m_offers = null;

    private static readonly string?[] s_percentLabels = new string?[101];

    private readonly List<RSkinPreview> m_previews = new();
    private WinScreen? m_screen;
    private UiView? m_view;
    private Action<UiView>? m_onShowStart;
    private AudioHandle m_loopSound;
    private RenderTexture? m_renderTexture;
    private RSkinItem? m_lastSkinItem;
    private SceneObject? m_previewObject;
    private float m_currentPercent;
    private float m_lastPercent;
    private float m_lastHapticTime = float.NegativeInfinity;
    private int m_shownPercent = int.MinValue;
    private bool m_collected;
    private bool m_popupOpen;

    /// <summary>The coins of this showing were collected (a later collect or multiply pays nothing).</summary>
    public bool HasCollected => m_collected;

    /// <summary>The skin shown in the popup; while set its preview is drawn every frame.</summary>
    public RSkinItem? PopupSkin => m_lastSkinItem;

    public bool IsPopupOpen => m_popupOpen;

    /// <summary>The fraction the next popup's gauge starts from.</summary>
    public float LastPercent => m_lastPercent;

    public float CurrentPercent => m_currentPercent;

    public string PercentText => m_percentText?.Value ?? string.Empty;

    public SceneObject? PreviewObject => m_previewObject;

    /// <summary>Collects the level's coins at their current amount, then runs the rest of the flow; once per showing.</summary>
    public void OnClick()
    {
        if (m_collected)
        {
            return;
        }

        m_collected = true;
        if (m_offers != null)
        {
            m_offers.Interactable = false;
        }

        var levels = SingletonHelper.Get<LevelManager>();
        var currency = SingletonHelper.Get<GameSettings>()?.ZombieCurrency;
        if (levels != null && currency != null)
        {
            CoinCountUp.Pay(currency, levels.GetZombieMoney());
        }
        else
        {
            Log.Error("WinScreenTosk: no level manager or coin currency; the level's coins are not paid");
        }

        this.InvokeAfter(COUNT_UP_SECONDS, AfterCountUp);
    }

    public void OnShow(UiView view)
    {
        SetCanvas(m_victoryCanvas, false);
        SetCanvas(m_skinPopupCanvas, false);
        ResetCanvas(m_victoryCanvas);
        ResetCanvas(m_skinPopupCanvas);
        m_panelContinue?.SetActive(false);
        m_lastSkinItem = null;
        m_loopSound = default;
        m_collected = false;
        m_popupOpen = false;
        if (m_offers != null)
        {
            m_offers.Interactable = true;
        }

        SetCanvas(m_victoryCanvas, true);
        UpdateText(m_lastPercent);
        var delay = Dosage.TimeUntilVictoryContinueShowsUp.GetValue();
        if (delay > 0f && m_continueButton != null)
        {
            m_continueButton.Transform.DoKill();
            m_continueButton.Transform.LocalScale = Vector3.Zero;
            m_continueButton.Transform.DoScale(1f, 0.4f).SetEase(Ease.OutBack).SetDelay(delay);
        }

        SingletonHelper.Get<PowerRewardCallback>()?.TryToShow();
        m_victoryFX?.Play();
    }

    /// <summary>The skin-unlock popup, or the rating step straight away when no skin is left to unlock.</summary>
    public void ShowSkinPopup()
    {
        if (!SkinUnlocker.CanUnlockSkin())
        {
            RatingStep();
            return;
        }

        var skin = SkinUnlocker.GetCurrentSkinToUnlock();
        if (skin == null)
        {
            RatingStep();
            return;
        }

        m_popupOpen = true;
        if (m_victoryCanvas != null)
        {
            var main = m_victoryCanvas;
            main.Transform.DoScale(0f, 0.7f).SetEase(Ease.InCubic).OnComplete(() => main.Enabled = false);
            FadeGroup(main, 0f, 0.2f, 0.4f);
        }

        if (m_skinPopupCanvas != null)
        {
            m_skinPopupCanvas.Transform.LocalScale = Vector3.Zero;
            m_skinPopupCanvas.Transform.DoScale(1f, 0.8f).SetEase(Ease.OutBack);
            if (Group(m_skinPopupCanvas) is { } group)
            {
                group.Alpha = 0f;
            }

            FadeGroup(m_skinPopupCanvas, 1f, 0.2f, 0.2f);
        }

        var target = MathX.Clamp01(SkinUnlocker.GetUnlockPercent());
        m_panelUnlockSkin?.SetActive(false);
        if (m_renderTexture == null)
        {
            m_renderTexture = new RenderTexture(Math.Max(1, (int)m_renderTextureSize.X), Math.Max(1, (int)m_renderTextureSize.Y)) { Name = Name + " Preview" };
        }

        if (m_preview != null)
        {
            m_preview.Texture = m_renderTexture;
        }

        if (EngineObject.IsAlive(m_previewObject))
        {
            Destroy(m_previewObject);
        }

        m_previewObject = null;
        SetCanvas(m_skinPopupCanvas, true);
        if (skin.PopupPreviewObject != null)
        {
            m_previewObject = Instantiate(skin.PopupPreviewObject);
            m_previewObject.Transform.LocalRotation = MathX.Euler(skin.PopupPreviewStartRotation);
            var camera = SingletonHelper.Get<UI3DCamera>();
            if (camera != null)
            {
                camera.InitObject(m_previewObject, true);
            }
            else
            {
                m_previewObject.SetActive(false);
            }
        }

        m_lastSkinItem = skin;
        var material = m_preview?.Material;
        var start = m_lastPercent;
        if (material != null)
        {
            material.SetFloat(UNLOCK_PERCENT_PROPERTY, start);
            var height = QMath.RemapClamped(target, 0f, 1f, skin.MinMaxHeight.X, skin.MinMaxHeight.Y);
            Tween.Float(start, height, FILL_SECONDS, v => material.SetFloat(UNLOCK_PERCENT_PROPERTY, v))
                .SetEase(Ease.Linear).SetDelay(FILL_DELAY).OnComplete(() => OnPercent(target));
        }
        else
        {
            this.InvokeAfter(FILL_DELAY + FILL_SECONDS, () => OnPercent(target));
        }

        m_currentPercent = start;
        Tween.Float(start, target, FILL_SECONDS, OnPercentUpdate).SetEase(Ease.Linear).SetDelay(FILL_DELAY);
    }

    /// <summary>The popup's rewarded claim: the completed skin is claimed and equipped after the popup closes.</summary>
    public void OnReward()
    {
        var skin = SkinUnlocker.GetCurrentSkinToUnlock();

        // A reward arriving once the popup has closed (a second answer) claims nothing: the unlock has moved on.
        if (Close(rewarded: true) && skin != null && !SkinUnlocker.ClaimSkin(skin))
        {
            Audio.PlayGroup("UI_Input_Deny", 1f);
        }
    }

    /// <summary>The popup's continue control: closed without the video (a completed skin stays earned).</summary>
    public void CloseSkinPopup() => Close(rewarded: false);

    /// <summary>The end-button event of the publisher's analytics, while the saved level is inside the level list.</summary>
    public void SendGAEvent()
    {
        var levels = SingletonHelper.Get<LevelManager>();
        if (levels != null && levels.RealLevelIndex < levels.LevelAmount)
        {
            Sdk.Publisher.DesignEvent("Level_" + levels.RealLevelIndex.ToString(CultureInfo.InvariantCulture) + "_End_Button", 0f);
        }
    }

    public void PlayHaptic() => Haptics.Play(HapticKind.Selection);

    protected override void OnCreated()
    {
        m_screen = GetComponent<WinScreen>();
        m_view = GetComponent<UiView>();
        if (m_view != null)
        {
            m_onShowStart = OnShow;
            m_view.OnShowStart.AddListener(m_onShowStart);
        }

        SetCanvas(m_victoryCanvas, false);
        SetCanvas(m_skinPopupCanvas, false);
        var percent = SkinUnlocker.GetUnlockPercent();
        m_lastPercent = percent >= 1f ? COMPLETE_START_PERCENT : percent;
        if (m_preview != null)
        {
            m_preview.Material = m_preview.Material != null ? new UiMaterial(m_preview.Material) : new UiMaterial { Name = Name + " Preview" };
        }
    }

    protected override void OnStart() => UpdateText(m_lastPercent);

    protected override void OnDestroyed()
    {
        if (m_view != null && m_onShowStart != null)
        {
            m_view.OnShowStart.RemoveListener(m_onShowStart);
        }

        if (EngineObject.IsAlive(m_previewObject))
        {
            Destroy(m_previewObject);
        }
    }

    protected override void OnLateUpdate()
    {
        var skin = m_lastSkinItem;
        var camera = SingletonHelper.Get<UI3DCamera>();
        if (skin == null || m_renderTexture == null || camera == null || !EngineObject.IsAlive(m_previewObject))
        {
            return;
        }

        // A mirrored level inverts the culling; the preview is not mirrored.
        var invertCulling = RenderSettings.InvertCulling;
        RenderSettings.InvertCulling = false;
        try
        {
            m_previewObject!.Transform.LocalRotation = MathX.Euler(skin.PopupPreviewStartRotation);
            camera.Render(m_previewObject, m_renderTexture, skin.PopupPreviewLocalOffset, skin.PopupPreviewRotateAxis, 0f, skin.PopupPreviewCameraDistance, 1f);
        }
        finally
        {
            RenderSettings.InvertCulling = invertCulling;
        }
    }

    private static CanvasGroup? Group(Canvas canvas) => canvas.GetComponent<CanvasGroup>();

    private static void SetCanvas(Canvas? canvas, bool enabled)
    {
        if (canvas != null)
        {
            canvas.Enabled = enabled;
        }
    }

    private static void ResetCanvas(Canvas? canvas)
    {
        if (canvas == null)
        {
            return;
        }

        canvas.Transform.DoKill();
        canvas.Transform.LocalScale = Vector3.One;
        if (Group(canvas) is { } group)
        {
            Tween.Kill(group);
            group.Alpha = 1f;
        }
    }

    private static void FadeGroup(Canvas canvas, float alpha, float seconds, float delay)
    {
        if (Group(canvas) is not { } group)
        {
            return;
        }

        Tween.To(group, static o => ((CanvasGroup)o).Alpha, static (o, v) => ((CanvasGroup)o).Alpha = v, alpha, seconds).SetDelay(delay);
    }

    private void AfterCountUp()
    {
        var ads = InterstitialAd.GetInstance();
        if (Dosage.VictoryFSScenario.GetValue() == 1 && ads != null)
        {
            ads.TryDisplayAd(ShowSkinPopup);
        }
        else
        {
            ShowSkinPopup();
        }
    }

    private void OnPercentUpdate(float value)
    {
        m_currentPercent = value;
        var pitch = MathX.Lerp(m_loopSoundPitch.X, m_loopSoundPitch.Y, value);
        if (!m_loopSound.IsPlaying && !string.IsNullOrEmpty(m_gaugeSound))
        {
            m_loopSound = Audio.PlayGroup(m_gaugeSound, 1f, pitch, loop: true);
        }

        m_loopSound.SetPitch(pitch);
        UpdateText(value);
    }

    /// <summary>The end of the fill: the claim panel for a complete skin, the continue panel otherwise.</summary>
    private void OnPercent(float target)
    {
        m_loopSound.FadeOut(0.2f);
        m_loopSound = default;
        if (target >= 1f)
        {
            if (!string.IsNullOrEmpty(m_skinGaugeFullSound))
            {
                Audio.PlayGroup(m_skinGaugeFullSound, 1f);
            }

            if (m_panelUnlockSkin != null)
            {
                m_panelUnlockSkin.SetActive(true);
                m_panelUnlockSkin.Transform.LocalScale = Vector3.Zero;
                m_panelUnlockSkin.Transform.DoScale(1f, 0.4f).SetEase(Ease.OutBack).SetDelay(0.5f);
            }

            m_unlockFX?.Play();
            if (EngineObject.IsAlive(m_previewObject))
            {
                m_previewObject!.GetComponentsInChildren(m_previews, includeInactive: true);
                for (var i = 0; i < m_previews.Count; i++)
                {
                    m_previews[i].Enabled = true;
                }

                m_previews.Clear();
            }
        }
        else if (m_panelContinue != null)
        {
            m_panelContinue.SetActive(true);
            m_panelContinue.Transform.LocalScale = Vector3.Zero;
            m_panelContinue.Transform.DoScale(1f, 0.4f);
        }

        m_lastPercent = target;
    }

    /// <summary>Closes the popup and moves the unlock on; false when it was not open.</summary>
    private bool Close(bool rewarded)
    {
        if (!m_popupOpen)
        {
            return false;
        }

        m_popupOpen = false;
        if (m_skinPopupCanvas != null)
        {
            var popup = m_skinPopupCanvas;
            popup.Transform.DoScale(0f, 0.7f).SetEase(Ease.InCubic).OnComplete(() => popup.Enabled = false);
            FadeGroup(popup, 0f, 0.2f, 0.4f);
        }

        var skin = SkinUnlocker.GetCurrentSkinToUnlock();
        if (SkinUnlocker.TryToGoOnNextSkin())
        {
            m_lastPercent = 0f;
            if (!rewarded && skin != null)
            {
                SkinUnlocker.MarkEarned(skin);
            }
        }

        // A waiting mission reward detours through the missions screen; the rating step follows its hiding.
        if (Dosage.EnableDailyMissions.GetValue() && Dosage.DailyMissionShowInEndScreen.GetValue()
            && MissionManager.Instance is { } missions && missions.HasFinishedQuestWaiting())
        {
            MissionScreen.Show(RatingStep);
            return true;
        }

        RatingStep();
        return true;
    }

    private void RatingStep()
    {
        var rating = AppRating.GetInstance();
        if (rating == null)
        {
            OnRatingAnswer(NativeRatingResponse.ShowConditionNotMet);
            return;
        }

        rating.TryRateNative(OnRatingAnswer);
    }

    private void OnRatingAnswer(NativeRatingResponse answer)
    {
        switch (answer)
        {
            case NativeRatingResponse.ShowConditionNotMet:
                var withAd = Dosage.VictoryFSScenario.GetValue() == 0 || !SkinUnlocker.CanUnlockSkin();
                this.InvokeAfter(NEXT_LEVEL_DELAY, withAd ? NextLevelAfterInterstitial : NextLevel);
                break;
            case NativeRatingResponse.NativeRatingFailedToShow:
                UiEvents.Send(RATING_SCREEN_EVENT);
                this.InvokeAfter(NEXT_LEVEL_DELAY, NextLevel);
                break;
            default:
                this.InvokeAfter(NEXT_LEVEL_DELAY, NextLevel);
                break;
        }
    }

    private void NextLevel()
    {
        if (m_screen != null)
        {
            m_screen.OnNextLevelClicked();
        }
        else
        {
            Log.Error($"WinScreenTosk on '{SceneObject.Name}' has no WinScreen beside it; the victory is not left");
        }
    }

    private void NextLevelAfterInterstitial()
    {
        var ads = InterstitialAd.GetInstance();
        if (ads != null)
        {
            ads.TryDisplayAd(NextLevel);
        }
        else
        {
            NextLevel();
        }
    }

    /// <summary>Shows a fraction as a whole percentage; a light haptic at most every 0.04 s of real time.</summary>
    private void UpdateText(float fraction)
    {
        var now = Time.UnscaledTime;
        if (now - m_lastHapticTime > HAPTIC_INTERVAL)
        {
            Haptics.Play(HapticKind.LightImpact);
            m_lastHapticTime = now;
        }

        var percent = MathX.RoundToInt(fraction * 100f);
        if (percent == m_shownPercent || m_percentText == null)
        {
            return;
        }

        m_shownPercent = percent;
        m_percentText.Value = PercentLabel(percent);
    }

    /// <summary>"{0}%" texts, made once each: the fill rewrites the label every few frames.</summary>
    private static string PercentLabel(int percent)
    {
        if (percent < 0 || percent >= s_percentLabels.Length)
        {
            return percent.ToString(CultureInfo.InvariantCulture) + "%";
        }

        return s_percentLabels[percent] ??= percent.ToString(CultureInfo.InvariantCulture) + "%";
    }
}
