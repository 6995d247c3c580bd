using System.Numerics;
using Engine;
using Korvalet;
using QuenLib;

public sealed partial class Pawn
{
    /// <summary>Ragdoll time after which the skeleton stops simulating.</summary>
    public const float RAGDOLL_FREEZE_TIME = 3f;

    /// <summary>Ragdoll times between which a dissolving body fades out; it goes back to its pool after the end.</summary>
    public const float DISSOLVE_START = 5f;
    public const float DISSOLVE_END = 8f;

    /// <summary>Ragdoll body that takes the head-shot knock-back.</summary>
    public const int HEAD_BODY_INDEX = 8;

    /// <summary>A pawn enabled less than this ago survives fall zones while playing.</summary>
    private const float FALL_ZONE_GRACE = 0.4f;

    /// <summary>Upward acceleration of every ragdoll body under a balloon.</summary>
    private const float BALLOON_LIFT = 9f;

    public float RagdollTimer => m_ragdollTimer;

    public int BalloonLimbIndex => m_balloonLimbIndex;

    public bool IsClimbing => m_isClimbing;

    /// <summary>
    /// A shot hit this pawn (the head-shot test is the gun's). Plain and balloon shots take life (head shots
    /// twice as much) and kill into a ragdoll at 0, the laser and fire run their own effects.
    /// </summary>
    public void OnShot(ShotType shotType, Vector3 impactTrajectory, bool isHeadShot)
    {
        var fx = PawnFXManager.Instance;
        switch (shotType)
        {
            case ShotType.RAYCAST:
                PawnFXManager.PlaySound2D(fx?.HitMarkerSound ?? string.Empty);
                Life -= isHeadShot ? 2f : 1f;
                if (Life <= 0f && !m_inRagdoll)
                {
                    Life = 0f;
                    SetRagdollEnabled(true, false, true, isHeadShot, false);
                    if (isHeadShot && Dosage.EnableHeadshotKnockBack.GetValue())
                    {
                        KnockBackHead(impactTrajectory);
                    }
                }

                break;
            case ShotType.LASER:
                m_effectType = EffectType.LASER;
                if (m_effectDuration < Dosage.LaserKillDuration.GetValue())
                {
                    m_effectDuration += Time.UnscaledDeltaTime;
                }

                LaserDamageStep();
                break;
            case ShotType.BALLOON:
                PawnFXManager.PlaySound2D(fx?.HitMarkerSound ?? string.Empty);
                Life -= 1f;
                if (Life <= 0f && !m_inRagdoll)
                {
                    Life = 0f;
                    SetRagdollEnabled(true, false, true, isHeadShot, false);
                    m_effectType = EffectType.BALLOON;
                    m_balloonLimbIndex = Rand.Range(0, BALLOON_MASK.Length);
                    var balloon = PawnFXManager.PlayFX(fx?.BalloonFX, Transform.Position);
                    var limb = BALLOON_MASK[m_balloonLimbIndex];
                    if (balloon != null && limb < m_ragdollRigidbodies.Length)
                    {
                        OnBalloonSpawned(balloon, m_ragdollRigidbodies[limb]);
                    }
                }

                break;
            case ShotType.FIRE:
                ApplyFire(Time.UnscaledDeltaTime);
                break;
        }
    }

    /// <summary>Takes life; at 0 the pawn dies into a ragdoll. Returns whether this damage killed it.</summary>
    public bool TakeDamage(float amount, bool isHeadShot, bool updateMaterialOnDeath)
    {
        if (m_inRagdoll)
        {
            // Already dead: a second death would count the kill twice.
            return false;
        }

        Life -= amount;
        if (Life > 0f)
        {
            return false;
        }

        Life = 0f;
        SetRagdollEnabled(true, false, updateMaterialOnDeath, isHeadShot, false);
        return true;
    }

    /// <summary>Knocked down by a blast or an obstacle: the pawn stands still on the full rig until its getting-up event.</summary>
    public void Fall()
    {
        if (m_isClimbing)
        {
            return;
        }

        m_animationBlockType = AnimationBlockType.FALL;
        m_animator?.SetBool(PawnAnimatorIds.Fell, true);
        UpdateInstancingMode(InstancingMode.FORCE_OFF, preventIfForceOff: false);
    }

    /// <summary>The getting-up clip's event: moving again, back on the clip player unless it is the feast's last survivor.</summary>
    public void OnStandUp()
    {
        m_animator?.SetBool(PawnAnimatorIds.Fell, false);
        m_animationBlockType = AnimationBlockType.NONE;
        var crowd = CrowdManager.Instance;
        var gameOver = SingletonHelper.Get<QGameManager>()?.State == QEGameState.GAMEOVER;
        if (gameOver && crowd != null && crowd.LastSurvivor == this)
        {
            UpdateInstancingMode(InstancingMode.FORCE_OFF, preventIfForceOff: false);
        }
        else
        {
            UpdateInstancingMode(InstancingMode.AUTO, preventIfForceOff: false);
        }
    }

    /// <summary>
    /// A fall zone caught the pawn: it dies falling as one body. Dead, climbing, wall-climbing and invulnerable
    /// pawns are spared, and so are pawns enabled less than 0.4 s ago except in the lobby.
    /// </summary>
    public void OnFallTrigger()
    {
        if (m_inRagdoll || m_isClimbing || m_spawnType == SpawnType.CLIMB || m_invulnerable)
        {
            return;
        }

        if (m_lifetime < FALL_ZONE_GRACE && SingletonHelper.Get<QGameManager>()?.State != QEGameState.LOBBY)
        {
            return;
        }

        var velocity = m_agent != null && m_agent.IsDriven ? m_agent.Velocity : m_body?.Velocity ?? Vector3.Zero;
        foreach (var body in m_ragdollRigidbodies)
        {
            if (body != null)
            {
                body.Velocity = velocity;
            }
        }

        Life = 0f;
        SetRagdollEnabled(true, true, true, false, false);
    }

    /// <summary>
    /// Dead pawn, each physics step: off screen most bodies go back to their pool at once; the others stop
    /// simulating after 3 s of ragdoll time and half of those dissolve from 5 to 8 s, then go back too.
    /// </summary>
    private void HandleRagdollUpdate(float dt)
    {
        m_ragdollTimer += dt * m_ragdollTimerSpeed;
        if (!m_isVisible && m_canDespawnOutOfCamera)
        {
            Unspawn();
            return;
        }

        if (m_effectType == EffectType.BALLOON)
        {
            var lift = new Vector3(0f, BALLOON_LIFT, 0f);
            foreach (var body in m_ragdollRigidbodies)
            {
                body?.AddForce(lift, ForceMode.Acceleration);
            }

            var limb = m_balloonLimbIndex >= 0 ? BALLOON_MASK[m_balloonLimbIndex] : -1;
            if (limb >= 0 && limb < m_ragdollRigidbodies.Length)
            {
                var force = CrowdManager.Instance?.GetCurrentSkin()?.BalloonForce ?? 30f;
                m_ragdollRigidbodies[limb]?.AddForce(new Vector3(0f, force, 0f), ForceMode.Acceleration);
            }
        }

        if (m_ragdollTimer <= RAGDOLL_FREEZE_TIME)
        {
            return;
        }

        if (m_effectType != EffectType.BALLOON && m_skeletonRoot != null && m_skeletonRoot.SceneObject.ActiveSelf)
        {
            m_skeletonRoot.SceneObject.SetActive(false);
        }

        if (!m_canDespawn)
        {
            return;
        }

        SetDissolve(1f - Math.Clamp((m_ragdollTimer - DISSOLVE_START) / (DISSOLVE_END - DISSOLVE_START), 0f, 1f));
        if (m_ragdollTimer > DISSOLVE_END)
        {
            Unspawn();
        }
    }

    /// <summary>The shot's direction, lifted to 0.7 upward and normalised, as a 60 m/s kick of the head body.</summary>
    private void KnockBackHead(Vector3 impactTrajectory)
    {
        if (HEAD_BODY_INDEX >= m_ragdollRigidbodies.Length || m_ragdollRigidbodies[HEAD_BODY_INDEX] == null)
        {
            return;
        }

        var kick = new Vector3(impactTrajectory.X, 0.7f, impactTrajectory.Z);
        m_ragdollRigidbodies[HEAD_BODY_INDEX].AddForce(Vector3.Normalize(kick) * 60f, ForceMode.VelocityChange);
    }

    /// <summary>A death's sound and reward: a mini-boss's kill sound; a zombie's head-shot burst and its coins.</summary>
    private void OnDeathFeedback(bool isHeadShot)
    {
        var fx = PawnFXManager.Instance;
        if (SizeIndex != 0 && fx != null)
        {
            PawnFXManager.PlaySound(fx.BossKillSound, Transform.Position);
        }

        if (m_team != Team.ZOMBIE || m_invulnerable)
        {
            return;
        }

        var head = m_headCollider != null ? m_headCollider.Transform.Position : Transform.Position;
        if (isHeadShot)
        {
            PawnFXManager.PlayFX(fx?.HeadshotFX, head);
        }

        SingletonHelper.Get<PlusOneFXManager>()?.SpawnFXAtWorldPos(head, isHeadShot);
    }

    /// <summary>Fire caught from a shot or a burning neighbour, supplied with the fire power.</summary>
    public partial void ApplyFire(float amount);

    /// <summary>Ties a pooled balloon to the lifted ragdoll limb, supplied with the balloon power.</summary>
    partial void OnBalloonSpawned(SceneObject balloon, Rigidbody limb);
}
