using System.Numerics;
using Engine;

/// <summary>A "coming soon" badge: hidden at start; <see cref="OnUsed"/> pops it in, holds it 1.5 s and shrinks it away.</summary>
public sealed class ComingSoonButton : Behaviour
{
    private const float POP_SECONDS = 0.3f;
    private const float HOLD_SECONDS = 1.5f;

    private Tween m_currentTween;

    /// <summary>Shows the badge unless it is showing already.</summary>
    public void OnUsed()
    {
        if (SceneObject.ActiveSelf)
        {
            return;
        }

        SceneObject.SetActive(true);
        if (m_currentTween.IsActive)
        {
            m_currentTween.Kill();
        }

        Transform.LocalScale = Vector3.Zero;
        m_currentTween = Transform.DoScale(1f, POP_SECONDS).SetEase(Ease.OutBack).OnComplete(ShrinkLater);
    }

    protected override void OnStart() => SceneObject.SetActive(false);

    private void ShrinkLater() =>
        m_currentTween = Transform.DoScale(0f, POP_SECONDS).SetDelay(HOLD_SECONDS).SetEase(Ease.InCubic).OnComplete(Hide);

    private void Hide() => SceneObject.SetActive(false);
}
