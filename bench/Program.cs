using BenchmarkDotNet.Running;

namespace Bench;

public static class Program
{
    /// <summary>
    /// A mode name runs that quick run (see <see cref="s_modes"/>); anything else goes to BenchmarkDotNet
    /// (e.g. "--filter *FrameLoop*").
    /// </summary>
    public static int Main(string[] args)
    {
        if (args.Length > 0 && s_modes.TryGetValue(args[0], out var run))
        {
            return run(args);
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }

    private static readonly Dictionary<string, Func<string[], int>> s_modes = new(StringComparer.Ordinal)
    {
        // The quick allocation checks; both run, either failing fails the command.
        ["--alloc"] = _ => AllocationCheck.Run() | PhysicsAllocationCheck.Run(),
        // Every reader of outside data fed seeded random inputs.
        ["fuzz"] = Fuzz.FuzzRun.Run,
        // Instantiation through the clone plan and instanced clip playing.
        ["clone"] = _ => CloneBench.Run(),
        // The instanced clip playing part of "clone" alone.
        ["animation"] = _ => AnimationBench.Run(),
        // Pooled pawns enabled, team-changed and returned, beside a bare struct-of-arrays crowd.
        ["pawns"] = _ => PawnBench.Run(),
        // The window's drawing bench, run by the desktop program (needs a display).
        ["draw"] = _ => DrawBenchLauncher.Run(),
        // Pawns from the templates steering along a looping route with zombies chasing, beside the bare crowd sim.
        ["route"] = _ => RouteBench.Run(),
        // Pawn-shaped crowd agents beside a bare grid sim and beside dynamic bodies.
        ["crowd"] = _ => CrowdBench.Run(),
        // 60 s of simulated frames of 1,000 pawn agents, counting gen-0 collections ("crowd-gc [size]").
        ["crowd-gc"] = args => CrowdBench.SoakOnly(args),
        // 1,000 pawn agents stepped for a while, for a profiler to sample ("crowd-profile [frames] [size] [breakdown] [trigger] [norig]").
        ["crowd-profile"] = args => CrowdBench.Profile(args),
        // Physics queries through the query grid against a scan of every collider.
        ["queries"] = _ =>
        {
            PhysicsQueryBench.Run();
            return 0;
        },
        // The walking crowd's physics step, with and without a range trigger on every pawn.
        ["physics-step"] = _ =>
        {
            PhysicsStepTiming.Run();
            return 0;
        },
        // The plain gun's shots through a 1,000-pawn crowd, beside a bare raycast along the same rays.
        ["shots"] = _ => ShotBench.Run(),
        // The real game scene headless: a lobby and a shop frame, incremental against full canvas layout.
        ["ui"] = _ => UiBench.Run(),
        // 200 levels in a row played by the scripted player, the screens between passed by taps ("soak [levels]").
        ["soak"] = SoakBench.Run,
    };
}
