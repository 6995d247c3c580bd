/*
 * Turns the first accepted collision of a heavy obstacle into one area blow, then goes quiet or,
 * for bricks, keeps hurting pawns on contact. OnCollisionEnter drives it all: it filters out
 * frozen bodies and unwanted layers, picks the tunables of the obstacle's type through the switch
 * methods at the end, and hands them to AreaBlow.Strike. The m_canShock flag separates the two
 * phases and is never set back to true. OnCreated registers the impact effect before a collision
 * can ask for it, and OnStart only adjusts the look of balls in mirrored levels.
 */
using System.Numerics;
using Engine;
using Korvalet;
using QuenLib;

/// <summary>
/// A ball, log, billboard or brick that a falling trap releases. Its first impact after release is an area
/// blow like a barrel's (damage, radii and force of its type); after that only a brick still kills the pawns it
/// rolls onto. A ball's blow reports its zombie hits through <see cref="OnBallImpact"/>.
/// </summary>
public sealed class PawnKillerObstacle : Behaviour, ICollisionHandler
{
    /// <summary>Shader texture whose X scale a ball negates in mirrored levels.</summary>
    public const string DiffuseTextureID = "_Diffuse";

    /// <summary>
    /// Scratch space passed to AreaBlow.Strike, static so that all obstacles share one array;
    /// nothing in this class reads it back after the call.
    /// </summary>
    private static readonly Collider[] s_overlapping = new Collider[100];

    [Authored]
    private LayerMask m_layerMask = default;

    [Authored]
    private EngineObject? m_impactFX = default;

    [Authored]
    private SlowMoParameters m_slowMoParameters = default;

    [Authored]
    private ObstacleType m_obstacleType = default;

    [Authored]
    private Vector3 m_explosionOffset = default;

    [Authored]
    private Rigidbody? m_body = default;

    /// <summary>
    /// When true, the frozen-body test is skipped, so even an obstacle still held in place can
    /// spend its blow.
    /// </summary>
    [Authored]
    private bool m_canExplodeIfBodyFrozen = default;

    [Authored]
    private float m_screenShakeTrauma = 0.4f;

    [Authored]
    private string m_useSound = string.Empty;

    /// <summary>
    /// Cleared only at the end of the blow, so handlers of OnBallImpact still see CanShock as true.
    /// </summary>
    private bool m_canShock = true;
    private bool m_playedImpactSound;

    /// <summary>Raised by every first impact of a ball with the number of zombies it hit (possibly 0).</summary>
    public static Action<int>? OnBallImpact { get; set; }

    public ObstacleType ObstacleType => m_obstacleType;

    /// <summary>False once the area blow has happened.</summary>
    public bool CanShock => m_canShock;

    public void OnCollisionEnter(Collision collision)
    {
        // Tested before everything else: a touch while the body is still held must not use up the
        // single blow.
        if (!m_canExplodeIfBodyFrozen && AreaBlow.IsFrozen(m_body))
        {
            return;
        }

        // The layer number becomes one bit of the mask: layer 8 gives 1 << 8 = 256, and the
        // collision counts only if that bit is set. The later brick hits pass this filter too.
        if (((int)m_layerMask & (1 << collision.SceneObject.Layer)) == 0)
        {
            return;
        }

        if (!m_canShock)
        {
            if (m_obstacleType is ObstacleType.Brick or ObstacleType.LargeBrick)
            {
                // Looks for a Pawn on the touched object itself, not on its parents; anything else
                // is left alone. The damage is the same value as in the blow.
                collision.SceneObject.GetComponent<Pawn>()?.TakeDamage(Damage(m_obstacleType), false, true);
            }

            return;
        }

        var position = Transform.Position;
        if (!m_playedImpactSound && AreaBlow.IsAudible())
        {
            PawnFXManager.PlaySound(m_useSound, position);
            AreaBlow.Shake(m_screenShakeTrauma);
        }

        // Set even when the blow was not audible, so the sound is used up together with the blow.
        m_playedImpactSound = true;
        // Separate from the impact radius that goes to Strike as its reach; it is doubled in the
        // call, so a tunable of 3 is passed as 6.
        var forceRadius = ForceRadius(m_obstacleType);
        var zombieHits = AreaBlow.Strike(
            s_overlapping,
            SceneObject,
            position,
            ImpactRadius(m_obstacleType),
            m_layerMask,
            Damage(m_obstacleType),
            Force(m_obstacleType),
            position + m_explosionOffset,
            2f * forceRadius,
            5f,
            SurvivorRadius(m_obstacleType));
        AreaBlow.Feedback(zombieHits, m_slowMoParameters);
        if (m_obstacleType == ObstacleType.Ball)
        {
            OnBallImpact?.Invoke(zombieHits);
        }

        // A collision may carry no contact points; the effect then appears at the obstacle's own
        // position.
        var point = collision.ContactCount > 0 ? collision.GetContact(0).Point : position;
        PawnFXManager.PlayFX(m_impactFX, point);
        m_canShock = false;
        if (m_obstacleType == ObstacleType.Billboard)
        {
            // Once fallen, the billboard stops colliding through the collider on its own object;
            // colliders on child objects are not touched.
            var own = GetComponent<Collider>();
            if (own != null)
            {
                own.Enabled = false;
            }
        }
    }

    protected override void OnCreated()
    {
        if (m_impactFX != null)
        {
            MasterPool.RegisterObject(m_impactFX, false, 3);
        }
    }

    protected override void OnStart()
    {
        // A missing manager or level counts as not mirrored.
        var mirrored = SingletonHelper.Get<LevelManager>()?.CurrentLevel?.IsMirror ?? false;
        if (m_obstacleType != ObstacleType.Ball || !mirrored)
        {
            return;
        }

        var renderer = GetComponentInChildren<MeshRenderer>();
        if (renderer != null)
        {
            var material = renderer.Material;
            var scale = material.GetVector(DiffuseTextureID + "_ST");
            // An all-zero vector is taken as unset and replaced by scale 1, offset 0, since
            // negating a zero X would mirror nothing. So (0, 0, 0, 0) ends as (-1, 1, 0, 0), and
            // (2, 1, 0, 0) as (-2, 1, 0, 0).
            if (scale == Vector4.Zero)
            {
                scale = new Vector4(1f, 1f, 0f, 0f);
            }

            material.SetVector(DiffuseTextureID + "_ST", scale with { X = -scale.X });
        }
    }

    /// <summary>
    /// The last arm serves LargeBrick and also any value outside the enum, here and in the four
    /// lookups below; a new obstacle type would silently get large-brick numbers until it has its
    /// own arm in each.
    /// </summary>
    private static float Damage(ObstacleType type) => type switch
    {
        ObstacleType.Ball => Dosage.BallExplosionDamage.GetValue(),
        ObstacleType.Log => Dosage.LogExplosionDamage.GetValue(),
        ObstacleType.Billboard => Dosage.BillboardExplosionDamage.GetValue(),
        ObstacleType.Brick => Dosage.BrickExplosionDamage.GetValue(),
        _ => Dosage.LargeBrickExplosionDamage.GetValue(),
    };

    private static float ImpactRadius(ObstacleType type) => type switch
    {
        ObstacleType.Ball => Dosage.BallImpactRadius.GetValue(),
        ObstacleType.Log => Dosage.LogImpactRadius.GetValue(),
        ObstacleType.Billboard => Dosage.BillboardImpactRadius.GetValue(),
        ObstacleType.Brick => Dosage.BrickImpactRadius.GetValue(),
        _ => Dosage.LargeBrickImpactRadius.GetValue(),
    };

    private static float SurvivorRadius(ObstacleType type) => type switch
    {
        ObstacleType.Ball => Dosage.BallImpactSurvivorRadius.GetValue(),
        ObstacleType.Log => Dosage.LogImpactSurvivorRadius.GetValue(),
        ObstacleType.Billboard => Dosage.BillboardImpactSurvivorRadius.GetValue(),
        ObstacleType.Brick => Dosage.BrickImpactSurvivorRadius.GetValue(),
        _ => Dosage.LargeBrickImpactSurvivorRadius.GetValue(),
    };

    private static float ForceRadius(ObstacleType type) => type switch
    {
        ObstacleType.Ball => Dosage.BallExplosionRadius.GetValue(),
        ObstacleType.Log => Dosage.LogExplosionRadius.GetValue(),
        ObstacleType.Billboard => Dosage.BillboardExplosionRadius.GetValue(),
        ObstacleType.Brick => Dosage.BrickExplosionRadius.GetValue(),
        _ => Dosage.LargeBrickExplosionRadius.GetValue(),
    };

    private static Ranged<float> Force(ObstacleType type) => type switch
    {
        ObstacleType.Ball => Dosage.BallExplosionForce.GetValue(),
        ObstacleType.Log => Dosage.LogExplosionForce.GetValue(),
        ObstacleType.Billboard => Dosage.BillboardExplosionForce.GetValue(),
        ObstacleType.Brick => Dosage.BrickExplosionForce.GetValue(),
        _ => Dosage.LargeBrickExplosionForce.GetValue(),
    };

    /// <summary>
    /// Static subscribers outlive the scene's objects, so they are dropped in the engine's reset
    /// phase.
    /// </summary>
    [EngineStart(EngineStartPhase.Reset)]
    private static void Reset() => OnBallImpact = null;
}
