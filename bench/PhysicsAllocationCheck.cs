using System.Numerics;
using Engine;

namespace Bench;

/// <summary>
/// Steps a crowd into steady state, then requires the following steps, with the queries the game makes each
/// shot and blast (a raycast, a sphere overlap into a 10-slot buffer), to allocate nothing.
/// </summary>
internal static class PhysicsAllocationCheck
{
    private static readonly Collider[] s_overlaps = new Collider[10];
    private static readonly RaycastHit[] s_hits = new RaycastHit[10];

    public static void Run(PhysicsCrowd crowd, int warmupSteps, int measuredSteps)
    {
        for (var i = 0; i < warmupSteps; i++)
        {
            StepAndQuery(crowd);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < measuredSteps; i++)
        {
            StepAndQuery(crowd);
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        var line = $"Physics allocation check, {crowd.Count} bodies: {allocated} bytes over {measuredSteps} steady steps, {crowd.Physics.TouchingPairCount} touching pairs";
        Console.Out.WriteLine(line);
        if (allocated != 0)
        {
            throw new InvalidOperationException(line + " (expected none)");
        }
    }

    private static void StepAndQuery(PhysicsCrowd crowd)
    {
        crowd.Step();
        var physics = crowd.Physics;
        physics.Raycast(new Vector3(0f, 1f, -50f), Vector3.UnitZ, out _, 100f);
        physics.RaycastNonAlloc(new Vector3(0f, 1f, -50f), Vector3.UnitZ, s_hits, 100f);
        physics.OverlapSphereNonAlloc(new Vector3(0f, 1f, 0f), 0.95f, s_overlaps, Physics.AllLayers, QueryTriggerInteraction.Ignore);
        physics.CheckSphere(new Vector3(0f, 1f, 0f), 0.5f);
        physics.SphereCast(new Vector3(0f, 1f, -50f), 0.3f, Vector3.UnitZ, out _, 100f);
    }
}
