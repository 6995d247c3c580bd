using System.Numerics;

namespace Engine;

/// <summary>
/// The physics of one <see cref="World"/> (<c>World.GetSystem&lt;PhysicsWorld&gt;()</c>, or the <see cref="Physics"/>
/// facade). Each fixed step, after the components' fixed updates: bodies take their transforms' poses (a moved
/// transform teleports its body), forces and gravity act, contacts and joints are solved, poses are written back
/// to the transforms, then trigger and collision callbacks are delivered. Queries read the colliders' current
/// transforms.
/// </summary>
public sealed partial class PhysicsWorld : WorldSystem
{
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;
    public const int AllLayers = -1;
    public const int IgnoreRaycastLayer = 1 << 2;

    /// <summary>Separation below which a contact counts as touching for events.</summary>
    internal const float ContactOffset = 0.01f;

    /// <summary>Contacts closer than this (plus the bodies' motion) are solved before they touch.</summary>
    internal const float SpeculativeDistance = 0.02f;

    internal const float TimeToSleep = 0.5f;

    private readonly List<Collider> m_colliders = new();
    private readonly List<Rigidbody> m_bodies = new();
    private readonly List<Joint> m_joints = new();
    private readonly List<Joint> m_activeJoints = new();
    private readonly int[] m_layerCollisions = new int[LayerMask.LayerCount];
    private readonly HashSet<ulong> m_ignoredPairs = new(PairKeyComparer.Instance);
    private readonly SolverContext m_context = new();
    private static readonly DepthComparer s_depthComparer = new();

    private bool m_attachmentsDirty;
    private int m_hierarchyVersion = int.MinValue;
    private int m_generation;
    private int m_step;
    private int m_substeps = 4;
    private float m_gridCellSize = 1f;
    private Rigidbody?[] m_solverRigidbodies = new Rigidbody?[64];

    public PhysicsWorld()
    {
        Array.Fill(m_layerCollisions, -1);
    }

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Whether queries with <see cref="QueryTriggerInteraction.UseGlobal"/> see triggers.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Substeps per fixed step (more: stiffer joints and stacks, more cost).</summary>
    public int SolverSubsteps
    {
        get => m_substeps;
        set => m_substeps = Math.Clamp(value, 1, 16);
    }

    /// <summary>Closing speed in metres per second below which contacts do not bounce.</summary>
    public float BounceThreshold { get; set; } = 1f;

    /// <summary>Side of the finest broad-phase grid's columns in metres, about twice a typical moving collider.</summary>
    public float GridCellSize
    {
        get => m_gridCellSize;
        set => m_gridCellSize = MathF.Max(0.1f, value);
    }

    /// <summary>
    /// Contact and trigger pairs the world makes room for at once (and grows to when set higher); size it for a
    /// level's busiest moment, so play never grows the pair pool.
    /// </summary>
    public int PairCapacityHint
    {
        get => m_pairs.Length;
        set => GrowPairs(value);
    }

    public int BodyCount => m_bodies.Count;

    public int ColliderCount => m_colliders.Count;

    /// <summary>The registered colliders by slot (benchmarks compare queries with a scan of these).</summary>
    internal Collider ColliderAt(int index) => m_colliders[index];

    /// <summary>Fixed steps simulated so far.</summary>
    public int StepCount => m_step;

    internal bool AttachmentsStale => m_attachmentsDirty || m_hierarchyVersion != Transform.HierarchyVersion;

    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        if (ignore)
        {
            m_layerCollisions[layer1] &= ~(1 << layer2);
            m_layerCollisions[layer2] &= ~(1 << layer1);
        }
        else
        {
            m_layerCollisions[layer1] |= 1 << layer2;
            m_layerCollisions[layer2] |= 1 << layer1;
        }

        WakeAll();
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        return (m_layerCollisions[layer1] & (1 << layer2)) == 0;
    }

    /// <summary>Stops (or restores) contacts and trigger events between two colliders.</summary>
    public void IgnoreCollision(Collider collider1, Collider collider2, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(collider1);
        ArgumentNullException.ThrowIfNull(collider2);
        var key = PairKey(collider1, collider2);
        if (ignore)
        {
            m_ignoredPairs.Add(key);
        }
        else
        {
            m_ignoredPairs.Remove(key);
        }

        collider1.AttachedRigidbody?.WakeUp();
        collider2.AttachedRigidbody?.WakeUp();
    }

    public bool GetIgnoreCollision(Collider collider1, Collider collider2) => m_ignoredPairs.Contains(PairKey(collider1, collider2));

    protected internal override void OnFixedStep() => Simulate(World.Time.FixedDeltaTime);

    protected internal override void OnDispose()
    {
        m_colliders.Clear();
        m_bodies.Clear();
        m_joints.Clear();
        m_stepBodies.Clear();
        m_crowdBodies.Clear();
        m_stepColliders.Clear();
        m_promotedBodies.Clear();
        m_activeJoints.Clear();
        for (var i = 0; i < m_activePairCount; i++)
        {
            var slot = m_livePairs[i];
            var first = m_pairs[slot].A;
            Array.Clear(first.PairOthers);
            first.PairCount = 0;
            m_pairs[slot] = default;
        }

        m_activePairCount = 0;
        m_queryPending.Clear();
        m_queryLarge.Clear();
        Array.Clear(m_queryEntries);
    }

    /// <summary>Runs one physics step of <paramref name="dt"/> seconds and delivers its callbacks.</summary>
    internal void Simulate(float dt)
    {
        if (dt <= 0f)
        {
            return;
        }

        m_step++;
        m_events.Clear();
        if (m_colliders.Count == 0 && m_bodies.Count == 0 && m_activePairCount == 0)
        {
            return;
        }

        EnsureAttachments();
        EnsureBodyLists();
        BindJoints();
        SyncBodies(dt);
        SyncCrowdBodies(dt);
        RefreshColliders(dt);
        FindPairs();
        FindCrowdPairs(dt);
        WakeTouchedIslands();
        BuildSolverBodies(dt);
        Solve(dt);
        WriteBack();
        UpdateSleep(dt);
        FinishPairs();
        DeliverEvents();
    }

    internal void Register(Collider collider)
    {
        if (collider.Index >= 0)
        {
            return;
        }

        collider.Index = m_colliders.Count;
        collider.Generation = ++m_generation;
        if (collider.PairSlots.Length == 0)
        {
            // Room for a few pairs from the start: a collider's first contact or trigger during play allocates nothing.
            collider.PairSlots = new int[4];
            collider.PairOthers = new Collider[4];
        }

        collider.Body = null;
        m_colliders.Add(collider);
        AddToQueryGrid(collider);
        m_attachmentsDirty = true;
    }

    internal void Unregister(Collider collider)
    {
        if (!SwapRemove(m_colliders, collider, collider.Index, static (c, i) => c.Index = i))
        {
            return;
        }

        RemoveFromQueryGrid(collider);
        if (collider.Body is { FastMove: true })
        {
            // Its transforms may stop telling the world of their writes: back to versions until the lists are sorted again.
            StopTracking(collider.Body);
        }

        collider.Track(null);

        // The body is kept on the collider so its exit events still reach the body's object.
        var body = collider.Body;
        if (body != null)
        {
            body.Colliders.Remove(collider);
            body.MassDirty = true;
            body.WakeUp();
        }

        m_attachmentsDirty = true;
    }

    internal void Register(Rigidbody body)
    {
        if (body.Index >= 0)
        {
            return;
        }

        body.Index = m_bodies.Count;
        body.TransformVersion = int.MinValue;
        body.MassDirty = true;
        body.Sleeping = false;
        body.SleepTimer = 0f;
        m_bodies.Add(body);
        m_attachmentsDirty = true;
    }

    internal void Unregister(Rigidbody body)
    {
        if (!SwapRemove(m_bodies, body, body.Index, static (b, i) => b.Index = i))
        {
            return;
        }

        body.SolverIndex = 0;
        body.StepIndex = -1;
        body.InCrowdList = false;
        StopTracking(body);
        for (var i = 0; i < body.Colliders.Count; i++)
        {
            body.Colliders[i].Body?.WakeUp();
        }

        body.Colliders.Clear();
        m_attachmentsDirty = true;
    }

    internal void Register(Joint joint)
    {
        if (joint.Index >= 0)
        {
            return;
        }

        joint.Index = m_joints.Count;
        m_joints.Add(joint);
    }

    internal void Unregister(Joint joint)
    {
        if (!SwapRemove(m_joints, joint, joint.Index, static (j, i) => j.Index = i))
        {
            return;
        }
        joint.BodyA?.WakeUp();
        joint.BodyB?.WakeUp();
    }

    /// <summary>Finds each collider's body again after colliders, bodies or parents changed.</summary>
    internal void EnsureAttachments()
    {
        if (!AttachmentsStale)
        {
            return;
        }

        m_attachmentsDirty = false;
        m_bodyListsDirty = true;
        m_hierarchyVersion = Transform.HierarchyVersion;
        for (var i = 0; i < m_bodies.Count; i++)
        {
            m_bodies[i].Colliders.Clear();
        }

        for (var i = 0; i < m_colliders.Count; i++)
        {
            var collider = m_colliders[i];
            var body = collider.ResolveBody();
            if (body != null && (body.Index < 0 || body.PhysicsWorld != this))
            {
                body = null;
            }

            if (body != collider.Body)
            {
                if (collider.Body != null)
                {
                    collider.Body.MassDirty = true;
                    collider.Body.WakeUp();
                }

                if (body != null)
                {
                    body.MassDirty = true;
                    body.WakeUp();
                }

                collider.Body = body;
            }

            body?.Colliders.Add(collider);
        }

        // Parents are written before their children, so a child body's pose is set relative to its parent's new one.
        for (var i = 0; i < m_bodies.Count; i++)
        {
            var depth = 0;
            for (var t = m_bodies[i].Transform.Parent; t != null; t = t.Parent)
            {
                depth++;
            }

            m_bodies[i].Depth = depth;
        }

        m_bodies.Sort(s_depthComparer);
        for (var i = 0; i < m_bodies.Count; i++)
        {
            m_bodies[i].Index = i;
        }
    }

    private void BindJoints()
    {
        // Only the bodies of the joints bound last step hold joints.
        for (var i = 0; i < m_activeJoints.Count; i++)
        {
            var joint = m_activeJoints[i];
            joint.BodyA?.Joints.Clear();
            joint.BodyB?.Joints.Clear();
        }

        m_activeJoints.Clear();
        for (var i = 0; i < m_joints.Count; i++)
        {
            var joint = m_joints[i];
            if (!joint.Bind())
            {
                continue;
            }

            m_activeJoints.Add(joint);
            joint.BodyA!.Joints.Add(joint);
            joint.BodyB?.Joints.Add(joint);
            Promote(joint.BodyA);
            Promote(joint.BodyB);
        }
    }

    /// <summary>Takes moved transforms as teleports, applies moves of dynamic bodies and refreshes mass properties.</summary>
    private void SyncBodies(float dt)
    {
        m_crowdReach = 0f;
        for (var i = 0; i < m_stepBodies.Count; i++)
        {
            var body = m_stepBodies[i];
            SyncPose(body);
            if (body.IsDynamic && (body.HasMovePosition || body.HasMoveRotation))
            {
                var transform = body.Transform;
                var position = body.HasMovePosition ? body.MoveTargetPosition : body.PosePosition;
                var rotation = body.HasMoveRotation ? body.MoveTargetRotation : body.PoseRotation;
                body.HasMovePosition = false;
                body.HasMoveRotation = false;
                transform.SetPositionAndRotation(position, rotation);
                body.PosePosition = transform.Position;
                body.PoseRotation = transform.Rotation;
                body.TransformVersion = transform.Version;
            }

            if (!body.IsDynamic)
            {
                KinematicVelocity(body, dt);
                if (body.IsCrowdPassive)
                {
                    m_crowdReach = MathF.Max(m_crowdReach, CrowdReach(body, dt));
                }
            }
        }
    }

    /// <summary>The body takes its moved transform's pose (a teleport) and its mass properties are brought up to date.</summary>
    private static void SyncPose(Rigidbody body)
    {
        var transform = body.Transform;
        if (transform.Version != body.TransformVersion)
        {
            TakePose(body, transform);
        }

        if (body.MassDirty)
        {
            body.ComputeMassProperties(body.PosePosition, body.PoseRotation);
        }
    }

    private static void TakePose(Rigidbody body, Transform transform)
    {
        if (body.TransformVersion != int.MinValue)
        {
            body.WakeUp();
        }

        body.PosePosition = transform.Position;
        body.PoseRotation = transform.Rotation;
        body.TransformVersion = transform.Version;
        var scale = transform.LossyScale;
        if (scale != body.MassScale)
        {
            // Grown or shrunk: its colliders' volumes and inertia changed with it.
            body.MassScale = scale;
            body.MassDirty = true;
        }
    }

    /// <summary>A kinematic body's velocity is the sweep to its move target within the step (zero without one).</summary>
    private static void KinematicVelocity(Rigidbody body, float dt)
    {
        var velocity = Vector3.Zero;
        var angular = Vector3.Zero;
        if (body.HasMovePosition && !body.HasMoveRotation)
        {
            // Only moved: the centre of mass moves as far as the body (and no rounding noise from a turn against itself).
            body.VelocityState = (body.MoveTargetPosition - body.PosePosition) / dt;
            body.AngularVelocityState = Vector3.Zero;
            return;
        }

        if (body.HasMovePosition || body.HasMoveRotation)
        {
            var targetRotation = body.HasMoveRotation ? body.MoveTargetRotation : body.PoseRotation;
            var targetPosition = body.HasMovePosition ? body.MoveTargetPosition : body.PosePosition;
            var center = body.PosePosition + Vector3.Transform(body.LocalCenterOfMass, body.PoseRotation);
            var targetCenter = targetPosition + Vector3.Transform(body.LocalCenterOfMass, targetRotation);
            velocity = (targetCenter - center) / dt;
            var delta = Quaternion.Normalize(targetRotation * Quaternion.Conjugate(body.PoseRotation));
            if (delta.W < 0f)
            {
                delta = -delta;
            }

            var sinHalf = MathF.Sqrt(delta.X * delta.X + delta.Y * delta.Y + delta.Z * delta.Z);
            if (sinHalf > 1e-7f)
            {
                var angle = 2f * MathF.Atan2(sinHalf, delta.W);
                angular = new Vector3(delta.X, delta.Y, delta.Z) / sinHalf * (angle / dt);
            }
        }

        body.VelocityState = velocity;
        body.AngularVelocityState = angular;
    }

    private void BuildSolverBodies(float dt)
    {
        var context = m_context;
        var total = m_stepBodies.Count + m_promotedBodies.Count;
        if (context.Bodies.Length < total + 1)
        {
            var size = Math.Max(total + 1, context.Bodies.Length * 2);
            context.Bodies = new SolverBody[size];
            m_solverRigidbodies = new Rigidbody?[size];
        }

        context.ResetWorld();
        var count = 1;
        for (var i = 0; i < total; i++)
        {
            var body = i < m_stepBodies.Count ? m_stepBodies[i] : m_promotedBodies[i - m_stepBodies.Count];
            // A crowd body nothing dynamic touches moves to its target in the write-back without solving.
            if ((body.IsDynamic && body.Sleeping) || (body.IsCrowdPassive && body.PairedStep != m_step && body.Joints.Count == 0))
            {
                body.SolverIndex = 0;
                continue;
            }

            body.SolverIndex = count;
            m_solverRigidbodies[count] = body;
            ref var s = ref context.Bodies[count];
            count++;
            s.Q = body.PoseRotation;
            s.StartRotation = body.PoseRotation;
            s.DeltaRotation = Quaternion.Identity;
            s.Center = body.PosePosition + Vector3.Transform(body.LocalCenterOfMass, body.PoseRotation);
            s.DeltaPosition = Vector3.Zero;
            s.Rotated = false;
            s.IsDynamic = body.IsDynamic;
            s.Turns = body.IsDynamic && (body.Constraints & RigidbodyConstraints.FreezeRotation) != RigidbodyConstraints.FreezeRotation;
            if (body.IsDynamic)
            {
                s.InvMass = 1f / body.Mass;
                s.LinearFactor = body.LinearFactor;
                s.AngularFactor = body.AngularFactor;
                s.InvInertiaLocal = body.InvInertiaLocal;
                s.InvInertia = Matrix3.Rotate(Matrix3.FromQuaternion(s.Q), s.InvInertiaLocal).ScaleRowsColumns(s.AngularFactor);
                s.V = body.VelocityState * s.LinearFactor;
                s.W = body.AngularVelocityState * s.AngularFactor;
            }
            else
            {
                s.InvMass = 0f;
                s.LinearFactor = Vector3.Zero;
                s.AngularFactor = Vector3.Zero;
                s.InvInertiaLocal = Matrix3.Zero;
                s.InvInertia = Matrix3.Zero;
                s.V = body.VelocityState;
                s.W = body.AngularVelocityState;
            }
        }

        context.BodyCount = count;
    }

    /// <summary>Writes the solved poses to the transforms, parents first, then notes their versions.</summary>
    private void WriteBack()
    {
        // Crowd bodies first: nothing they carry is written before them, and bodies below them follow.
        MoveCrowdBodies();
        var context = m_context;
        for (var i = 0; i < m_stepBodies.Count; i++)
        {
            var body = m_stepBodies[i];
            var index = body.SolverIndex;
            if (index <= 0)
            {
                if (body.IsCrowdPassive && (body.HasMovePosition || body.HasMoveRotation))
                {
                    MoveToTarget(body);
                }

                continue;
            }

            ref var s = ref context.Bodies[index];
            Vector3 position;
            Quaternion rotation;
            if (body.IsDynamic)
            {
                if (!IsFinite(s.Center) || !IsFinite(s.V) || !IsFinite(s.W) || !float.IsFinite(s.Q.W))
                {
                    // A blown-up body keeps its last good pose and stops.
                    Log.Warning($"Physics body '{body.Name}' reached an invalid state and was stopped");
                    body.VelocityState = Vector3.Zero;
                    body.AngularVelocityState = Vector3.Zero;
                    body.ClearForces();
                    continue;
                }

                body.VelocityState = s.V;
                body.AngularVelocityState = s.W;
                body.ClearForces();
                rotation = Quaternion.Normalize(s.Q);
                position = s.Center - Vector3.Transform(body.LocalCenterOfMass, rotation);
            }
            else
            {
                if (body.HasMovePosition || body.HasMoveRotation)
                {
                    MoveToTarget(body);
                }

                continue;
            }

            body.PosePosition = position;
            body.PoseRotation = rotation;
            body.Transform.SetPositionAndRotation(position, rotation);
        }

        for (var i = 0; i < m_stepBodies.Count; i++)
        {
            var body = m_stepBodies[i];
            if (body.SolverIndex > 0 || body.IsCrowdPassive)
            {
                // A root's version counts each write of its pose; under a parent the transform must be fresh for the
                // parent's next move to reach its version.
                var transform = body.Transform;
                if (transform.Parent != null)
                {
                    _ = transform.LocalToWorldMatrix;
                }

                body.TransformVersion = transform.Version;
            }
        }
    }

    /// <summary>A kinematic body takes the pose of its MovePosition and MoveRotation.</summary>
    private static void MoveToTarget(Rigidbody body)
    {
        var position = body.HasMovePosition ? body.MoveTargetPosition : body.PosePosition;
        var turned = body.HasMoveRotation;
        var rotation = turned ? body.MoveTargetRotation : body.PoseRotation;
        body.HasMovePosition = false;
        body.HasMoveRotation = false;
        body.PosePosition = position;
        body.PoseRotation = rotation;
        if (turned)
        {
            body.Transform.SetPositionAndRotation(position, rotation);
        }
        else
        {
            // A crowd agent's move: the rotation stays the transform's own.
            body.Transform.Position = position;
        }
    }

    private void UpdateSleep(float dt)
    {
        var count = m_stepBodies.Count;
        EnsureIslandCapacity(count);
        for (var i = 0; i < count; i++)
        {
            m_islandMinTimer[i] = float.PositiveInfinity;
        }

        for (var i = 0; i < count; i++)
        {
            var body = m_stepBodies[i];
            if (!body.IsAwakeDynamic)
            {
                continue;
            }

            // Kinetic energy per unit mass: a small part spinning slowly counts for little.
            var v = body.VelocityState;
            var w = Vector3.Transform(body.AngularVelocityState, Quaternion.Conjugate(body.PoseRotation));
            var energy = 0.5f * (v.LengthSquared() + Vector3.Dot(w, body.UnitInertiaLocal.Transform(w)));
            if (body.SleepThreshold <= 0f || energy > body.SleepThreshold)
            {
                body.SleepTimer = 0f;
            }
            else
            {
                body.SleepTimer += dt;
            }

            var root = FindRoot(i);
            m_islandMinTimer[root] = MathF.Min(m_islandMinTimer[root], body.SleepTimer);
        }

        for (var i = 0; i < count; i++)
        {
            var body = m_stepBodies[i];
            if (body.IsAwakeDynamic && m_islandMinTimer[FindRoot(i)] >= TimeToSleep)
            {
                body.Sleep();
            }
        }
    }

    private void WakeAll()
    {
        for (var i = 0; i < m_bodies.Count; i++)
        {
            m_bodies[i].WakeUp();
        }
    }

    /// <summary>Removes an item from its slot by moving the last item there; the removed item's slot becomes -1.</summary>
    private static bool SwapRemove<T>(List<T> list, T item, int index, Action<T, int> setIndex)
        where T : class
    {
        if (index < 0 || index >= list.Count || list[index] != item)
        {
            return false;
        }

        var last = list.Count - 1;
        list[index] = list[last];
        setIndex(list[index], index);
        list.RemoveAt(last);
        setIndex(item, -1);
        return true;
    }

    internal static ulong PairKey(Collider a, Collider b)
    {
        var x = (uint)a.InstanceId;
        var y = (uint)b.InstanceId;
        return x < y ? ((ulong)x << 32) | y : ((ulong)y << 32) | x;
    }

    private static void CheckLayer(int layer)
    {
        if ((uint)layer >= LayerMask.LayerCount)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), $"Layer {layer} is not between 0 and 31");
        }
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private sealed class DepthComparer : IComparer<Rigidbody>
    {
        public int Compare(Rigidbody? x, Rigidbody? y) => x!.Depth.CompareTo(y!.Depth);
    }
}
