using System.Numerics;
using Engine;
using QuenLib;

/// <summary>
/// The lobby's view of a level: when it starts it detaches the rail camera at this point with its own field of
/// view; every frame in LOBBY the camera turns about the world up axis through the point's first child and
/// looks at it. Registered as the single instance when created.
/// </summary>
public sealed class LevelOverviewPoint : Behaviour
{
    [Authored]
    private float m_targetFOV = 80f;

    /// <summary>Degrees per second.</summary>
    [Authored]
    private float m_rotationSpeed = 10f;

    [Authored]
    private bool m_preventMove = false;

    public float TargetFOV
    {
        get => m_targetFOV;
        set => m_targetFOV = value;
    }

    protected override void OnCreated() => SingletonHelper.InitSingleton(this, true);

    protected override void OnStart()
    {
        var controller = SingletonHelper.Get<CameraController>();
        if (controller?.Camera == null)
        {
            return;
        }

        if (!m_preventMove)
        {
            controller.SetOverrideTarget(SceneObject);
        }

        controller.Camera.FieldOfView = m_targetFOV;
        controller.ResetProjectionMatrix(CameraController.IsCurrentLevelMirrored());
    }

    protected override void OnUpdate()
    {
        if (m_preventMove || Transform.ChildCount == 0)
        {
            return;
        }

        var game = SingletonHelper.Get<QGameManager>();
        var levels = SingletonHelper.Get<LevelManager>();
        var camera = SingletonHelper.Get<CameraController>()?.Camera;
        if (game == null || game.State != QEGameState.LOBBY || levels?.CurrentLevel == null || camera == null)
        {
            return;
        }

        var pivot = Transform.GetChild(0).Position;
        camera.Transform.RotateAround(pivot, Vector3.UnitY, m_rotationSpeed * Time.DeltaTime);
        camera.Transform.LookAt(pivot);
        RenderSettings.InvertCulling = levels.CurrentLevel.IsMirror;
    }
}
