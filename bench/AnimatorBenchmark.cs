using System.Numerics;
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
        var controller = Controller();
        for (var i = 0; i < Count; i++)
        {
            var root = new SceneObject("pawn" + i);
            root.AddComponent<Footsteps>();
            var animator = root.AddComponent<Animator>();
            animator.Controller = controller;
            animator.SetFloat("AnimStateTime", i % 10 * 0.1f);
            root.AddComponent<Driver>().period = 20 + i % 40;
            AddRig(root, animator);
        }

        m_host.Frames(240);
    }

    [GlobalCleanup]
    public void Cleanup() => m_host.Dispose();

    [Benchmark]
    public void Frame() => m_host.Frame();

    /// <summary>A six-part primitive humanoid under <paramref name="root"/>, posed from <paramref name="animator"/> when given.</summary>
    internal static HumanoidRig AddRig(SceneObject root, Animator? animator)
    {
        var rig = root.AddComponent<HumanoidRig>();
        rig.body = Part("Body", root.Transform, new Vector3(0f, 1f, 0f));
        rig.head = Part("Head", rig.body, new Vector3(0f, 0.6f, 0f));
        rig.leftArm = Part("ArmL", rig.body, new Vector3(-0.3f, 0.4f, 0f));
        rig.rightArm = Part("ArmR", rig.body, new Vector3(0.3f, 0.4f, 0f));
        rig.leftLeg = Part("LegL", root.Transform, new Vector3(-0.15f, 0.6f, 0f));
        rig.rightLeg = Part("LegR", root.Transform, new Vector3(0.15f, 0.6f, 0f));
        rig.animator = animator;
        rig.CaptureRestPose();
        return rig;
    }

    private static Transform Part(string name, Transform parent, Vector3 position)
    {
        var t = new SceneObject(name).Transform;
        t.SetParent(parent, worldPositionStays: false);
        t.LocalPosition = position;
        return t;
    }

    internal static AnimatorController Controller()
    {
        var c = new AnimatorController { Name = "bench" };
        c.AddParameter("IsWaiting", AnimatorParameterType.Bool);
        c.AddParameter("AnimSpeed", AnimatorParameterType.Float).defaultFloat = 1.1f;
        c.AddParameter("AnimStateTime", AnimatorParameterType.Float);
        var run = c.AddState("Run", 0.6f, loop: true);
        run.clip = "ZombieRun";
        run.speedParameter = "AnimSpeed";
        run.cycleOffsetParameter = "AnimStateTime";
        run.events.Add(new AnimationEvent { functionName = "Step", normalizedTime = 0.5f, intParameter = 1 });
        run.transitions.Add(new AnimatorTransition
        {
            destination = "Idle",
            duration = 0.25f,
            conditions = { new AnimatorCondition { parameter = "IsWaiting", mode = AnimatorConditionMode.If } },
        });
        var idle = c.AddState("Idle", 2f, loop: true);
        idle.transitions.Add(new AnimatorTransition
        {
            destination = "Run",
            duration = 0.25f,
            conditions = { new AnimatorCondition { parameter = "IsWaiting", mode = AnimatorConditionMode.IfNot } },
        });
        return c;
    }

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
