using System.Numerics;
using Engine;
using QuenLib;

/// <summary>
/// The lobby's play hint under the play area: "drag to shoot", bouncing on the very first level. Redrawn when its
/// view starts showing. Its text is the one on its object unless authored.
/// </summary>
public sealed class PlayButton : Behaviour
{
    private const float BOUNCE_SCALE = 1.06f;
    private const float BOUNCE_SECONDS = 0.45f;

    [Authored] private UiView? m_view;

    /// <summary>Authored decoration; nothing changes it.</summary>
    [Authored] private SceneObject? m_infinity = null;
    [Authored] private Text? m_text = null;

    private Tween m_bounce;

    public SceneObject? Infinity => m_infinity;

    /// <summary>Sets the hint text; on the first level it carries the bounce tag.</summary>
    public void OnShow()
    {
        if (m_text == null)
        {
            return;
        }

        m_text.Value = I18n.GetString("ui_home_drag_to_shoot");
        var level = SingletonHelper.Get<LevelManager>();
        var bounce = level != null && level.RealLevelIndex == 0;

        // Our text has no animation tags (an unknown tag shows as typed): the first level's bounce is a tween.
        if (bounce && !m_bounce.IsActive)
        {
            m_text.Transform.LocalScale = Vector3.One;
            m_bounce = m_text.Transform.DoScale(BOUNCE_SCALE, BOUNCE_SECONDS).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetLink(m_text.SceneObject);
        }
        else if (!bounce && m_bounce.IsActive)
        {
            m_bounce.Kill();
            m_text.Transform.LocalScale = Vector3.One;
        }
    }

    /// <summary>Whether the first level's bounce runs.</summary>
    public bool IsBouncing => m_bounce.IsActive;

    protected override void OnCreated()
    {
        m_view ??= SceneObject.GetComponentInParent<UiView>(includeInactive: true);
        m_text ??= GetComponent<Text>();
        m_view?.OnShowStart.AddListener(OnShowStart);
    }

    protected override void OnStart() => OnShow();

    protected override void OnDestroyed() => m_view?.OnShowStart.RemoveListener(OnShowStart);

    private void OnShowStart(UiView view) => OnShow();
}
