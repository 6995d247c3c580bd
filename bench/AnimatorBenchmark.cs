using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench;

/// <summary>
/// One frame with 500 animated pawns: each animator runs a looping state with a timed event, switches
/// between run and idle through a bool every so often (cross-fades), and poses a primitive humanoid rig.
/// Steady play should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class AnimatorBenchmark
{
    private const int Count = 500;
    private HeadlessHost m_host = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_host = new HeadlessHost(new HostOptions { SceneSourceFactory = _ => null });
        var controller = PawnLooks.RunIdleController(stepEvent: true);
        for (var i = 0; i < Count; i++)
        {
            var root = new SceneObject("pawn" + i);
            root.AddComponent<Footsteps>();
            var animator = root.AddComponent<Animator>();
            animator.Controller = controller;
            animator.SetFloat("AnimStateTime", i % 10 * 0.1f);
            root.AddComponent<Driver>().period = 20 + i % 40;
            PawnLooks.AddRig(root, animator);
        }

        m_host.Frames(240);
    }

    [GlobalCleanup]
    public void Cleanup() => m_host.Dispose();

    [Benchmark]
    public void Frame() => m_host.Frame();

    internal sealed class Footsteps : Behaviour
    {
        public int steps;

        public void Step(int count) => steps += count;
    }

    internal sealed class Driver : Behaviour
    {
        private static readonly int s_waiting = Animator.StringToHash("IsWaiting");
        public int period;
        private Animator m_animator = null!;
        private int m_frame;

        protected override void OnCreated() => m_animator = GetComponent<Animator>()!;

        protected override void OnUpdate()
        {
            if (++m_frame % period == 0)
            {
                m_animator.SetBool(s_waiting, !m_animator.GetBool(s_waiting));
            }
        }
    }
}
