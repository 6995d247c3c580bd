namespace Bench;

/// <summary>Steps a crowd into steady state, then requires the following steps to allocate nothing.</summary>
internal static class PhysicsAllocationCheck
{
    public static void Run(PhysicsCrowd crowd, int warmupSteps, int measuredSteps)
    {
        for (var i = 0; i < warmupSteps; i++)
        {
            crowd.Step();
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < measuredSteps; i++)
        {
            crowd.Step();
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        var line = $"Physics allocation check, {crowd.Count} bodies: {allocated} bytes over {measuredSteps} steady steps, {crowd.Physics.TouchingPairCount} touching pairs";
        Console.Out.WriteLine(line);
        if (allocated != 0)
        {
            throw new InvalidOperationException(line + " (expected none)");
        }
    }
}
