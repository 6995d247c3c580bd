using System.Numerics;
using Engine;
using Korvalet;
using QuenLib;

/// <summary>
/// The gun: turns the aim point into a ray from the main camera and hands it to its shot logic at the logic's
/// period, at most one shot per frame. Its timer runs in the regular pass (before the input controller's late
/// aiming); the logic is made anew at every launch. With the double gun on, a copy marked <see cref="IsFake"/>
/// beside it repeats every press, shot and release of the first.
/// </summary>
public sealed class Gun : Behaviour
{
    private const float DOUBLE_GUN_OFFSET = 0.15f;

    [Authored]
    private SceneObject? m_muzzleFlash = null;

    [Authored]
    private Transform? m_bulletSpawn = null;

    /// <summary>Seconds a muzzle flash without particles stays visible.</summary>
    [Authored]
    private float m_muzzleDuration = 0.05f;

    private GunLogic? m_logic;
    private ParticleSystem? m_muzzleParticle;
    private ParticleSystem[] m_muzzleParticleChilds = Array.Empty<ParticleSystem>();
    private float m_defaultMuzzleScale = 1f;
    private AnimatorController? m_originalController;
    private Tween m_rotateLookTween;
    private float m_shootTimer;
    private Gun? m_doubleGun;
    private bool m_isInRealtime;
    private bool m_isTryingToShoot;
    private QGameManager? m_gameManager;

    /// <summary>The second gun of the double-gun variant.</summary>
    public bool IsFake;

    public Camera? Camera { get; private set; }

    public Animator? Animator { get; private set; }

    public Transform BulletSpawn => m_bulletSpawn ?? Transform;

    public GunLogic? Logic => m_logic;

    public Gun? DoubleGun => m_doubleGun;

    public float ShootTimer => m_shootTimer;

    public bool IsInRealtime => m_isInRealtime;

    public bool IsTryingToShoot => m_isTryingToShoot;

    /// <summary>Shots fired by this gun since it was made (the second gun counts its own).</summary>
    public int ShotCount { get; private set; }

    public void OnGunTriggerPressed(Vector2 pos)
    {
        if (m_logic == null)
        {
            return;
        }

        m_isTryingToShoot = true;
        if (Dosage.EnableSniperCrosshair.GetValue())
        {
            SingletonHelper.Get<UI.SniperCrosshair>()?.Appear();
        }

        var camera = Camera;
        if (camera == null)
        {
            return;
        }

        var ray = camera.ScreenPointToRay(pos);
        var bulletSpawnPos = BulletSpawn.Position;
        var bulletDirection = Vector3.Normalize(ray.Direction);
        m_logic.OnGunTriggerPressed(pos, ray, bulletSpawnPos, bulletDirection);
        m_doubleGun?.FakeTriggerPressed(pos, ray, bulletSpawnPos, bulletDirection);

        var period = m_logic.ShootFrequency;
        if (m_shootTimer < period)
        {
            return;
        }

        m_logic.Shoot(pos, ray, bulletSpawnPos, bulletDirection);
        ShotCount++;
        m_doubleGun?.FakeShoot(pos, ray, bulletSpawnPos, bulletDirection);
        if (m_logic.AutoRotateGun && m_rotateLookTween.IsActive)
        {
            m_rotateLookTween.ChangeEndValue(MathX.LookRotation(bulletDirection, Vector3.UnitY), snapStartValue: true);
            m_rotateLookTween.Restart();
        }

        m_shootTimer -= period;
    }

    public void OnGunTriggerReleased()
    {
        m_isTryingToShoot = false;
        if (Dosage.EnableSniperCrosshair.GetValue())
        {
            SingletonHelper.Get<UI.SniperCrosshair>()?.Hide();
        }

        if (m_logic != null)
        {
            m_logic.OnGunTriggerReleased();
            m_doubleGun?.FakeTriggerReleased();
        }
    }

    /// <summary>The first gun's press, repeated on the second.</summary>
    public void FakeTriggerPressed(Vector2 pos, Ray ray, Vector3 bulletSpawnPos, Vector3 bulletDirection) =>
        m_logic?.OnGunTriggerPressed(pos, ray, bulletSpawnPos, bulletDirection);

    /// <summary>The first gun's shot, fired by the second gun's logic from the same start point.</summary>
    public void FakeShoot(Vector2 pos, Ray ray, Vector3 bulletSpawnPos, Vector3 bulletDirection)
    {
        if (m_logic != null)
        {
            m_logic.Shoot(pos, ray, bulletSpawnPos, bulletDirection);
            ShotCount++;
        }
    }

    public void FakeTriggerReleased() => m_logic?.OnGunTriggerReleased();

    /// <summary>Uniform scale in [0.9, 1.1] of the authored one, a turn of up to 6 degrees about its right axis, shown; particles replay.</summary>
    public void PlayMuzzleFlash()
    {
        PlayOwnMuzzleFlash();
        if (Dosage.EnableDoubleGun.GetValue() && !IsFake)
        {
            m_doubleGun?.PlayOwnMuzzleFlash();
        }
    }

    /// <summary>In INGAME, replaces the shot logic by one made from the current power's template (and the second gun's).</summary>
    public void RefreshGunLogic(QEGameState state)
    {
        RefreshOwnLogic(state);
        if (Dosage.EnableDoubleGun.GetValue() && !IsFake)
        {
            m_doubleGun?.RefreshOwnLogic(state);
        }
    }

    protected override void OnStart()
    {
        if (Dosage.EnableDoubleGun.GetValue() && !IsFake)
        {
            SetUpDoubleGun();
        }

        Camera = Camera.Main;
        if (m_muzzleFlash != null)
        {
            m_muzzleParticle = m_muzzleFlash.GetComponent<ParticleSystem>();
            m_muzzleParticleChilds = m_muzzleParticle != null
                ? m_muzzleParticle.SceneObject.GetComponentsInChildren<ParticleSystem>(includeInactive: true)
                : Array.Empty<ParticleSystem>();
            m_muzzleFlash.SetActive(false);
            m_defaultMuzzleScale = m_muzzleFlash.Transform.LocalScale.X;
        }

        Animator = GetComponentInChildren<Animator>(includeInactive: true);
        m_originalController = Animator?.Controller;
        m_gameManager = SingletonHelper.Get<QGameManager>();
        m_gameManager?.RegisterOnEnterState(QEGameState.INGAME, OnLaunch);
    }

    protected override void OnDestroyed()
    {
        if (m_gameManager != null && SingletonHelper.IsSingletonSet<QGameManager>())
        {
            m_gameManager.UnregisterOnEnterState(QEGameState.INGAME, OnLaunch);
        }
    }

    protected override void OnEnable() => m_doubleGun?.SceneObject.SetActive(true);

    protected override void OnDisable()
    {
        if (EngineObject.IsAlive(m_doubleGun))
        {
            m_doubleGun!.SceneObject.SetActive(false);
        }
    }

    protected override void OnUpdate()
    {
        UpdateTimeBase();
        m_shootTimer += m_isInRealtime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        if (!m_isTryingToShoot && m_logic != null)
        {
            // The first shot of the next press fires at once.
            m_shootTimer = MathF.Min(m_shootTimer, m_logic.ShootFrequency);
        }

        if (m_muzzleFlash != null && m_muzzleParticle == null && m_shootTimer > m_muzzleDuration && m_muzzleFlash.ActiveSelf)
        {
            m_muzzleFlash.SetActive(false);
        }
    }

    /// <summary>The first level teaches shooting in slow motion on real time, until the first kill.</summary>
    private void UpdateTimeBase()
    {
        var slowmo = SingletonHelper.Get<SlowmoManager>();
        var constantSlowmo = slowmo != null && slowmo.HasConstantSlowMo;
        var killed = CrowdManager.Instance?.KilledZombie ?? 0;
        if (!m_isInRealtime)
        {
            var camera = SingletonHelper.Get<CameraController>();
            if (Dosage.FTUESlowTimeToShoot.GetValue() && killed <= 0 && constantSlowmo
                && (SingletonHelper.Get<LevelManager>()?.RealLevelIndex ?? 0) == 0
                && (camera == null || !camera.HasArrivedToEndPoint))
            {
                SetRealtime(true);
            }
        }
        else if (killed > 0 && constantSlowmo)
        {
            SetRealtime(false);
        }
    }

    private void SetRealtime(bool realtime)
    {
        m_isInRealtime = realtime;
        if (Animator != null)
        {
            Animator.updateMode = realtime ? AnimatorUpdateMode.UnscaledTime : AnimatorUpdateMode.Normal;
        }

        if (m_rotateLookTween.IsActive)
        {
            m_rotateLookTween.SetUpdate(realtime);
        }

        foreach (var particles in m_muzzleParticleChilds)
        {
            particles.useUnscaledTime = realtime;
        }
    }

    private void PlayOwnMuzzleFlash()
    {
        if (m_muzzleFlash == null)
        {
            return;
        }

        var t = m_muzzleFlash.Transform;
        t.LocalScale = new Vector3(Rand.Range(0.9f, 1.1f) * m_defaultMuzzleScale);
        t.Rotate(new Vector3(Rand.Range(-6f, 6f), 0f, 0f));
        m_muzzleFlash.SetActive(true);
        if (m_muzzleParticle != null)
        {
            m_muzzleParticle.Simulate(0f, withChildren: true, restart: true);
            m_muzzleParticle.Play();
        }
    }

    private void RefreshOwnLogic(QEGameState state)
    {
        if (state != QEGameState.INGAME)
        {
            return;
        }

        if (m_logic != null)
        {
            EngineObject.Destroy(m_logic.SceneObject);
            m_logic = null;
        }

        var template = LogicTemplate(SingletonHelper.Get<InputController>()?.BulletType ?? BulletType.RAYCAST);
        if (template == null)
        {
            return;
        }

        m_logic = EngineObject.Instantiate(template, Transform);
        m_logic.Gun = this;
        m_logic.IsFake = IsFake;
    }

    /// <summary>The template for a power; a power without one fires the plain gun's (logged).</summary>
    private static GunLogic? LogicTemplate(BulletType type)
    {
        var templates = SingletonHelper.Get<GameSettings>()?.GunLogicTemplates;
        var index = (int)type;
        if (templates != null && index >= 0 && index < templates.Length && templates[index] != null)
        {
            return templates[index];
        }

        if (templates == null || templates.Length == 0 || templates[0] == null)
        {
            Log.Error("GameSettings.GunLogicTemplates has no shot-logic template for RAYCAST; the gun cannot fire");
            return null;
        }

        Log.Warning($"GameSettings.GunLogicTemplates has no shot-logic template for {type}; the gun fires RAYCAST shots");
        return templates[0];
    }

    private void OnLaunch(QEGameState newState, QEGameState oldState)
    {
        SetRealtime(false);
        if (Animator != null)
        {
            Animator.Controller = m_originalController;
        }

        RefreshGunLogic(QEGameState.INGAME);
        m_shootTimer = 0f;
        m_rotateLookTween.Kill();
        var duration = m_logic != null ? m_logic.ShootFrequency : 0.1f;
        m_rotateLookTween = Transform.DoRotateQuaternion(Quaternion.Identity, duration).SetLink(SceneObject).SetAutoKill(false);
        m_rotateLookTween.Pause();
    }

    private void SetUpDoubleGun()
    {
        var copy = EngineObject.Instantiate(SceneObject, Transform.Parent);
        var gun = copy.GetComponent<Gun>()!;
        gun.IsFake = true;
        m_doubleGun = gun;
        copy.Transform.LocalPosition = new Vector3(-DOUBLE_GUN_OFFSET, 0f, 0f);
        Transform.LocalPosition = new Vector3(DOUBLE_GUN_OFFSET, 0f, 0f);
        copy.SetActive(SceneObject.ActiveSelf);
    }
}
