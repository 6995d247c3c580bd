using System.Numerics;

namespace Engine;

/// <summary>
/// Ties the <see cref="Rigidbody"/> on its own object to <see cref="ConnectedBody"/> (or to the world when none)
/// at <see cref="Anchor"/>. The joint takes the bodies' poses when it first runs as its rest pose; limits are
/// measured from it. Bodies joined together do not collide with each other unless <see cref="EnableCollision"/>.
/// </summary>
public abstract class Joint : Behaviour
{
    [Authored]
    private Rigidbody? m_connectedBody;

    [Authored]
    private Vector3 m_anchor;

    [Authored]
    private Vector3 m_axis = Vector3.UnitX;

    [Authored]
    private bool m_autoConfigureConnectedAnchor = true;

    [Authored]
    private Vector3 m_connectedAnchor;

    [Authored]
    private bool m_enableCollision;

    internal Vector3 LinearImpulse;

    private protected Joint()
    {
    }

    /// <summary>The other body; null ties the joint to a fixed point in the world.</summary>
    public Rigidbody? ConnectedBody
    {
        get => m_connectedBody;
        set
        {
            m_connectedBody = value;
            Configured = false;
        }
    }

    /// <summary>Anchor point in the local space of this joint's transform.</summary>
    public Vector3 Anchor
    {
        get => m_anchor;
        set
        {
            m_anchor = value;
            Configured = false;
        }
    }

    /// <summary>Main axis in the local space of this joint's transform (the hinge axis, or the twist axis).</summary>
    public Vector3 Axis
    {
        get => m_axis;
        set
        {
            m_axis = value;
            Configured = false;
        }
    }

    /// <summary>On: <see cref="ConnectedAnchor"/> is set so the joint starts where the bodies are.</summary>
    public bool AutoConfigureConnectedAnchor
    {
        get => m_autoConfigureConnectedAnchor;
        set
        {
            m_autoConfigureConnectedAnchor = value;
            Configured = false;
        }
    }

    /// <summary>Anchor in the connected body's local space (world space without one).</summary>
    public Vector3 ConnectedAnchor
    {
        get => m_connectedAnchor;
        set
        {
            m_connectedAnchor = value;
            m_autoConfigureConnectedAnchor = false;
            Configured = false;
        }
    }

    public bool EnableCollision
    {
        get => m_enableCollision;
        set => m_enableCollision = value;
    }

    internal PhysicsWorld? PhysicsWorld { get; private set; }

    internal int Index { get; set; } = -1;

    internal bool Configured { get; set; }

    internal Rigidbody? BodyA { get; private set; }

    internal Rigidbody? BodyB { get; private set; }

    internal int IndexA { get; set; }

    internal int IndexB { get; set; }

    /// <summary>Anchor relative to each body's transform position, in the body's frame (world point without B).</summary>
    internal Vector3 PivotAnchorA;

    internal Vector3 PivotAnchorB;

    internal Vector3 LocalAxisA;

    internal Vector3 LocalAxisB;

    /// <summary>A unit vector across the axis, fixed in each body (both equal in the rest pose).</summary>
    internal Vector3 LocalReferenceA;

    internal Vector3 LocalReferenceB;

    /// <summary>Rotation of B relative to A in the rest pose.</summary>
    internal Quaternion RestRelative = Quaternion.Identity;

    /// <summary>Current anchor levers from the centers of mass, refreshed each solve.</summary>
    private protected Vector3 m_rA;

    private protected Vector3 m_rB;

    /// <summary>Binds the bodies and, the first time, takes the rest pose. False while a body is missing.</summary>
    internal bool Bind()
    {
        var own = GetComponent<Rigidbody>();
        if (own == null || own.Index < 0)
        {
            return false;
        }

        var connected = m_connectedBody;
        if (connected != null && (connected.Index < 0 || connected == own))
        {
            return false;
        }

        if (!Configured || own != BodyA || connected != BodyB)
        {
            BodyA = own;
            BodyB = connected;
            Configure(own, connected);
            Configured = true;
        }

        return true;
    }

    private void Configure(Rigidbody a, Rigidbody? b)
    {
        var transform = Transform;
        var worldAnchor = transform.TransformPoint(m_anchor);
        var qA = a.Transform.Rotation;
        var qB = b != null ? b.Transform.Rotation : Quaternion.Identity;
        PivotAnchorA = Vector3.Transform(worldAnchor - a.Transform.Position, Quaternion.Conjugate(qA));
        if (m_autoConfigureConnectedAnchor)
        {
            m_connectedAnchor = b != null ? b.Transform.InverseTransformPoint(worldAnchor) : worldAnchor;
        }

        var connectedWorld = b != null ? b.Transform.TransformPoint(m_connectedAnchor) : m_connectedAnchor;
        PivotAnchorB = b != null ? Vector3.Transform(connectedWorld - b.Transform.Position, Quaternion.Conjugate(qB)) : connectedWorld;

        var axis = MathX.NormalizeSafe(transform.TransformDirection(m_axis));
        if (axis == Vector3.Zero)
        {
            axis = Vector3.UnitX;
        }

        var reference = MathX.AnyPerpendicular(axis);
        LocalAxisA = Vector3.Transform(axis, Quaternion.Conjugate(qA));
        LocalAxisB = Vector3.Transform(axis, Quaternion.Conjugate(qB));
        LocalReferenceA = Vector3.Transform(reference, Quaternion.Conjugate(qA));
        LocalReferenceB = Vector3.Transform(reference, Quaternion.Conjugate(qB));
        RestRelative = Quaternion.Normalize(Quaternion.Conjugate(qA) * qB);
        LinearImpulse = Vector3.Zero;
        ResetImpulses();
    }

    internal virtual void ResetImpulses()
    {
    }

    /// <summary>Called once per step before the substeps; impulses from the last step are kept for warm starting.</summary>
    internal virtual void Prepare(SolverContext context)
    {
    }

    internal virtual void WarmStart(SolverContext context)
    {
        ref var a = ref context.Body(IndexA);
        ref var b = ref context.Body(IndexB);
        RefreshLevers(ref a, ref b);
        a.ApplyImpulse(-LinearImpulse, m_rA);
        b.ApplyImpulse(LinearImpulse, m_rB);
        WarmStartAngular(ref a, ref b);
    }

    private protected virtual void WarmStartAngular(ref SolverBody a, ref SolverBody b)
    {
    }

    internal abstract void Solve(SolverContext context, bool useBias);

    /// <summary>The bodies' current rotations (the world's is identity); false before the joint first ran.</summary>
    private protected bool TryGetRotations(out Quaternion qA, out Quaternion qB)
    {
        qA = Quaternion.Identity;
        qB = Quaternion.Identity;
        if (BodyA == null || !Configured)
        {
            return false;
        }

        qA = BodyA.Transform.Rotation;
        qB = BodyB != null ? BodyB.Transform.Rotation : Quaternion.Identity;
        return true;
    }

    /// <summary>Levers from the centers of mass to the anchors at the bodies' current rotations.</summary>
    private protected void RefreshLevers(ref SolverBody a, ref SolverBody b)
    {
        var comA = BodyA!.LocalCenterOfMass;
        m_rA = Vector3.Transform(PivotAnchorA - comA, a.Q);
        m_rB = BodyB != null ? Vector3.Transform(PivotAnchorB - BodyB.LocalCenterOfMass, b.Q) : Vector3.Zero;
    }

    /// <summary>Keeps the two anchors together (a soft ball-and-socket).</summary>
    private protected void SolvePoint(SolverContext context, ref SolverBody a, ref SolverBody b, bool useBias)
    {
        RefreshLevers(ref a, ref b);
        var cdot = b.VelocityAt(m_rB) - a.VelocityAt(m_rA);
        var bias = Vector3.Zero;
        var massScale = 1f;
        var impulseScale = 0f;
        if (useBias)
        {
            var pointA = a.Center + m_rA;
            var pointB = BodyB != null ? b.Center + m_rB : PivotAnchorB;
            var error = pointB - pointA;
            var softness = context.JointSoftness;
            bias = error * softness.BiasRate;
            massScale = softness.MassScale;
            impulseScale = softness.ImpulseScale;
        }

        var k = PointMass(ref a, m_rA) + PointMass(ref b, m_rB);
        var impulse = -k.Solve(cdot + bias) * massScale - LinearImpulse * impulseScale;
        LinearImpulse += impulse;
        a.ApplyImpulse(-impulse, m_rA);
        b.ApplyImpulse(impulse, m_rB);
    }

    private static Matrix3 PointMass(ref SolverBody body, Vector3 r)
    {
        var skew = Matrix3.Skew(r);
        return Matrix3.Diagonal(body.LinearFactor * body.InvMass) - skew * body.InvInertia * skew;
    }

    /// <summary>
    /// One angular row about a world axis. For a limit the row keeps <paramref name="c"/> at or above zero,
    /// where c grows with the relative angular velocity along the axis; otherwise it drives c to zero.
    /// </summary>
    private protected static void SolveAngular(SolverContext context, ref SolverBody a, ref SolverBody b, Vector3 axis, float c, bool isLimit, bool useBias, ref float accumulated)
    {
        var k = Vector3.Dot(axis, a.InvInertia.Transform(axis)) + Vector3.Dot(axis, b.InvInertia.Transform(axis));
        if (k < 1e-12f)
        {
            return;
        }

        var mass = 1f / k;
        var cdot = Vector3.Dot(b.W - a.W, axis);
        var bias = 0f;
        var massScale = 1f;
        var impulseScale = 0f;
        if (isLimit && c > 0f)
        {
            // Not at the limit yet: only stop what would cross it within this substep.
            bias = c * context.InvH;
        }
        else if (useBias)
        {
            var softness = context.JointSoftness;
            bias = c * softness.BiasRate;
            massScale = softness.MassScale;
            impulseScale = softness.ImpulseScale;
        }

        var impulse = -mass * massScale * (cdot + bias) - impulseScale * accumulated;
        if (isLimit)
        {
            var total = MathF.Max(accumulated + impulse, 0f);
            impulse = total - accumulated;
            accumulated = total;
        }
        else
        {
            accumulated += impulse;
        }

        a.ApplyAngularImpulse(-axis * impulse);
        b.ApplyAngularImpulse(axis * impulse);
    }

    protected override void OnEnable()
    {
        var world = SceneObject.World;
        if (world == null)
        {
            return;
        }

        if (m_connectedBody == null)
        {
            // A joint to the world takes its world anchor afresh each time it is switched on.
            Configured = false;
        }

        PhysicsWorld = world.GetSystem<PhysicsWorld>();
        PhysicsWorld.Register(this);
    }

    protected override void OnDisable()
    {
        PhysicsWorld?.Unregister(this);
    }
}
