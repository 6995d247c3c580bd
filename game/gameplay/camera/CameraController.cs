using System.Numerics;
using Engine;
using Korvalet;
using QuenLib;

/// <summary>
/// The rail camera. The rig (this object, with its spline follower) rides the level's camera spline; the camera
/// sits under the zoom wrapper below it, beside the helicopter. Spline triggers change the speed, force looks,
/// set blockers and change the field of view; by default the rig looks along the spline's authored normal,
/// pulled towards the centre of the survivors. At the route's end an end camera watches the helicopter, which
/// flies off along the level's end spline after a win. In the lobby the level's overview point detaches the
/// camera and orbits the level.
/// <para>Created (order 10) it registers itself and registers its LOBBY, INGAME, GAMEOVER and VICTORY enter
/// callbacks in that order. Its update hands the speed factor to the follower; its late update (after the
/// follower moved, before the input controller aims) runs the departure, the blocker, look and smoothing steps,
/// the capture zoom and refills <see cref="FrustumPlanes"/>, so pawns see the planes of the frame before.</para>
/// </summary>
[ExecutionOrder(10)]
public sealed class CameraController : Behaviour
{
    private const float BLOCKER_DECELERATION = 3f;
    private const float LOOK_MAX_SPEED = 10f;
    private const float MIN_SMOOTH_TIME = 0.0001f;
    private const float SMOOTH_RELAX_RATE = 0.9f;
    private const float SPEED_FACTOR_TWEEN_SECONDS = 0.3f;
    private const float END_FADE_SECONDS = 0.3f;
    private const float DEPARTURE_TILT_SECONDS = 1.5f;

    private static readonly Matrix4x4 m_invertProjectionScaleMatrix = Matrix4x4.CreateScale(-1f, 1f, 1f);

    [Authored] private float m_smoothTime = 0.7f;
    [Authored] private float m_smoothTimeNewLookAt = 2.5f;
    [Authored] private float m_smoothTimeBlocker = 10f;
    [Authored] private float m_speedSmoothTime = 0.5f;
    [Authored] private float m_FOVSmoothTime = 1f;

    /// <summary>Point, in the rig's local space, that the end camera looks at.</summary>
    [Authored] private Vector3 m_endGameLookAtOffset = Vector3.Zero;

    [Authored] private SceneObject? m_helicopter = null;

    /// <summary>Parent of the camera, moved along its local z by the capture zoom.</summary>
    [Authored] private SceneObject? m_zoomWrapper = null;

    [Authored] private string m_Slowmosound = string.Empty;
    [Authored] private string m_helicopterSound = string.Empty;

    private readonly float m_defaultFOV = 60f;
    private SplineFollower? m_follower;
    private Camera? m_camera;
    private float m_autoLookPercent = 1f;
    private SceneObject? m_defaultLookAt;
    private SceneObject? m_customLookAtTarget;
    private Vector3 m_customLookAtPosition;
    private bool m_forcedLookAtTransform;
    private bool m_forcedLookAtVector;
    private float m_currentSmoothTime;
    private Vector3 m_smoothVelocity;
    private SceneObject? m_overrideTransform;
    private Vector3 m_originalHelicopterPos;
    private Quaternion m_originalHelicopterRotation = Quaternion.Identity;
    private float m_originalFOV = 60f;
    private float m_originalSpeed;
    private float m_lastSpeedBeforeStop;
    private Interactible? m_currentBlocker;
    private bool m_shouldBlockerResetLook;
    private Tween m_lastSpeedTween;
    private Tween m_lastFovTween;
    private Tween m_speedFactorTween;
    private bool m_hasUpdatedEndRotation;
    private float m_speedFactor = 1f;
    private bool m_firstPawnSpawn;
    private bool m_endGameCameraAboutToBeActive;
    private AudioHandle m_helicopterLoopResult;
    private QGameManager? m_gameManager;

    /// <summary>Raised when the end camera switches on.</summary>
    public event Action? OnEndReachedCallback;

    public bool IsEndGameCameraActive { get; internal set; }

    /// <summary>The follower reached the end of the route spline.</summary>
    public bool HasArrivedToEndPoint { get; internal set; }

    /// <summary>The camera's frustum planes (left, right, bottom, top, near, far), refilled in place every frame.</summary>
    public Engine.Plane[] FrustumPlanes { get; private set; } = new Engine.Plane[6];

    public SceneObject? Helicopter => m_helicopter;

    public Camera? Camera => m_camera;

    public SplineFollower? Follower => m_follower;

    public float DefaultFOV => m_defaultFOV;

    public float AutoLookPercent => m_autoLookPercent;

    public float CurrentSmoothTime => m_currentSmoothTime;

    public float SmoothTime => m_smoothTime;

    public float SpeedFactor => m_speedFactor;

    public Interactible? CurrentBlocker => m_currentBlocker;

    public bool IsForcedLookAtTransform => m_forcedLookAtTransform;

    public bool IsForcedLookAtVector => m_forcedLookAtVector;

    /// <summary>A forced look (at an object or a point) is on.</summary>
    public bool IsLookingAt => m_forcedLookAtTransform || m_forcedLookAtVector;

    public SceneObject? OverrideTarget => m_overrideTransform;

    /// <summary>How many times a survivor's end-of-route wait asked for the end camera.</summary>
    public int EndReachedRequests { get; private set; }

    /// <summary>Whether the current level is played mirrored.</summary>
    public static bool IsCurrentLevelMirrored() => SingletonHelper.Get<LevelManager>()?.CurrentLevel?.IsMirror ?? false;

    /// <summary>Follows a newly instantiated level's camera spline from its start, standing still, helicopter hidden.</summary>
    public void SetSplineToFollow(Spline spline)
    {
        if (m_follower == null)
        {
            return;
        }

        m_follower.Spline = spline;
        m_follower.Restart(0);
        m_follower.FollowSpeed = 0f;
        Transform.Rotation = MathX.LookRotation(m_follower.CurrentSample.up, Vector3.UnitY);
        SetHelicopterVisible(false);
        if ((SingletonHelper.Get<LevelManager>()?.RealLevelIndex ?? 0) == 0)
        {
            m_follower.Enabled = true;
        }
    }

    public void SetSpeed(float speed)
    {
        m_lastSpeedTween.Kill();
        if (m_follower == null)
        {
            return;
        }

        var follower = m_follower;
        m_lastSpeedTween = Tween.To(() => follower.FollowSpeed, v => follower.FollowSpeed = v, speed, m_speedSmoothTime).SetLink(SceneObject);
    }

    /// <summary>Forced look at a moving object.</summary>
    public void SetLookAt(SceneObject target)
    {
        m_customLookAtTarget = target;
        m_forcedLookAtTransform = true;
        m_forcedLookAtVector = false;
        m_currentSmoothTime = m_smoothTimeNewLookAt;
    }

    /// <summary>Forced look at a fixed point.</summary>
    public void SetLookAt(Vector3 point)
    {
        m_customLookAtPosition = point;
        m_forcedLookAtVector = true;
        m_forcedLookAtTransform = false;
        m_currentSmoothTime = m_smoothTimeNewLookAt;
    }

    public void StopLookAt()
    {
        m_forcedLookAtTransform = false;
        m_forcedLookAtVector = false;
        m_currentSmoothTime = m_smoothTimeNewLookAt;
    }

    /// <summary>Weight of the crowd (or default look-at) pull on the look direction, clamped to [0, 1] when used.</summary>
    public void SetAutoLookPercent(float percent) => m_autoLookPercent = percent;

    /// <summary>Fallback look target while no survivor exists.</summary>
    public void SetDefaultLookAt(SceneObject? target) => m_defaultLookAt = target;

    /// <summary>Field of view 60 × <paramref name="multiplier"/>, whatever the camera was authored with.</summary>
    public void SetFOVMultiplier(float multiplier, float durationFactor) => SetFOV(m_defaultFOV * multiplier, durationFactor);

    /// <summary>Tweens the field of view over the base duration × <paramref name="durationFactor"/>, rebuilding the projection with the level's mirror flag as it is now.</summary>
    public void SetFOV(float fov, float durationFactor)
    {
        m_lastFovTween.Kill();
        if (m_camera == null)
        {
            return;
        }

        var mirror = IsCurrentLevelMirrored();
        var camera = m_camera;
        m_lastFovTween = Tween.To(() => camera.FieldOfView, v => camera.FieldOfView = v, fov, m_FOVSmoothTime * durationFactor)
            .OnUpdate(() => ResetProjectionMatrix(mirror))
            .SetLink(SceneObject);
    }

    /// <summary>Stops the camera before <paramref name="element"/> until it has been used; the ride then resumes at the speed it had.</summary>
    public void SetBlocker(Interactible element)
    {
        m_lastSpeedBeforeStop = m_follower?.FollowSpeed ?? 0f;
        m_currentBlocker = element;
        m_shouldBlockerResetLook = false;
    }

    /// <summary>A blocker that is also looked at until it is released; the base smoothing time becomes the blocker's for good.</summary>
    public void SetBlockerWithLookAt(Interactible element)
    {
        SetBlocker(element);
        m_customLookAtTarget = element.SceneObject;
        m_forcedLookAtTransform = true;
        m_forcedLookAtVector = false;
        m_shouldBlockerResetLook = true;
        m_currentSmoothTime = m_smoothTimeNewLookAt;
        m_smoothTime = m_smoothTimeBlocker;
    }

    /// <summary>A blocker after which the ride goes on at <paramref name="speed"/>.</summary>
    public void SetBlockerWithSpeed(Interactible element, float speed)
    {
        SetBlocker(element);
        m_lastSpeedBeforeStop = speed;
    }

    /// <summary>Detaches the camera at <paramref name="target"/>'s position and rotation; the look steps pause.</summary>
    public void SetOverrideTarget(SceneObject target)
    {
        m_overrideTransform = target;
        if (m_camera == null)
        {
            return;
        }

        var t = m_camera.Transform;
        t.SetParent(null);
        t.Position = target.Transform.Position;
        t.Rotation = target.Transform.Rotation;
    }

    /// <summary>Ends the override; the camera stays where it is, still detached, and turns by the look step.</summary>
    public void ResetOverrideTarget()
    {
        m_overrideTransform = null;
        m_smoothVelocity = Vector3.Zero;
    }

    /// <summary>A survivor reached the wait zone: the ride's speed factor tweens so that it reaches the end in <paramref name="duration"/> seconds.</summary>
    public void OnNPCReachedWaitZone(float duration)
    {
        if (m_follower == null || duration <= 0f)
        {
            return;
        }

        var target = m_follower.LengthFromPercentToEnd() / duration;
        m_speedFactorTween.Kill();
        m_speedFactorTween = Tween.To(() => m_speedFactor, v => m_speedFactor = v, target, SPEED_FACTOR_TWEEN_SECONDS).SetLink(SceneObject);
    }

    /// <summary>Switches to the end camera behind a black fade, once per level.</summary>
    public void OnEndReached()
    {
        EndReachedRequests++;
        if (m_endGameCameraAboutToBeActive)
        {
            return;
        }

        m_endGameCameraAboutToBeActive = true;
        var slowmo = SingletonHelper.Get<SlowmoManager>();
        if (slowmo != null && !slowmo.IsRemovingConstantSlowMo)
        {
            slowmo.ConstantDecaySlowMo(END_FADE_SECONDS);
        }

        var fade = SingletonHelper.Get<FadeToColor>();
        if (fade != null)
        {
            fade.Show(END_FADE_SECONDS, END_FADE_SECONDS, Color.Black, SwitchToEndCamera);
        }
        else
        {
            SwitchToEndCamera();
        }
    }

    /// <summary>The engine's default projection for the current field of view, flipped left to right and drawn with swapped faces when <paramref name="mirror"/>.</summary>
    public void ResetProjectionMatrix(bool mirror)
    {
        if (m_camera == null)
        {
            return;
        }

        m_camera.ResetProjectionMatrix();
        if (mirror)
        {
            m_camera.ProjectionMatrix = m_invertProjectionScaleMatrix * m_camera.ProjectionMatrix;
        }

        RenderSettings.InvertCulling = mirror;
    }

    protected override void OnCreated()
    {
        SingletonHelper.InitSingleton(this, true);
        m_follower = GetComponent<SplineFollower>();
        if (m_follower != null)
        {
            m_follower.onEndReached.AddListener(OnSplineEnd);
            m_originalSpeed = m_follower.FollowSpeed;
            m_lastSpeedBeforeStop = m_originalSpeed;
        }
        else
        {
            Log.Warning($"CameraController on '{SceneObject.Name}' has no SplineFollower on its object; it does not ride");
        }

        m_currentSmoothTime = 0f;
        m_camera = GetComponentInChildren<Camera>(includeInactive: true);
        if (m_camera != null)
        {
            m_originalFOV = m_camera.FieldOfView;
        }
        else
        {
            Log.Warning($"CameraController on '{SceneObject.Name}' has no Camera among its children");
        }

        if (m_helicopter != null)
        {
            m_originalHelicopterPos = m_helicopter.Transform.LocalPosition;
            m_originalHelicopterRotation = m_helicopter.Transform.LocalRotation;
        }

        SetHelicopterVisible(false);
        m_gameManager = SingletonHelper.Get<QGameManager>();
        if (m_gameManager != null)
        {
            m_gameManager.RegisterOnEnterState(QEGameState.LOBBY, OnLobby);
            m_gameManager.RegisterOnEnterState(QEGameState.INGAME, OnLaunchGame);
            m_gameManager.RegisterOnEnterState(QEGameState.GAMEOVER, OnGameOver);
            m_gameManager.RegisterOnEnterState(QEGameState.VICTORY, OnVictory);
        }
    }

    protected override void OnDestroyed()
    {
        m_follower?.onEndReached.RemoveListener(OnSplineEnd);
        if (m_gameManager != null && SingletonHelper.IsSingletonSet<QGameManager>())
        {
            m_gameManager.UnregisterOnEnterState(QEGameState.LOBBY, OnLobby);
            m_gameManager.UnregisterOnEnterState(QEGameState.INGAME, OnLaunchGame);
            m_gameManager.UnregisterOnEnterState(QEGameState.GAMEOVER, OnGameOver);
            m_gameManager.UnregisterOnEnterState(QEGameState.VICTORY, OnVictory);
        }
    }

    protected override void OnUpdate()
    {
        if (m_follower != null)
        {
            m_follower.SpeedFactor = m_speedFactor;
        }
    }

    protected override void OnLateUpdate()
    {
        var dt = Time.DeltaTime;
        if (m_hasUpdatedEndRotation && m_follower != null && m_gameManager?.State == QEGameState.VICTORY)
        {
            var wanted = m_follower.CurrentSample.Rotation * MathX.Euler(0f, -90f, -30f);
            Transform.Rotation = Quaternion.Slerp(Transform.Rotation, wanted, 3f * dt);
            m_follower.FollowSpeed = MathX.MoveTowards(m_follower.FollowSpeed, Dosage.HelicopterDepartureSpeed.GetValue(), Dosage.HelicopterDepartureAccel.GetValue() * dt);
        }

        if (m_overrideTransform == null)
        {
            BlockerStep(dt);
            LookStep(dt);
            SmoothingStep(dt);
        }

        if (m_zoomWrapper != null)
        {
            m_zoomWrapper.Transform.LocalPosition = new Vector3(0f, 0f, SingletonHelper.Get<UAWndow>()?.Zoom ?? 0f);
        }

        if (m_camera != null)
        {
            var frustum = m_camera.Frustum;
            for (var i = 0; i < 6; i++)
            {
                FrustumPlanes[i] = frustum.GetPlane(i);
            }
        }
    }

    private void BlockerStep(float dt)
    {
        if (m_currentBlocker == null || m_follower == null)
        {
            return;
        }

        m_follower.FollowSpeed = MathX.MoveTowards(m_follower.FollowSpeed, 0f, BLOCKER_DECELERATION * dt);

        // A blocker destroyed before it was used releases the camera too.
        if (EngineObject.IsAlive(m_currentBlocker) && m_currentBlocker.IsBlockerActive())
        {
            return;
        }

        m_currentBlocker = null;
        SetSpeed(m_lastSpeedBeforeStop);
        if (m_shouldBlockerResetLook)
        {
            m_forcedLookAtTransform = false;
            m_forcedLookAtVector = false;
            m_shouldBlockerResetLook = false;
            m_currentSmoothTime = m_smoothTimeNewLookAt;
        }
    }

    private void LookStep(float dt)
    {
        if (m_camera == null)
        {
            return;
        }

        var turned = m_camera.Transform.Parent != null ? Transform : m_camera.Transform;
        var from = turned.Position;
        Vector3 wanted;
        if (m_forcedLookAtTransform)
        {
            if (EngineObject.IsAlive(m_customLookAtTarget))
            {
                wanted = m_customLookAtTarget!.Transform.Position - from;
            }
            else
            {
                m_forcedLookAtTransform = false;
                m_forcedLookAtVector = false;
                m_currentSmoothTime = m_smoothTimeNewLookAt;
                wanted = turned.Forward;
            }
        }
        else if (m_forcedLookAtVector)
        {
            wanted = m_customLookAtPosition - from;
        }
        else
        {
            wanted = m_follower != null ? m_follower.CurrentSample.up : turned.Forward;
            var pull = MathX.Clamp01(m_autoLookPercent);
            var survivors = CrowdManager.Instance?.GetPawnsInTeam(Team.SURVIVOR);
            if (survivors != null && survivors.Count > 0)
            {
                var sum = Vector3.Zero;
                foreach (var pawn in survivors)
                {
                    sum += pawn.Transform.Position;
                }

                var centre = sum / survivors.Count;
                wanted += pull * ((centre - from) - wanted);
                if (m_firstPawnSpawn)
                {
                    m_firstPawnSpawn = false;
                    m_currentSmoothTime = m_smoothTimeNewLookAt;
                }
            }
            else if (EngineObject.IsAlive(m_defaultLookAt))
            {
                m_currentSmoothTime = 0f;
                wanted += pull * ((m_defaultLookAt!.Transform.Position - from) - wanted);
            }
        }

        var maxSpeed = m_currentSmoothTime == 0f ? float.MaxValue : LOOK_MAX_SPEED;
        var forward = MathX.SmoothDamp(turned.Forward, wanted, ref m_smoothVelocity, MathF.Max(m_currentSmoothTime, MIN_SMOOTH_TIME), maxSpeed, dt);
        if (forward.LengthSquared() > 1e-10f)
        {
            turned.Forward = forward;
        }
    }

    /// <summary>A raised smoothing time relaxes back to the base; one below it (a snapped look) returns to the base at once.</summary>
    private void SmoothingStep(float dt)
    {
        if (m_currentSmoothTime > m_smoothTime)
        {
            m_currentSmoothTime -= SMOOTH_RELAX_RATE * dt;
        }

        if (m_currentSmoothTime < m_smoothTime)
        {
            m_currentSmoothTime = m_smoothTime;
        }
    }

    /// <summary>The route spline's end: slow motion unless nothing is left to shoot, a wider view and no crowd pull.</summary>
    private void OnSplineEnd()
    {
        HasArrivedToEndPoint = true;
        if (!IsEndGameCameraActive)
        {
            var crowd = CrowdManager.Instance;
            var nothingLeft = crowd != null && !crowd.IsThereASpawnerRemaining() && crowd.GetPawnCountInTeam(Team.ZOMBIE) == 0;
            if (!(Dosage.RemoveEndSlowmotionIfNoMoreZombies.GetValue() && nothingLeft))
            {
                SingletonHelper.Get<SlowmoManager>()?.ConstantAttackSlowMo(Dosage.EndSlowmo.GetValue(), 0f);
                PlaySound(m_Slowmosound);
            }

            SetFOV(Dosage.EndGameFOV.GetValue() * m_defaultFOV, 1f);
            m_autoLookPercent = 0f;
        }

        if (m_follower != null)
        {
            m_follower.Enabled = false;
        }
    }

    private void SwitchToEndCamera()
    {
        var heliPoint = SingletonHelper.Get<EndGameHelicopterPoint>();
        var cameraPoint = SingletonHelper.Get<EndGameCameraPoint>();
        if (m_follower != null)
        {
            m_follower.Enabled = false;
        }

        if (EngineObject.IsAlive(heliPoint) && EngineObject.IsAlive(cameraPoint))
        {
            Transform.Position = heliPoint!.Transform.Position;
            Transform.Rotation = Quaternion.Identity;
            SetHelicopterVisible(true);
            SetOverrideTarget(cameraPoint!.SceneObject);
            Transform.Forward = heliPoint.Transform.Forward;
            if (m_helicopter != null)
            {
                m_helicopter.Transform.LocalRotation = Quaternion.Identity;
            }

            m_camera?.Transform.LookAt(Transform.TransformPoint(m_endGameLookAtOffset));
        }
        else
        {
            Log.Error($"Level {LevelGenerator.CurrentLevelName()} has no end markers (EndGameHelicopterPoint and EndGameCameraPoint); the end camera stays on the route");
        }

        IsEndGameCameraActive = true;
        OnEndReachedCallback?.Invoke();
        if (m_gameManager?.State == QEGameState.INGAME && EngineObject.IsAlive(heliPoint) && !string.IsNullOrEmpty(m_helicopterSound))
        {
            m_helicopterLoopResult = Audio.PlayGroup(m_helicopterSound, heliPoint!.Transform, loop: true);
        }

        CrowdManager.Instance?.OnEndReached();

        // The end view is mirrored on one level in two, whatever the level's own flag.
        ResetProjectionMatrix(Rand.Range(0, 2) == 0);
    }

    private void OnLobby(QEGameState newState, QEGameState oldState) => m_lastFovTween.Kill();

    private void OnLaunchGame(QEGameState newState, QEGameState oldState)
    {
        if (m_follower != null)
        {
            m_follower.FollowSpeed = m_originalSpeed;
            m_follower.Enabled = true;
        }

        ResetRide();
        if (m_camera != null)
        {
            m_camera.FieldOfView = m_originalFOV;
            var t = m_camera.Transform;
            t.SetParent(m_zoomWrapper != null ? m_zoomWrapper.Transform : Transform, worldPositionStays: false);
            t.LocalPosition = Vector3.Zero;
            t.LocalRotation = Quaternion.Identity;
        }

        m_overrideTransform = null;
        if (m_helicopter != null)
        {
            m_helicopter.Transform.LocalPosition = m_originalHelicopterPos;
            m_helicopter.Transform.LocalRotation = m_originalHelicopterRotation;
        }

        m_firstPawnSpawn = true;
        m_endGameCameraAboutToBeActive = false;
        m_speedFactorTween.Kill();
        m_speedFactor = 1f;
        m_hasUpdatedEndRotation = false;
        ResetProjectionMatrix(IsCurrentLevelMirrored());
    }

    private void OnGameOver(QEGameState newState, QEGameState oldState)
    {
        if (m_follower != null)
        {
            m_follower.Enabled = false;
        }

        m_defaultLookAt = null;
        StopHelicopterLoop();
        if ((SingletonHelper.Get<LevelManager>()?.RealLevelIndex ?? 0) == 0)
        {
            ResetRide();
        }
    }

    /// <summary>The helicopter lifts off along the level's end spline; the detached camera watches it go.</summary>
    private void OnVictory(QEGameState newState, QEGameState oldState)
    {
        var endSpline = SingletonHelper.Get<EndGameCameraSpline>()?.Spline;
        if (m_follower == null || m_helicopter == null || endSpline == null || endSpline.PointCount == 0)
        {
            if (m_follower != null && IsEndGameCameraActive)
            {
                Log.Error($"Level {LevelGenerator.CurrentLevelName()} has no end camera spline with a point; the helicopter does not depart");
            }

            StopHelicopterLoop();
            return;
        }

        var ahead = m_helicopter.Transform.LocalPosition.Z;
        var start = Transform.Position + (ahead * Transform.Forward);
        endSpline.SetPointPosition(0, start, rebuildNow: true);
        m_follower.Spline = endSpline;
        m_follower.SetPercent(0, silent: true);
        m_follower.Enabled = true;
        m_follower.FollowSpeed = 0f;
        m_hasUpdatedEndRotation = false;

        Transform.Position = start;
        var local = m_helicopter.Transform.LocalPosition;
        m_helicopter.Transform.LocalPosition = new Vector3(local.X, local.Y, 0f);
        m_helicopter.Transform.LocalRotation = Quaternion.Identity;

        var yaw = MathX.ToEuler(Transform.Rotation).Y;
        Transform.DoRotateQuaternion(MathX.Euler(0f, yaw, -20f), DEPARTURE_TILT_SECONDS).SetLink(SceneObject);
        m_hasUpdatedEndRotation = true;
        m_smoothVelocity = Vector3.Zero;
        m_speedFactorTween.Kill();
        m_speedFactor = 1f;
        StopHelicopterLoop();
    }

    /// <summary>Back to the ride's defaults: no looks, blocker or tweens, helicopter hidden, end flags off.</summary>
    private void ResetRide()
    {
        m_forcedLookAtTransform = false;
        m_forcedLookAtVector = false;
        m_currentSmoothTime = 0f;
        m_autoLookPercent = 1f;
        m_lastSpeedTween.Kill();
        m_lastFovTween.Kill();
        SetHelicopterVisible(false);
        m_currentBlocker = null;
        m_shouldBlockerResetLook = false;
        IsEndGameCameraActive = false;
        HasArrivedToEndPoint = false;
    }

    private void StopHelicopterLoop()
    {
        if (m_helicopterLoopResult.IsValid)
        {
            m_helicopterLoopResult.FadeOut();
        }

        m_helicopterLoopResult = default;
    }

    private void SetHelicopterVisible(bool visible) => m_helicopter?.SetActive(visible);

    private static void PlaySound(string group)
    {
        if (!string.IsNullOrEmpty(group))
        {
            Audio.PlayGroup(group);
        }
    }
}
