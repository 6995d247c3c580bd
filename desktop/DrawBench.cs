/*
 * Times engine frames against hand-written frames in one window and prints the ratio, so that
 * engine overhead shows apart from the cost of the GPU work. Run opens the host and builds the
 * crowd, then Measure warms up both sides, times them in turn, times scene collection alone, and
 * only then enlarges the crowd. That order matters, because BareDraw copies its instances from the
 * world as it stands when it is constructed, and the figures for 300 rigs must be read before more
 * are added. Both sides draw through the same window and graphics state, so each bare frame puts
 * back the state it changes.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine;
using Raylib_cs;
using Color = Engine.Color;

namespace Rampart.Desktop;

/// <summary>
/// The window's draw bench (<c>--bench draw</c>): 300 pawn rigs running in circles, drawn through the engine
/// (world step, rig posing, scene draw list, instanced draws), against a bare loop drawing the same primitives'
/// instances with the same shader in the same window, blocks of frames taken in turns. Prints each figure with
/// its bare baseline, then <c>draw: rigs300/bare = R, draw calls = D, bytes/frame = B</c>.
/// </summary>
internal static class DrawBench
{
    private const int Pawns = 300;
    private const int BigCrowd = 1000;
    private const int Warmup = 60;
    private const int Block = 40;
    /// <summary>
    /// Each side is timed for Rounds * Block = 3 * 40 = 120 frames. Taking turns spreads slow
    /// drifts, such as a change of clock speed, over both sides.
    /// </summary>
    private const int Rounds = 3;
    private const int CollectRuns = 200;

    /// <summary>
    /// Returns 0 once the figures are printed; a failure to open the window or draw leaves as an
    /// exception, after the clean-up below.
    /// </summary>
    public static int Run(DesktopOptions options)
    {
        // The process id in the name keeps benches running at the same time out of each other's
        // data.
        var dataDir = Path.Combine(Path.GetTempPath(), "rampart-draw-bench-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        var hostOptions = new HostOptions { DataPath = dataDir, ScreenWidth = options.WindowWidth, ScreenHeight = options.WindowHeight };
        try
        {
            using var host = new DesktopHost(hostOptions, options);
            host.OpenWindow();
            // Frame pacing has to be off before anything is timed, or waiting for the display
            // would hide the difference between the two sides.
            host.World.App.VSync = false;
            host.World.App.TargetFrameRate = 0;
            var movers = BuildScene(host.World, Pawns);
            return Measure(host, movers);
        }
        finally
        {
            try
            {
                // The host is disposed on leaving the try block, so it has let go of the folder by
                // now. A missing folder also raises an IOException, so neither that nor a file
                // still in use spoils a finished run.
                Directory.Delete(dataDir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static int Measure(DesktopHost host, List<Runner> movers)
    {
        for (var i = 0; i < Warmup; i++)
        {
            host.Frame();
        }

        // Made after the engine's warm-up and disposed when Measure returns, while the host's
        // window is still open, as its meshes and shader need the graphics context.
        using var bare = new BareDraw(host.World);
        for (var i = 0; i < Warmup; i++)
        {
            bare.Frame();
        }

        double engineSeconds = 0, bareSeconds = 0;
        long engineBytes = 0;
        var clock = new Stopwatch();
        for (var round = 0; round < Rounds; round++)
        {
            // Counts allocations of this thread only; work the engine does on other threads is not
            // in the figure.
            var before = GC.GetAllocatedBytesForCurrentThread();
            clock.Restart();
            for (var i = 0; i < Block; i++)
            {
                host.Frame();
            }

            engineSeconds += clock.Elapsed.TotalSeconds;
            engineBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            clock.Restart();
            for (var i = 0; i < Block; i++)
            {
                bare.Frame();
            }

            bareSeconds += clock.Elapsed.TotalSeconds;
        }

        var frames = Block * Rounds;
        var drawCalls = host.Scene.DrawCalls;
        var instances = host.Scene.InstancesDrawn;
        var entries = host.Scene.Entries;
        var engineMs = engineSeconds * 1000.0 / frames;
        var bareMs = bareSeconds * 1000.0 / frames;
        // Whole-number division: 300 bytes over 120 frames prints as 2, and a total under 120
        // bytes prints as 0.
        var bytes = engineBytes / frames;

        var collectUs = CollectMicroseconds(host.World, out var copyUs);

        // The same scene with a bigger crowd: the number of draw calls must not grow with it.
        BuildScene(host.World, BigCrowd - Pawns, firstIndex: Pawns);
        // The scene's counters describe frames already drawn, so the enlarged crowd has to be
        // drawn before they are read again.
        host.Frame();
        host.Frame();
        var bigDrawCalls = host.Scene.DrawCalls;
        var bigEntries = host.Scene.Entries;
        _ = movers;

        var c = CultureInfo.InvariantCulture;
        Console.Out.WriteLine(string.Create(c, $"frame time, 300 rigs: engine {engineMs:F3} ms, bare {bareMs:F3} ms"));
        Console.Out.WriteLine(string.Create(c, $"draw calls per frame: engine {drawCalls} ({entries} entries, {instances} instances), bare {bare.DrawCalls}; with {BigCrowd} rigs: {bigDrawCalls} ({bigEntries} entries)"));
        Console.Out.WriteLine(string.Create(c, $"collecting the scene (CPU, per frame): engine {collectUs:F1} us for {entries} entries, bare copy of the same instances {copyUs:F1} us"));
        Console.Out.WriteLine(string.Create(c, $"bytes allocated per frame: engine {bytes}, bare 0"));
        // The larger of the two draw call counts is reported, so growth with the crowd shows in
        // this line. Engine 2.4 ms against bare 1.6 ms would give a ratio of 1.50.
        Console.Out.WriteLine(string.Create(c, $"draw: rigs300/bare = {engineMs / bareMs:F2}, draw calls = {Math.Max(drawCalls, bigDrawCalls)}, bytes/frame = {bytes}"));
        return 0;
    }

    /// <summary>The draw list's collection alone, against copying the instances it produced.</summary>
    private static double CollectMicroseconds(World world, out double copyMicroseconds)
    {
        var camera = world.GetSystem<RenderingSystem>().Cameras[0];
        var list = new SceneDrawList();
        // An untimed first pass lets the list do its one-time work before the clock starts.
        list.Collect(camera, world);
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < CollectRuns; i++)
        {
            list.Collect(camera, world);
        }

        var collect = clock.Elapsed.TotalMilliseconds * 1000.0 / CollectRuns;
        var copies = new List<DrawInstance[]>();
        foreach (var bucket in list.Buckets)
        {
            // Empty buckets get an array too, so that index b below means the same bucket in both
            // lists.
            copies.Add(new DrawInstance[bucket.Count]);
        }

        clock.Restart();
        for (var i = 0; i < CollectRuns; i++)
        {
            for (var b = 0; b < copies.Count; b++)
            {
                list.Buckets[b].Span.CopyTo(copies[b]);
            }
        }

        copyMicroseconds = clock.Elapsed.TotalMilliseconds * 1000.0 / CollectRuns;
        return collect;
    }

    private static List<Runner> BuildScene(World world, int count, int firstIndex = 0)
    {
        // Camera, sun and ground are made only by the call that starts at 0; a later call adds
        // pawns alone, as with 700 more from index 300.
        if (firstIndex == 0)
        {
            var camera = new SceneObject("Camera").AddComponent<Camera>();
            camera.FieldOfView = 60f;
            camera.Transform.Position = new Vector3(0f, 26f, -30f);
            camera.Transform.Rotation = MathX.Euler(38f, 0f, 0f);
            var sun = new SceneObject("Sun").AddComponent<Light>();
            sun.Type = LightType.Directional;
            sun.Transform.Rotation = MathX.Euler(50f, 30f, 0f);
            PawnModel.Shape("Ground", PrimitiveShape.Plane, null, Vector3.Zero, new Vector3(80f, 1f, 80f), new Color(0.42f, 0.76f, 0.30f));
        }

        var runners = new List<Runner>();
        // A fixed seed gives the same crowd on every run, and adding firstIndex (7, then 307)
        // keeps the second batch from repeating the first. The order of the draws below is part of
        // that: moving one changes the scene.
        var rand = new Rand(7 + firstIndex);
        for (var i = firstIndex; i < firstIndex + count; i++)
        {
            var root = new SceneObject("Pawn" + i.ToString(CultureInfo.InvariantCulture));
            var shirt = Color.HSVToRGB(rand.NextFloat(0f, 1f), 0.7f, 0.9f);
            var rig = PawnModel.Build(root, shirt, new Color(0.22f, 0.30f, 0.55f));
            rig.clip = "run";
            var runner = root.AddComponent<Runner>();
            runner.center = new Vector3(rand.NextFloat(-14f, 14f), 0f, rand.NextFloat(-12f, 12f));
            runner.radius = rand.NextFloat(1f, 4f);
            runner.phase = rand.NextFloat(0f, MathF.Tau);
            runners.Add(runner);
        }

        return runners;
    }

    /// <summary>Runs its object round a circle.</summary>
    private sealed class Runner : Behaviour
    {
        public Vector3 center;
        public float radius = 2f;
        public float phase;

        protected override void OnUpdate()
        {
            // Dividing by the radius gives every pawn the same speed of 3 units a second: at
            // radius 2 the phase grows by 1.5 radians a second. The radius must not be zero;
            // BuildScene picks 1 to 4.
            phase += Time.DeltaTime * 3f / radius;
            var (sin, cos) = MathF.SinCos(phase);
            Transform.Position = center + new Vector3(cos * radius, 0f, sin * radius);
            // The negative angle turns local +Z along the direction of travel: at phase 0 the pawn
            // stands at +X of the centre, moves towards +Z and is unrotated.
            Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -phase);
        }
    }

    /// <summary>
    /// The baseline: the instances the engine drew, copied once per bucket, moved by a small offset each frame
    /// and drawn with the same shader and meshes straight through the library, with nothing else in the frame.
    /// </summary>
    private sealed class BareDraw : IDisposable
    {
        private readonly SceneShader m_shader = new();
        private readonly List<(ShapeMesh Mesh, DrawInstance[] Instances, bool Unlit, bool DoubleSided)> m_draws = new();
        private readonly Camera m_camera;
        private readonly RenderingSystem m_rendering;
        private float m_time;

        public BareDraw(World world)
        {
            m_rendering = world.GetSystem<RenderingSystem>();
            m_camera = m_rendering.Cameras[0];
            var list = new SceneDrawList();
            list.Collect(m_camera, world);
            foreach (var bucket in list.Buckets)
            {
                if (bucket.Count > 0)
                {
                    // ToArray gives the baseline its own instances, which Frame can move without
                    // touching the world. An odd Pass number means the bucket is drawn unlit.
                    m_draws.Add((new ShapeMesh(bucket.Shape, m_shader), bucket.Span.ToArray(), bucket.Pass % 2 == 1, Primitives.IsDoubleSided(bucket.Shape)));
                }
            }
        }

        public int DrawCalls => m_draws.Count;

        public void Frame()
        {
            // A fixed step, not the clock, so the motion is the same however fast frames go by.
            m_time += 1f / 60f;
            var offset = MathF.Sin(m_time) * 0.01f;
            Raylib.BeginDrawing();
            Rlgl.ClearColor(150, 200, 240, 255);
            Rlgl.ClearScreenBuffers();
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableShader(m_shader.Shader.Id);
            // Remaps depth from 0..1 to OpenGL's -1..1 as z' = 2z - w: with w = 1, depth 0 becomes
            // -1, 0.5 becomes 0 and 1 becomes 1.
            var viewProjection = m_camera.ViewProjectionMatrix * new Matrix4x4(1f, 0f, 0f, 0f, 0f, 1f, 0f, 0f, 0f, 0f, 2f, 0f, 0f, 0f, -1f, 1f);
            m_shader.SetCamera(m_camera, viewProjection, m_rendering, m_time);
            Rlgl.EnableDepthTest();
            Rlgl.EnableDepthMask();
            foreach (var (mesh, instances, unlit, doubleSided) in m_draws)
            {
                for (var i = 0; i < instances.Length; i++)
                {
                    // The offset adds up in the stored matrix, so the instance data differs from
                    // frame to frame. As the offsets follow a sine, the sum stays between 0 and
                    // about 1.2 units along X.
                    instances[i].Transform.M41 += offset;
                }

                if (doubleSided)
                {
                    Rlgl.DisableBackfaceCulling();
                }
                else
                {
                    Rlgl.EnableBackfaceCulling();
                }

                m_shader.SetUnlit(unlit);
                mesh.Draw(instances, instances.Length);
            }

            // Puts the state back before EndDrawing, which flushes the library's own batch, and
            // before the engine's next block of frames.
            Rlgl.DisableShader();
            Rlgl.DisableDepthTest();
            Rlgl.EnableBackfaceCulling();
            Raylib.EndDrawing();
        }

        public void Dispose()
        {
            foreach (var draw in m_draws)
            {
                draw.Mesh.Dispose();
            }

            m_shader.Dispose();
        }
    }
}
