/*
 * Swaps a pawn for a pooled one in mid-run by copying its live state across, so a team change
 * shows no jump. The source pawn is only read, and the caller must carry on with the returned
 * pawn, which may be the same one.
 */
using Engine;
using QuenLib;

public sealed partial class Pawn
{
    /// <summary>
    /// A pawn of <paramref name="team"/> from the pooled skin's template, taking over this one's place, route,
    /// motion and animation; the caller finishes the team change on it and sends this pawn back to its pool.
    /// Without a pooled template for the team this pawn keeps the role.
    /// </summary>
    public Pawn CreateCloneWithTeam(Team team)
    {
        var crowd = CrowdManager.Instance;
        var template = crowd?.GetTemplateForTeam(team);
        if (template == null)
        {
            return this;
        }

        MasterPool.RegisterObject(template, false, 0);
        var clone = MasterPool.RetrieveObject<Pawn>(template);
        clone.OriginalTemplate = template;
        clone.m_team = team;
        clone.Transform.Position = Transform.Position;
        // Activation comes before the copies below, so they overwrite anything enabling sets.
        clone.SceneObject.SetActive(true);

        clone.m_currentDir = m_currentDir;
        if (clone.m_characterTransform != null && m_characterTransform != null)
        {
            clone.m_characterTransform.Rotation = m_characterTransform.Rotation;
        }

        clone.m_lastWayPoint = m_lastWayPoint;
        clone.m_offset = m_offset;
        // EndClimbingLadder ignores a pawn without this flag and steps up to
        // m_currentTargetPoint.Y, so a clone made on a ladder needs both.
        clone.m_isClimbing = m_isClimbing;
        // Age carries over: a pawn 2 s old gets no fresh 0.4 s of fall-zone grace.
        clone.m_lifetime = m_lifetime;
        clone.m_currentTargetPoint = m_currentTargetPoint;
        clone.m_lastSurvivorContactDepth = m_lastSurvivorContactDepth;
        clone.m_animationBlockType = m_animationBlockType;
        if (clone.m_body != null && m_body != null)
        {
            clone.m_body.Constraints = m_body.Constraints;
            clone.m_body.UseGravity = m_body.UseGravity;
            clone.m_body.Velocity = m_body.Velocity;
        }

        if (clone.m_agent != null && m_agent != null)
        {
            clone.m_agent.UseGravity = m_agent.UseGravity;
            clone.m_agent.DesiredVelocity = m_agent.DesiredVelocity;
        }

        // OnStandUp and the contact rules compare pawns with LastSurvivor by reference, so it must
        // point at the clone.
        if (crowd != null && crowd.LastSurvivor == this)
        {
            crowd.LastSurvivor = clone;
        }

        if (clone.m_animator != null && m_animator != null)
        {
            clone.m_animator.CopyParametersFrom(m_animator);
            var state = m_animator.GetCurrentStateInfo();
            if (state.IsValid)
            {
                // Resumes the same state at the same fraction of its clip.
                clone.m_animator.Play(state.NameHash, state.NormalizedTime);
            }
        }

        if (PawnInstancing.UseInstancing)
        {
            clone.ApplyInstancingMode(m_instancingMode);
            // StartClimbingLadder starts this clip only at the ladder's foot, so a clone made
            // higher up must start it here, at the source's frame.
            if (clone.m_isClimbing && clone.m_animInstancing != null)
            {
                clone.m_animInstancing.Play(CLIMB_LADDER_ANIM_ID);
                clone.m_animInstancing.Frame = m_animInstancing?.Frame ?? 0f;
            }
        }

        return clone;
    }
}
