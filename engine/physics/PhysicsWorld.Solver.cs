/*
 * Solves one fixed step's contacts and joints on the solver bodies that BuildSolverBodies has
 * filled, leaving velocities and poses there for WriteBack. Solve sets the step's softness values,
 * copies contact pairs into flat manifold and point arrays, then runs the substeps over them.
 * Accumulated impulses live in those arrays: each pass corrects them, the next substep warm starts
 * from them, and StoreImpulses copies them back to the pairs. Solver slot 0 stands for the world
 * and for bodies left out of the solve, so loops over bodies start at 1.
 */
using System.Numerics;

namespace Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// An upper limit on contact stiffness; Solve lowers it when the substeps are too long to
    /// follow it.
    /// </summary>
    private const float ContactHertz = 30f;
    private const float ContactDampingRatio = 10f;
    private const float JointDampingRatio = 2f;

    /// <summary>Joint passes per substep: chains of bodies (ragdolls) settle limit hits in one step.</summary>
    private const int JointIterations = 2;

    /// <summary>
    /// Scratch arrays kept between steps and only ever grown. Entries at or past m_manifoldCount
    /// and m_pointCount are left over from earlier steps and must not be read.
    /// </summary>
    private ContactManifoldConstraint[] m_manifolds = new ContactManifoldConstraint[256];
    private ContactPointConstraint[] m_points = new ContactPointConstraint[512];
    private int m_manifoldCount;
    private int m_pointCount;
    /// <summary>
    /// The active joints with at least one dynamic body, rebuilt at each Solve so the substep loops
    /// need no further checks.
    /// </summary>
    private readonly List<Joint> m_solveJoints = new();

    /// <summary>
    /// Soft-step solver: per substep, integrate velocities, warm start, solve joints and contacts with position
    /// bias, integrate positions, then relax without bias so pushing apart adds no energy; restitution last.
    /// </summary>
    private void Solve(float dt)
    {
        var context = m_context;
        var substeps = m_substeps;
        var h = dt / substeps;
        context.H = h;
        context.InvH = 1f / h;
        // Keeps the spring at or below a quarter of the substep rate, since a stiffer one could
        // not be followed in steps of h. With dt 0.02 and 4 substeps the cap is 50, so 30 stands;
        // with 1 substep it is 12.5, which replaces 30.
        var hertz = MathF.Min(ContactHertz, 0.25f * substeps / dt);
        context.ContactSoftness = Softness.Make(hertz, ContactDampingRatio, h);
        // Contacts with only one dynamic side use this doubled frequency, so a body resting on
        // fixed ground is corrected more stiffly than two dynamic bodies against each other.
        context.StaticSoftness = Softness.Make(2f * hertz, ContactDampingRatio, h);
        context.JointSoftness = Softness.Make(2f * hertz, JointDampingRatio, h);

        // Must follow the softness setup, which it copies into each manifold, and precede the
        // first IntegrateVelocities, because it records closing speeds before gravity and impulses
        // change them.
        PrepareContacts();
        m_solveJoints.Clear();
        for (var i = 0; i < m_activeJoints.Count; i++)
        {
            var joint = m_activeJoints[i];
            // SolverIndex is valid only after BuildSolverBodies has run for this step. A joint
            // without a second body is tied to slot 0, the world.
            joint.IndexA = joint.BodyA!.SolverIndex;
            joint.IndexB = joint.BodyB?.SolverIndex ?? 0;
            var dynamicA = context.Bodies[joint.IndexA].IsDynamic;
            var dynamicB = context.Bodies[joint.IndexB].IsDynamic;
            if (!dynamicA && !dynamicB)
            {
                continue;
            }

            joint.Prepare(context);
            m_solveJoints.Add(joint);
        }

        for (var step = 0; step < substeps; step++)
        {
            IntegrateVelocities(h, step == 0);
            for (var i = 0; i < m_solveJoints.Count; i++)
            {
                m_solveJoints[i].WarmStart(context);
            }

            WarmStartContacts();
            for (var iteration = 0; iteration < JointIterations; iteration++)
            {
                for (var i = 0; i < m_solveJoints.Count; i++)
                {
                    m_solveJoints[i].Solve(context, true);
                }
            }

            // Contacts come after the joints, so where the two disagree, non-penetration has the
            // last word in the velocities that move the bodies.
            SolveContacts(true);
            IntegratePositions(h);
            for (var i = 0; i < m_solveJoints.Count; i++)
            {
                m_solveJoints[i].Solve(context, false);
            }

            // This second pass sees the separations after the move. Without the push-out bias it
            // removes the extra velocity that the biased pass added to overlapping contacts.
            SolveContacts(false);
            AccumulateImpulses();
        }

        // Runs once, after the substeps, because it needs to know whether a contact pushed at any
        // time in the step. StoreImpulses comes last so that the bounce is part of the reported
        // totals.
        ApplyRestitution();
        StoreImpulses();
    }

    /// <summary>
    /// Flattens each solvable pair into one manifold and a contiguous run of points, with effective
    /// masses and levers worked out once for the whole step. Pairs skipped here keep the impulses
    /// they already hold.
    /// </summary>
    private void PrepareContacts()
    {
        var context = m_context;
        m_manifoldCount = 0;
        m_pointCount = 0;
        for (var p = 0; p < m_solvePairs.Count; p++)
        {
            var slot = m_solvePairs[p];
            ref var pair = ref m_pairs[slot];
            var ia = pair.A.Body?.SolverIndex ?? 0;
            var ib = pair.B.Body?.SolverIndex ?? 0;
            // Index 0 on both sides means that nothing here is being solved, for instance a
            // sleeping body on a collider without a body.
            if (ia == 0 && ib == 0)
            {
                continue;
            }

            ref var a = ref context.Body(ia);
            var dynamicA = a.IsDynamic;
            ref var b = ref context.Body(ib);
            if (!dynamicA && !b.IsDynamic)
            {
                continue;
            }

            // Grow before taking the ref below: a ref taken earlier would still point into the old
            // array, and writes through it would be lost.
            if (m_manifoldCount == m_manifolds.Length)
            {
                Array.Resize(ref m_manifolds, m_manifolds.Length * 2);
            }

            ref var manifold = ref pair.Manifold;
            ref var mc = ref m_manifolds[m_manifoldCount++];
            var n = manifold.Normal;
            mc.Pair = slot;
            mc.BodyA = ia;
            mc.BodyB = ib;
            mc.First = m_pointCount;
            mc.Count = manifold.Count;
            mc.Normal = n;
            mc.Tangent1 = MathX.AnyPerpendicular(n);
            mc.Tangent2 = Vector3.Cross(n, mc.Tangent1);
            mc.Friction = pair.Friction;
            mc.Restitution = pair.Restitution;
            mc.Softness = dynamicA && b.IsDynamic ? context.ContactSoftness : context.StaticSoftness;

            // Makes room for the whole manifold at once. With 510 points used of 512 and 4 to add,
            // the array grows to 1024; the second argument covers a manifold too large for
            // doubling.
            if (m_pointCount + manifold.Count > m_points.Length)
            {
                Array.Resize(ref m_points, Math.Max(m_points.Length * 2, m_pointCount + manifold.Count));
            }

            for (var i = 0; i < manifold.Count; i++)
            {
                ref var point = ref manifold.Points[i];
                ref var cp = ref m_points[m_pointCount++];
                var rA = point.Point - a.Center;
                var rB = point.Point - b.Center;
                // Levers run from each centre of mass to the contact as it was at the start of the
                // step. They are not turned later; SolveContacts uses DeltaRotation to find how
                // far the anchors have moved.
                cp.RA = rA;
                cp.RB = rB;
                cp.Separation = point.Separation;
                var k = a.InverseMassAlong(n, rA) + b.InverseMassAlong(n, rB);
                // Turns inverse mass into the impulse needed per unit of velocity change: k of 0.5
                // gives 2. If neither side can respond, k is 0 and so is the mass, which makes the
                // impulse zero instead of infinite.
                cp.NormalMass = k > 0f ? 1f / k : 0f;
                var k1 = a.InverseMassAlong(mc.Tangent1, rA) + b.InverseMassAlong(mc.Tangent1, rB);
                var k2 = a.InverseMassAlong(mc.Tangent2, rA) + b.InverseMassAlong(mc.Tangent2, rB);
                cp.TangentMass1 = k1 > 0f ? 1f / k1 : 0f;
                cp.TangentMass2 = k2 > 0f ? 1f / k2 : 0f;
                // Starting from the point's stored impulse lets a resting contact begin close to
                // its answer rather than build up from zero.
                cp.NormalImpulse = point.NormalImpulse;
                cp.TangentImpulse = point.TangentImpulse;
                cp.MaxNormalImpulse = 0f;
                cp.TotalNormalImpulse = 0f;
                // The normal points from A to B, so a negative value means closing.
                // ApplyRestitution later bounces from this speed, as the substeps will have
                // removed it by then.
                cp.RelativeVelocity = Vector3.Dot(n, b.VelocityAt(rB) - a.VelocityAt(rA));
            }
        }
    }

    /// <summary>
    /// Applies forces, gravity, damping and the spin limit to dynamic bodies. Kinematic bodies are
    /// skipped so they hold the velocity that carries them to their target.
    /// </summary>
    private void IntegrateVelocities(float h, bool first)
    {
        var context = m_context;
        var gravity = Gravity;
        context.ResetWorld();
        for (var i = 1; i < context.BodyCount; i++)
        {
            ref var s = ref context.Bodies[i];
            if (!s.IsDynamic)
            {
                continue;
            }

            var body = m_solverRigidbodies[i]!;
            // Dividing, rather than multiplying by 1 - h * drag, keeps the factor above zero
            // however large a positive drag is, so damping cannot reverse the motion. With h 0.005
            // and drag 2 it is about 0.99.
            var linearDamping = 1f / (1f + h * body.Drag);
            var angularDamping = 1f / (1f + h * body.AngularDrag);
            var acceleration = body.Force * s.InvMass + body.Acceleration;
            if (body.UseGravity)
            {
                acceleration += gravity;
            }

            var angularAcceleration = s.InvInertia.Transform(body.Torque) + body.AngularAcceleration;
            // The factor is applied after the acceleration, so gravity or a force cannot bring
            // back motion along an axis whose factor is zero.
            s.V = (s.V * linearDamping + acceleration * h) * s.LinearFactor;
            s.W = (s.W * angularDamping + angularAcceleration * h) * s.AngularFactor;
            var maxAngular = body.MaxAngularVelocity;
            var angularSq = s.W.LengthSquared();
            if (angularSq > maxAngular * maxAngular)
            {
                s.W *= maxAngular / MathF.Sqrt(angularSq);
            }
        }
    }

    /// <summary>
    /// Kinematic bodies advance here too, so contacts see their surfaces approach or leave during
    /// the substeps.
    /// </summary>
    private void IntegratePositions(float h)
    {
        var context = m_context;
        for (var i = 1; i < context.BodyCount; i++)
        {
            ref var s = ref context.Bodies[i];
            var step = s.V * h;
            s.Center += step;
            s.DeltaPosition += step;
            // A body that has not turned keeps Rotated false, which spares SolveContacts the
            // rotation of its levers.
            if (s.W != Vector3.Zero)
            {
                var w = s.W;
                var q = s.Q;
                var spin = new Quaternion(w.X, w.Y, w.Z, 0f) * q;
                // First-order step of q by half of h times spin times q. The sum is slightly
                // longer than a unit quaternion, hence the normalising.
                q = new Quaternion(q.X + 0.5f * h * spin.X, q.Y + 0.5f * h * spin.Y, q.Z + 0.5f * h * spin.Z, q.W + 0.5f * h * spin.W);
                s.Q = Quaternion.Normalize(q);
                s.DeltaRotation = s.Q * Quaternion.Conjugate(s.StartRotation);
                s.Rotated = true;
                if (s.IsDynamic)
                {
                    // Inverse inertia is held in world axes, so it must follow the new orientation
                    // before the next impulse uses it.
                    s.InvInertia = Matrix3.Rotate(Matrix3.FromQuaternion(s.Q), s.InvInertiaLocal).ScaleRowsColumns(s.AngularFactor);
                }
            }
        }
    }

    /// <summary>
    /// Applies the impulses kept from the previous substep, or from the pair in the first one. They
    /// are fixed amounts that do not depend on current velocity, so a manifold's points can be
    /// summed and applied to each body once.
    /// </summary>
    private void WarmStartContacts()
    {
        var bodies = m_context.Bodies;
        m_context.ResetWorld();
        for (var m = 0; m < m_manifoldCount; m++)
        {
            ref var mc = ref m_manifolds[m];
            ref var a = ref bodies[mc.BodyA];
            ref var b = ref bodies[mc.BodyB];
            var linear = Vector3.Zero;
            var angularA = Vector3.Zero;
            var angularB = Vector3.Zero;
            for (var i = mc.First; i < mc.First + mc.Count; i++)
            {
                ref var cp = ref m_points[i];
                var impulse = mc.Normal * cp.NormalImpulse + mc.Tangent1 * cp.TangentImpulse.X + mc.Tangent2 * cp.TangentImpulse.Y;
                linear += impulse;
                angularA += Vector3.Cross(cp.RA, impulse);
                angularB += Vector3.Cross(cp.RB, impulse);
            }

            a.V -= linear * a.LinearFactor * a.InvMass;
            b.V += linear * b.LinearFactor * b.InvMass;
            if (a.Turns)
            {
                a.W -= a.InvInertia.Transform(angularA);
            }

            if (b.Turns)
            {
                b.W += b.InvInertia.Transform(angularB);
            }
        }
    }

    /// <summary>
    /// One pass over the manifolds in order, each seeing the velocities left by the one before.
    /// Normal impulses are solved before friction because they set the friction limit.
    /// </summary>
    private void SolveContacts(bool useBias)
    {
        var bodies = m_context.Bodies;
        var invH = m_context.InvH;
        var maxBias = m_context.MaxBiasVelocity;
        var points = m_points;
        for (var m = 0; m < m_manifoldCount; m++)
        {
            ref var mc = ref m_manifolds[m];
            ref var a = ref bodies[mc.BodyA];
            ref var b = ref bodies[mc.BodyB];
            // Velocities are worked on as local copies and must be written back at the end of the
            // manifold, or the next one sharing a body would start from old values.
            var vA = a.V;
            var wA = a.W;
            var vB = b.V;
            var wB = b.W;
            var mA = a.LinearFactor * a.InvMass;
            var mB = b.LinearFactor * b.InvMass;
            var rotatedA = a.Rotated;
            var rotatedB = b.Rotated;
            var turnsA = a.Turns;
            var turnsB = b.Turns;
            var n = mc.Normal;
            var softness = mc.Softness;
            var end = mc.First + mc.Count;
            for (var i = mc.First; i < end; i++)
            {
                ref var cp = ref points[i];

                // Separation now: the start value plus how the anchors moved along the normal since.
                var move = b.DeltaPosition - a.DeltaPosition;
                if (rotatedA)
                {
                    move -= Vector3.Transform(cp.RA, a.DeltaRotation) - cp.RA;
                }

                if (rotatedB)
                {
                    move += Vector3.Transform(cp.RB, b.DeltaRotation) - cp.RB;
                }

                var s = cp.Separation + Vector3.Dot(move, n);
                var bias = 0f;
                var massScale = 1f;
                var impulseScale = 0f;
                // A gap remains: the bias allows just the closing speed that would use it up in
                // one substep. A gap of 0.01 with h 0.005 allows 2 m/s, and slower approaches get
                // no push. This applies in both passes.
                if (s > 0f)
                {
                    bias = s * invH;
                }
                else if (useBias)
                {
                    // Overlap makes s negative, and the negative bias asks for a separating speed.
                    // The limit keeps deep overlaps from throwing bodies apart.
                    bias = MathF.Max(softness.BiasRate * s, -maxBias);
                    massScale = softness.MassScale;
                    impulseScale = softness.ImpulseScale;
                }

                var dv = vB + Vector3.Cross(wB, cp.RB) - vA - Vector3.Cross(wA, cp.RA);
                var impulse = -cp.NormalMass * massScale * (Vector3.Dot(dv, n) + bias) - impulseScale * cp.NormalImpulse;
                // The running total is clamped, not the increment, so a pass may take back an
                // earlier push but never pull. With 5 accumulated and an increment of -8, the
                // total becomes 0 and -5 is applied.
                var total = MathF.Max(cp.NormalImpulse + impulse, 0f);
                impulse = total - cp.NormalImpulse;
                cp.NormalImpulse = total;
                // Tracks the largest single increment, not the running total. ApplyRestitution
                // only asks whether it is above zero.
                cp.MaxNormalImpulse = MathF.Max(cp.MaxNormalImpulse, impulse);
                Apply(n * impulse, cp.RA, cp.RB, ref a, ref b, mA, mB, turnsA, turnsB, ref vA, ref wA, ref vB, ref wB);
            }

            var friction = mc.Friction;
            var t1 = mc.Tangent1;
            var t2 = mc.Tangent2;
            for (var i = mc.First; i < end; i++)
            {
                ref var cp = ref points[i];
                var dv = vB + Vector3.Cross(wB, cp.RB) - vA - Vector3.Cross(wA, cp.RA);
                var delta = new Vector2(-Vector3.Dot(dv, t1) * cp.TangentMass1, -Vector3.Dot(dv, t2) * cp.TangentMass2);
                var old = cp.TangentImpulse;
                var total = old + delta;
                // Both tangents are limited together as a circle, so friction is equally strong in
                // all directions. With friction 0.5 and normal impulse 10 the limit is 5, and a
                // total of (6, 8) is scaled to (3, 4). No normal impulse means no friction.
                var limit = friction * cp.NormalImpulse;
                var lengthSq = total.LengthSquared();
                if (lengthSq > limit * limit)
                {
                    total *= lengthSq > 0f ? limit / MathF.Sqrt(lengthSq) : 0f;
                }

                cp.TangentImpulse = total;
                delta = total - old;
                Apply(t1 * delta.X + t2 * delta.Y, cp.RA, cp.RB, ref a, ref b, mA, mB, turnsA, turnsB, ref vA, ref wA, ref vB, ref wB);
            }

            a.V = vA;
            a.W = wA;
            b.V = vB;
            b.W = wB;
        }
    }

    /// <summary>An impulse on B (and its opposite on A) at the given levers, into the local velocity copies.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static void Apply(Vector3 p, Vector3 rA, Vector3 rB, ref SolverBody a, ref SolverBody b, Vector3 mA, Vector3 mB, bool turnsA, bool turnsB, ref Vector3 vA, ref Vector3 wA, ref Vector3 vB, ref Vector3 wB)
    {
        // mA and mB are inverse masses per axis with the linear factors already applied, so a
        // locked axis or a body that is not dynamic takes no velocity from p.
        vA -= p * mA;
        vB += p * mB;
        if (turnsA)
        {
            wA -= a.InvInertia.Transform(Vector3.Cross(rA, p));
        }

        if (turnsB)
        {
            wB += b.InvInertia.Transform(Vector3.Cross(rB, p));
        }
    }

    /// <summary>
    /// Called once per substep. Warm starting applies the kept impulse afresh in every substep, so
    /// the step's whole push is the sum: 2 in each of 4 substeps gives 8.
    /// </summary>
    private void AccumulateImpulses()
    {
        for (var i = 0; i < m_pointCount; i++)
        {
            m_points[i].TotalNormalImpulse += m_points[i].NormalImpulse;
        }
    }

    /// <summary>
    /// Gives bouncing contacts their leaving speed in one pass over the final velocities.
    /// </summary>
    private void ApplyRestitution()
    {
        var context = m_context;
        var threshold = BounceThreshold;
        for (var m = 0; m < m_manifoldCount; m++)
        {
            ref var mc = ref m_manifolds[m];
            if (mc.Restitution <= 0f)
            {
                continue;
            }

            ref var a = ref context.Body(mc.BodyA);
            ref var b = ref context.Body(mc.BodyB);
            var n = mc.Normal;
            for (var i = 0; i < mc.Count; i++)
            {
                ref var cp = ref m_points[mc.First + i];
                // Skips contacts that were closing more slowly than the threshold, and speculative
                // ones that never needed a push because the bodies did not meet.
                if (cp.RelativeVelocity > -threshold || cp.MaxNormalImpulse <= 0f)
                {
                    continue;
                }

                var vn = Vector3.Dot(b.VelocityAt(cp.RB) - a.VelocityAt(cp.RA), n);
                // Aims for a leaving speed of restitution times the closing speed. Closing at -4
                // with restitution 0.5 and vn now 0 gives an impulse of 2 * NormalMass, so the
                // bodies part at 2.
                var impulse = -cp.NormalMass * (vn + mc.Restitution * cp.RelativeVelocity);
                var total = MathF.Max(cp.NormalImpulse + impulse, 0f);
                impulse = total - cp.NormalImpulse;
                cp.NormalImpulse = total;
                // AccumulateImpulses has already run for the last substep, so the bounce must be
                // added to the total here.
                cp.TotalNormalImpulse += impulse;
                var p = n * impulse;
                a.ApplyImpulse(-p, cp.RA);
                b.ApplyImpulse(p, cp.RB);
            }
        }
    }

    /// <summary>
    /// Copies results back by position: point i of a manifold matches point i of its pair, so a
    /// pair's points must not be reordered between PrepareContacts and this call.
    /// </summary>
    private void StoreImpulses()
    {
        for (var m = 0; m < m_manifoldCount; m++)
        {
            ref var mc = ref m_manifolds[m];
            ref var pair = ref m_pairs[mc.Pair];
            var total = 0f;
            for (var i = 0; i < mc.Count; i++)
            {
                ref var cp = ref m_points[mc.First + i];
                ref var point = ref pair.Manifold.Points[i];
                point.NormalImpulse = cp.NormalImpulse;
                point.TangentImpulse = cp.TangentImpulse;
                point.TotalNormalImpulse = cp.TotalNormalImpulse;
                total += cp.TotalNormalImpulse;
            }

            if (pair.WasTouching)
            {
                pair.TotalImpulse = total;
            }
            else if (pair.Touching)
            {
                // Contacts can be slowed before they count as touching. Those impulses are saved
                // in the last branch and added at first touch, so 3 while approaching and then 5
                // on contact reports 8. Clearing the saved amount keeps it from being counted
                // twice.
                pair.TotalImpulse = total + pair.SpeculativeImpulse;
                pair.SpeculativeImpulse = 0f;
            }
            else
            {
                pair.SpeculativeImpulse += total;
                pair.TotalImpulse = total;
            }
        }
    }
}
