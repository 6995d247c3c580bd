using System.Diagnostics;
using Engine;
using QuenLib;

namespace Bench;

/// <summary>
/// "ui": the real game scene headless, a lobby frame and a shop frame (gun shop open, its previews turning),
/// each with the canvases laid out incrementally and, in the same run, with every canvas laid out in full on
/// every pass (the previous algorithm). A frame is the world's step plus what a window asks of the engine to draw
/// it: the one-off preview renders and each camera's scene draw list with their camera callbacks, and the UI draw
/// list; only the GPU work is left out.
/// </summary>
internal static class UiBench
{
    private const int Frames = 600;
    private const int Rounds = 7;

    private static readonly List<Camera> s_cameras = new();
    private static readonly SceneDrawList s_list = new();

    public static int Run()
    {
        using var host = new TestHost();
        host.World.App.SystemLanguage = "English";
        host.Boot("scenes/Game");
        host.Frames(120);
        var canvases = host.World.GetSystem<CanvasSystem>();

        var step = Compare(host, canvases, drawn: false);
        Print("ui: lobby, world step only", step);
        var lobby = Compare(host, canvases, drawn: true);
        Print("ui: lobby", lobby);

        UiEvents.Send("ShowGunShop");
        host.Frames(120);
        var shop = Compare(host, canvases, drawn: true);
        var previews = SingletonHelper.Get<UI3DCamera>()?.RenderCount ?? 0;
        Print("ui: shop", shop);
        Print($"  shop open: {ShopUIManager.Shops[(int)ShopType.GUN]!.UIView!.IsVisible}, preview renders so far {previews}");
        var effects = ChangingEffects();
        Print($"ui: a text with outline and shadow rebuilt every frame: {effects.Ms:F4} ms {effects.Bytes:F1} B/frame");
        Print($"ui: lobby/full = {lobby.Incremental.Ms / lobby.Full.Ms:F3}, bytes/frame lobby = {lobby.Incremental.Bytes:F1}, shop = {shop.Incremental.Bytes:F1}");
        return 0;
    }

    /// <summary>Incremental and full layout, measured in alternating rounds so drift hits both alike.</summary>
    private static (Sample Incremental, Sample Full) Compare(TestHost host, CanvasSystem canvases, bool drawn)
    {
        var incremental = new Sample(double.MaxValue, 0);
        var full = new Sample(double.MaxValue, 0);
        for (var r = 0; r < Rounds; r++)
        {
            canvases.AlwaysFullLayout = true;
            full = Better(full, Measure(host, drawn));
            canvases.AlwaysFullLayout = false;
            incremental = Better(incremental, Measure(host, drawn));
        }

        return (incremental, full);
    }

    /// <summary>A counter-like text under a layout group, its mesh rebuilt every frame through an outline and a shadow.</summary>
    private static Sample ChangingEffects()
    {
        using var host = new HeadlessHost(new HostOptions { SceneSourceFactory = _ => null });
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var row = new SceneObject("Row");
        row.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        row.AddComponent<RectTransform>();
        row.AddComponent<HorizontalLayoutGroup>();
        var label = new SceneObject("Coins");
        label.Transform.SetParent(row.Transform, worldPositionStays: false);
        var text = label.AddComponent<Text>();
        label.AddComponent<Outline>();
        label.AddComponent<Shadow>();
        var values = new string[100];
        for (var i = 0; i < values.Length; i++)
        {
            values[i] = (i * 37).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        var system = host.World.GetSystem<CanvasSystem>();
        var frame = 0;
        void Step()
        {
            text.Value = values[frame++ % values.Length];
            host.Frame();
            system.BuildDrawList();
        }

        for (var i = 0; i < 120; i++)
        {
            Step();
        }

        var best = new Sample(double.MaxValue, 0);
        for (var r = 0; r < Rounds; r++)
        {
            var watch = new Stopwatch();
            var before = GC.GetAllocatedBytesForCurrentThread();
            watch.Start();
            for (var f = 0; f < Frames; f++)
            {
                Step();
            }

            watch.Stop();
            best = Better(best, new Sample(watch.Elapsed.TotalMilliseconds / Frames, (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Frames));
        }

        return best;
    }

    private static Sample Better(Sample a, Sample b) => new(Math.Min(a.Ms, b.Ms), Math.Max(a.Bytes, b.Bytes));

    private static Sample Measure(TestHost host, bool drawn)
    {
        Frame(host, drawn);
        var watch = new Stopwatch();
        var before = GC.GetAllocatedBytesForCurrentThread();
        watch.Start();
        for (var f = 0; f < Frames; f++)
        {
            Frame(host, drawn);
        }

        watch.Stop();
        var bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Frames;
        return new Sample(watch.Elapsed.TotalMilliseconds / Frames, bytes);
    }

    /// <summary>One frame as the desktop host runs it, without the GPU: step, preview renders, cameras, UI list (or the bare step).</summary>
    private static void Frame(TestHost host, bool drawn)
    {
        if (!drawn)
        {
            host.Frame();
            return;
        }

        var world = host.World;
        world.BeginFrame(host.FrameSeconds);
        var rendering = world.GetSystem<RenderingSystem>();
        s_cameras.Clear();
        rendering.TakeRenderRequests(s_cameras);
        for (var i = 0; i < rendering.Cameras.Count; i++)
        {
            s_cameras.Add(rendering.Cameras[i]);
        }

        for (var i = 0; i < s_cameras.Count; i++)
        {
            var camera = s_cameras[i];
            Camera.Current = camera;
            Camera.RaisePreCull(camera);
            s_list.Collect(camera, world);
            Camera.RaisePreRender(camera);
            Camera.RaisePostRender(camera);
            Camera.Current = null;
        }

        world.GetSystem<CanvasSystem>().BuildDrawList();
        world.RunGui();
        world.EndFrame();
    }

    private static void Print(string label, (Sample Incremental, Sample Full) result)
    {
        Print($"{label}: incremental {result.Incremental.Ms,7:F4} ms {result.Incremental.Bytes,6:F1} B/frame;"
            + $" full layout {result.Full.Ms,7:F4} ms {result.Full.Bytes,6:F1} B/frame; = {result.Incremental.Ms / result.Full.Ms:F3}x");
    }

#pragma warning disable RS0030 // bench output goes to the console
    private static void Print(string line) => Console.WriteLine(line);
#pragma warning restore RS0030

    private readonly record struct Sample(double Ms, double Bytes);
}
