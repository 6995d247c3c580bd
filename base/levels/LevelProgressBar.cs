using System.Numerics;
using Engine;

namespace QuenLib;

/// <summary>
/// During a level, a filled image that follows the current level's completion with critically damped
/// smoothing, and a marker at the bar's tip that shrinks away near both ends and never goes past
/// <see cref="m_maxBarProgress"/>. Does nothing while no level is loaded.
/// </summary>
public sealed class LevelProgressBar : Behaviour
{
    private const float MARKER_SCALE_SPEED = 10f;

    [Authored] private Image? m_progressMask = null;
    [Authored] private float m_smoothing = 0.1f;
    [Authored] private float m_minBarProgress = 0.16f;
    [Authored] private float m_maxBarProgress = 0.85f;
    [Authored] private RectTransform? m_marker = null;

    private float m_currentVelocity;

    protected override void OnUpdate()
    {
        var level = SingletonHelper.Get<LevelManager>()?.CurrentLevel;
        if (level == null || m_progressMask == null)
        {
            return;
        }

        var fill = MathX.SmoothDamp(m_progressMask.FillAmount, level.GetCompletionPercent(), ref m_currentVelocity, m_smoothing, Time.DeltaTime);
        m_progressMask.FillAmount = fill;
        if (m_marker == null)
        {
            return;
        }

        var hidden = fill >= m_maxBarProgress || fill <= m_minBarProgress;
        var marker = m_marker.Transform;
        marker.LocalScale = MathX.MoveTowards(marker.LocalScale, hidden ? Vector3.Zero : Vector3.One, MARKER_SCALE_SPEED * Time.DeltaTime);
        var position = m_marker.AnchoredPosition;
        position.X = m_progressMask.RectTransform.Rect.width * MathF.Min(fill, m_maxBarProgress);
        m_marker.AnchoredPosition = position;
    }
}
