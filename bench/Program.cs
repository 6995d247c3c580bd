using BenchmarkDotNet.Running;

namespace Bench;

public static class Program
{
    /// <summary>
    /// "--alloc" runs the quick allocation checks; "queries" times physics queries against a scan of every
    /// collider; "physics-step" times the walking crowd's physics step; anything else goes to BenchmarkDotNet
    /// (e.g. "--filter *FrameLoop*").
    /// </summary>
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--alloc")
        {
            // Both checks run; either failing fails the command.
            return AllocationCheck.Run() | PhysicsAllocationCheck.Run();
        }

        if (args.Length > 0 && args[0] == "queries")
        {
            PhysicsQueryBench.Run();
            return 0;
        }

        if (args.Length > 0 && args[0] == "physics-step")
        {
            PhysicsStepTiming.Run();
            return 0;
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
