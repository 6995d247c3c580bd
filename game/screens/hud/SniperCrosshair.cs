using Engine;
using QuenLib;

namespace UI;

/// <summary>
/// The scope overlay: the gun asks it to appear on trigger press and to hide on release, which the input
/// controller repeats every frame; only a change of the asked state starts the animations, so a held trigger
/// keeps the overlay still instead of restarting its tweens each frame. Showing also narrows the rail camera's
/// field of view.
/// </summary>
public sealed class SniperCrosshair : Behaviour
{
    [Authored] private float m_animDuration = 0.2f;
    [Authored] private float m_focusScale = 1.2f;
    [Authored] private float m_outScale = 1.4f;
    [Authored] private float m_fovMultiplier = 0.6f;

    private static readonly Color Transparent = new(0f, 0f, 0f, 0f);

    private Image? m_image;
    private Color m_transparent = Transparent;
    private CameraController? m_cameraController;
    private Tween m_colorTween;
    private Tween m_scaleTween;
    private bool m_shown;

    /// <summary>The overlay was last asked to show (and not to hide since).</summary>
    public bool IsShown => m_shown;

    public Image? Image => m_image;

    /// <summary>Tween starts so far; stays put while the asked state does not change.</summary>
    public int AnimationStarts { get; private set; }

    public void Appear()
    {
        if (m_shown || m_image == null)
        {
            return;
        }

        m_shown = true;
        AnimationStarts++;
        m_image.Enabled = true;
        var image = m_image;
        m_colorTween.Kill();
        m_scaleTween.Kill();
        m_colorTween = Tween.To(() => image.Color, c => image.Color = c, Color.White, m_animDuration);
        m_scaleTween = Transform.DoScale(m_focusScale, m_animDuration);
        m_cameraController?.SetFOVMultiplier(m_fovMultiplier, m_animDuration);
    }

    public void Hide()
    {
        if (!m_shown || m_image == null)
        {
            return;
        }

        m_shown = false;
        AnimationStarts++;
        var image = m_image;
        m_colorTween.Kill();
        m_scaleTween.Kill();
        m_colorTween = Tween.To(() => image.Color, c => image.Color = c, m_transparent, m_animDuration);
        m_scaleTween = Transform.DoScale(m_outScale, m_animDuration).OnComplete(DisableImage);
        m_cameraController?.SetFOVMultiplier(1f, m_animDuration);
    }

    protected override void OnCreated() => SingletonHelper.InitSingleton(this, true);

    protected override void OnStart()
    {
        m_image = GetComponent<Image>();
        m_cameraController = SingletonHelper.Get<CameraController>();
        if (m_image != null)
        {
            m_image.Enabled = false;
            m_image.Color = m_transparent;
        }

        Transform.LocalScale = new System.Numerics.Vector3(m_outScale);
    }

    protected override void OnDestroyed()
    {
        m_colorTween.Kill();
        m_scaleTween.Kill();
    }

    private void DisableImage()
    {
        if (m_image != null && !m_shown)
        {
            m_image.Enabled = false;
        }
    }
}
