using BenchmarkDotNet.Running;

namespace Bench;

public static class Program
{
    /// <summary>
    /// "--alloc" runs the quick allocation checks, "crowd" the crowd comparison (<see cref="CrowdBench"/>); anything else goes to BenchmarkDotNet
    /// (e.g. "--filter *FrameLoop*").
    /// </summary>
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--alloc")
        {
            // Both checks run; either failing fails the command.
            return AllocationCheck.Run() | PhysicsAllocationCheck.Run();
        }

        if (args.Length > 0 && args[0] == "crowd")
        {
            return CrowdBench.Run();
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
