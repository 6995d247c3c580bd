using System.Numerics;
using Engine;
using Korvalet;
using Korvalet.Internal.Dosage;
using QuenLib;

/// <summary>
/// The reticle and its hit marker at the aim point. The colour follows <see cref="Dosage.CrossHairColor"/> and,
/// when a reticle skin was equipped at creation, the reticle skin's icon colour; the latest change wins and the
/// colour is always opaque. Shown while INGAME and the end-of-route camera is off; in scope mode only the hit
/// marker shows. Images under the reticle (its centre dot) show and hide with it. Runs in the regular pass, so it
/// sits on the aim point of the previous frame.
/// </summary>
[ExecuteAfter(typeof(InputController))]
public sealed class CrossHairManager : Behaviour
{
    /// <summary>Seconds of each half of the hit flash (fade in, then out).</summary>
    public const float HIT_FADE_SECONDS = 0.1f;

    [Authored] private Image? m_crossHairIcon = null;
    [Authored] private Image? m_hitMarkerIcon = null;

    private Image[] m_reticleParts = Array.Empty<Image>();
    private Color m_originalColor = Color.White;
    private Color m_originalColorClear = new(1f, 1f, 1f, 0f);
    private Tween m_pseudoLastHitMarkerSequence;
    private Tween m_fadeTween;
    private DosedValue<Color>.ValueChangedCallback? m_refreshColorSync;
    private SkinInventory? m_inventory;
    private Action<SkinCategory, SkinItem?>? m_onSkinChanged;
    private QGameManager? m_gameManager;
    private Action<QEGameState, QEGameState>? m_onEnterGame;
    private Action<QEGameState, QEGameState>? m_onExitGame;

    /// <summary>The reticle's current colour, alpha 1.</summary>
    public Color ReticleColor => m_originalColor;

    /// <summary>Hit flashes since the manager was made.</summary>
    public int HitMarkCount { get; private set; }

    /// <summary>The hit marker is partly or fully visible.</summary>
    public bool IsHitMarkShown => m_hitMarkerIcon != null && m_hitMarkerIcon.Enabled && m_hitMarkerIcon.Color.a > 0f;

    public Image? CrossHairIcon => m_crossHairIcon;

    public Image? HitMarkerIcon => m_hitMarkerIcon;

    /// <summary>Flashes the hit marker: from invisible to the full colour and back, starting over on every hit.</summary>
    public void DisplayCrossHair()
    {
        HitMarkCount++;
        m_fadeTween.Pause();
        m_pseudoLastHitMarkerSequence.Restart();
    }

    /// <summary>Recolours both images (alpha ignored) and rebuilds the two hit-marker fades, left paused.</summary>
    public void RefreshColors(Color color)
    {
        m_originalColor = new Color(color.r, color.g, color.b, 1f);
        m_originalColorClear = new Color(color.r, color.g, color.b, 0f);
        m_fadeTween.Kill();
        m_pseudoLastHitMarkerSequence.Kill();
        if (m_hitMarkerIcon != null)
        {
            var marker = m_hitMarkerIcon;
            m_fadeTween = Tween.To(() => marker.Color, c => marker.Color = c, m_originalColorClear, HIT_FADE_SECONDS)
                .SetAutoKill(false);
            m_fadeTween.Pause();
            m_pseudoLastHitMarkerSequence = Tween.To(() => marker.Color, c => marker.Color = c, m_originalColor, HIT_FADE_SECONDS)
                .From(m_originalColorClear)
                .SetAutoKill(false)
                .OnComplete(RestartFadeOut);
            m_pseudoLastHitMarkerSequence.Pause();
            marker.Color = m_originalColorClear;
        }

        if (m_crossHairIcon != null)
        {
            m_crossHairIcon.Color = m_originalColor;
        }
    }

    protected override void OnCreated()
    {
        SingletonHelper.InitSingleton(this, true);
        if (m_crossHairIcon != null)
        {
            var parts = new List<Image>(m_crossHairIcon.SceneObject.GetComponentsInChildren<Image>(includeInactive: true));
            parts.Remove(m_crossHairIcon);
            m_reticleParts = parts.ToArray();
        }

        m_refreshColorSync = RefreshColorSync;
        Dosage.CrossHairColor.sync += m_refreshColorSync;

        var inventory = SingletonHelper.Get<SaveManager>()?.MainData?.EquippedSkin;
        var reticle = inventory?.GetCurrentSkin(SkinCategory.RETICLE);
        if (inventory != null && reticle != null)
        {
            m_inventory = inventory;
            m_onSkinChanged = OnSkinChanged;
            inventory.OnSkinChanged += m_onSkinChanged;
            RefreshColors(reticle.IconColor);
        }

        m_gameManager = SingletonHelper.Get<QGameManager>();
        var scope = Dosage.EnableSniperCrosshair.GetValue();
        if (scope)
        {
            SetReticle(false);
        }

        m_onEnterGame = scope ? OnEnterGameScope : OnEnterGame;
        m_onExitGame = scope ? OnExitGameScope : OnExitGame;
        m_gameManager?.RegisterOnEnterState(QEGameState.INGAME, m_onEnterGame);
        m_gameManager?.RegisterOnExitState(QEGameState.INGAME, m_onExitGame);
        var playing = m_gameManager?.State == QEGameState.INGAME;
        SetImages(playing && !scope, playing);
    }

    protected override void OnUpdate()
    {
        var camera = SingletonHelper.Get<CameraController>();
        var visible = (camera == null || !camera.IsEndGameCameraActive) && m_gameManager?.State == QEGameState.INGAME;
        if (m_crossHairIcon != null && visible != m_crossHairIcon.Enabled)
        {
            if (!Dosage.EnableSniperCrosshair.GetValue())
            {
                SetReticle(visible);
            }

            if (m_hitMarkerIcon != null)
            {
                m_hitMarkerIcon.Enabled = visible;
            }
        }

        var input = SingletonHelper.Get<InputController>();
        if (input != null && InputHelper.IsTouch(0))
        {
            var aim = new Vector3(input.ShootPos, 0f);
            if (m_crossHairIcon != null)
            {
                m_crossHairIcon.Transform.Position = aim;
            }

            if (m_hitMarkerIcon != null)
            {
                m_hitMarkerIcon.Transform.Position = aim;
            }
        }
    }

    protected override void OnDestroyed()
    {
        if (m_refreshColorSync != null)
        {
            Dosage.CrossHairColor.sync -= m_refreshColorSync;
        }

        if (m_inventory != null && m_onSkinChanged != null)
        {
            m_inventory.OnSkinChanged -= m_onSkinChanged;
        }

        if (m_gameManager != null && m_onEnterGame != null && m_onExitGame != null)
        {
            m_gameManager.UnregisterOnEnterState(QEGameState.INGAME, m_onEnterGame);
            m_gameManager.UnregisterOnExitState(QEGameState.INGAME, m_onExitGame);
        }

        m_fadeTween.Kill();
        m_pseudoLastHitMarkerSequence.Kill();
    }

    private void RefreshColorSync(Color color) => RefreshColors(Dosage.CrossHairColor.GetValue());

    private void OnSkinChanged(SkinCategory category, SkinItem? skin)
    {
        if (category == SkinCategory.RETICLE && skin != null)
        {
            RefreshColors(skin.IconColor);
        }
    }

    private void RestartFadeOut() => m_fadeTween.Restart();

    private void OnEnterGame(QEGameState newState, QEGameState oldState) => SetImages(true, true);

    private void OnExitGame(QEGameState newState, QEGameState oldState) => SetImages(false, false);

    private void OnEnterGameScope(QEGameState newState, QEGameState oldState) => SetImages(false, true);

    private void OnExitGameScope(QEGameState newState, QEGameState oldState) => SetImages(false, false);

    private void SetImages(bool reticle, bool marker)
    {
        SetReticle(reticle);
        if (m_hitMarkerIcon != null)
        {
            m_hitMarkerIcon.Enabled = marker;
        }
    }

    private void SetReticle(bool shown)
    {
        if (m_crossHairIcon != null)
        {
            m_crossHairIcon.Enabled = shown;
        }

        foreach (var part in m_reticleParts)
        {
            part.Enabled = shown;
        }
    }
}
