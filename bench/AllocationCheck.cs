/*
 * Runs a headless scene of 1,000 ticking components and turns the calling thread's allocation
 * counter into a 0 or 1 result.
 */
using Engine;

namespace Bench;

/// <summary>Quick check outside BenchmarkDotNet: bytes allocated per steady-state frame.</summary>
public static class AllocationCheck
{
    public static int Run()
    {
        using var host = new HeadlessHost(new HostOptions { SceneSourceFactory = _ => null });
        for (var i = 0; i < 1_000; i++)
        {
            new SceneObject("o" + i).AddComponent<FrameLoopBenchmark.Ticker>();
        }

        // Warm-up comes before the first reading, so one-time start-up allocations stay out of the
        // average.
        host.Frames(120);
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Frames(600);
        var perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 600.0;
#pragma warning disable RS0030 // bench output goes to the console
        Console.WriteLine($"frame loop, 1000 components: {perFrame:F1} bytes allocated per frame");
#pragma warning restore RS0030
        // 599 bytes over the 600 frames average 0.998 and return 0; 600 bytes average 1 and return
        // 1.
        return perFrame < 1 ? 0 : 1;
    }
}
