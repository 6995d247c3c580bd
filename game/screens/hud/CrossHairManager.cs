using Engine;
using Korvalet;
using QuenLib;

/// <summary>
/// The reticle during play: late every frame (after the input controller aims) it sits on the aim point while
/// INGAME and hides otherwise; <see cref="DisplayCrossHair"/> flashes its hit mark. Registered as the single
/// instance when created.
/// </summary>
[ExecuteAfter(typeof(InputController))]
public sealed class CrossHairManager : Behaviour
{
    /// <summary>Seconds the hit mark stays on after a hit.</summary>
    public const float HIT_MARK_SECONDS = 0.12f;

    [Authored] private SceneObject? m_reticle = null;
    [Authored] private SceneObject? m_hitMark = null;

    private float m_hitMarkTimer;

    /// <summary>Hit marks shown since the manager was made.</summary>
    public int HitMarkCount { get; private set; }

    public bool IsHitMarkShown => m_hitMarkTimer > 0f;

    public void DisplayCrossHair()
    {
        HitMarkCount++;
        m_hitMarkTimer = HIT_MARK_SECONDS;
        m_hitMark?.SetActive(true);
    }

    protected override void OnCreated()
    {
        SingletonHelper.InitSingleton(this, true);
        m_hitMark?.SetActive(false);
    }

    protected override void OnLateUpdate()
    {
        var input = SingletonHelper.Get<InputController>();
        var camera = SingletonHelper.Get<CameraController>();
        var playing = SingletonHelper.Get<QGameManager>()?.State == QEGameState.INGAME && input != null
            && (camera == null || !camera.IsEndGameCameraActive);
        if (m_reticle != null)
        {
            if (m_reticle.ActiveSelf != playing)
            {
                m_reticle.SetActive(playing);
            }

            if (playing)
            {
                m_reticle.Transform.Position = new System.Numerics.Vector3(input!.ShootPos, 0f);
            }
        }

        if (m_hitMarkTimer > 0f)
        {
            m_hitMarkTimer -= Time.UnscaledDeltaTime;
            if (m_hitMarkTimer <= 0f)
            {
                m_hitMark?.SetActive(false);
            }
        }
    }
}
