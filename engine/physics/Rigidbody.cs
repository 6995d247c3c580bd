using System.Numerics;

namespace Engine;

/// <summary>
/// Makes its scene object (and the colliders on it and below it) move under physics. Dynamic bodies fall,
/// collide and are pushed; kinematic bodies are moved by their transform or <see cref="MovePosition"/> and push
/// dynamic bodies without being pushed back. The pose is written to the transform after each fixed step;
/// moving the transform in between teleports the body. Forces added between steps act at the next step.
/// A body at rest for half a second falls asleep and wakes when touched, pushed or moved.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    private const float MinimumMass = 1e-7f;

    [Authored]
    private float m_mass = 1f;

    [Authored]
    private float m_drag;

    [Authored]
    private float m_angularDrag = 0.05f;

    [Authored]
    private bool m_useGravity = true;

    [Authored]
    private bool m_isKinematic;

    [Authored]
    private RigidbodyConstraints m_constraints;

    [Authored]
    private bool m_detectCollisions = true;

    [Authored]
    private RigidbodyInterpolation m_interpolation;

    [Authored]
    private float m_maxAngularVelocity = 50f;

    [Authored]
    private float m_sleepThreshold = 0.005f;

    private Vector3 m_customCenterOfMass;
    private bool m_hasCustomCenterOfMass;

    internal Vector3 VelocityState;
    internal Vector3 AngularVelocityState;
    internal Vector3 Force;
    internal Vector3 Acceleration;
    internal Vector3 Torque;
    internal Vector3 AngularAcceleration;

    internal Vector3 LocalCenterOfMass;
    internal Matrix3 InvInertiaLocal;

    /// <summary>Inertia per unit mass in the body's frame (for the sleep test).</summary>
    internal Matrix3 UnitInertiaLocal;
    internal bool MassDirty = true;

    /// <summary>Lossy scale when the mass properties were last computed.</summary>
    internal Vector3 MassScale = Vector3.One;

    internal Vector3 PosePosition;
    internal Quaternion PoseRotation = Quaternion.Identity;
    internal int TransformVersion = int.MinValue;

    internal bool Sleeping;
    internal float SleepTimer;

    internal bool HasMovePosition;
    internal Vector3 MoveTargetPosition;
    internal bool HasMoveRotation;
    internal Quaternion MoveTargetRotation = Quaternion.Identity;

    internal readonly List<Collider> Colliders = new();
    internal readonly List<Joint> Joints = new();

    /// <summary>The crowd agent that owns this body while it is enabled; crowds do not slide against its colliders.</summary>
    internal CrowdAgent? CrowdAgent;

    private bool m_crowdDriven;

    /// <summary>
    /// Moved by a crowd (set while its agent is driven). Kinematic and crowd driven, its non-trigger colliders skip
    /// the broad phase: only dynamic bodies and triggers look for them, through the query grid.
    /// </summary>
    internal bool CrowdDriven
    {
        get => m_crowdDriven;
        set
        {
            if (m_crowdDriven != value)
            {
                m_crowdDriven = value;
                PhysicsWorld?.MarkBodyListsDirty();
            }
        }
    }

    /// <summary>Step in which a pair of this body was found (crowd-driven bodies join the solver only then).</summary>
    internal int PairedStep = -1;

    /// <summary>Kinematic, driven by a crowd and so outside the broad phase and the solver unless something active is near.</summary>
    internal bool IsCrowdPassive => m_crowdDriven && m_isKinematic;

    /// <summary>In the world's compact list of crowd bodies (crowd passive, no body above it): moved in one pass, solved only when paired.</summary>
    internal bool InCrowdList;

    /// <summary>Slot among the bodies the step's per-body passes walk (islands, sleep); -1 for a body in the crowd list.</summary>
    internal int StepIndex = -1;

    /// <summary>
    /// In the crowd list, a root, and every collider below it is its own, on it or on a child of it: its moves tell the
    /// query grid of its colliders directly instead of through each transform's notice.
    /// </summary>
    internal bool FastMove;

    /// <summary>
    /// How far a fast-moving body may go from <see cref="TrackOrigin"/> down and up each axis before one of its
    /// colliders leaves the bounds it was filed with in the query grid; negative infinity when unknown.
    /// </summary>
    internal Vector3 TrackRoomLow = new(float.NegativeInfinity);

    internal Vector3 TrackRoomHigh = new(float.NegativeInfinity);

    /// <summary>The room is unknown: the colliders are looked at again at the body's next move.</summary>
    internal void ForgetTrackRoom() => TrackRoomLow = new Vector3(float.NegativeInfinity);

    internal Vector3 TrackOrigin;

    /// <summary>A fast-moving root's transform was written by something other than its crowd since the last step.</summary>
    internal bool PoseWritten;

    /// <summary>Step in which this crowd-list body joined the solver (paired or jointed).</summary>
    internal int PromotedStep = -1;

    public float Mass
    {
        get => m_mass;
        set
        {
            m_mass = MathF.Max(MinimumMass, value);
            MassDirty = true;
        }
    }

    /// <summary>Linear damping per second.</summary>
    public float Drag
    {
        get => m_drag;
        set => m_drag = MathF.Max(0f, value);
    }

    /// <summary>Angular damping per second.</summary>
    public float AngularDrag
    {
        get => m_angularDrag;
        set => m_angularDrag = MathF.Max(0f, value);
    }

    public bool UseGravity
    {
        get => m_useGravity;
        set
        {
            if (m_useGravity != value)
            {
                m_useGravity = value;
                WakeUp();
            }
        }
    }

    public bool IsKinematic
    {
        get => m_isKinematic;
        set
        {
            if (m_isKinematic != value)
            {
                m_isKinematic = value;
                HasMovePosition = false;
                HasMoveRotation = false;
                WakeUp();
                PhysicsWorld?.MarkBodyListsDirty();
            }
        }
    }

    /// <summary>World axes frozen for movement and rotation.</summary>
    public RigidbodyConstraints Constraints
    {
        get => m_constraints;
        set
        {
            if (m_constraints != value)
            {
                m_constraints = value;
                WakeUp();
            }
        }
    }

    /// <summary>Off: the body's colliders neither collide nor trigger (queries still find them).</summary>
    public bool DetectCollisions
    {
        get => m_detectCollisions;
        set
        {
            if (m_detectCollisions != value)
            {
                m_detectCollisions = value;
                WakeUp();
            }
        }
    }

    /// <summary>Stored for authored data; poses change at the fixed step only.</summary>
    public RigidbodyInterpolation Interpolation
    {
        get => m_interpolation;
        set => m_interpolation = value;
    }

    /// <summary>Radians per second the body may turn at most.</summary>
    public float MaxAngularVelocity
    {
        get => m_maxAngularVelocity;
        set => m_maxAngularVelocity = MathF.Max(0f, value);
    }

    /// <summary>Kinetic energy per unit mass (J/kg, spin included) below which the body may fall asleep; 0 keeps it awake.</summary>
    public float SleepThreshold
    {
        get => m_sleepThreshold;
        set => m_sleepThreshold = MathF.Max(0f, value);
    }

    /// <summary>
    /// World velocity in metres per second. Setting a different value wakes the body. A kinematic body reports
    /// the speed of its last <see cref="MovePosition"/> sweep (zero when it was not moved that way).
    /// </summary>
    public Vector3 Velocity
    {
        get => VelocityState;
        set
        {
            if (VelocityState != value)
            {
                VelocityState = value;
                WakeUp();
            }
        }
    }

    /// <summary>World angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => AngularVelocityState;
        set
        {
            if (AngularVelocityState != value)
            {
                AngularVelocityState = value;
                WakeUp();
            }
        }
    }

    /// <summary>The transform's world position; setting it teleports the body.</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set
        {
            Transform.Position = value;
            WakeUp();
        }
    }

    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            WakeUp();
        }
    }

    /// <summary>Center of mass relative to the transform (its rotation, without scale); computed from the colliders unless set.</summary>
    public Vector3 CenterOfMass
    {
        get
        {
            EnsureMassProperties();
            return LocalCenterOfMass;
        }
        set
        {
            m_customCenterOfMass = value;
            m_hasCustomCenterOfMass = true;
            MassDirty = true;
        }
    }

    public Vector3 WorldCenterOfMass => Transform.Position + Vector3.Transform(CenterOfMass, Transform.Rotation);

    public bool IsSleeping => Sleeping;

    internal float InvMass => IsKinematic ? 0f : 1f / m_mass;

    internal PhysicsWorld? PhysicsWorld { get; private set; }

    /// <summary>Slot in the physics world's body list, -1 when not registered.</summary>
    internal int Index { get; set; } = -1;

    /// <summary>Slot in the solver this step; 0 (the static world) when asleep or not simulated.</summary>
    internal int SolverIndex { get; set; }

    internal int Depth { get; set; }

    internal bool IsDynamic => !m_isKinematic;

    internal bool IsAwakeDynamic => !m_isKinematic && !Sleeping;

    public void ResetCenterOfMass()
    {
        m_hasCustomCenterOfMass = false;
        MassDirty = true;
    }

    public void Sleep()
    {
        if (Index < 0)
        {
            return;
        }

        Sleeping = true;
        VelocityState = Vector3.Zero;
        AngularVelocityState = Vector3.Zero;
        ClearForces();
    }

    public void WakeUp()
    {
        Sleeping = false;
        SleepTimer = 0f;
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (m_isKinematic || !IsFinite(force))
        {
            return;
        }

        switch (mode)
        {
            case ForceMode.Force:
                Force += force;
                break;
            case ForceMode.Acceleration:
                Acceleration += force;
                break;
            case ForceMode.Impulse:
                VelocityState += force / m_mass;
                break;
            default:
                VelocityState += force;
                break;
        }

        WakeUp();
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>A force given in the body's own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, Transform.Rotation), mode);

    /// <summary>A world torque (newton-metres for <see cref="ForceMode.Force"/>).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (m_isKinematic || !IsFinite(torque))
        {
            return;
        }

        switch (mode)
        {
            case ForceMode.Force:
                Torque += torque;
                break;
            case ForceMode.Acceleration:
                AngularAcceleration += torque;
                break;
            case ForceMode.Impulse:
                AngularVelocityState += WorldInverseInertia().Transform(torque);
                break;
            default:
                AngularVelocityState += torque;
                break;
        }

        WakeUp();
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Vector3.Transform(torque, Transform.Rotation), mode);

    /// <summary>A force applied at a world point: it also turns the body about its center of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (m_isKinematic || !IsFinite(force) || !IsFinite(position))
        {
            return;
        }

        var lever = position - WorldCenterOfMass;
        var torque = Vector3.Cross(lever, force);
        AddForce(force, mode);
        switch (mode)
        {
            case ForceMode.Force:
                Torque += torque;
                break;
            case ForceMode.Acceleration:
                // A mass-free force at a point: the same velocity change as a force on a unit-mass body.
                AngularAcceleration += WorldInverseInertia().Transform(torque) * m_mass;
                break;
            case ForceMode.Impulse:
                AngularVelocityState += WorldInverseInertia().Transform(torque);
                break;
            default:
                AngularVelocityState += WorldInverseInertia().Transform(torque) * m_mass;
                break;
        }
    }

    /// <summary>
    /// Pushes the body away from <paramref name="explosionPosition"/> with a force fading linearly to zero at
    /// <paramref name="explosionRadius"/> (0: no fading), applied at the body's point nearest to the explosion.
    /// The direction is taken from a point <paramref name="upwardsModifier"/> below the explosion, which
    /// throws bodies upwards.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (m_isKinematic || !IsFinite(explosionPosition) || !float.IsFinite(explosionForce))
        {
            return;
        }

        var target = ClosestPointToBody(explosionPosition);
        var distance = Vector3.Distance(target, explosionPosition);
        if (explosionRadius > 0f && distance > explosionRadius)
        {
            return;
        }

        var falloff = explosionRadius > 0f ? 1f - distance / explosionRadius : 1f;
        var origin = explosionPosition - Vector3.UnitY * upwardsModifier;
        var direction = target - origin;
        if (direction.LengthSquared() < 1e-12f)
        {
            direction = WorldCenterOfMass - origin;
        }

        direction = direction.LengthSquared() < 1e-12f ? Vector3.UnitY : Vector3.Normalize(direction);
        AddForceAtPosition(direction * (explosionForce * falloff), target, mode);
    }

    /// <summary>
    /// Moves the body to a position at the next step. A kinematic body sweeps there and pushes what it meets;
    /// a dynamic body is placed there.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (!IsFinite(position))
        {
            return;
        }

        HasMovePosition = true;
        MoveTargetPosition = position;
        WakeUp();
    }

    public void MoveRotation(Quaternion rotation)
    {
        HasMoveRotation = true;
        MoveTargetRotation = Quaternion.Normalize(rotation);
        WakeUp();
    }

    /// <summary>Velocity of a world point moving with the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => VelocityState + Vector3.Cross(AngularVelocityState, worldPoint - WorldCenterOfMass);

    protected override void OnEnable()
    {
        var world = SceneObject.World;
        if (world == null)
        {
            return;
        }

        PhysicsWorld = world.GetSystem<PhysicsWorld>();
        PhysicsWorld.Register(this);
    }

    protected override void OnDisable()
    {
        PhysicsWorld?.Unregister(this);
        VelocityState = Vector3.Zero;
        AngularVelocityState = Vector3.Zero;
        ClearForces();
        HasMovePosition = false;
        HasMoveRotation = false;
        Sleeping = false;
        SleepTimer = 0f;
    }

    internal void ClearForces()
    {
        Force = Vector3.Zero;
        Acceleration = Vector3.Zero;
        Torque = Vector3.Zero;
        AngularAcceleration = Vector3.Zero;
    }

    /// <summary>World inverse inertia with the frozen rotation axes removed.</summary>
    internal Matrix3 WorldInverseInertia()
    {
        EnsureMassProperties();
        var rotation = Matrix3.FromQuaternion(Transform.Rotation);
        return Matrix3.Rotate(rotation, InvInertiaLocal).ScaleRowsColumns(AngularFactor);
    }

    internal Vector3 LinearFactor => new(
        (m_constraints & RigidbodyConstraints.FreezePositionX) != 0 ? 0f : 1f,
        (m_constraints & RigidbodyConstraints.FreezePositionY) != 0 ? 0f : 1f,
        (m_constraints & RigidbodyConstraints.FreezePositionZ) != 0 ? 0f : 1f);

    internal Vector3 AngularFactor => new(
        (m_constraints & RigidbodyConstraints.FreezeRotationX) != 0 ? 0f : 1f,
        (m_constraints & RigidbodyConstraints.FreezeRotationY) != 0 ? 0f : 1f,
        (m_constraints & RigidbodyConstraints.FreezeRotationZ) != 0 ? 0f : 1f);

    internal void EnsureMassProperties()
    {
        PhysicsWorld?.EnsureAttachments();
        if (MassDirty)
        {
            ComputeMassProperties(Transform.Position, Transform.Rotation);
        }
    }

    /// <summary>Center of mass and inertia from the solid colliders, the mass shared by volume.</summary>
    internal void ComputeMassProperties(Vector3 position, Quaternion rotation)
    {
        MassDirty = false;
        var totalVolume = 0f;
        var weightedCenter = Vector3.Zero;
        for (var i = 0; i < Colliders.Count; i++)
        {
            var collider = Colliders[i];
            if (collider.IsTrigger)
            {
                continue;
            }

            collider.RefreshShape();
            var volume = MassProperties.Volume(collider.Shape);
            totalVolume += volume;
            weightedCenter += collider.Shape.Center * volume;
        }

        var inverseRotation = Quaternion.Conjugate(rotation);
        if (totalVolume <= 1e-12f)
        {
            LocalCenterOfMass = m_hasCustomCenterOfMass ? m_customCenterOfMass : Vector3.Zero;
            InvInertiaLocal = Matrix3.Identity * (6f / m_mass);
            UnitInertiaLocal = Matrix3.Identity * (1f / 6f);
            return;
        }

        var center = weightedCenter / totalVolume;
        var inertia = Matrix3.Zero;
        for (var i = 0; i < Colliders.Count; i++)
        {
            var collider = Colliders[i];
            if (collider.IsTrigger)
            {
                continue;
            }

            ref var shape = ref collider.Shape;
            var mass = m_mass * MassProperties.Volume(shape) / totalVolume;
            var offset = shape.Center - center;
            var parallel = Matrix3.Identity * offset.LengthSquared() - Matrix3.OuterProduct(offset, offset);
            inertia += (MassProperties.UnitInertia(shape) + parallel) * mass;
        }

        var toLocal = Matrix3.FromQuaternion(inverseRotation);
        var local = Matrix3.Rotate(toLocal, inertia);
        var inverse = local.Inverse();
        InvInertiaLocal = inverse.Determinant == 0f ? Matrix3.Identity * (6f / m_mass) : inverse;
        UnitInertiaLocal = inverse.Determinant == 0f ? Matrix3.Identity * (1f / 6f) : local * (1f / m_mass);
        LocalCenterOfMass = m_hasCustomCenterOfMass ? m_customCenterOfMass : Vector3.Transform(center - position, inverseRotation);
    }

    private Vector3 ClosestPointToBody(Vector3 point)
    {
        PhysicsWorld?.EnsureAttachments();
        var best = WorldCenterOfMass;
        var bestDistance = float.PositiveInfinity;
        for (var i = 0; i < Colliders.Count; i++)
        {
            var collider = Colliders[i];
            if (collider.IsTrigger)
            {
                continue;
            }

            var p = collider.ClosestPoint(point);
            var d = Vector3.DistanceSquared(p, point);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = p;
            }
        }

        return best;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
