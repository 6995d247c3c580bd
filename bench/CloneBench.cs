using System.Diagnostics;
using Engine;

namespace Bench;

/// <summary>
/// "clone": instantiate cost of a 17-node pawn-shaped template, through the reflection copy and through the
/// clone plan, beside a bare baseline that builds the same tree by hand (constructors only, no fields copied),
/// all in this run; then a pool warm of 500 clones; then instanced clip playing against the animator.
/// </summary>
internal static class CloneBench
{
    private const int Clones = 4000;
    private const int Rounds = 7;

    public static int Run()
    {
        using var host = new HeadlessHost(new HostOptions { SceneSourceFactory = _ => null });
        var controller = PawnLooks.RunIdleController(stepEvent: true);
        var material = new Material { Name = "pawn" };
        var template = PawnTemplate.Build(controller, material);
        var plan = ClonePlan.For(template);
        Print($"clone: template of {plan.NodeCount} nodes, {plan.ComponentCount} components");

        var bare = Measure(() => Bare(template));
        var reflection = Measure(() => ReflectionCloner.CloneTree(template, "copy"));
        var planned = Measure(() => Cloner.CloneTree(template, "copy"));
        Print($"  bare build (constructors only)  {bare.Micros,8:F2} us  {bare.Bytes,8:F0} B/clone");
        Print($"  reflection copy                 {reflection.Micros,8:F2} us  {reflection.Bytes,8:F0} B/clone  = {reflection.Micros / bare.Micros:F1}x bare");
        Print($"  plan copy                       {planned.Micros,8:F2} us  {planned.Bytes,8:F0} B/clone  = {planned.Micros / bare.Micros:F1}x bare, {reflection.Micros / planned.Micros:F1}x faster than reflection");

        Split(host, template);
        var instantiated = Measure(() => EngineObject.DestroyImmediate(host.World.Instantiate(template)), Clones / 4);
        Print($"  instantiate + activate + destroy {instantiated.Micros,7:F2} us  {instantiated.Bytes,8:F0} B/clone");

        // A pool warm as the pools do it: instantiate active, then deactivate; the plan is made by the first clone.
        var fresh = PawnTemplate.Build(controller, material);
        var watch = Stopwatch.StartNew();
        var warmBytes = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 500; i++)
        {
            host.World.Instantiate(fresh).SetActive(false);
        }

        watch.Stop();
        warmBytes = GC.GetAllocatedBytesForCurrentThread() - warmBytes;
        Print($"  pool warm of 500                {watch.Elapsed.TotalMilliseconds,8:F1} ms  {warmBytes / 500.0,8:F0} B/clone");
        Print($"clone: plan/bare = {planned.Micros / bare.Micros:F2}, reflection/plan = {reflection.Micros / planned.Micros:F1}, warm500 = {watch.Elapsed.TotalMilliseconds:F0} ms");
        return AnimationBench.Run();
    }

    /// <summary>Where the life of a pooled clone goes: first activation, switching off and on, destroying.</summary>
    private static void Split(HeadlessHost host, SceneObject template)
    {
        var list = new List<SceneObject>();
        var best = (A: double.MaxValue, B: double.MaxValue, C: double.MaxValue, D: double.MaxValue);
        for (var r = 0; r < 5; r++)
        {
            list.Clear();
            var w = Stopwatch.StartNew();
            for (var i = 0; i < 500; i++)
            {
                list.Add(host.World.Instantiate(template));
            }

            var a = w.Elapsed.TotalMilliseconds;
            w.Restart();
            foreach (var o in list)
            {
                o.SetActive(false);
            }

            var b = w.Elapsed.TotalMilliseconds;
            w.Restart();
            foreach (var o in list)
            {
                o.SetActive(true);
            }

            var c = w.Elapsed.TotalMilliseconds;
            w.Restart();
            foreach (var o in list)
            {
                EngineObject.DestroyImmediate(o);
            }

            var d = w.Elapsed.TotalMilliseconds;
            best = (Math.Min(best.A, a), Math.Min(best.B, b), Math.Min(best.C, c), Math.Min(best.D, d));
        }

        // Milliseconds for 500 are microseconds per clone times 500 / 1000.
        Print($"  500 live clones, per clone: instantiate {best.A * 2:F1} us, deactivate {best.B * 2:F1} us, reactivate {best.C * 2:F1} us, destroy {best.D * 2:F1} us");
    }

    internal static void Print(string line) => Console.Out.WriteLine(line);

    /// <summary>Best time per call over several rounds, and bytes allocated per call.</summary>
    private static (double Micros, double Bytes) Measure(Action action, int count = Clones)
    {
        for (var i = 0; i < count / 4; i++)
        {
            action();
        }

        var best = double.MaxValue;
        var bytes = 0.0;
        for (var round = 0; round < Rounds; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            for (var i = 0; i < count; i++)
            {
                action();
            }

            watch.Stop();
            bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)count;
            best = Math.Min(best, watch.Elapsed.TotalMilliseconds * 1000.0 / count);
        }

        return (best, bytes);
    }

    /// <summary>The same tree built by hand: nodes, poses and fresh components, no fields copied.</summary>
    private static SceneObject Bare(SceneObject source)
    {
        var copy = new SceneObject(source.Name, attach: false);
        var pose = source.Transform;
        copy.Transform.SetLocal(pose.LocalPosition, pose.LocalRotation, pose.LocalScale);
        var components = source.Components;
        for (var i = 1; i < components.Count; i++)
        {
            copy.AttachComponent(SceneObject.ConstructComponent(components[i].GetType()));
        }

        var children = source.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            copy.Transform.AttachChildRaw(Bare(children[i].SceneObject).Transform);
        }

        return copy;
    }
}
