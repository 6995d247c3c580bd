using System.Numerics;

namespace Engine;

/// <summary>One contact row set: anchors from the centers of mass, effective masses and accumulated impulses.</summary>
internal struct ContactPointConstraint
{
    public Vector3 RA;
    public Vector3 RB;

    /// <summary>Separation when the step began; the current one adds the bodies' motion since.</summary>
    public float Separation;

    public float NormalMass;
    public float TangentMass1;
    public float TangentMass2;
    public float NormalImpulse;
    public Vector2 TangentImpulse;
    public float MaxNormalImpulse;
    public float TotalNormalImpulse;

    /// <summary>Approach speed along the normal before the step (negative when closing).</summary>
    public float RelativeVelocity;
}
