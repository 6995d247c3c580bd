using System.Numerics;
using Engine;
using Korvalet;
using QuenLib;

/// <summary>
/// A barrel that a shot blows up: zombies around it die and fly, survivors near it fall, and other barrels
/// in reach light their fuse and go off <see cref="Dosage.BarrelChainFuseTime"/> later. Every blow reports its
/// zombie hits through <see cref="OnBarrelExplode"/>.
/// </summary>
public class ExplosiveBarrel : Interactible
{
    private const float SCREEN_SHAKE_TRAUMA = 0.6f;

    private static readonly Collider[] s_overlapping = new Collider[200];

    private static bool m_registeredFX;
    private static bool m_registeredFireFX;

    [Authored]
    protected LayerMask m_detectionMask = default;

    [Authored]
    protected EngineObject? m_barrelExplosionFX = default;

    [Authored]
    protected EngineObject? m_barrelFuseFX = default;

    /// <summary>Added to the barrel's position for the origin of the force on dead zombies.</summary>
    [Authored]
    protected Vector3 m_explosionOffset = default;

    [Authored]
    protected SlowMoParameters m_slowMoParameters = new();

    [Authored]
    protected bool m_canBeShot = true;

    [Authored]
    protected EngineObject? m_fireParticle = default;

    [Authored]
    protected string m_explosionSound = string.Empty;

    private bool m_isFused;
    private float m_fuseTimer;
    private SceneObject? m_fuseFXCurrent;
    private bool m_exploded;

    /// <summary>Raised by every barrel blow with the number of zombies it hit (possibly 0).</summary>
    public static Action<int>? OnBarrelExplode { get; set; }

    public bool IsFused => m_isFused;

    public bool HasExploded => m_exploded;

    public bool CanBeShot
    {
        get => m_canBeShot;
        set => m_canBeShot = value;
    }

    public override bool ShouldDisplayHitMark() => m_canBeShot && base.ShouldDisplayHitMark();

    protected override void OnUsed(Vector3 direction)
    {
        if (UseCount == 0 && m_canBeShot)
        {
            Explode();
        }
    }

    public override void OnExplosionReceived(Vector3 explosionPosition)
    {
        if (m_isFused || m_exploded || !IsAlive(SceneObject) || SceneObject.IsDestroying)
        {
            return;
        }

        m_isFused = true;
        m_fuseTimer = Dosage.BarrelChainFuseTime.GetValue();
        m_fuseFXCurrent = PawnFXManager.PlayFX(m_barrelFuseFX, Transform.Position);
    }

    /// <summary>
    /// The blow, once per barrel: a shot and a landing (or two landings) in the same step make one explosion.
    /// The barrel's object is destroyed after it.
    /// </summary>
    public void Explode()
    {
        if (m_exploded)
        {
            return;
        }

        m_exploded = true;
        var position = Transform.Position;
        if (AreaBlow.IsAudible())
        {
            PawnFXManager.PlaySound(m_explosionSound, position);
            AreaBlow.Shake(SCREEN_SHAKE_TRAUMA);
        }

        PawnFXManager.PlayFX(m_barrelExplosionFX, position);
        PawnFXManager.PlayFX(m_fireParticle, position);

        var radius = Dosage.BarrelExplosionRadius.GetValue();
        var zombieHits = AreaBlow.Strike(
            s_overlapping,
            SceneObject,
            position,
            radius,
            m_detectionMask,
            Dosage.BarrelLifeDamage.GetValue(),
            Dosage.BarrelExplosionForce.GetValue(),
            position + m_explosionOffset,
            2f * radius,
            1f,
            Dosage.BarrelExplosionSurvivorRadius.GetValue());
        AreaBlow.Feedback(zombieHits, m_slowMoParameters);
        OnBarrelExplode?.Invoke(zombieHits);
        Destroy(SceneObject);
    }

    protected override void OnCreated()
    {
        // A barrel authored without effects must not mark the pools as made for the barrels that have them.
        if (!m_registeredFX && m_barrelExplosionFX != null)
        {
            m_registeredFX = true;
            Register(m_barrelExplosionFX, isCircular: true, 10);
            Register(m_barrelFuseFX, isCircular: true, 10);
        }

        if (!m_registeredFireFX && m_fireParticle != null)
        {
            m_registeredFireFX = true;
            Register(m_fireParticle, isCircular: false, 5);
        }
    }

    protected override void OnUpdate()
    {
        if (!m_isFused || m_exploded)
        {
            return;
        }

        m_fuseTimer -= Time.DeltaTime;
        if (m_fuseTimer < 0f)
        {
            // Used like a shot every frame from then on; only the first use can set it off.
            Use(Vector3.Zero);
        }
    }

    protected override void OnDisable()
    {
        if (m_fuseFXCurrent != null && IsAlive(m_fuseFXCurrent))
        {
            var particles = m_fuseFXCurrent.GetComponent<ParticleSystem>();
            if (particles != null)
            {
                particles.Stop();
            }
            else
            {
                m_fuseFXCurrent.SetActive(false);
            }
        }

        m_fuseFXCurrent = null;
    }

    private static void Register(EngineObject? template, bool isCircular, int quantity)
    {
        if (template != null)
        {
            MasterPool.RegisterObject(template, isCircular, quantity);
        }
    }

    [EngineStart(EngineStartPhase.Reset)]
    private static void Reset()
    {
        OnBarrelExplode = null;
        m_registeredFX = false;
        m_registeredFireFX = false;
    }
}
