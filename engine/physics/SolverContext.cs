namespace Engine;

/// <summary>
/// What constraints see while one step is solved: the bodies (slot 0 is the static world: no mass, no motion)
/// and the substep's timing and softness.
/// </summary>
internal sealed class SolverContext
{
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

    public ref SolverBody Body(int index) => ref Bodies[index];

    /// <summary>Clears the world slot; impulses applied to it change nothing, this keeps rounding out of it.</summary>
    public void ResetWorld()
    {
        ref var world = ref Bodies[0];
        world = default;
        world.Q = System.Numerics.Quaternion.Identity;
        world.DeltaRotation = System.Numerics.Quaternion.Identity;
        world.StartRotation = System.Numerics.Quaternion.Identity;
    }
}
