using System.Numerics;
using Engine;
using QuenLib;

/// <summary>
/// The lobby drop of a survivor-count upgrade: it falls 20 units onto the default house's roof in 5 s while the
/// camera follows it, grows the house and shows the new count; a second later the last parachute sends the camera
/// back to the level overview. Starting a level removes it at once.
/// <para>Created (inside its creator's instantiation, before <see cref="TargetSpawnZone"/> is set): starts the fall
/// and takes the camera. Started: opens the house's trap door.</para>
/// </summary>
public sealed class Parachute : Behaviour
{
    private const float DROP_HEIGHT = 20f;
    private const float FALL_SECONDS = 5f;

    [Authored]
    private string m_upgradeCitizenSound = string.Empty;

    private Routine? m_waitRoutine;
    private QGameManager? m_gameManager;

    /// <summary>The most recently dropped parachute.</summary>
    public static Parachute? LastParachute { get; private set; }

    /// <summary>The house it lands on; set by its creator right after creation.</summary>
    public SpawnZone? TargetSpawnZone { get; set; }

    public bool IsWaiting => m_waitRoutine != null;

    [EngineStart(EngineStartPhase.Reset)]
    public static void Reset() => LastParachute = null;

    protected override void OnCreated()
    {
        var y = Transform.Position.Y;
        Transform.Position += new Vector3(0f, DROP_HEIGHT, 0f);
        Transform.DoMoveY(y + 0.8f, FALL_SECONDS).SetEase(Ease.Linear).SetLink(SceneObject).OnComplete(OnHouseReached);
        var camera = SingletonHelper.Get<CameraController>();
        if (camera != null)
        {
            camera.ResetOverrideTarget();
            camera.SetLookAt(SceneObject);
            camera.SetFOVMultiplier(0.3f, 1f);
        }

        LastParachute = this;
        m_gameManager = SingletonHelper.Get<QGameManager>();
        m_gameManager?.RegisterOnEnterState(QEGameState.INGAME, OnLaunchGame);
    }

    protected override void OnStart() => TargetSpawnZone?.OpenTrapDoor();

    protected override void OnDestroyed()
    {
        if (m_gameManager != null && SingletonHelper.IsSingletonSet<QGameManager>())
        {
            m_gameManager.UnregisterOnEnterState(QEGameState.INGAME, OnLaunchGame);
        }
    }

    private void OnHouseReached()
    {
        SceneObject.SetActive(false);
        TargetSpawnZone?.GrowHouse(LastParachute == this);
        if (SingletonHelper.Get<TitleScreen>()?.UIView?.IsVisible ?? false)
        {
            PawnFXManager.PlaySound2D(m_upgradeCitizenSound);
        }

        // Hosted by the upgrade manager: this object is inactive now, and its own routines would not run.
        var host = UpgradeManager.Instance;
        if (host != null)
        {
            m_waitRoutine = host.InvokeAfter(1f, EndWait);
        }
        else
        {
            EndWait();
        }
    }

    private void EndWait()
    {
        var camera = SingletonHelper.Get<CameraController>();
        var overview = SingletonHelper.Get<LevelOverviewPoint>();
        if (m_gameManager != null && m_gameManager.State == QEGameState.LOBBY && LastParachute == this && camera != null)
        {
            if (overview != null)
            {
                camera.SetOverrideTarget(overview.SceneObject);
                camera.SetFOV(overview.TargetFOV, 1f);
            }

            LastParachute = null;
        }

        m_waitRoutine = null;
        Destroy(SceneObject);
    }

    private void OnLaunchGame(QEGameState newState, QEGameState oldState)
    {
        Destroy(SceneObject);
        if (m_waitRoutine != null)
        {
            m_waitRoutine.Stop();
            m_waitRoutine = null;
        }

        if (LastParachute == this)
        {
            LastParachute = null;
        }
    }
}
