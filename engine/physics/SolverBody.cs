using System.Numerics;

namespace Engine;

/// <summary>A body's state while the solver runs one step; slot 0 stands for the static world.</summary>
internal struct SolverBody
{
    public Vector3 V;
    public Vector3 W;

    /// <summary>Center of mass, current.</summary>
    public Vector3 Center;

    /// <summary>How far the center of mass moved since the step began.</summary>
    public Vector3 DeltaPosition;

    public Quaternion Q;

    /// <summary>Rotation since the step began (Q times the inverse of the starting rotation).</summary>
    public Quaternion DeltaRotation;

    public Quaternion StartRotation;

    public float InvMass;

    /// <summary>Per world axis, 0 where movement is frozen.</summary>
    public Vector3 LinearFactor;

    public Vector3 AngularFactor;

    public Matrix3 InvInertiaLocal;

    /// <summary>World inverse inertia with frozen axes removed; refreshed as the body turns.</summary>
    public Matrix3 InvInertia;

    public bool IsDynamic;

    /// <summary>The body turned during this step (its contact anchors must be rotated).</summary>
    public bool Rotated;

    /// <summary>Impulses can turn it (dynamic, some rotation axis free).</summary>
    public bool Turns;

    public readonly Vector3 LinearResponse(Vector3 impulse) => impulse * LinearFactor * InvMass;

    /// <summary>Inverse effective mass along a direction at lever <paramref name="r"/>.</summary>
    public readonly float InverseMassAlong(Vector3 direction, Vector3 r)
    {
        var rn = Vector3.Cross(r, direction);
        return InvMass * Vector3.Dot(direction * LinearFactor, direction) + Vector3.Dot(rn, InvInertia.Transform(rn));
    }

    public void ApplyImpulse(Vector3 impulse, Vector3 r)
    {
        V += LinearResponse(impulse);
        W += InvInertia.Transform(Vector3.Cross(r, impulse));
    }

    public void ApplyAngularImpulse(Vector3 impulse)
    {
        W += InvInertia.Transform(impulse);
    }

    public readonly Vector3 VelocityAt(Vector3 r) => V + Vector3.Cross(W, r);
}
