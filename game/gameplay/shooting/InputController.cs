using System.Numerics;
using Engine;
using Korvalet;
using QuenLib;

/// <summary>
/// Turns the finger's drag into the aim point and drives the current gun; holds the current power.
/// <para>Registered as the single instance when created. At its start it registers its INGAME and LOBBY enter,
/// VICTORY, GAMEOVER and INGAME leave callbacks and the camera's end-of-route callback, resets the aim and takes
/// the saved permanent power. Until it has a gun it looks for one among its children every frame. It aims and
/// fires in the late pass, after the rail camera's late step of the same frame.</para>
/// <para>A touch that began over a UI element (or the debug menu) is not a trigger until it is lifted.</para>
/// </summary>
[ExecuteAfter(typeof(CameraController))]
public sealed class InputController : Behaviour
{
    /// <summary>Aim pixels per finger pixel, on both axes (950 / 800).</summary>
    public const float AIM_FACTOR = 950f / 800f;

    private Vector2 m_shootPos;
    private Vector2 m_lastPos;
    private bool m_needLastPosRefresh = true;
    private bool m_touchBeganOverUi;
    private QGameManager? m_gameManager;
    private CameraController? m_camera;

    /// <summary>The aim point is the touch position itself (capture panel of the debug menu).</summary>
    public bool UseMouseAim;

    /// <summary>The next exit from GAMEOVER keeps the current power once.</summary>
    public bool ShallKeepBulletTypeOnGameOver;

    /// <summary>Won levels the current temporary power still lasts.</summary>
    public int RemainingLevelForBulletType;

    /// <summary>A level's end took a power back (the power it had); the notification-permission prompt of the daily spin is offered after it.</summary>
    public event Action<BulletType>? OnPowerTakenBack;

    public Gun? CurrentGun { get; private set; }

    public BulletType BulletType { get; set; }

    /// <summary>The aim point in screen pixels (origin bottom left).</summary>
    public Vector2 ShootPos => m_shootPos;

    /// <summary>Puts the aim at the middle of the screen; the next touch frame moves nothing.</summary>
    public void ResetAim()
    {
        m_shootPos = new Vector2(Engine.Screen.Width / 2f, Engine.Screen.Height / 2f);
        m_needLastPosRefresh = true;
    }

    protected override void OnCreated() => SingletonHelper.InitSingleton(this, true);

    protected override void OnStart()
    {
        m_gameManager = SingletonHelper.Get<QGameManager>();
        if (m_gameManager != null)
        {
            m_gameManager.RegisterOnEnterState(QEGameState.INGAME, OnEnterIngame);
            m_gameManager.RegisterOnEnterState(QEGameState.LOBBY, OnEnterLobby);
            m_gameManager.RegisterOnExitState(QEGameState.VICTORY, OnExitVictory);
            m_gameManager.RegisterOnExitState(QEGameState.GAMEOVER, OnExitGameOver);
            m_gameManager.RegisterOnExitState(QEGameState.INGAME, OnExitIngame);
        }

        m_camera = SingletonHelper.Get<CameraController>();
        if (m_camera != null)
        {
            m_camera.OnEndReachedCallback += OnEndReached;
        }

        ResetAim();
        BulletType = (BulletType)PermanentBulletType();
    }

    protected override void OnDestroyed()
    {
        if (m_gameManager != null && SingletonHelper.IsSingletonSet<QGameManager>())
        {
            m_gameManager.UnregisterOnEnterState(QEGameState.INGAME, OnEnterIngame);
            m_gameManager.UnregisterOnEnterState(QEGameState.LOBBY, OnEnterLobby);
            m_gameManager.UnregisterOnExitState(QEGameState.VICTORY, OnExitVictory);
            m_gameManager.UnregisterOnExitState(QEGameState.GAMEOVER, OnExitGameOver);
            m_gameManager.UnregisterOnExitState(QEGameState.INGAME, OnExitIngame);
        }

        if (m_camera != null)
        {
            m_camera.OnEndReachedCallback -= OnEndReached;
        }
    }

    protected override void OnUpdate()
    {
        if (CurrentGun != null)
        {
            return;
        }

        CurrentGun = GetComponentInChildren<Gun>(includeInactive: true);
        if (CurrentGun != null && m_gameManager?.State == QEGameState.LOBBY)
        {
            CurrentGun.SceneObject.SetActive(false);
        }
    }

    protected override void OnLateUpdate()
    {
        var gun = CurrentGun;
        if (m_gameManager?.State != QEGameState.INGAME || gun == null)
        {
            m_needLastPosRefresh = true;
            return;
        }

        if (InputHelper.IsTouchDown(0))
        {
            m_touchBeganOverUi = !InputHelper.IsTouchDownNoUI(0);
        }

        if (!InputHelper.IsTouch(0) || m_touchBeganOverUi)
        {
            gun.OnGunTriggerReleased();
            return;
        }

        var p = InputHelper.GetTouchPosition(0);
        var reference = InputHelper.IsTouchDown(0) || m_needLastPosRefresh ? p : m_lastPos;
        float width = Engine.Screen.Width;
        float height = Engine.Screen.Height;
        var aim = m_shootPos + ((p - reference) * AIM_FACTOR);
        m_shootPos = new Vector2(Math.Clamp(aim.X, 0f, width), Math.Clamp(aim.Y, 0f, height));
        m_lastPos = p;
        if (UseMouseAim)
        {
            m_shootPos = p;
        }

        if (m_camera == null || !m_camera.IsEndGameCameraActive)
        {
            gun.OnGunTriggerPressed(m_shootPos);
        }

        m_needLastPosRefresh = false;
    }

    private void OnEnterIngame(QEGameState newState, QEGameState oldState)
    {
        if (CurrentGun != null)
        {
            CurrentGun.SceneObject.SetActive(true);
            CurrentGun.Transform.LocalRotation = Quaternion.Identity;
        }
    }

    private void OnEnterLobby(QEGameState newState, QEGameState oldState) => ResetAimAndHideGun();

    private void OnEndReached() => ResetAimAndHideGun();

    private void ResetAimAndHideGun()
    {
        ResetAim();
        CurrentGun?.SceneObject.SetActive(false);
    }

    /// <summary>A won level uses up one level of a temporary power (the counter runs down with no power too).</summary>
    private void OnExitVictory(QEGameState newState, QEGameState oldState)
    {
        if (PermanentBulletType() != 0)
        {
            return;
        }

        RemainingLevelForBulletType--;
        if (RemainingLevelForBulletType <= 0)
        {
            TakePowerBack();
        }
    }

    /// <summary>A game over keeps the power only when asked to once, or under the scenarios that keep it.</summary>
    private void OnExitGameOver(QEGameState newState, QEGameState oldState)
    {
        if (PermanentBulletType() != 0)
        {
            return;
        }

        if (ShallKeepBulletTypeOnGameOver)
        {
            ShallKeepBulletTypeOnGameOver = false;
            return;
        }

        if (Dosage.LaserScenario.GetValue() == 2 || Dosage.PowerScenario.GetValue() == 2)
        {
            TakePowerBack();
        }
    }

    private void OnExitIngame(QEGameState newState, QEGameState oldState) => CurrentGun?.OnGunTriggerReleased();

    private void TakePowerBack()
    {
        var had = BulletType;
        BulletType = BulletType.RAYCAST;
        if (had != BulletType.RAYCAST)
        {
            OnPowerTakenBack?.Invoke(had);
            SingletonHelper.Get<NotificationScreen>()?.Show(NotificationScreen.NotificationAuthType.DAILY_SPIN);
        }
    }

    private static int PermanentBulletType() => SingletonHelper.Get<SaveManager>()?.MainData.PermanentBulletType ?? 0;
}
