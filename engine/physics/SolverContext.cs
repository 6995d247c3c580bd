namespace Engine;

/// <summary>What constraints see while one step is solved: the bodies and the substep's timing and softness.</summary>
internal sealed class SolverContext
{
    private SolverBody m_world;

    public SolverBody[] Bodies = new SolverBody[64];

    public int BodyCount;

    /// <summary>Substep length in seconds.</summary>
    public float H;

    public float InvH;

    public Softness JointSoftness;

    public Softness ContactSoftness;

    public Softness StaticSoftness;

    /// <summary>Fastest speed at which overlaps are pushed apart.</summary>
    public float MaxBiasVelocity = 3f;

    public ref SolverBody Body(int index)
    {
        if (index < 0)
        {
            m_world = default;
            m_world.Q = System.Numerics.Quaternion.Identity;
            m_world.DeltaRotation = System.Numerics.Quaternion.Identity;
            m_world.StartRotation = System.Numerics.Quaternion.Identity;
            return ref m_world;
        }

        return ref Bodies[index];
    }
}
