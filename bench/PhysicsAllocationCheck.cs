using System.Numerics;
using Engine;

namespace Bench;

/// <summary>
/// Steps a crowd into steady state, then requires the following steps, with the queries the game makes each
/// shot and blast (a raycast, a sphere overlap into a 10-slot buffer), to allocate nothing.
/// </summary>
public static class PhysicsAllocationCheck
{
    /// <summary>The check on its own, outside BenchmarkDotNet (1,000 bodies); 0 when no step allocated, else 1.</summary>
    public static int Run()
    {
        using var crowd = new PhysicsCrowd(1000);
        try
        {
            Run(crowd, warmupSteps: 300, measuredSteps: 200);
            return 0;
        }
        catch (InvalidOperationException)
        {
            return 1;
        }
    }

    private static readonly Collider[] s_overlaps = new Collider[10];
    private static readonly RaycastHit[] s_hits = new RaycastHit[10];

    internal static void Run(PhysicsCrowd crowd, int warmupSteps, int measuredSteps)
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
#pragma warning disable RS0030 // bench output goes to the console
        Console.WriteLine(line);
#pragma warning restore RS0030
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
