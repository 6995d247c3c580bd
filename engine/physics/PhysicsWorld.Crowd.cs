using System.Numerics;

namespace Engine;

/// <summary>
/// Crowd-driven bodies apart from the rest: kinematic bodies a crowd moves, with no body above them, sit in a compact
/// list the step walks twice (pose and sweep velocity before the broad phase, the move to their target after the
/// solver). They join the solver only in a step where a pair or a joint needs them; the per-body passes (sync,
/// islands, solver set-up, write-back, sleep) and the broad phase's collider loop walk the other bodies and colliders.
/// A root among them moves the colliders on it and on its children rigidly: their shapes shift with its position and
/// it tells the query grid of them itself, once they may have left the bounds they were filed with.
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

    /// <summary>The crowd body whose move is being written: the notices of the colliders it tracks are left out.</summary>
    private Rigidbody? m_quietBody;

    /// <summary>Query stamp at the last write-back: a query since then means the grid is in use.</summary>
    private int m_writeBackQueryStamp;

    /// <summary>Solid colliders of crowd-passive bodies (left out of the broad phase).</summary>
    private int m_crowdColliderCount;

    /// <summary>A body's kind or a collider's trigger switch changed: the lists are sorted again before the next step.</summary>
    internal void MarkBodyListsDirty() => m_bodyListsDirty = true;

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
            body.FastMove = false;
            body.ForgetTrackRoom();
            if (body.IsCrowdPassive && !HasBodyAbove(body))
            {
                body.InCrowdList = true;
                body.FastMove = body.Transform.Parent == null;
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

        // The shapes of the colliders they track move with the root while the transforms stay stale: every write of
        // the root or of such a collider's own transform must still reach the grid (see OnTransformDirty).
        for (var i = 0; i < m_crowdBodies.Count; i++)
        {
            var body = m_crowdBodies[i];
            if (!body.FastMove)
            {
                continue;
            }

            // A root without a collider of its own is watched for its children's sake.
            body.Transform.Observer ??= this;
            if (body.Transform.Observer != this)
            {
                body.FastMove = false;
                continue;
            }

            body.Transform.ObserveEveryWrite = true;
            body.PoseWritten = true;
            for (var c = 0; c < body.Colliders.Count; c++)
            {
                var collider = body.Colliders[c];
                if (MovesRigidly(collider, body))
                {
                    collider.Transform.ObserveEveryWrite = true;
                }
            }
        }

        for (var i = 0; i < m_colliders.Count; i++)
        {
            var collider = m_colliders[i];
            var body = collider.Body;
            collider.Track(body is { FastMove: true } && MovesRigidly(collider, body) ? body : null);
        }
    }

    /// <summary>
    /// On the body's root or on a child of it: only writes of those two transforms move it (one on an animated bone
    /// further down keeps its transform notices and versions).
    /// </summary>
    private static bool MovesRigidly(Collider collider, Rigidbody body)
    {
        var transform = collider.Transform;
        return transform == body.Transform || transform.Parent == body.Transform;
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
            // A fast-moving root hears of every write but its crowd's: its transform is read only after one.
            if (!body.FastMove || body.PoseWritten)
            {
                body.PoseWritten = false;
                SyncPose(body);
            }
            else if (body.MassDirty)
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

    /// <summary>A crowd-list body a pair or a joint needs joins the solver this step (other bodies are there already).</summary>
    private void Promote(Rigidbody? body)
    {
        if (body is { InCrowdList: true } && body.PromotedStep != m_step)
        {
            body.PromotedStep = m_step;
            m_promotedBodies.Add(body);
        }
    }

    /// <summary>Each crowd body takes the pose of its move target (the solver only reads a kinematic body).</summary>
    private void MoveCrowdBodies()
    {
        var gridInUse = m_activeCount > 0 || m_queryStamp != m_writeBackQueryStamp;
        m_writeBackQueryStamp = m_queryStamp;
        var bodies = m_crowdBodies;
        for (var i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            if (body.HasMovePosition || body.HasMoveRotation)
            {
                if (body.FastMove)
                {
                    MoveAndTell(body, gridInUse);
                }
                else
                {
                    MoveToTarget(body);
                }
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

    /// <summary>
    /// Moves a body that tells the query grid of the colliders it tracks itself (their transform notices are left
    /// out; its other colliders hear of the move as usual): a move across the ground shifts their shapes with it (see
    /// <see cref="Collider.Track"/>), and they are looked at only once the body went further than the room they had
    /// left in the bounds they were filed with. While the
    /// grid is in use (a trigger or a dynamic body looked crowd bodies up this step, or a query ran since the last
    /// step), those that left their filed bounds are re-filed at the next query; otherwise all are, if one comes.
    /// </summary>
    private void MoveAndTell(Rigidbody body, bool gridInUse)
    {
        var turned = body.HasMoveRotation;
        m_quietBody = body;
        MoveToTarget(body);
        m_quietBody = null;
        var colliders = body.Colliders;
        if (turned)
        {
            for (var c = 0; c < colliders.Count; c++)
            {
                if (colliders[c].Tracker == body)
                {
                    colliders[c].MarkShapeStale();
                }
            }

            body.ForgetTrackRoom();
        }

        var moved = body.PosePosition - body.TrackOrigin;
        var over = Vector3.Max(moved - body.TrackRoomHigh, -moved - body.TrackRoomLow);
        if (over.X <= 0f && over.Y <= 0f && over.Z <= 0f)
        {
            return;
        }

        if (!gridInUse)
        {
            // Until a query files them again (which looks at the body anew, see BeginQuery).
            for (var c = 0; c < colliders.Count; c++)
            {
                if (colliders[c].Tracker == body)
                {
                    MarkQueryDirty(colliders[c]);
                }
            }

            body.TrackRoomLow = new Vector3(float.PositiveInfinity);
            body.TrackRoomHigh = new Vector3(float.PositiveInfinity);
            return;
        }

        var low = new Vector3(float.PositiveInfinity);
        var high = low;
        for (var c = 0; c < colliders.Count; c++)
        {
            var collider = colliders[c];
            if (collider.Tracker != body)
            {
                continue;
            }

            collider.RefreshShape();
            if (StaysFiled(collider))
            {
                FiledRoom(collider, ref low, ref high);
            }
            else
            {
                MarkQueryDirty(collider);
            }
        }

        body.TrackRoomLow = low;
        body.TrackRoomHigh = high;
        body.TrackOrigin = body.PosePosition;
    }

    /// <summary>Ends the tracking of a body's colliders (it left the crowd list, or one of them left the world).</summary>
    private static void StopTracking(Rigidbody body)
    {
        body.FastMove = false;
        body.ForgetTrackRoom();
        for (var c = 0; c < body.Colliders.Count; c++)
        {
            body.Colliders[c].Track(null);
        }
    }
}
