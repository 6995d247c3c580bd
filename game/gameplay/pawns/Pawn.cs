using System.Numerics;
using Engine;
using Korvalet;
using QuenLib;

/// <summary>
/// One member of a level's crowd: a survivor running the route, a zombie chasing them, or a stuck survivor
/// waiting to be touched. Every team change and removal goes through the <see cref="CrowdManager"/>.
/// <para>Created once per pooled or placed object (rolls that last across its lives); every enabling resets
/// the route, life, effects and the live physics state, and a placed pawn (one with a parent) sets itself up
/// from its authored team; every disabling puts the skeleton back in the template's pose and clears what the
/// spawners set. Pooled pawns are set up by <see cref="SetupPawn"/> or <see cref="UpdateTeam"/>.</para>
/// <para>The model is one rig posed either by the cheap clip player (<see cref="m_animInstancing"/>, modes AUTO and
/// FORCE_ON) or by the animator through the rig (<see cref="m_meshRenderer"/>, FORCE_OFF).</para>
/// </summary>
public sealed partial class Pawn : Behaviour
{
    public const int SURVIVOR_LAYER = 9;
    public const int ZOMBIE_LAYER = 10;

    /// <summary>Stuck survivors.</summary>
    public const int NEUTRAL_LAYER = 11;

    /// <summary>The pawn's animation collider object.</summary>
    public const int ANIMATION_LAYER = 20;

    /// <summary>Every pawn whose size index is not 0, whatever its team.</summary>
    public const int BOSS_LAYER = 23;

    /// <summary>The last survivor once it has been turned.</summary>
    public const int LAST_SURVIVOR_LAYER = 24;

    public const int ZOMBIE_RUN_ANIM_ID = 0;
    public const int SURVIVOR_RUN_ANIM_ID = 1;
    public const int CLIMB_LADDER_ANIM_ID = 2;
    public const int CLIMB_TOP_ANIM_ID = 3;
    public const int CLIMB_WALL_ANIM_ID = 4;
    public const int ZOMBIE_IDLE_ANIM_ID = 5;
    public const int SURVIVOR_IDLE_ANIM_ID = 6;
    public const int JUMP_SURVIVOR_ANIM_ID = 7;
    public const int VICTORY_ANIM_ID = 8;
    public const int FALL_LOOP_ANIM_ID = 9;
    public const int SCREAM_ANIM_ID = 10;
    public const int JUMP_ZOMBIE_ANIM_ID = 11;
    public const int SLEEP_IDLE_ANIM_ID = 12;
    public const int WAKE_UP_ANIM_ID = 13;
    public const int BITING_ANIM_ID = 14;

    /// <summary>Body collider radius of a normal pawn and of a mini-boss.</summary>
    public const float DEFAULT_RADIUS = 0.22f;
    public const float BOSS_RADIUS = 0.4f;

    /// <summary>Life of a normal pawn: any damage kills it.</summary>
    public const float DEFAULT_LIFE = 0.1f;

    public static readonly int[] LAYER_FOR_TEAM = { SURVIVOR_LAYER, ZOMBIE_LAYER, NEUTRAL_LAYER };

    /// <summary>Uniform scale per size index.</summary>
    public static readonly float[] SCALE_FOR_SIZE = { 1f, 3f, 5f };

    /// <summary>Ragdoll-body indices a balloon may lift, in this order.</summary>
    public static readonly int[] BALLOON_MASK = { 2, 4, 7, 8, 5, 10 };

    /// <summary>Zombies, mini-bosses and the turned last survivor.</summary>
    public const int ZOMBIE_LAYER_MASK = (1 << ZOMBIE_LAYER) | (1 << BOSS_LAYER) | (1 << LAST_SURVIVOR_LAYER);

    /// <summary>Layers 9, 10, 11, 20 and 23, from their registered names; built when the first pawn is created.</summary>
    public static int PAWN_MASK { get; private set; }

    /// <summary>The team; the authored value serves placed pawns and the pools.</summary>
    [Authored]
    private Team m_team;

    /// <summary>The full path: the rig the animator poses (on in FORCE_OFF).</summary>
    [Authored]
    private HumanoidRig? m_meshRenderer = null;

    /// <summary>The cheap path: the clip player of the same rig (on in AUTO and FORCE_ON).</summary>
    [Authored]
    private ClipPlayer? m_animInstancing = null;

    /// <summary>Root of the ragdoll; its object is active only while the pawn is a ragdoll.</summary>
    [Authored]
    private Transform? m_skeletonRoot = null;

    /// <summary>Index 8 is the head (head-shot knock-back); see <see cref="BALLOON_MASK"/>.</summary>
    [Authored]
    private Rigidbody[] m_ragdollRigidbodies = Array.Empty<Rigidbody>();

    [Authored]
    private Animator? m_animator = null;

    [Authored]
    private CapsuleCollider? m_mainCollider = null;

    /// <summary>
    /// The crowd agent that moves the pawn while it is alive: its body, contacts and range (the range trigger that
    /// makes survivors and stuck survivors noticed, off on zombies) are answered by the crowd's grid.
    /// </summary>
    [Authored]
    private CrowdAgent? m_agent = null;

    /// <summary>Kept on layer 20; nothing activates it, disabling deactivates it.</summary>
    [Authored]
    private SceneObject? m_animationCollider = null;

    /// <summary>The visual root that turns to face the move direction.</summary>
    [Authored]
    private Transform? m_characterTransform = null;

    [Authored]
    private Collider? m_headCollider = null;

    /// <summary>The parts that wear the skin's team, dead and burning materials.</summary>
    [Authored]
    private Engine.MeshRenderer[] m_skinRenderers = Array.Empty<Engine.MeshRenderer>();

    /// <summary>This template never uses the clip player.</summary>
    public bool preventInstancing;

    [Authored]
    private SpawnType m_spawnType;

    [Authored]
    private WayPoint? m_overrideWayPoint = null;

    /// <summary>Set by the wall spawner, which sets the climb offset itself.</summary>
    public bool IsBeingSpawnedByWallSpawner;

    private Rigidbody? m_body;

    /// <summary>The agent's authored range radius, restored whenever the range is switched back on.</summary>
    private float m_rangeRadius;

    /// <summary>The agent's authored capsule height (crowd sizes are in world metres, so a mini-boss scales it).</summary>
    private float m_agentHeight;

    // Route, chase and end-of-route state: reset here, driven by the steering and contact passes.
#pragma warning disable CS0414, CS0169
    private WayPoint? m_lastWayPoint;
    private WayPoint? m_targetWayPoint;
    private bool m_hasTargetWaypoint;
    private float m_recheckNextWayPointTimer;
    private Vector2 m_offset;
    private Vector3 m_currentDir;
    private Vector3 m_currentTargetPoint;
    private float m_speed;
    private float m_speedFactor;
    private AnimationBlockType m_animationBlockType;
    private float m_runTimer;
    private float m_timeSinceTargetChange;
    private bool m_updatedPhysicsThisFrame;
    private bool m_invulnerable;
    private bool m_isFocusingLastSurvivor;
    private float m_currentSpeed;
    private float m_ragdollTimer;
    private float m_ragdollTimerSpeed;
    private float m_wakeUpTime = 1f;
    private int m_lastSurvivorContactDepth = -1;
    private int m_balloonLimbIndex = -1;
    private InstancingMode m_instancingMode;
    private bool m_canRotate = true;
    private bool m_inRagdoll;
    private bool m_isClimbing;
    private bool m_isSleeping;
    private float m_helpFXCounter;
    private Transform? m_lastClosestOverride;
    private readonly List<Collider> m_targetsInRange = new();
    private bool m_isVisible = true;
    private bool m_canDespawn;
    private bool m_canDespawnOutOfCamera;
    private bool m_hasReachedSlowmoWaitTrigger;
    private float m_timeBeforeSlowmo;
    private float m_lifetime;
    private Bounds m_bounds;
    private EffectType m_effectType;
    private float m_effectDuration;
    private float m_lastEffectDuration;
    private Tween m_climbTween;
#pragma warning restore CS0414, CS0169
    private readonly MaterialPropertyBlock m_propertyBlock = new();
    private Engine.MeshRenderer[] m_renderers = Array.Empty<Engine.MeshRenderer>();
    private float m_dissolve = 1f;

    public Team Team
    {
        get => m_team;
        set => m_team = value;
    }

    public HumanoidRig? MeshRenderer => m_meshRenderer;

    public ClipPlayer? AnimInstancing => m_animInstancing;

    /// <summary>The animator poses the rig (FORCE_OFF); otherwise the clip player does.</summary>
    public bool UsesFullRig => m_animInstancing == null || !m_animInstancing.Enabled;

    public Transform? SkeletonRoot => m_skeletonRoot;

    public Rigidbody[] RagdollBodies => m_ragdollRigidbodies;

    public Transform? CharacterTransform => m_characterTransform;

    public Collider? HeadCollider => m_headCollider;

    public SpawnType SpawnType
    {
        get => m_spawnType;
        set => m_spawnType = value;
    }

    public WayPoint? OverrideWayPoint
    {
        get => m_overrideWayPoint;
        set => m_overrideWayPoint = value;
    }

    public int SizeIndex { get; private set; }

    public float MaxLife { get; private set; } = DEFAULT_LIFE;

    public float Life { get; private set; } = DEFAULT_LIFE;

    /// <summary>The template whose pool this pawn belongs to.</summary>
    public Pawn? OriginalTemplate { get; set; }

    public bool InRagdoll => m_inRagdoll;

    public EffectType EffectType => m_effectType;

    public float EffectDuration => m_effectDuration;

    public float LastEffectDuration => m_lastEffectDuration;

    public Vector3 ZombieClimbDirection { get; set; } = Vector3.UnitY;

    public float ZombieClimbOffset { get; set; }

    public InstancingMode InstancingMode => m_instancingMode;

    public Rigidbody? Body => m_body;

    public CapsuleCollider? MainCollider => m_mainCollider;

    public CrowdAgent? Agent => m_agent;

    /// <summary>The range (the crowd agent's range radius) is on.</summary>
    public bool RangeEnabled => m_agent != null && m_agent.RangeRadius > 0f;

    public Animator? Animator => m_animator;

    public WayPoint? LastWayPoint => m_lastWayPoint;

    public WayPoint? TargetWayPoint => m_targetWayPoint;

    public bool HasTargetWaypoint => m_hasTargetWaypoint;

    public Vector3 CurrentDir => m_currentDir;

    public Vector3 CurrentTargetPoint => m_currentTargetPoint;

    public float Speed => m_speed;

    public float SpeedFactor => m_speedFactor;

    public AnimationBlockType AnimationBlockType => m_animationBlockType;

    public bool IsInvulnerable => m_invulnerable;

    public int LastSurvivorContactDepth => m_lastSurvivorContactDepth;

    public List<Collider> TargetsInRange => m_targetsInRange;

    public bool CanDespawn => m_canDespawn;

    public bool CanDespawnOutOfCamera => m_canDespawnOutOfCamera;

    public float RagdollTimerSpeed => m_ragdollTimerSpeed;

    public Vector2 Offset => m_offset;

    public Bounds VisibilityBounds => m_bounds;

    /// <summary>The "_Dissolve" value this pawn's renderers draw with (1 whole, 0 gone).</summary>
    public float Dissolve => m_dissolve;

    /// <summary>
    /// Takes a pawn from its pool's side onto a route: first waypoint, optional mini-boss size (scale, life,
    /// health bar, full rig, wider collider), then the team as an initial setup.
    /// </summary>
    public void SetupPawn(Team team, WayPoint? firstWaypoint, int sizeIndex)
    {
        SetupWayPoint(firstWaypoint, snapDirection: true);
        if (sizeIndex != 0)
        {
            SizeIndex = sizeIndex;
            var scale = SCALE_FOR_SIZE[SizeIndex];
            Transform.LocalScale = new Vector3(scale, scale, scale);
            MaxLife = Life = Dosage.MiniBossLife.GetValue(RealLevelIndex);
            PawnFXManager.Instance?.SpawnHealthBar(this);
            UpdateInstancingMode(InstancingMode.FORCE_OFF, preventIfForceOff: false);
            if (m_mainCollider != null)
            {
                m_mainCollider.Radius = BOSS_RADIUS;
            }

            if (m_agent != null)
            {
                m_agent.Radius = BOSS_RADIUS * scale;
                m_agent.Height = m_agentHeight * scale;
            }
        }

        UpdateTeam(team, isInitialSetup: true, changeAppearance: true);
    }

    /// <summary>
    /// Sets or changes the team and returns the pawn that now plays the role: this one, or under a REPLACE skin
    /// the zombie clone that replaces a converted survivor (this pawn then goes back to its pool).
    /// The same team again, outside an initial setup, changes nothing.
    /// </summary>
    public Pawn UpdateTeam(Team team, bool isInitialSetup, bool changeAppearance)
    {
        if (team == m_team && !isInitialSetup)
        {
            return this;
        }

        var crowd = CrowdManager.Instance;
        if (!isInitialSetup)
        {
            crowd?.RemovePawnInTeam(this);
        }

        var rolePawn = this;
        if (changeAppearance)
        {
            var skin = crowd?.GetCurrentSkin();
            if (team == Team.ZOMBIE && !isInitialSetup && skin != null && skin.SkinConverionType == SkinConversionType.REPLACE)
            {
                rolePawn = CreateCloneWithTeam(Team.ZOMBIE);
            }

            if (PawnInstancing.UseInstancing)
            {
                rolePawn.SetInstancingVariant((int)team);
            }

            var material = skin?.GetPawnMaterial(team);
            if (material != null)
            {
                rolePawn.SetSkinMaterial(material);
            }
        }

        rolePawn.UpdateTeamInternal(team, isInitialSetup);
        if (rolePawn != this)
        {
            // Already out of the crowd: a hand-over to a clone is a conversion, not a kill.
            m_team = team;
            SceneObject.Layer = LayerFor(team);
            ReturnToPool();
        }

        return rolePawn;
    }

    /// <summary>Puts the skin material on every skin part of the model.</summary>
    public void SetSkinMaterial(Material material)
    {
        foreach (var renderer in m_skinRenderers)
        {
            if (renderer != null)
            {
                renderer.SharedMaterial = material;
            }
        }
    }

    /// <summary>The material the first skin part wears.</summary>
    public Material? SkinMaterial => m_skinRenderers.Length > 0 ? m_skinRenderers[0]?.SharedMaterial : null;

    /// <summary>Sets "_Dissolve" on this pawn's renderers only, through their property blocks (1 whole, 0 gone).</summary>
    public void SetDissolve(float value)
    {
        value = Math.Clamp(value, 0f, 1f);
        if (value == m_dissolve)
        {
            return;
        }

        m_dissolve = value;
        m_propertyBlock.SetFloat(ShaderProperties.Dissolve, value);
        ApplyPropertyBlock();
    }

    /// <summary>The "_HitTime" flash this pawn's renderers draw with (0 none, 1 full white).</summary>
    public float HitTime { get; private set; }

    /// <summary>Sets "_HitTime" on this pawn's renderers only, through the same property blocks as the dissolve.</summary>
    public void SetHitTime(float value)
    {
        value = Math.Clamp(value, 0f, 1f);
        if (value == HitTime)
        {
            return;
        }

        HitTime = value;
        m_propertyBlock.SetFloat(ShaderProperties.HitTime, value);
        ApplyPropertyBlock();
    }

    private void ApplyPropertyBlock()
    {
        foreach (var renderer in m_renderers)
        {
            renderer.SetPropertyBlock(m_propertyBlock);
        }
    }

    /// <summary>
    /// Puts the pawn on a route: last and target waypoint, its own target point in the waypoint's circle and,
    /// with <paramref name="snapDirection"/>, a steering direction turned at once towards that point.
    /// </summary>
    public void SetupWayPoint(WayPoint? firstWaypoint, bool snapDirection)
    {
        m_lastWayPoint = firstWaypoint;
        m_targetWayPoint = firstWaypoint;
        m_hasTargetWaypoint = firstWaypoint != null;
        if (firstWaypoint == null)
        {
            return;
        }

        UpdateTargetPoint();
        if (snapDirection)
        {
            var position = Transform.Position;
            var direction = m_currentTargetPoint - position;
            if (direction.LengthSquared() > 1e-8f)
            {
                m_currentDir = Vector3.Normalize(direction);
            }
        }
    }

    /// <summary>
    /// Enters or leaves the dead state. An ordinary death switches the ragdoll on and the live parts off;
    /// <paramref name="isProbablyFall"/> hands the body's velocity to the ragdoll and lets it drop;
    /// <paramref name="isFalling"/> keeps the pawn as one falling body. Entering takes the pawn out of the crowd.
    /// </summary>
    public void SetRagdollEnabled(bool isEnabled, bool isFalling, bool updateMaterial, bool isHeadShot, bool isProbablyFall)
    {
        if (m_inRagdoll == isEnabled)
        {
            return;
        }

        m_inRagdoll = isEnabled;
        if (isEnabled)
        {
            UpdateInstancingMode(InstancingMode.FORCE_OFF, preventIfForceOff: false);
        }

        if (!isFalling && !isProbablyFall)
        {
            SetLivePhysics(!isEnabled);
        }
        else if (isProbablyFall)
        {
            WakeRagdoll();
            var velocity = m_agent != null && m_agent.IsDriven ? m_agent.Velocity : m_body?.Velocity ?? Vector3.Zero;
            m_agent?.SwitchToPhysics(dynamicBody: false);
            foreach (var body in m_ragdollRigidbodies)
            {
                if (body != null)
                {
                    body.Velocity = velocity;
                }
            }

            if (m_animator != null)
            {
                m_animator.Enabled = false;
            }

            if (m_body != null)
            {
                m_body.IsKinematic = true;
                m_body.UseGravity = false;
            }
        }

        else
        {
            // One falling body with its colliders on.
            m_agent?.SwitchToPhysics(dynamicBody: true);
        }

        if (!isEnabled)
        {
            return;
        }

        GroundShadow(fallingWhole: isFalling);
        OnDeathFeedback(isHeadShot);
        if (updateMaterial)
        {
            var dead = CrowdManager.Instance?.GetCurrentSkin()?.DeadPawnMaterial;
            if (dead != null)
            {
                SetSkinMaterial(dead);
            }
        }

        KillClimbTween();
        CrowdManager.Instance?.RemovePawnInTeam(this);
    }

    /// <summary>Leaves the crowd (unless dead) and goes back to the pool; a placed pawn is only deactivated.</summary>
    internal void Unspawn()
    {
        if (!m_inRagdoll)
        {
            CrowdManager.Instance?.RemovePawnInTeam(this);
        }

        ReturnToPool();
    }

    /// <summary>A root pawn goes back to its pool, or is destroyed when it has none to go to; a placed pawn is only deactivated.</summary>
    internal void ReturnToPool()
    {
        if (Transform.Parent == null && OriginalTemplate != null)
        {
            if (MasterPool.HasPool(OriginalTemplate) && MasterPool.IsPooled(this))
            {
                MasterPool.ReturnObject(OriginalTemplate, this, disableObject: true);
            }
            else
            {
                // Its skin's pools were replaced while it was out, or a level placed it (a stuck survivor that
                // boarded and left its spawner): no pool takes it, and left active it would keep its level alive.
                Destroy(SceneObject);
            }
        }
        else
        {
            SceneObject.SetActive(false);
        }
    }

    /// <summary>
    /// Switches between the clip player and the full rig. A dead pawn or a mini-boss only ever goes to the full
    /// rig; a template that prevents instancing never leaves it; <paramref name="preventIfForceOff"/> keeps a
    /// pawn on the full rig once there; without instancing nothing changes.
    /// </summary>
    internal void UpdateInstancingMode(InstancingMode mode, bool preventIfForceOff)
    {
        if ((m_inRagdoll || SizeIndex != 0) && mode != InstancingMode.FORCE_OFF)
        {
            return;
        }

        if (mode != InstancingMode.FORCE_OFF && preventInstancing)
        {
            return;
        }

        if (m_instancingMode == InstancingMode.FORCE_OFF && preventIfForceOff)
        {
            return;
        }

        if (!PawnInstancing.UseInstancing)
        {
            return;
        }

        ApplyInstancingMode(mode);
    }

    /// <summary>Called by the pool that made this object and by the level for placed pawns.</summary>
    protected override void OnCreated()
    {
        m_body = GetComponent<Rigidbody>();
        m_rangeRadius = m_agent?.RangeRadius ?? 0f;
        m_agentHeight = m_agent?.Height ?? 0f;
        m_renderers = GetComponentsInChildren<Engine.MeshRenderer>(includeInactive: true);
        m_helpFXCounter = Rand.Range(1f, 4f);
        m_canDespawn = Rand.Value < Dosage.DeadBodyDespawnChance.GetValue();
        m_canDespawnOutOfCamera = Rand.Value < Dosage.DeadBodyDespawnChanceOutOfCamera.GetValue();
        m_ragdollTimerSpeed = Rand.Range(0.8f, 1f);
        m_bounds = new Bounds(Transform.Position, new Vector3(1f, 1.3f, 1f));
        SetupRagdollRig();
        if (m_animator != null)
        {
            m_animator.cullingMode = AnimatorCullingMode.CullUpdateTransforms;
        }

        if (PAWN_MASK == 0)
        {
            PAWN_MASK = LayerMask.GetMask(
                PawnLayers.SURVIVOR, PawnLayers.ZOMBIE, PawnLayers.NEUTRAL, PawnLayers.PAWN_ANIMATION, PawnLayers.BOSS);
        }
    }

    protected override void OnEnable()
    {
        m_offset = Rand.InsideUnitCircle;
        m_animator?.WriteDefaultValues();
        m_isSleeping = false;
        m_isClimbing = false;
        if (m_agent != null)
        {
            // A pawn pooled in the middle of a climb comes back with gravity.
            m_agent.UseGravity = true;
        }

        m_animationBlockType = m_spawnType != SpawnType.DEFAULT ? AnimationBlockType.SPAWNING : AnimationBlockType.NONE;

        m_lastWayPoint = null;
        m_targetWayPoint = null;
        m_hasTargetWaypoint = false;
        m_recheckNextWayPointTimer = 0f;
        m_runTimer = 0f;
        m_timeSinceTargetChange = 0f;
        m_currentSpeed = 0f;
        m_ragdollTimer = 0f;
        m_lifetime = 0f;
        m_isVisible = true;
        m_isFocusingLastSurvivor = false;
        m_lastSurvivorContactDepth = -1;
        MaxLife = Life = DEFAULT_LIFE;
        m_lastClosestOverride = null;

        if (m_animator != null)
        {
            m_animator.SetFloat(PawnAnimatorIds.AnimStateTime, Rand.Value);
            m_animator.SetInteger(PawnAnimatorIds.SpawnType, (int)m_spawnType);
        }

        m_invulnerable = false;
        m_hasReachedSlowmoWaitTrigger = false;

        ApplyInstancingMode(PawnInstancing.UseInstancing && !preventInstancing ? InstancingMode.AUTO : InstancingMode.FORCE_OFF);

        m_targetsInRange.Clear();
        m_canRotate = true;
        m_wakeUpTime = 1f;
        if (m_body != null)
        {
            m_body.Constraints = RigidbodyConstraints.FreezeRotation;
            m_body.Interpolation = RigidbodyInterpolation.Interpolate;
            m_body.Velocity = Vector3.Zero;
        }

        m_effectType = EffectType.NONE;
        m_effectDuration = 0f;
        m_lastEffectDuration = 0f;
        m_updatedPhysicsThisFrame = false;
        m_balloonLimbIndex = -1;
        ClearDissolve();

        // Whatever state the pawn was pooled in (dead, falling, asleep with its colliders off, a zombie without
        // its range trigger), it comes back alive: leaving the ragdoll alone would keep those parts off.
        m_inRagdoll = false;
        SetLivePhysics(alive: true);

        KillClimbTween();

        if (Transform.Parent != null)
        {
            UpdateTeam(m_team, isInitialSetup: true, changeAppearance: true);
            m_updatedPhysicsThisFrame = true;
        }

        if (m_spawnType != SpawnType.DEFAULT)
        {
            // Waiting to be woken: out of the crowd, frozen where it stands.
            SetColliders(false);
            m_agent?.SwitchToPhysics(dynamicBody: false);
            if (m_body != null)
            {
                m_body.Constraints = RigidbodyConstraints.FreezeAll;
            }

            m_currentDir = Transform.Forward;
            if (m_spawnType == SpawnType.CLIMB)
            {
                if (!IsBeingSpawnedByWallSpawner)
                {
                    var range = Dosage.TimeForZombieClimbing.GetValue();
                    ZombieClimbOffset = Rand.Range(range.min, range.max) * 3f;
                }

                Transform.Position -= ZombieClimbDirection * ZombieClimbOffset;
                m_animator?.SetFloat(PawnAnimatorIds.ZombieClimbingOffset, Rand.Value);
            }
        }

        Transform.LocalRotation = Quaternion.Identity;
    }

    protected override void OnDisable()
    {
        if (!ApplicationHelper.IsQuitting && OriginalTemplate != null)
        {
            ResetDefaultBonePos();
        }

        // A pooled pawn may wait out many levels: its route and chase references would keep a destroyed level alive.
        m_overrideWayPoint = null;
        m_lastWayPoint = null;
        m_targetWayPoint = null;
        m_hasTargetWaypoint = false;
        m_lastClosestOverride = null;
        m_targetsInRange.Clear();
        m_spawnType = SpawnType.DEFAULT;
        IsBeingSpawnedByWallSpawner = false;
        ZombieClimbDirection = Vector3.UnitY;
        m_animationCollider?.SetActive(false);

        Transform.LocalScale = Vector3.One;
        if (SizeIndex != 0 && m_mainCollider != null)
        {
            m_mainCollider.Radius = DEFAULT_RADIUS;
        }

        if (SizeIndex != 0 && m_agent != null)
        {
            m_agent.Radius = DEFAULT_RADIUS;
            m_agent.Height = m_agentHeight;
        }

        SizeIndex = 0;
        KillClimbTween();
        foreach (var body in m_ragdollRigidbodies)
        {
            if (body != null)
            {
                body.Velocity = Vector3.Zero;
            }
        }
    }

    private void UpdateTeamInternal(Team team, bool isInitialSetup)
    {
        if (team == Team.ZOMBIE)
        {
            SetRange(false);
        }

        if (!isInitialSetup)
        {
            // The crowd then reports the present range overlaps and contacts anew, and the physics the collider's.
            m_agent?.ResetContacts();
            if (m_mainCollider != null && m_mainCollider.Enabled)
            {
                m_mainCollider.Enabled = false;
                m_mainCollider.Enabled = true;
            }

            m_targetsInRange.Clear();
        }

        m_animator?.SetBool(PawnAnimatorIds.IsZombie, team == Team.ZOMBIE);
        switch (team)
        {
            case Team.SURVIVOR:
                {
                    var factor = Dosage.SpeedFactorSurvivorOverLevel.GetValue(RealLevelIndex);
                    RollSpeed(Dosage.SpeedSurvivor.GetValue(), factor, 1.0f);
                    break;
                }

            case Team.ZOMBIE:
                {
                    var difficulty = CrowdManager.Instance?.LevelDifficulty ?? 0f;
                    var factor = Dosage.SpeedFactorZombieOverLevel.GetValue(RealLevelIndex) * Dosage.AutoBalanceZombieSpeedFactor.GetValue(difficulty);
                    RollSpeed(Dosage.SpeedZombie.GetValue(), factor, 1.2f);
                    if (SizeIndex != 0)
                    {
                        var boss = Dosage.MiniBossSpeedFactor.GetValue();
                        m_speedFactor *= boss;
                        m_speed *= boss;
                    }

                    break;
                }

            case Team.STUCK_SURVIVOR:
                if (isInitialSetup)
                {
                    var facing = Rand.InsideUnitCircle;
                    m_currentDir = new Vector3(facing.X, 0f, facing.Y);
                }

                break;
        }

        SceneObject.Layer = LayerFor(team);
        if (m_animationCollider != null)
        {
            m_animationCollider.Layer = ANIMATION_LAYER;
        }

        m_team = team;
        CrowdManager.Instance?.AddPawnInTeam(this);
    }

    /// <summary>Rolls the run speed in the team's range scaled by <paramref name="factor"/>; the clip speed follows where it fell.</summary>
    private void RollSpeed(Ranged<float> range, float factor, float baseAnimSpeed)
    {
        m_speedFactor = factor;
        m_speed = Rand.Range(range.min * factor, range.max * factor);
        var span = range.max - range.min;
        var t = span > 0f ? Math.Clamp((m_speed - range.min) / span, 0f, 1f) : 0f;
        m_animator?.SetFloat(PawnAnimatorIds.AnimSpeed, (t * 0.15f * factor) + baseAnimSpeed);
    }

    private int LayerFor(Team team) => SizeIndex != 0 ? BOSS_LAYER : LAYER_FOR_TEAM[(int)team];

    private void UpdateTargetPoint()
    {
        if (m_targetWayPoint == null)
        {
            return;
        }

        var radius = m_targetWayPoint.SampleRadius;
        m_currentTargetPoint = m_targetWayPoint.Position + new Vector3(m_offset.X * radius, 0f, m_offset.Y * radius);
    }

    /// <summary>
    /// Alive: skeleton off, animator, colliders, range, gravity and collisions on, moved by the crowd (the body
    /// kinematic under it). Dead: the reverse, the body left where it is for the ragdoll.
    /// </summary>
    private void SetLivePhysics(bool alive)
    {
        if (alive)
        {
            m_ragdollRig?.Release();
            m_shadow?.Restore();
            m_skeletonRoot?.SceneObject.SetActive(false);
        }
        else
        {
            WakeRagdoll();
        }

        if (m_animator != null)
        {
            m_animator.Enabled = alive;
        }

        SetColliders(alive);
        if (m_body != null)
        {
            m_body.UseGravity = alive;
            m_body.DetectCollisions = alive;
        }

        if (m_agent == null)
        {
            if (m_body != null)
            {
                m_body.IsKinematic = !alive;
            }
        }
        else if (alive)
        {
            m_agent.SwitchToAgent();
        }
        else
        {
            m_agent.SwitchToPhysics(dynamicBody: false);
        }
    }

    private void SetColliders(bool on)
    {
        if (m_mainCollider != null)
        {
            m_mainCollider.Enabled = on;
        }

        SetRange(on);
    }

    private void SetRange(bool on)
    {
        if (m_agent != null)
        {
            m_agent.RangeRadius = on ? m_rangeRadius : 0f;
        }
    }

    private void ApplyInstancingMode(InstancingMode mode)
    {
        m_instancingMode = mode;
        // The rig stays on either way: it is the model's one draw entry, and it leaves its bones to an enabled player.
        if (m_animInstancing != null)
        {
            m_animInstancing.Enabled = mode != InstancingMode.FORCE_OFF;
        }
    }

    /// <summary>The clip player's variant: the team value, for the drawing side.</summary>
    private void SetInstancingVariant(int variant)
    {
        if (m_animInstancing != null)
        {
            m_animInstancing.Variant = variant;
        }
    }

    /// <summary>Back to whole: the renderers drop their overrides (nothing is written when there were none).</summary>
    private void ClearDissolve()
    {
        if (m_dissolve == 1f)
        {
            return;
        }

        m_dissolve = 1f;
        HitTime = 0f;
        m_propertyBlock.Clear();
        foreach (var renderer in m_renderers)
        {
            renderer.SetPropertyBlock(null);
        }
    }

    /// <summary>Copies the template skeleton's local pose onto this pawn's, bone by bone in child order.</summary>
    private void ResetDefaultBonePos()
    {
        var source = OriginalTemplate?.m_skeletonRoot;
        if (source != null && m_skeletonRoot != null)
        {
            CopyPose(source, m_skeletonRoot);
        }
    }

    private static void CopyPose(Transform from, Transform to)
    {
        to.LocalPosition = from.LocalPosition;
        to.LocalRotation = from.LocalRotation;
        var count = Math.Min(from.ChildCount, to.ChildCount);
        for (var i = 0; i < count; i++)
        {
            CopyPose(from.GetChild(i), to.GetChild(i));
        }
    }

    private void KillClimbTween()
    {
        if (m_climbTween.IsActive)
        {
            m_climbTween.Kill();
        }

        m_climbTween = default;
    }

    [EngineStart(EngineStartPhase.Reset)]
    private static void ResetStatics() => PAWN_MASK = 0;

    private static int RealLevelIndex => SingletonHelper.Get<LevelManager>()?.RealLevelIndex ?? 0;
}
