using System.Numerics;
using Engine;
using QuenLib;

public sealed partial class Pawn
{
    /// <summary>Climbing speed out of a wall or below a ledge, in units per second.</summary>
    private const float CLIMB_SPEED = 3f;

    /// <summary>
    /// Starts a sleeping or climbing zombie (nothing for a ragdoll): a climber rises along its climb direction at
    /// 3 units per second, each at its own phase of the climb clip; a sleeper plays its wake-up effect and clip.
    /// The animator then leaves its waiting state; <see cref="OnWakedUp"/> sends the zombie on its way.
    /// </summary>
    public void WakeUp()
    {
        if (m_inRagdoll)
        {
            return;
        }

        if (m_spawnType == SpawnType.CLIMB)
        {
            if (PawnInstancing.UseInstancing && m_animInstancing != null)
            {
                UpdateInstancingMode(InstancingMode.FORCE_ON, preventIfForceOff: false);
                m_animInstancing.Play(CLIMB_WALL_ANIM_ID);
                var phase = m_animator?.GetFloat(PawnAnimatorIds.ZombieClimbingOffset) ?? 0f;
                m_animInstancing.Frame = phase * m_animInstancing.FrameCount;
            }

            KillClimbTween();
            m_climbTween = Transform.DoMove(Transform.Position + (ZombieClimbOffset * ZombieClimbDirection), ZombieClimbOffset / CLIMB_SPEED)
                .SetEase(Ease.Linear)
                .SetLink(SceneObject)
                .OnComplete(OnClimbTweenComplete);
        }
        else if (!PawnFXManager.PawnFXDisabled)
        {
            var fx = PawnFXManager.Instance;
            if (fx != null)
            {
                var mirrored = SingletonHelper.Get<LevelManager>()?.CurrentLevel?.IsMirror ?? false;
                var template = mirrored && fx.WakeUpFXMirror != null ? fx.WakeUpFXMirror : fx.WakeUpFX;
                var head = m_headCollider != null ? m_headCollider.Transform.Position : Transform.Position;
                PawnFXManager.PlayFX(template, head + Vector3.UnitY);
            }
        }

        if (m_spawnType == SpawnType.SLEEP)
        {
            m_animInstancing?.CrossFade(WAKE_UP_ANIM_ID, 0.2f);
        }

        m_animator?.SetInteger(PawnAnimatorIds.SpawnType, 0);
    }

    /// <summary>
    /// The animator starts over from its default state and parameters whenever it is enabled, which happens after
    /// this pawn's own enabling: a waiting pawn tells it again which waiting state to enter.
    /// </summary>
    internal void OnAnimatorEnabled()
    {
        if (m_animator == null || m_spawnType == SpawnType.DEFAULT)
        {
            return;
        }

        m_animator.SetInteger(PawnAnimatorIds.SpawnType, (int)m_spawnType);
        m_animator.SetBool(PawnAnimatorIds.IsZombie, m_team == Team.ZOMBIE);
        m_animator.SetFloat(PawnAnimatorIds.ZombieClimbingOffset, Rand.Value);
    }

    /// <summary>The climb reached the top: the animator climbs out, the model stands up straight.</summary>
    private void OnClimbTweenComplete()
    {
        m_climbTween = default;
        m_animator?.SetTrigger(PawnAnimatorIds.IsClimbingWallTrigger);
        m_animInstancing?.CrossFade(CLIMB_TOP_ANIM_ID, 0.1f);
        ZombieClimbDirection = Vector3.UnitY;
        UpdateRotation();
    }

    /// <summary>End of the wake-up or climb-out clip: the zombie rejoins the crowd and runs from its override waypoint.</summary>
    partial void WakedUp()
    {
        if (m_spawnType == SpawnType.DEFAULT || m_inRagdoll)
        {
            return;
        }

        m_spawnType = SpawnType.DEFAULT;
        StartWakeUpRamp();
        if (m_body != null)
        {
            m_body.Constraints = RigidbodyConstraints.FreezeRotation;
        }

        if (m_mainCollider != null)
        {
            m_mainCollider.Enabled = true;
        }

        // Waiting, it stood out of the crowd as a frozen body.
        m_agent?.SwitchToAgent();
        m_animationBlockType = AnimationBlockType.NONE;
        UpdateInstancingMode(InstancingMode.AUTO, preventIfForceOff: false);
        SetupWayPoint(m_overrideWayPoint, snapDirection: false);
    }
}
