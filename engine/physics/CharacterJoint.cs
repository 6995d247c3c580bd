using System.Numerics;

namespace Engine;

/// <summary>
/// A ball-and-socket joint for ragdoll limbs: this body may swing its <see cref="Joint.Axis"/> within a cone
/// of <see cref="SwingLimit"/> degrees and twist about it between <see cref="LowTwistLimit"/> and
/// <see cref="HighTwistLimit"/> degrees, all measured from the rest pose relative to the connected body
/// (positive twist: anticlockwise about the axis).
/// </summary>
public sealed class CharacterJoint : Joint
{
    [Authored]
    private float m_swingLimit = 45f;

    [Authored]
    private float m_lowTwistLimit = -30f;

    [Authored]
    private float m_highTwistLimit = 30f;

    private float m_swingImpulse;
    private float m_lowTwistImpulse;
    private float m_highTwistImpulse;

    /// <summary>Half-angle of the swing cone in degrees, 0 to 180 (180: free).</summary>
    public float SwingLimit
    {
        get => m_swingLimit;
        set => m_swingLimit = Math.Clamp(value, 0f, 180f);
    }

    /// <summary>Lowest twist in degrees, -180 to 0.</summary>
    public float LowTwistLimit
    {
        get => m_lowTwistLimit;
        set => m_lowTwistLimit = Math.Clamp(value, -180f, 180f);
    }

    /// <summary>Highest twist in degrees, 0 to 180.</summary>
    public float HighTwistLimit
    {
        get => m_highTwistLimit;
        set => m_highTwistLimit = Math.Clamp(value, -180f, 180f);
    }

    /// <summary>Angle in degrees between the two bodies' axes (0 in the rest pose).</summary>
    public float SwingAngle
    {
        get
        {
            if (!TryGetRotations(out var qA, out var qB))
            {
                return 0f;
            }

            var aA = Vector3.Transform(LocalAxisA, qA);
            var aB = Vector3.Transform(LocalAxisB, qB);
            return MathF.Acos(Math.Clamp(Vector3.Dot(aA, aB), -1f, 1f)) * (180f / MathF.PI);
        }
    }

    /// <summary>Twist in degrees about the axis relative to the rest pose.</summary>
    public float TwistAngle => TryGetRotations(out var qA, out var qB) ? Twist(qA, qB) * (180f / MathF.PI) : 0f;

    internal override void ResetImpulses()
    {
        m_swingImpulse = 0f;
        m_lowTwistImpulse = 0f;
        m_highTwistImpulse = 0f;
    }

    private protected override void WarmStartAngular(ref SolverBody a, ref SolverBody b)
    {
        Axes(ref a, ref b, out var aA, out var aB);
        var swingAxis = SwingAxis(aA, aB, out _);
        var twistAxis = MathX.NormalizeSafe(aA + aB);
        var angular = -swingAxis * m_swingImpulse + twistAxis * (m_highTwistImpulse - m_lowTwistImpulse);
        a.ApplyAngularImpulse(-angular);
        b.ApplyAngularImpulse(angular);
    }

    internal override void Solve(SolverContext context, bool useBias)
    {
        ref var a = ref context.Body(IndexA);
        ref var b = ref context.Body(IndexB);
        Axes(ref a, ref b, out var aA, out var aB);
        if (m_swingLimit < 180f)
        {
            var axis = SwingAxis(aA, aB, out var angle);
            if (axis != Vector3.Zero)
            {
                SolveAngular(context, ref a, ref b, -axis, m_swingLimit * (MathF.PI / 180f) - angle, true, useBias, ref m_swingImpulse);
            }
            else
            {
                m_swingImpulse = 0f;
            }
        }

        var twistAxis = MathX.NormalizeSafe(aA + aB);
        if (twistAxis != Vector3.Zero && (m_lowTwistLimit > -180f || m_highTwistLimit < 180f))
        {
            var twist = Twist(a.Q, b.Q);
            SolveAngular(context, ref a, ref b, -twistAxis, twist - m_lowTwistLimit * (MathF.PI / 180f), true, useBias, ref m_lowTwistImpulse);
            SolveAngular(context, ref a, ref b, twistAxis, m_highTwistLimit * (MathF.PI / 180f) - twist, true, useBias, ref m_highTwistImpulse);
        }

        SolvePoint(context, ref a, ref b, useBias);
    }

    private void Axes(ref SolverBody a, ref SolverBody b, out Vector3 aA, out Vector3 aB)
    {
        aA = Vector3.Transform(LocalAxisA, a.Q);
        aB = Vector3.Transform(LocalAxisB, BodyB != null ? b.Q : Quaternion.Identity);
    }

    /// <summary>The axis about which B's swing away from A grows, and the swing angle; zero when aligned.</summary>
    private static Vector3 SwingAxis(Vector3 aA, Vector3 aB, out float angle)
    {
        angle = MathF.Acos(Math.Clamp(Vector3.Dot(aA, aB), -1f, 1f));
        var cross = Vector3.Cross(aA, aB);
        var length = cross.Length();
        return length < 1e-6f ? Vector3.Zero : cross / length;
    }

    /// <summary>Twist (radians) about the axis of this body (A) relative to the connected one (B), away from the rest pose.</summary>
    private float Twist(Quaternion qA, Quaternion qB)
    {
        // B relative to A, as a turn in A's frame away from the rest pose; A's twist is its opposite.
        var deviation = Quaternion.Conjugate(qA) * qB * Quaternion.Conjugate(RestRelative);
        var along = Vector3.Dot(new Vector3(deviation.X, deviation.Y, deviation.Z), LocalAxisA);
        var angle = -2f * MathF.Atan2(along, deviation.W);
        if (angle > MathF.PI)
        {
            angle -= 2f * MathF.PI;
        }
        else if (angle < -MathF.PI)
        {
            angle += 2f * MathF.PI;
        }

        return angle;
    }
}
