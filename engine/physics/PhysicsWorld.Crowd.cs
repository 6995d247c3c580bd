using System.Numerics;

namespace Engine;

/// <summary>
/// Crowd-driven bodies apart from the rest: kinematic bodies a crowd moves, with no body above them, sit in a compact
/// list the step walks twice (pose and sweep velocity before the broad phase, the move to their target after the
/// solver). They join the solver only in a step where a pair or a joint needs them; the per-body passes (sync,
/// islands, solver set-up, write-back, sleep) and the broad phase's collider loop walk the other bodies and colliders.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Bodies the per-body passes walk, parents first.</summary>
    private readonly List<Rigidbody> m_stepBodies = new();

    /// <summary>Crowd-passive bodies without a body above them, parents first.</summary>
    private readonly List<Rigidbody> m_crowdBodies = new();

    /// <summary>Colliders the broad phase files (all but the solid colliders of crowd-passive bodies).</summary>
    private readonly List<Collider> m_stepColliders = new();

    /// <summary>Crowd-list bodies in the solver this step.</summary>
    private readonly List<Rigidbody> m_promotedBodies = new();

    private bool m_bodyListsDirty = true;

    /// <summary>Solid colliders of crowd-passive bodies (left out of the broad phase).</summary>
    private int m_crowdColliderCount;

    /// <summary>A body's kind or a collider's trigger switch changed: the lists are sorted again before the next step.</summary>
    internal void MarkBodyListsDirty() => m_bodyListsDirty = true;

    /// <summary>Bodies in the compact crowd list (tests and diagnostics).</summary>
    internal int CrowdBodyCount => m_crowdBodies.Count;

    private void EnsureBodyLists()
    {
        // Last step's crowd bodies in the solver are out of it until a pair or a joint needs them again.
        for (var i = 0; i < m_promotedBodies.Count; i++)
        {
            m_promotedBodies[i].SolverIndex = 0;
        }

        m_promotedBodies.Clear();
        if (!m_bodyListsDirty)
        {
            return;
        }

        m_bodyListsDirty = false;
        m_stepBodies.Clear();
        m_crowdBodies.Clear();
        for (var i = 0; i < m_bodies.Count; i++)
        {
            var body = m_bodies[i];
            body.SolverIndex = 0;
            body.PromotedStep = -1;

            // Under another body its pose follows that body's write-back: it stays with the bodies written in order.
            if (body.IsCrowdPassive && !HasBodyAbove(body))
            {
                body.InCrowdList = true;
                body.StepIndex = -1;
                m_crowdBodies.Add(body);
            }
            else
            {
                body.InCrowdList = false;
                body.StepIndex = m_stepBodies.Count;
                m_stepBodies.Add(body);
            }
        }

        m_stepColliders.Clear();
        m_crowdColliderCount = 0;
        for (var i = 0; i < m_colliders.Count; i++)
        {
            var collider = m_colliders[i];
            if (IsCrowdPassive(collider))
            {
                m_crowdColliderCount++;
            }
            else
            {
                m_stepColliders.Add(collider);
            }
        }
    }

    private bool HasBodyAbove(Rigidbody body)
    {
        for (var t = body.Transform.Parent; t != null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Rigidbody other && other.Index >= 0 && other.PhysicsWorld == this)
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>
    /// The crowd bodies' poses (a moved transform is a teleport) and their sweep velocities to their move targets; the
    /// fastest sets how far the broad phase looks for them.
    /// </summary>
    private void SyncCrowdBodies(float dt)
    {
        var reach = 0f;
        var bodies = m_crowdBodies;
        for (var i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            var transform = body.Transform;
            if (transform.Version != body.TransformVersion)
            {
                SyncPose(body, transform);
            }

            if (body.MassDirty)
            {
                body.ComputeMassProperties(body.PosePosition, body.PoseRotation);
            }

            if (body.HasMovePosition && !body.HasMoveRotation)
            {
                var velocity = (body.MoveTargetPosition - body.PosePosition) / dt;
                body.VelocityState = velocity;
                body.AngularVelocityState = Vector3.Zero;
                reach = MathF.Max(reach, MathF.Min(2f, velocity.Length() * dt));
            }
            else
            {
                KinematicVelocity(body, dt);
                reach = MathF.Max(reach, CrowdReach(body, dt));
            }
        }

        m_crowdReach = MathF.Max(m_crowdReach, reach);
    }

    /// <summary>How far a crowd-passive body's colliders may go beyond their bounds this step.</summary>
    private static float CrowdReach(Rigidbody body, float dt) =>
        body.AngularVelocityState.LengthSquared() > 0f ? 2f : MathF.Min(2f, body.VelocityState.Length() * dt);

    /// <summary>A crowd-list body a pair or a joint needs joins the solver this step.</summary>
    private void Promote(Rigidbody body)
    {
        if (body.PromotedStep != m_step)
        {
            body.PromotedStep = m_step;
            m_promotedBodies.Add(body);
        }
    }

    /// <summary>Each crowd body takes the pose of its move target (the solver only reads a kinematic body).</summary>
    private void MoveCrowdBodies()
    {
        var bodies = m_crowdBodies;
        for (var i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            if (body.HasMovePosition || body.HasMoveRotation)
            {
                MoveToTarget(body);
            }

            // No body above it: nothing written later this step moves it.
            var transform = body.Transform;
            if (transform.Parent != null)
            {
                _ = transform.LocalToWorldMatrix;
            }

            body.TransformVersion = transform.Version;
        }
    }
}
