using System.Numerics;
using Engine;
using QuenLib;

public sealed partial class Pawn
{
    private const float CLIMB_CROSS_FADE = 0.2f;
    private const float CLIMB_STEP_UP_DURATION = 0.4f;
    private const float CLIMB_STEP_FORWARD_DURATION = 0.6f;

    /// <summary>How far the pawn steps forward at the top of the ladder it is leaving.</summary>
    private float m_climbOffset;

    /// <summary>
    /// A ladder's foot, while playing: the pawn goes up the ladder on the climb clip, held to vertical movement
    /// with gravity off (its crowd agent then moves by the full desired velocity), facing the ladder.
    /// </summary>
    public void StartClimbingLadder(Transform ladderTransform)
    {
        if (SingletonHelper.Get<QGameManager>()?.State != QEGameState.INGAME || m_inRagdoll)
        {
            return;
        }

        UpdateInstancingMode(InstancingMode.FORCE_ON, preventIfForceOff: false);
        if (m_animInstancing != null && m_animInstancing.Enabled)
        {
            m_animInstancing.CrossFade(CLIMB_LADDER_ANIM_ID, CLIMB_CROSS_FADE);
        }

        KillClimbTween();
        m_isClimbing = true;
        SetClimbGravity(false);
        var up = Vector3.UnitY * m_speed;
        if (m_body != null)
        {
            m_body.Constraints = RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotation;
            if (!m_body.IsKinematic)
            {
                m_body.Velocity = up;
            }
        }

        if (m_agent != null && m_agent.IsDriven)
        {
            m_agent.DesiredVelocity = up;
        }

        m_animator?.SetBool(PawnAnimatorIds.IsClimbing, true);
        m_currentDir = Vector3.UnitY;
        if (m_characterTransform != null)
        {
            var facing = ladderTransform.Forward;
            facing.Y = 0f;
            if (facing.LengthSquared() > 1e-6f)
            {
                m_characterTransform.Rotation = MathX.LookRotation(Vector3.Normalize(facing), Vector3.UnitY);
            }
        }
    }

    /// <summary>
    /// The ladder's top: the pawn steps up to its route point's height (0.4 s), then forward by
    /// <paramref name="zOffset"/> along its facing (0.6 s), then runs on with gravity back. Only a climbing pawn
    /// steps off; one that walks through the top trigger otherwise is left alone.
    /// </summary>
    public void EndClimbingLadder(float zOffset)
    {
        if (!m_isClimbing || m_inRagdoll)
        {
            return;
        }

        if (m_body != null)
        {
            m_body.Constraints = RigidbodyConstraints.FreezeRotation;
        }

        m_animator?.SetBool(PawnAnimatorIds.IsClimbing, false);
        UpdateInstancingMode(InstancingMode.AUTO, preventIfForceOff: false);

        KillClimbTween();
        m_climbOffset = zOffset;
        m_climbTween = Transform.DoMoveY(m_currentTargetPoint.Y, CLIMB_STEP_UP_DURATION)
            .SetEase(Ease.InSine)
            .SetLink(SceneObject)
            .OnComplete(OnClimbStepUpEnd);
    }


    private void OnClimbStepUpEnd()
    {
        if (!m_isClimbing)
        {
            return;
        }

        var forward = m_characterTransform != null ? m_characterTransform.Forward : Transform.Forward;
        m_climbTween = Transform.DoMove(Transform.Position + (forward * m_climbOffset), CLIMB_STEP_FORWARD_DURATION)
            .SetEase(Ease.Linear)
            .SetLink(SceneObject)
            .OnComplete(OnClimbStepForwardEnd);
    }

    private void OnClimbStepForwardEnd()
    {
        if (!m_isClimbing)
        {
            return;
        }

        m_climbTween = default;
        SetClimbGravity(true);
        m_isClimbing = false;
        ComputeDirection(SteeringPosition, null, false, out var direction, out _);
        if (direction != Vector3.Zero)
        {
            m_currentDir = direction;
        }

        if (m_agent != null && m_agent.IsDriven)
        {
            m_agent.DesiredVelocity = m_agent.DesiredVelocity with { Y = 0f };
        }
        else if (m_body != null && !m_body.IsKinematic)
        {
            m_body.Velocity = m_body.Velocity with { Y = 0f };
        }
    }

    /// <summary>Gravity of the crowd agent (which moves the live pawn) and of its body.</summary>
    private void SetClimbGravity(bool on)
    {
        if (m_agent != null)
        {
            m_agent.UseGravity = on;
        }

        if (m_body != null && !m_body.IsKinematic)
        {
            m_body.UseGravity = on;
        }
    }
}
