using System.Numerics;

namespace Engine;

/// <summary>
/// A hinge: the bodies share the anchor and turn relative to each other only about <see cref="Joint.Axis"/>;
/// with <see cref="UseLimits"/> the angle stays between <see cref="MinLimit"/> and <see cref="MaxLimit"/>
/// degrees from the rest pose (positive: this body turns anticlockwise about the axis relative to the connected one).
/// </summary>
public sealed class HingeJoint : Joint
{
    [Authored]
    private bool m_useLimits;

    [Authored]
    private float m_minLimit = -90f;

    [Authored]
    private float m_maxLimit = 90f;

    private float m_alignImpulse1;
    private float m_alignImpulse2;
    private float m_lowImpulse;
    private float m_highImpulse;

    public bool UseLimits
    {
        get => m_useLimits;
        set => m_useLimits = value;
    }

    /// <summary>Lowest angle in degrees, -180 to 180.</summary>
    public float MinLimit
    {
        get => m_minLimit;
        set => m_minLimit = Math.Clamp(value, -180f, 180f);
    }

    /// <summary>Highest angle in degrees, -180 to 180.</summary>
    public float MaxLimit
    {
        get => m_maxLimit;
        set => m_maxLimit = Math.Clamp(value, -180f, 180f);
    }

    /// <summary>Current angle in degrees from the rest pose.</summary>
    public float Angle => TryGetRotations(out var qA, out var qB) ? ComputeAngle(qA, qB) * (180f / MathF.PI) : 0f;

    internal override void ResetImpulses()
    {
        m_alignImpulse1 = 0f;
        m_alignImpulse2 = 0f;
        m_lowImpulse = 0f;
        m_highImpulse = 0f;
    }

    private protected override void WarmStartAngular(ref SolverBody a, ref SolverBody b)
    {
        Basis(ref a, out var aA, out var p1, out var p2);
        var angular = p1 * m_alignImpulse1 + p2 * m_alignImpulse2 + aA * (m_highImpulse - m_lowImpulse);
        a.ApplyAngularImpulse(-angular);
        b.ApplyAngularImpulse(angular);
    }

    internal override void Solve(SolverContext context, bool useBias)
    {
        ref var a = ref context.Body(IndexA);
        ref var b = ref context.Body(IndexB);
        var qB = BodyB != null ? b.Q : Quaternion.Identity;
        Basis(ref a, out var aA, out var p1, out var p2);
        if (m_useLimits)
        {
            var angle = ComputeAngle(a.Q, qB);
            SolveAngular(context, ref a, ref b, -aA, angle - m_minLimit * (MathF.PI / 180f), true, useBias, ref m_lowImpulse);
            SolveAngular(context, ref a, ref b, aA, m_maxLimit * (MathF.PI / 180f) - angle, true, useBias, ref m_highImpulse);
        }
        else
        {
            m_lowImpulse = 0f;
            m_highImpulse = 0f;
        }

        var aB = Vector3.Transform(LocalAxisB, qB);
        var error = Vector3.Cross(aA, aB);
        SolveAngular(context, ref a, ref b, p1, Vector3.Dot(error, p1), false, useBias, ref m_alignImpulse1);
        SolveAngular(context, ref a, ref b, p2, Vector3.Dot(error, p2), false, useBias, ref m_alignImpulse2);
        SolvePoint(context, ref a, ref b, useBias);
    }

    private void Basis(ref SolverBody a, out Vector3 axis, out Vector3 p1, out Vector3 p2)
    {
        axis = Vector3.Transform(LocalAxisA, a.Q);
        p1 = Vector3.Transform(LocalReferenceA, a.Q);
        p2 = Vector3.Cross(axis, p1);
    }

    /// <summary>Turn of this body (A) relative to the connected one (B) about the axis, in radians.</summary>
    private float ComputeAngle(Quaternion qA, Quaternion qB)
    {
        var axis = Vector3.Transform(LocalAxisA, qA);
        var refA = Vector3.Transform(LocalReferenceA, qA);
        var refB = Vector3.Transform(LocalReferenceB, qB);
        return MathF.Atan2(Vector3.Dot(Vector3.Cross(refB, refA), axis), Vector3.Dot(refA, refB));
    }
}
