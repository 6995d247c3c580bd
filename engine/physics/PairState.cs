using System.Numerics;

namespace Engine;

/// <summary>Two colliders whose bounds met: their contacts (kept across steps for warm starting) and touch state.</summary>
internal struct PairState
{
    public bool Active;
    public Collider A;
    public Collider B;
    public int GenerationA;
    public int GenerationB;
    public bool IsTrigger;

    /// <summary>Step in which the broad phase last found the pair.</summary>
    public int LastStep;

    public bool Touching;
    public bool WasTouching;

    /// <summary>Both sides asleep (or unmoving): contacts and touch state carried over without a test.</summary>
    public bool Kept;

    public Manifold Manifold;

    /// <summary>Velocity of B relative to A at the first contact, before the solver acted on it.</summary>
    public Vector3 RelativeVelocity;

    public float TotalImpulse;

    /// <summary>Contacts existed last step (speculative ones included).</summary>
    public bool HadPoints;

    /// <summary>Impulse spent while the pair was closing in but not touching yet; reported with the enter event.</summary>
    public float SpeculativeImpulse;
    public float Friction;
    public float Restitution;
}
