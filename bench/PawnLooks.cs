using System.Numerics;
using Engine;

namespace Bench;

/// <summary>
/// Makes the animated model of a bench pawn: a six-bone humanoid rig posed by an animator that switches between
/// a run and an idle state. The one place to change when pawns are shown another way.
/// </summary>
internal static class PawnLooks
{
    private static readonly int s_waiting = Animator.StringToHash("IsWaiting");
    private static AnimatorController? s_controller;

    private static ClipTable? s_clips;

    /// <summary>
    /// The live pawn's look: the rig posed by an instanced clip player (run and idle clips); with
    /// <paramref name="animator"/>, by a full animator instead, as a pawn in a scripted clip is.
    /// </summary>
    public static IPawnLook Create(SceneObject root, int index, bool animator = false)
    {
        if (animator)
        {
            var full = root.AddComponent<Animator>();
            full.Controller = s_controller ??= RunIdleController(stepEvent: false);
            full.SetFloat("AnimStateTime", index % 10 * 0.1f);
            AddRig(root, full);
            return new AnimatorLook(full);
        }

        var rig = AddRig(root, null);
        var player = root.AddComponent<ClipPlayer>();
        player.clips = s_clips ??= RunIdleClips();
        player.rig = rig;
        player.Play(RunClip, index % 10 * 0.1f);
        return new ClipLook(player);
    }

    private const int RunClip = 0;
    private const int IdleClip = 5;

    private static ClipTable RunIdleClips()
    {
        var table = new ClipTable { Name = "bench pawn clips" };
        table.clips.Add(new InstancedClip { id = RunClip, pose = RigClip.Run, zombie = true });
        table.clips.Add(new InstancedClip { id = IdleClip, pose = RigClip.Idle, zombie = true });
        return table;
    }

    /// <summary>A primitive humanoid rig (body, head, arms, legs) under <paramref name="root"/>, posed by <paramref name="animator"/> when given.</summary>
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

    /// <summary>A looping run and an idle state, cross-faded by the bool "IsWaiting"; optionally a "Step" event halfway through the run.</summary>
    internal static AnimatorController RunIdleController(bool stepEvent)
    {
        var c = new AnimatorController { Name = "bench" };
        c.AddParameter("IsWaiting", AnimatorParameterType.Bool);
        c.AddParameter("AnimSpeed", AnimatorParameterType.Float).defaultFloat = 1.1f;
        c.AddParameter("AnimStateTime", AnimatorParameterType.Float);
        var run = c.AddState("Run", 0.6f, loop: true);
        run.clip = "ZombieRun";
        run.speedParameter = "AnimSpeed";
        run.cycleOffsetParameter = "AnimStateTime";
        if (stepEvent)
        {
            run.events.Add(new AnimationEvent { functionName = "Step", normalizedTime = 0.5f, intParameter = 1 });
        }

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

    private sealed class ClipLook : IPawnLook
    {
        private readonly ClipPlayer m_player;

        public ClipLook(ClipPlayer player)
        {
            m_player = player;
        }

        public void SetRunning(bool running)
        {
            var clip = running ? RunClip : IdleClip;
            if (m_player.CurrentClip != clip)
            {
                m_player.CrossFade(clip, 0.25f);
            }
        }
    }

    private sealed class AnimatorLook : IPawnLook
    {
        private readonly Animator m_animator;

        public AnimatorLook(Animator animator)
        {
            m_animator = animator;
        }

        public void SetRunning(bool running) => m_animator.SetBool(s_waiting, !running);
    }
}
