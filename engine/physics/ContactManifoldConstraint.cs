using System.Numerics;

namespace Engine;

/// <summary>The solver's view of one pair's manifold: bodies, contact frame and material.</summary>
internal struct ContactManifoldConstraint
{
    public int Pair;
    public int BodyA;
    public int BodyB;
    public int First;
    public int Count;
    public Vector3 Normal;
    public Vector3 Tangent1;
    public Vector3 Tangent2;
    public float Friction;
    public float Restitution;
    public Softness Softness;
}
