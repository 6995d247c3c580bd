using System.Numerics;
using Engine;
using QuenLib;

/// <summary>
/// A pooled screen-space label that rises while it grows in, then shrinks out and switches itself off. Its
/// three tweens are made once, at its first showing (a ring of labels made up front takes no tweens), and
/// replayed by <see cref="Replay"/> at every showing; while the end-game camera is on it switches off at the next
/// physics step.
/// </summary>
public abstract class RisingLabel : Behaviour
{
    /// <summary>Canvas units the label rises.</summary>
    public const float RISE = 30f;

    protected Tween m_pseudoSequence;
    protected Tween m_scaleUp;
    protected Tween m_scaleDown;

    protected abstract float RiseSeconds { get; }

    protected abstract float ScaleDownSeconds { get; }

    private void MakeTweens()
    {
        var t = Transform;
        m_pseudoSequence = t.DoLocalMove(t.LocalPosition + new Vector3(0f, RISE, 0f), RiseSeconds)
            .SetAutoKill(false).OnComplete(OnRiseComplete);
        m_pseudoSequence.Pause();
        m_scaleUp = t.DoScale(Vector3.One, 0.3f).From(Vector3.Zero).SetEase(Ease.OutBack).SetAutoKill(false);
        m_scaleUp.Pause();
        m_scaleDown = t.DoScale(Vector3.Zero, ScaleDownSeconds).From(Vector3.One).SetEase(Ease.InCubic)
            .SetAutoKill(false).OnComplete(OnScaleDownComplete);
        m_scaleDown.Pause();
    }

    /// <summary>Starts the animation anew from where the label stands; called right after it is activated.</summary>
    public void Replay()
    {
        if (!m_pseudoSequence.IsActive)
        {
            MakeTweens();
        }

        m_pseudoSequence.ChangeEndValue(Transform.LocalPosition + new Vector3(0f, RISE, 0f), snapStartValue: true);
        m_scaleDown.Pause();
        m_pseudoSequence.Restart();
        m_scaleUp.Restart();
    }

    protected override void OnDisable()
    {
        if (m_pseudoSequence.IsActive)
        {
            m_pseudoSequence.Pause();
            m_scaleUp.Pause();
            m_scaleDown.Pause();
        }
    }

    protected override void OnFixedUpdate()
    {
        var camera = SingletonHelper.Get<CameraController>();
        if (camera != null && camera.IsEndGameCameraActive)
        {
            SceneObject.SetActive(false);
        }
    }

    private void OnRiseComplete() => m_scaleDown.Restart();

    private void OnScaleDownComplete() => SceneObject.SetActive(false);
}
