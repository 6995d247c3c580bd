using System.Diagnostics;
using System.Numerics;
using Engine;

namespace Bench;

/// <summary>
/// "crowd": the bare array sim, alone and finding each walker's nearest within the pawns' range, then pawn-shaped crowd agents (capsule, head collider, six-bone rig posed by the instanced clip player, seek with separation, the
/// pawns in range each step) at 300, 1,000 and 2,000 beside the bare array sim at the same sizes, measured in one process;
/// the same agents posed by full animators; the agents without their animated rig, to show its share, with the crowd step, the physics step and the look-ups
/// timed apart; then the same pawns as dynamic bodies; then 1,000 agents for 60 s of simulated frames, counting gen-0 collections. Times are the median of blocks of frames (one frame is one
/// fixed step) after a warm-up of at least 120 frames and 0.75 s, bytes are over all measured frames. Ends with the summary line.
/// </summary>
public static class CrowdBench
{
    private const int Warmup = 120;
    private const int WarmupMilliseconds = 750;
    private const int Frames = 600;
    private const int Blocks = 6;

    /// <summary>60 s of 0.02 s fixed steps.</summary>
    private const int SoakFrames = 3000;
    private static readonly int[] s_sizes = { 300, 1000, 2000 };

    public static int Run()
    {
        var bare = new Dictionary<int, Measurement>();
        var agents = new Dictionary<int, Measurement>();
        foreach (var size in s_sizes)
        {
            var sim = new BareCrowdSim(size, PawnCrowdScene.Side(size));
            bare[size] = Measure(() => sim.Step(0.02f), Frames * 5);
            Print("bare grid sim", size, bare[size], null);
        }

        var ranged = new Dictionary<int, Measurement>();
        foreach (var size in s_sizes)
        {
            // What the pawns' range look-ups cost at the least: the bare sim finding each walker's nearest within the range too.
            var sim = new BareCrowdSim(size, PawnCrowdScene.Side(size), PawnSteering.Range);
            ranged[size] = Measure(() => sim.Step(0.02f), Frames * 5);
            Print("bare sim with ranges", size, ranged[size], bare[size]);
        }

        foreach (var size in s_sizes)
        {
            using var scene = new PawnCrowdScene(size, agents: true, animated: true);
            agents[size] = Measure(scene.Frame, Frames);
            Print("pawn agents", size, agents[size], bare[size]);
        }

        foreach (var size in s_sizes)
        {
            // A pawn in a scripted clip runs the full animator instead of the clip player.
            using var scene = new PawnCrowdScene(size, agents: true, animated: true, animatorLook: true);
            Print("agents with animators", size, Measure(scene.Frame, Frames), bare[size]);
        }

        {
            // The game's levels hold triggers (waypoints, zones): then the agents' colliders are looked up in the query grid.
            using var scene = new PawnCrowdScene(1000, agents: true, animated: true);
            AddTrigger(1000);
            Print("agents and a trigger", 1000, Measure(scene.Frame, Frames), bare[1000]);
        }

        foreach (var size in s_sizes)
        {
            using var scene = new PawnCrowdScene(size, agents: true, animated: false);
            var plain = Measure(scene.Frame, Frames);
            Print("agents, no rig", size, plain, bare[size]);
            var (crowd, physics, queries) = CrowdBreakdown.Measure(scene, 200);
            // The pawns' ranges are found in the crowd step; the one-by-one look-ups show what they would cost instead.
            Write($"  animated rig {1f - plain.Milliseconds / agents[size].Milliseconds:P0} of the pawn agents' frame; without it: crowd step with the ranges {crowd:F3} ms, physics step {physics:F3} ms, steering and frame loop {plain.Milliseconds - crowd - physics:F3} ms; one range look-up per pawn instead {queries:F3} ms");
        }

        foreach (var size in s_sizes)
        {
            // The solver path is far slower; fewer frames keep the run short.
            using var scene = new PawnCrowdScene(size, agents: false, animated: true);
            var bodies = Measure(scene.Frame, Frames / 5);
            Print("pawn dynamic bodies", size, bodies, bare[size]);
            Write($"  bodies/agents at {size}: {bodies.Milliseconds / agents[size].Milliseconds:F1}");
        }

        var soak = Soak(1000, SoakFrames);
        Write($"pawn agents 1000 for {SoakFrames * 0.02f:F0} s of simulated frames: {soak.Gen0} gen-0 collections, {soak.BytesPerFrame:F0} B/frame");

        Write($"floor: bare sim with ranges 1000/bare2000 = {ranged[1000].Milliseconds / bare[2000].Milliseconds:F2}, pawn agents 1000/bare sim with ranges 1000 = {agents[1000].Milliseconds / ranged[1000].Milliseconds:F2}");
        var ratio = agents[1000].Milliseconds / bare[2000].Milliseconds;
        var growth = agents[1000].Milliseconds / 1000f / (agents[300].Milliseconds / 300f);
        var bytes = Math.Max(agents[300].BytesPerFrame, Math.Max(agents[1000].BytesPerFrame, agents[2000].BytesPerFrame));
        Write($"crowd: agents1000/bare2000 = {ratio:F2}, per-pawn growth 300->1000 = {growth:F2}, bytes/frame = {bytes:F0}");
        return 0;
    }

    /// <summary>"crowd-gc [size]": the 60 s check alone; fails when a gen-0 collection ran.</summary>
    public static int SoakOnly(string[] args)
    {
        var size = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 1000;
        var soak = Soak(size, SoakFrames);
        Write($"pawn agents {size} for {SoakFrames * 0.02f:F0} s of simulated frames: {soak.Gen0} gen-0 collections, {soak.BytesPerFrame:F0} B/frame");
        return soak.Gen0 == 0 ? 0 : 1;
    }

    /// <summary>
    /// Pawn agents with their rigs stepped for <paramref name="frames"/> fixed steps after a warm-up, counting the
    /// gen-0 collections and the bytes allocated meanwhile (nothing is forced to collect during the run).
    /// </summary>
    private static Measurement Soak(int size, int frames)
    {
        using var scene = new PawnCrowdScene(size, agents: true, animated: true);
        var warm = Stopwatch.StartNew();
        for (var i = 0; i < Warmup || warm.ElapsedMilliseconds < WarmupMilliseconds; i++)
        {
            scene.Frame();
        }

        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var collections = GC.CollectionCount(0);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
        {
            scene.Frame();
        }

        var milliseconds = (float)watch.Elapsed.TotalMilliseconds / frames;
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        return new Measurement(milliseconds, (float)allocated / frames, GC.CollectionCount(0) - collections);
    }

    /// <summary>
    /// Steps pawn agents (with their rig, or without it for "norig"; with "bodies", dynamic bodies instead) for a
    /// profiler: "crowd-profile [frames] [size] [breakdown] [trigger] [norig] [bodies]" (with a counting profiler, the
    /// difference of two frame counts is the cost of the frames between); prints how many colliders the query grid
    /// re-filed per frame and how often it was rebuilt (warm-up included).
    /// </summary>
    public static int Profile(string[] args)
    {
        var frames = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 6000;
        var size = args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 1000;
        using var scene = new PawnCrowdScene(size, agents: !args.Contains("bodies"), animated: !args.Contains("norig"));
        if (args.Contains("trigger"))
        {
            AddTrigger(size);
        }

        var world = scene.Host.World.GetSystem<PhysicsWorld>();
        var refiles = world.QueryRefiles;
        var builds = world.QueryGridBuilds;
        var growths = world.QueryGrowths;
        var m = Measure(scene.Frame, frames);
        Print("pawn agents", size, m, null);
        Write($"  query grid: {(world.QueryRefiles - refiles) / (float)frames:F1} colliders re-filed per frame, {world.QueryGridBuilds - builds} rebuilds, its arrays grew {world.QueryGrowths - growths} times");
        if (args.Contains("breakdown"))
        {
            var (crowd, physics, queries) = CrowdBreakdown.Measure(scene, 400);
            Write($"  crowd step {crowd:F3} ms, physics step {physics:F3} ms, range look-ups {queries:F3} ms");
            Write($"  physics step after each crowd step's moves {CrowdPhysicsStep.Measure(scene, 400):F3} ms");
        }

        return 0;
    }

    /// <summary>A waypoint-like trigger in the middle of the crowd: the physics step then looks agents up in the query grid.</summary>
    private static void AddTrigger(int size)
    {
        var side = PawnCrowdScene.Side(size);
        var zone = new SceneObject("Zone");
        zone.Transform.Position = new Vector3(side * 0.5f, 1f, side * 0.5f);
        var box = zone.AddComponent<BoxCollider>();
        box.Size = new Vector3(2f, 2f, 2f);
        box.IsTrigger = true;
    }

    /// <summary>Median milliseconds of a block of frames after a warm-up; bytes allocated per frame over all measured frames.</summary>
    internal static Measurement Measure(Action frame, int frames)
    {
        // Long enough in wall time too for the tiered JIT to have swapped in its optimised code (it waits
        // about 100 ms after the last new method, then compiles in the background): otherwise the first
        // scene measured runs partly unoptimised and reads slower than it is.
        var warm = Stopwatch.StartNew();
        for (var i = 0; i < Warmup || warm.ElapsedMilliseconds < WarmupMilliseconds; i++)
        {
            frame();
        }

        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var collections = GC.CollectionCount(0);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Span<double> blocks = stackalloc double[Blocks];
        var perBlock = frames / Blocks;
        var watch = new Stopwatch();
        for (var b = 0; b < Blocks; b++)
        {
            watch.Restart();
            for (var i = 0; i < perBlock; i++)
            {
                frame();
            }

            blocks[b] = watch.Elapsed.TotalMilliseconds / perBlock;
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        blocks.Sort();
        var median = (blocks[Blocks / 2 - 1] + blocks[Blocks / 2]) * 0.5;
        return new Measurement((float)median, (float)allocated / (perBlock * Blocks), GC.CollectionCount(0) - collections);
    }

    private static void Print(string name, int size, Measurement m, Measurement? bare)
    {
        var versus = bare is { } b ? $", {m.Milliseconds / b.Milliseconds,6:F1}x bare" : string.Empty;
        Write($"{name,-20}{size,5}: {m.Milliseconds,8:F3} ms/frame, {m.Milliseconds * 1000f / size,6:F2} us/pawn{versus}, {m.BytesPerFrame,6:F0} B/frame, {m.Gen0} gen-0");
    }

    private static void Write(string line)
    {
#pragma warning disable RS0030 // bench output goes to the console
        Console.WriteLine(line);
#pragma warning restore RS0030
    }

    internal readonly record struct Measurement(float Milliseconds, float BytesPerFrame, int Gen0);
}
