using System.Numerics;
using Engine;
using Korvalet;
using QuenLib;

/// <summary>The end of a level: the wait zone before the helipad, the helipad, the helicopter's edge, boarding and the game-over feast.</summary>
public sealed partial class Pawn
{
    private const float JUMP_MAX_DELAY = 0.5f;
    private const float EAT_MAX_DELAY = 0.8f;
    private const float SCREAM_MAX_DELAY = 1.5f;
    private const float LAST_SURVIVOR_TURN_DELAY = 4f;

    /// <summary>Boarded pawns stand this much below their skeleton root's position.</summary>
    private const float BOARDING_DROP = 0.4f;

    /// <summary>The leap into the cabin: the jump clip's time to its boarding event, its height and where it lands.</summary>
    private const float LEAP_SECONDS = 0.7f;
    private const float LEAP_HEIGHT = 1.2f;
    private const float LEAP_CABIN_HEIGHT = 0.3f;
    private const float LEAP_SIDE_SPREAD = 0.35f;

    /// <summary>The survivor is jumping into the helicopter (out of the crowd's moves, waiting for its boarding event).</summary>
    public bool IsJumpingIntoHelicopter => m_isSleeping && m_team == Team.SURVIVOR && !m_inRagdoll;

    public bool HasReachedSlowmoWaitTrigger => m_hasReachedSlowmoWaitTrigger;

    public float TimeBeforeSlowmo => m_timeBeforeSlowmo;

    /// <summary>
    /// A survivor entered the wait zone: it runs at the middle survivor speed to its point at the target waypoint
    /// (realigned on the route's direction unless <paramref name="shouldNotRealign"/>) and counts down the time
    /// that run takes before it asks for the end camera.
    /// </summary>
    public void OnSlowmoWaitReached(bool shouldNotRealign)
    {
        var range = Dosage.SpeedSurvivor.GetValue();
        m_speed = MathX.Lerp(range.min, range.max, 0.5f);
        var target = m_targetWayPoint;
        if (target != null)
        {
            var r = target.SampleRadius;
            if (!shouldNotRealign && m_lastWayPoint != null && r > 0f)
            {
                var n = RMathUtils.FastNormalized(target.Position - m_lastWayPoint.Position);
                var local = target.Transform.InverseTransformPoint(Transform.Position);
                m_offset = new Vector2(n.Z * local.X / r, -(n.X * local.Z) / r);
            }

            m_currentTargetPoint = target.Position + new Vector3(m_offset.X * r, 0f, m_offset.Y * r);
        }

        m_hasReachedSlowmoWaitTrigger = true;
        m_timeBeforeSlowmo = m_speed > 0f ? Vector3.Distance(Transform.Position, m_currentTargetPoint) / m_speed : 0f;
    }

    /// <summary>On the helipad the pawn can no longer be caught or fall; a survivor restarts the departure timer.</summary>
    public void OnHelipadReached()
    {
        m_invulnerable = true;
        if (m_team == Team.SURVIVOR)
        {
            CrowdManager.Instance?.OnPawnEnterHelipad();
        }
    }

    /// <summary>
    /// The helicopter's edge: a zombie falls off it; a survivor jumps in after a short random delay; a stuck
    /// survivor does nothing.
    /// </summary>
    public void OnEndReached()
    {
        switch (m_team)
        {
            case Team.ZOMBIE:
                m_invulnerable = true;
                m_animator?.SetTrigger(PawnAnimatorIds.ZombieFall);
                CrossFadeInstanced(JUMP_ZOMBIE_ANIM_ID, 0.1f);
                var speed = m_speed * Rand.Range(0.3f, 2f);
                Tween.To(() => m_speed, v => m_speed = v, speed, 0.3f).SetLink(SceneObject);
                m_canRotate = false;
                break;
            case Team.SURVIVOR:
                if (!m_isSleeping)
                {
                    this.InvokeAfter(Rand.Range(0f, JUMP_MAX_DELAY), JumpIntoHelicopter);
                }

                break;
        }
    }

    /// <summary>Zombies re-roll their run speed for the end camera, with the level's zombie speed factor.</summary>
    public void OnEndGameNotified()
    {
        m_speedFactor = Dosage.SpeedFactorZombieOverLevel.GetValue(RealLevelIndex);
        var range = Dosage.SpeedZombie.GetValue();
        m_speed = Rand.Range(range.min * m_speedFactor, range.max * m_speedFactor);
    }

    /// <summary>
    /// The game-over feast, called on every zombie: the last survivor (<paramref name="wasLastZombie"/>) shows its
    /// defeat and turns after a while; the other zombies go for it, or scream when it is out of reach on a climb.
    /// </summary>
    public void OnZombieGameOver(bool wasLastZombie)
    {
        var crowd = CrowdManager.Instance;
        if (wasLastZombie)
        {
            if (m_isClimbing)
            {
                this.InvokeNextFrame(LastSurvivorChangeAppearance);
                m_animationBlockType = AnimationBlockType.ZOMBIE_WIN;
                KillClimbTween();
                DisableAnimator();
            }
            else
            {
                if (m_body != null)
                {
                    m_body.Constraints = RigidbodyConstraints.FreezeAll;
                }

                m_animator?.SetTrigger(PawnAnimatorIds.IsDefeatedLast);
                UpdateInstancingMode(InstancingMode.FORCE_OFF, preventIfForceOff: false);
                this.InvokeAfter(LAST_SURVIVOR_TURN_DELAY, LastSurvivorChangeAppearance);
            }

            return;
        }

        if (m_isClimbing)
        {
            m_animationBlockType = AnimationBlockType.ZOMBIE_WIN;
            DisableAnimator();
            KillClimbTween();
            return;
        }

        var last = crowd?.LastSurvivor;
        if (last != null && EngineObject.IsAlive(last) && last.m_isClimbing)
        {
            PlayScreamAnim();
            return;
        }

        m_targetsInRange.Clear();
        if (last != null && EngineObject.IsAlive(last) && last.m_mainCollider != null)
        {
            m_targetsInRange.Add(last.m_mainCollider);
        }

        m_isFocusingLastSurvivor = true;
    }

    /// <summary>
    /// The last survivor takes the zombie look: under a replacing skin a zombie clone takes its place. Unless it
    /// is climbing it then stands up as a zombie.
    /// </summary>
    public void LastSurvivorChangeAppearance()
    {
        var skin = CrowdManager.Instance?.GetCurrentSkin();
        var pawn = this;
        if (skin != null && skin.SkinConverionType == SkinConversionType.REPLACE)
        {
            var clone = CreateCloneWithTeam(Team.ZOMBIE);
            if (clone != this)
            {
                clone.SetRange(false);
                clone.UpdateTeamInternal(Team.ZOMBIE, isInitialSetup: true);
                Unspawn();
                pawn = clone;
            }
        }

        var material = skin?.GetPawnMaterial(Team.ZOMBIE);
        if (material != null)
        {
            pawn.SetSkinMaterial(material);
        }

        PawnFXManager.PlayFX(PawnFXManager.Instance?.TurnIntoZombieFX, pawn.Transform.Position);
        if (!pawn.m_isClimbing)
        {
            pawn.m_animator?.SetTrigger(PawnAnimatorIds.StandUpLast);
        }
    }

    /// <summary>
    /// The delayed jump. A survivor caught (or otherwise gone) during the delay no longer jumps: it must neither
    /// board nor count as escaped.
    /// </summary>
    private void JumpIntoHelicopter()
    {
        if (m_team != Team.SURVIVOR || m_inRagdoll || m_isSleeping || !SceneObject.ActiveInHierarchy)
        {
            return;
        }

        SetColliders(false);
        m_isSleeping = true;
        if (m_agent != null)
        {
            m_agent.SwitchToPhysics(dynamicBody: false);
        }
        else if (m_body != null)
        {
            m_body.IsKinematic = true;
        }

        CrossFadeInstanced(JUMP_SURVIVOR_ANIM_ID, 0.1f);
        m_animator?.SetTrigger(PawnAnimatorIds.JumpIntoHelicopter);
        LeapTowardsHelicopter();
        var fx = PawnFXManager.Instance;
        if (fx != null)
        {
            PawnFXManager.PlaySound(fx.CitizenJumpInHelicopterSound, Transform.Position);
        }
    }

    /// <summary>The jump's clip reached the helicopter: the survivor boards it (only a survivor that really jumped).</summary>
    partial void EnteredHelicopter()
    {
        var crowd = CrowdManager.Instance;
        if (!IsJumpingIntoHelicopter || (crowd != null && crowd.HasEscaped(this)))
        {
            return;
        }

        crowd?.OnPawnAboutToEscape();
        if (m_skeletonRoot != null)
        {
            Transform.Position = m_skeletonRoot.Position - new Vector3(0f, BOARDING_DROP, 0f);
        }

        crowd?.OnPawnEscaped(this);
        var helicopter = SingletonHelper.Get<CameraController>()?.Helicopter;
        if (helicopter != null)
        {
            Transform.SetParent(helicopter.Transform, worldPositionStays: true);
        }

        if (m_body != null)
        {
            m_body.Constraints = RigidbodyConstraints.FreezeAll;
            m_body.Interpolation = RigidbodyInterpolation.None;
        }

        var position = Transform.Position + Vector3.UnitY;
        var effect = PawnFXManager.PlayFX(PawnFXManager.Instance?.EnterHelicoFX, position);
        if (effect != null)
        {
            effect.Transform.Rotation = Quaternion.Identity;
        }

        UpdateInstancingMode(InstancingMode.FORCE_ON, preventIfForceOff: true);
        m_animInstancing?.Play(VICTORY_ANIM_ID);
    }

    /// <summary>
    /// The jump clip poses the rig in place; the pawn itself leaps in an arc into the helicopter's cabin, landing
    /// as the clip's boarding event comes.
    /// </summary>
    private void LeapTowardsHelicopter()
    {
        var helicopter = SingletonHelper.Get<CameraController>()?.Helicopter;
        if (helicopter == null || !helicopter.ActiveInHierarchy)
        {
            return;
        }

        var start = Transform.Position;
        var side = Rand.Range(-LEAP_SIDE_SPREAD, LEAP_SIDE_SPREAD);
        var end = helicopter.Transform.Position + (helicopter.Transform.Right * side) + new Vector3(0f, LEAP_CABIN_HEIGHT, 0f);
        var transform = Transform;
        var progress = 0f;
        Tween.To(() => progress, t =>
            {
                progress = t;
                var arc = 4f * t * (1f - t) * LEAP_HEIGHT;
                transform.Position = Vector3.Lerp(start, end, t) + new Vector3(0f, arc, 0f);
            }, 1f, LEAP_SECONDS)
            .SetLink(SceneObject);
    }

    partial void ZombieEndGameFell() => CrossFadeInstanced(FALL_LOOP_ANIM_ID, CLIP_FADE);

    partial void BittingEnded() => CrossFadeInstanced(SCREAM_ANIM_ID, CLIP_FADE);

    /// <summary>This zombie eats the last survivor: it turns to face it, stops, and starts eating after a short random delay.</summary>
    partial void OnContactWithLastSurvivor(Pawn lastSurvivor)
    {
        if (!EngineObject.IsAlive(lastSurvivor) || !SceneObject.ActiveInHierarchy)
        {
            return;
        }

        var toLast = lastSurvivor.Transform.Position - Transform.Position;
        toLast.Y = 0f;
        if (toLast.LengthSquared() > 1e-8f)
        {
            m_currentDir = Vector3.Normalize(toLast);
        }

        m_updatedPhysicsThisFrame = true;
        this.InvokeAfter(Rand.Range(0f, EAT_MAX_DELAY), StartEating);
        m_animationBlockType = AnimationBlockType.ZOMBIE_WIN;
        if (m_body != null)
        {
            m_body.Constraints = RigidbodyConstraints.FreezeAll;
        }
    }

    partial void PlayScreamAnim()
    {
        m_animationBlockType = AnimationBlockType.ZOMBIE_WIN;
        this.InvokeAfter(Rand.Range(0f, SCREAM_MAX_DELAY), Scream);
    }

    private void StartEating()
    {
        m_animator?.SetTrigger(PawnAnimatorIds.IsEating);
        CrossFadeInstanced(BITING_ANIM_ID, CLIP_FADE);
    }

    private void Scream()
    {
        m_animator?.SetTrigger(PawnAnimatorIds.IsDefeated);
        var speed = Rand.Range(0.5f, 1.5f);
        m_animator?.SetFloat(PawnAnimatorIds.DefeatAnimMult, speed);
        CrossFadeInstanced(SCREAM_ANIM_ID, CLIP_FADE);
        if (m_animInstancing != null)
        {
            m_animInstancing.Speed = speed;
        }
    }

    /// <summary>The ending's clips play on the clip player, which is forced on first.</summary>
    private void CrossFadeInstanced(int clip, float seconds)
    {
        UpdateInstancingMode(InstancingMode.FORCE_ON, preventIfForceOff: true);
        if (m_animInstancing != null && m_animInstancing.Enabled)
        {
            m_animInstancing.CrossFade(clip, seconds);
        }
    }

    private void DisableAnimator()
    {
        if (m_animator != null)
        {
            m_animator.Enabled = false;
        }
    }
}
