using System.Numerics;
using Engine;
using Korvalet;
using QuenLib;

/// <summary>
/// The first level's "drag to shoot" sign. When its view shows in the first level it waits (real seconds, or
/// for the slow-time step's constant slow motion when <see cref="Dosage.FTUESlowTimeToShoot"/> is on), then pops
/// in unless a finger is down; during its first 6 s of scaled time a touch-down shrinks it and a lifted finger
/// brings it back. Its animations run on unscaled time so they keep their speed in slow motion.
/// </summary>
public sealed class FTUESign : Behaviour
{
    /// <summary>Scaled seconds during which a lifted finger brings the sign back.</summary>
    public const float SHOW_WINDOW = 6f;

    public const float ANIM_SECONDS = 0.3f;

    [Authored] private UiView? m_view = null;
    [Authored] private float m_delay = 1f;

    private bool m_ftueEnabled;
    private bool m_shown;
    private float m_timeEnabled;
    private Tween m_lastTween;
    private bool m_waiting;
    private float m_waitLeft;
    private Action<UiView>? m_onShow;
    private Action<UiView>? m_onHide;

    public bool IsEnabled => m_ftueEnabled;

    /// <summary>The sign is shown or growing.</summary>
    public bool IsShown => m_shown;

    public bool IsWaiting => m_waiting;

    public float TimeEnabled => m_timeEnabled;

    public void OnShow(UiView view)
    {
        m_ftueEnabled = false;
        m_shown = false;
        m_timeEnabled = 0f;
        m_waiting = false;
        if ((SingletonHelper.Get<LevelManager>()?.RealLevelIndex ?? 0) != 0)
        {
            return;
        }

        m_lastTween.Kill();
        Transform.LocalScale = Vector3.Zero;
        SceneObject.SetActive(true);
        m_waiting = true;
        m_waitLeft = m_delay;
    }

    public void OnHide(UiView view)
    {
        m_lastTween.Kill();
        m_waiting = false;
        SceneObject.SetActive(false);
        m_ftueEnabled = false;
    }

    protected override void OnCreated()
    {
        if (m_view != null)
        {
            m_onShow = OnShow;
            m_onHide = OnHide;
            m_view.OnShowStart.AddListener(m_onShow);
            m_view.OnHideFinished.AddListener(m_onHide);
        }
    }

    protected override void OnStart()
    {
        if (!m_waiting && !m_ftueEnabled)
        {
            SceneObject.SetActive(false);
        }
    }

    protected override void OnUpdate()
    {
        if (m_waiting)
        {
            var ready = Dosage.FTUESlowTimeToShoot.GetValue()
                ? SingletonHelper.Get<SlowmoManager>()?.HasConstantSlowMo ?? false
                : (m_waitLeft -= Time.UnscaledDeltaTime) <= 0f;
            if (ready)
            {
                m_waiting = false;
                EnableSign();
            }

            return;
        }

        if (!m_ftueEnabled)
        {
            return;
        }

        m_timeEnabled += Time.DeltaTime;
        if (InputHelper.IsTouch(0))
        {
            if (InputHelper.IsTouchDown(0) && m_shown)
            {
                m_shown = false;
                Animate(0f, Ease.InBack);
            }
        }
        else if (!m_shown && m_timeEnabled < SHOW_WINDOW)
        {
            Animate(1f, Ease.OutBack);
            m_shown = true;
        }
    }

    protected override void OnDestroyed()
    {
        if (m_view != null && m_onShow != null && m_onHide != null)
        {
            m_view.OnShowStart.RemoveListener(m_onShow);
            m_view.OnHideFinished.RemoveListener(m_onHide);
        }

        m_lastTween.Kill();
    }

    private void EnableSign()
    {
        m_ftueEnabled = true;
        if (InputHelper.IsTouch(0))
        {
            return;
        }

        m_shown = true;
        Animate(1f, Ease.OutBack);
    }

    private void Animate(float scale, Ease ease)
    {
        m_lastTween.Kill();
        m_lastTween = Transform.DoScale(scale, ANIM_SECONDS).SetEase(ease).SetUpdate(true);
    }
}
