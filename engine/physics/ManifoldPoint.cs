using System.Numerics;

namespace Engine;

/// <summary>One contact of a pair: where it is, how deep, and what the solver accumulated there.</summary>
internal struct ManifoldPoint
{
    /// <summary>World point halfway between the two surfaces.</summary>
    public Vector3 Point;

    /// <summary>Distance between the surfaces along the normal; negative when they overlap.</summary>
    public float Separation;

    /// <summary>The point relative to body A (or world when A has no body), to match contacts across steps.</summary>
    public Vector3 LocalA;

    /// <summary>Accumulated normal impulse per substep (warm start).</summary>
    public float NormalImpulse;

    public Vector2 TangentImpulse;

    /// <summary>Sum of the normal impulses applied during the last step.</summary>
    public float TotalNormalImpulse;
}
