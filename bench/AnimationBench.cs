using System.Diagnostics;
using System.Numerics;
using Engine;

namespace Bench;

/// <summary>
/// Part of "clone": 1,000 six-bone rigs animated by an animator (run and idle states with cross-fades), by a
/// clip player (the same two clips by number, baked), and by both (the player posing while the animator
/// keeps its parameters and events), each beside the same 1,000 rigs without animation in this run.
/// </summary>
internal static class AnimationBench
{
    private const int Rigs = 1000;

    public static int Run()
    {
        // Three passes over the four setups, best of each: the setups see the same machine load.
        var best = new (double Ms, double Bytes)[4];
        for (var pass = 0; pass < 3; pass++)
        {
            for (var setup = 0; setup < best.Length; setup++)
            {
                var m = Measure((Setup)setup);
                best[setup] = pass == 0 || m.Ms < best[setup].Ms ? (m.Ms, Math.Max(m.Bytes, best[setup].Bytes)) : best[setup];
            }
        }

        var (bare, animator, player, both) = (best[0], best[1], best[2], best[3]);
        double PerRig((double Ms, double Bytes) m) => (m.Ms - bare.Ms) * 1000.0 / Rigs;
        CloneBench.Print($"animation: {Rigs} rigs, frame {bare.Ms:F3} ms without animation");
        CloneBench.Print($"  animator + rig                  {animator.Ms,8:F3} ms/frame  {PerRig(animator),6:F3} us/rig  {animator.Bytes,6:F0} B/frame");
        CloneBench.Print($"  clip player + rig               {player.Ms,8:F3} ms/frame  {PerRig(player),6:F3} us/rig  {player.Bytes,6:F0} B/frame");
        CloneBench.Print($"  clip player posing, animator on {both.Ms,8:F3} ms/frame  {PerRig(both),6:F3} us/rig  {both.Bytes,6:F0} B/frame");
        CloneBench.Print($"animation: player/animator per rig = {PerRig(player) / PerRig(animator):F2}, bytes/frame = {player.Bytes:F0}");
        return player.Bytes > 0 ? 1 : 0;
    }

    private enum Setup
    {
        None,
        Animator,
        Player,
        Both,
    }

    /// <summary>Best milliseconds per frame over several rounds, and bytes allocated per frame.</summary>
    private static (double Ms, double Bytes) Measure(Setup setup)
    {
        using var host = new HeadlessHost(new HostOptions { SceneSourceFactory = _ => null });
        Build(setup);
        // Long enough in wall time for the tiered JIT to swap in optimised code (it waits for 100 ms without new
        // methods first); otherwise the cheap setups are measured partly unoptimised.
        var warm = Stopwatch.StartNew();
        for (var i = 0; i < 240 || warm.ElapsedMilliseconds < 750; i++)
        {
            host.Frame();
        }

        var best = double.MaxValue;
        for (var round = 0; round < 7; round++)
        {
            var watch = Stopwatch.StartNew();
            host.Frames(100);
            best = Math.Min(best, watch.Elapsed.TotalMilliseconds / 100);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Frames(600);
        return (best, (GC.GetAllocatedBytesForCurrentThread() - before) / 600.0);
    }

    private static void Build(Setup setup)
    {
        var controller = PawnLooks.RunIdleController(stepEvent: true);
        var table = new ClipTable { Name = "bench" };
        table.clips.Add(new InstancedClip { id = 0, pose = RigClip.Run, zombie = true });
        table.clips.Add(new InstancedClip { id = 5, pose = RigClip.Idle, zombie = true });
        for (var i = 0; i < Rigs; i++)
        {
            var root = new SceneObject("pawn" + i);
            root.Transform.LocalPosition = new Vector3(i % 40, 0f, i / 40);
            Animator? animator = null;
            if (setup is Setup.Animator or Setup.Both)
            {
                animator = root.AddComponent<Animator>();
                animator.Controller = controller;
                animator.SetFloat("AnimStateTime", i % 10 * 0.1f);
                root.AddComponent<AnimatorBenchmark.Footsteps>();
                root.AddComponent<AnimatorBenchmark.Driver>().period = 20 + i % 40;
            }

            var rig = PawnLooks.AddRig(root, animator);
            rig.Enabled = setup != Setup.None;
            if (setup is Setup.Player or Setup.Both)
            {
                var player = root.AddComponent<ClipPlayer>();
                player.clips = table;
                player.rig = rig;
                player.Play(0, i % 10 * 0.1f);
                root.AddComponent<ClipSwitcher>().period = 20 + i % 40;
            }
        }
    }

    /// <summary>Switches between the run and idle clips as the animator's driver switches states.</summary>
    internal sealed class ClipSwitcher : Behaviour
    {
        public int period;
        private ClipPlayer m_player = null!;
        private int m_frame;

        protected override void OnCreated() => m_player = GetComponent<ClipPlayer>()!;

        protected override void OnUpdate()
        {
            if (++m_frame % period == 0)
            {
                m_player.CrossFade(m_player.CurrentClip == 0 ? 5 : 0, 0.25f);
            }
        }
    }
}
