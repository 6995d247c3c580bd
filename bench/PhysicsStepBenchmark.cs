using BenchmarkDotNet.Attributes;

namespace Bench;

/// <summary>
/// One physics step of a walking crowd of capsule bodies with neighbours in contact. The columns give the
/// time per body and its growth against the 300-body case (close to 1 means the cost grows linearly).
/// Set-up fails loudly when a steady-state step allocates.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(PhysicsBenchConfig))]
public class PhysicsStepBenchmark
{
    private PhysicsCrowd m_crowd = null!;

    [Params(100, 300, 1000)]
    public int Bodies { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        m_crowd = new PhysicsCrowd(Bodies);
        PhysicsAllocationCheck.Run(m_crowd, warmupSteps: 300, measuredSteps: 200);
    }

    [GlobalCleanup]
    public void Cleanup() => m_crowd.Dispose();

    [Benchmark]
    public void Step() => m_crowd.Step();
}
