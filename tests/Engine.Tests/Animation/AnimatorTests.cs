/*
 * Exercises the Animator's state machine on one object that carries an event-recording probe and a
 * small pawn controller built in code. The constructor wires these together for each test; a test
 * then sets parameters, steps the host by frames or seconds and reads the current state, the
 * transition or the probe's recorded calls. Timings in the assertions follow from the state
 * lengths, fade durations and exit times in PawnController, so a change there shifts the numbers
 * expected here. Time is simulated by the host, which keeps the narrow ranges repeatable.
 */
using Engine;

namespace Engine.Tests.Animation;

/// <summary>
/// xUnit does not run tests of one collection in parallel, which matters because Time.TimeScale is
/// static and one test here sets it to zero.
/// </summary>
[Collection("Engine")]
public sealed class AnimatorTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in the order written, so the host exists before the scene object is
    /// made. xUnit builds a new instance per test, so no parameter value carries over on the
    /// animator.
    /// </summary>
    private readonly TestHost m_host = new();
    private readonly SceneObject m_object = new("pawn");
    private readonly EventProbe m_probe;
    private readonly Animator m_animator;

    public AnimatorTests()
    {
        m_probe = m_object.AddComponent<EventProbe>();
        m_animator = m_object.AddComponent<Animator>();
        m_animator.Controller = PawnController();
    }

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void StartsInTheDefaultState_WithDefaultParameters()
    {
        Assert.True(m_animator.GetCurrentStateInfo().IsName("Idle"));
        Assert.Equal(1.2f, m_animator.GetFloat("AnimSpeed"));
        Assert.True(m_animator.GetBool("IsZombie"));
        Assert.Equal(2, m_animator.GetInteger("SpawnType"));
    }

    [Fact]
    public void Transitions_FollowTheirConditions()
    {
        // IsWaiting starts true and Idle leaves for Run only when it is false, so a frame changes
        // nothing.
        m_host.Frame();
        Assert.True(m_animator.GetCurrentStateInfo().IsName("Idle"));

        m_animator.SetBool("IsWaiting", false);
        m_host.Frame();
        Assert.True(m_animator.GetCurrentStateInfo().IsName("Run"));

        m_animator.SetBool("IsWaiting", true);
        // Run's way back to Idle has a 0.25 s fade, so one frame only starts it: Idle is the next
        // state, not yet the current one. The 0.3 s below outlasts the fade.
        m_host.Frame();
        Assert.True(m_animator.IsInTransition);
        Assert.True(m_animator.GetNextStateInfo().IsName("Idle"));
        m_host.Seconds(0.3f);
        Assert.False(m_animator.IsInTransition);
        Assert.True(m_animator.GetCurrentStateInfo().IsName("Idle"));
    }

    [Fact]
    public void Trigger_IsConsumedOnceByTheTransitionThatTestsIt()
    {
        var jumps = 0;
        var wasJumping = false;
        m_animator.SetTrigger("JumpIntoHelicopter");
        // GetBool also reads a trigger, and reading does not consume it.
        Assert.True(m_animator.GetBool("JumpIntoHelicopter"));
        // 180 frames are three seconds, enough for the one-second Jump to run several times. If
        // the trigger stayed set, the any-state transition would start Jump again, so entries into
        // the state are counted rather than frames spent in it.
        for (var i = 0; i < 180; i++)
        {
            m_host.Frame();
            var jumping = m_animator.GetCurrentStateInfo().IsName("Jump");
            if (jumping && !wasJumping)
            {
                jumps++;
            }

            wasJumping = jumping;
        }

        Assert.Equal(1, jumps);
        Assert.False(m_animator.GetBool("JumpIntoHelicopter"));
        Assert.True(m_animator.GetCurrentStateInfo().IsName("Idle"));
    }

    [Fact]
    public void Trigger_WaitsSetUntilATransitionCanTakeIt()
    {
        m_animator.SetBool("IsWaiting", false);
        m_host.Frame();
        m_animator.SetTrigger("ZombieFall");
        // Only Idle has a transition that tests ZombieFall, so the trigger must stay set while Run
        // plays.
        m_host.Frames(3);
        Assert.True(m_animator.GetBool("ZombieFall"), "no transition from Run tests it");

        m_animator.SetBool("IsWaiting", true);
        // Half a second covers the 0.25 s fade back to Idle and the jump from there to Fall, which
        // takes the trigger. Fall has no transitions, so the pawn stays there.
        m_host.Seconds(0.5f);
        Assert.False(m_animator.GetBool("ZombieFall"));
        Assert.True(m_animator.GetCurrentStateInfo().IsName("Fall"));
    }

    [Fact]
    public void ExitTime_OfALoopingState_IsWaitedForInTheCurrentLoop()
    {
        // The default of 1.2 would shorten Run's loop; at 1 its normalised time equals seconds.
        m_animator.SetFloat("AnimSpeed", 1f);
        m_animator.SetBool("IsWaiting", false);
        m_host.Frame();
        m_animator.SetInteger("SpawnType", 0);
        // Run is now about 0.2 into its second loop. Its total time of 1.2 is already past the
        // exit time of 0.5, so a comparison against the total would let Climb start as soon as
        // IsClimbing is set. At about 1.3 it must still wait; at about 1.6 it has passed 1.5 and
        // may go.
        m_host.Seconds(1.2f);
        Assert.True(m_animator.GetCurrentStateInfo().IsName("Run"));

        m_animator.SetBool("IsClimbing", true);
        m_host.Seconds(0.1f);
        Assert.True(m_animator.GetCurrentStateInfo().IsName("Run"));
        m_host.Seconds(0.3f);
        Assert.True(m_animator.GetCurrentStateInfo().IsName("Climb"));
    }

    [Fact]
    public void Events_FireOncePerLoopAtTheirTime_WithTheirArgument()
    {
        m_animator.SetFloat("AnimSpeed", 1f);
        m_animator.SetBool("IsWaiting", false);
        // The event lies at 0.5 of a one-second loop, so 3.2 s pass it at about 0.5, 1.5 and 2.5:
        // three steps, with two seconds between the first and the last.
        m_host.Seconds(3.2f);
        var steps = m_probe.Calls.FindAll(c => c.StartsWith("Step", StringComparison.Ordinal));
        Assert.Equal(3, steps.Count);
        Assert.Equal("Step left", steps[0]);
        Assert.InRange(m_probe.Times[0], 0.5f, 0.55f);
        Assert.InRange(m_probe.Times[2] - m_probe.Times[0], 1.95f, 2.05f);
    }

    [Fact]
    public void EventAtTheEndOfAOneShotState_FiresOnce_AndReachesEveryBehaviourOnTheObjectOnly()
    {
        var second = m_object.AddComponent<EventProbe>();
        var off = m_object.AddComponent<EventProbe>();
        off.Enabled = false;
        var child = new SceneObject("child");
        child.Transform.SetParent(m_object.Transform);
        var childProbe = child.AddComponent<EventProbe>();

        m_animator.SetTrigger("JumpIntoHelicopter");
        // Jump's event and its exit transition both fall at normalised time 1, so the event must
        // be sent before the state is left, and not again afterwards.
        m_host.Seconds(2f);

        Assert.Equal(new[] { "OnEnterHelicopter" }, m_probe.Calls);
        Assert.Equal(new[] { "OnEnterHelicopter" }, second.Calls);
        Assert.Empty(off.Calls);
        Assert.Empty(childProbe.Calls);
    }

    [Fact]
    public void EventWithoutReceiver_IsWarnedOnce()
    {
        // A disabled behaviour does not count as a receiver.
        m_probe.Enabled = false;
        m_animator.SetBool("IsWaiting", false);
        // At the default speed of 1.2, 2.2 s make about 2.6 loops, so the step event comes up
        // three times but may warn once. The log entries are the failure message, to show what was
        // logged instead.
        m_host.Seconds(2.2f);
        Assert.True(m_host.Log.Warnings.Count(w => w.Contains("'Step' on 'pawn' has no receiver")) == 1, string.Join("|", m_host.Log.Entries.Select(e => e.Level + ":" + e.Message)));
    }

    [Fact]
    public void Enabling_RestoresDefaultParametersAndState()
    {
        m_animator.SetBool("IsZombie", false);
        m_animator.SetInteger("SpawnType", 0);
        m_animator.SetBool("IsWaiting", false);
        m_host.Frame();
        Assert.True(m_animator.GetCurrentStateInfo().IsName("Run"));

        m_animator.Enabled = false;
        // No frame runs before the checks: enabling itself must reset the parameters and the
        // state.
        m_animator.Enabled = true;
        Assert.True(m_animator.GetBool("IsZombie"));
        Assert.Equal(2, m_animator.GetInteger("SpawnType"));
        Assert.True(m_animator.GetCurrentStateInfo().IsName("Idle"));
    }

    [Fact]
    public void PlayAtANormalisedTime_AndCrossFade()
    {
        m_animator.Play("Run", 0.25f);
        var info = m_animator.GetCurrentStateInfo();
        Assert.True(info.IsName("Run"));
        Assert.Equal(0.25f, info.NormalizedTime, 0.001f);
        Assert.Equal(1f, info.Length);
        Assert.True(info.Loop);

        // No frame may run between Play and CrossFade. IsWaiting is still true, so Run's own
        // transition to Idle would start first.
        m_animator.CrossFade("Fall", 0.5f);
        // Half of the 0.5 s fade gives a weight near 0.5; the 0.3 s after that carries it past the
        // end.
        m_host.Seconds(0.25f);
        Assert.True(m_animator.IsInTransition);
        Assert.InRange(m_animator.TransitionWeight, 0.4f, 0.6f);
        m_host.Seconds(0.3f);
        Assert.True(m_animator.GetCurrentStateInfo().IsName("Fall"));
    }

    [Fact]
    public void SpeedMultiplierParameter_AnimatorSpeed_AndUnscaledMode()
    {
        m_animator.SetBool("IsWaiting", false);
        m_host.Frame();
        m_animator.SetFloat("AnimSpeed", 2f);
        // The parameter and the animator's speed multiply: 2 times 0.5 is 1, so one second
        // advances the one-second loop by 1. NormalizedTime keeps counting past 1 in a looping
        // state, which makes the plain difference valid.
        m_animator.speed = 0.5f;
        var before = m_animator.GetCurrentStateInfo().NormalizedTime;
        m_host.Seconds(1f);
        Assert.Equal(1f, m_animator.GetCurrentStateInfo().NormalizedTime - before, 0.02f);

        // With time scaled to zero the state must not move at all, hence the exact comparison.
        // Unscaled mode ignores the scale but keeps the combined speed of 1, so half a second adds
        // 0.5.
        Time.TimeScale = 0f;
        before = m_animator.GetCurrentStateInfo().NormalizedTime;
        m_host.Seconds(0.5f);
        Assert.Equal(before, m_animator.GetCurrentStateInfo().NormalizedTime);
        m_animator.updateMode = AnimatorUpdateMode.UnscaledTime;
        m_host.Seconds(0.5f);
        Assert.Equal(0.5f, m_animator.GetCurrentStateInfo().NormalizedTime - before, 0.02f);
    }

    [Fact]
    public void SwappingControllers_KeepsParametersWithTheSameNameAndType()
    {
        m_animator.SetFloat("AnimSpeed", 3f);
        m_animator.SetBool("IsWaiting", false);
        var other = new AnimatorController { Name = "gun" };
        other.AddParameter("AnimSpeed", AnimatorParameterType.Float);
        // The same name with another type must not inherit the old value; it starts from the Int
        // default of 0, whereas AnimSpeed matches in both and keeps its 3.
        other.AddParameter("IsWaiting", AnimatorParameterType.Int);
        other.AddParameter("Shoot", AnimatorParameterType.Bool);
        other.AddState("Hold");

        m_animator.Controller = other;
        Assert.Equal(3f, m_animator.GetFloat("AnimSpeed"));
        Assert.Equal(0, m_animator.GetInteger("IsWaiting"));
        // The new controller names no default state, so its only state is entered.
        Assert.True(m_animator.GetCurrentStateInfo().IsName("Hold"));
    }

    [Fact]
    public void CopyParametersFrom_AnotherAnimator()
    {
        var source = new SceneObject("source").AddComponent<Animator>();
        source.Controller = m_animator.Controller;
        source.SetFloat("AnimSpeed", 4f);
        source.SetInteger("SpawnType", 1);
        // Triggers are copied while still set, like the other parameter types.
        source.SetTrigger("IsEating");

        m_animator.CopyParametersFrom(source);
        Assert.Equal(4f, m_animator.GetFloat("AnimSpeed"));
        Assert.Equal(1, m_animator.GetInteger("SpawnType"));
        Assert.True(m_animator.GetBool("IsEating"));
    }

    [Fact]
    public void HashIds_MatchNames_AndUnknownOrMistypedParametersWarnOnce()
    {
        var id = Animator.StringToHash("AnimSpeed");
        m_animator.SetFloat(id, 5f);
        Assert.Equal(5f, m_animator.GetFloat("AnimSpeed"));
        Assert.Equal(Animator.StringToHash("AnimSpeed"), id);

        m_animator.SetFloat("Nope", 1f);
        m_animator.SetFloat("Nope", 1f);
        m_animator.SetFloat("IsZombie", 1f);
        // Three bad calls give two warnings: 'Nope' warns once for both calls, and the Float write
        // to a Bool warns once and leaves that Bool unchanged.
        Assert.Equal(2, m_host.Log.Warnings.Count());
        Assert.True(m_animator.GetBool("IsZombie"));
    }

    [Fact]
    public void CycleOffsetParameter_StartsTheStateAtThatPhase()
    {
        // The offset has to be set before Run is entered. Run then starts at 0.75, and one frame
        // at speed 1.2 adds at most 0.02.
        m_animator.SetFloat("AnimStateTime", 0.75f);
        m_animator.SetBool("IsWaiting", false);
        m_host.Frame();
        Assert.InRange(m_animator.GetCurrentStateInfo().NormalizedTime, 0.75f, 0.8f);
    }

    /// <summary>
    /// Builds the graph the tests time themselves against. Idle goes to Run when not waiting and to
    /// Fall on a trigger; Run fades back to Idle or leaves for Climb; Jump is reached from any
    /// state and returns to Idle at its end. Climb and Fall have no way out except through the
    /// any-state transition. A new controller is built on each call, so a caller may alter its
    /// copy.
    /// </summary>
    internal static AnimatorController PawnController()
    {
        var c = new AnimatorController { Name = "pawn" };
        c.AddParameter("IsWaiting", AnimatorParameterType.Bool).defaultBool = true;
        c.AddParameter("IsZombie", AnimatorParameterType.Bool).defaultBool = true;
        c.AddParameter("IsClimbing", AnimatorParameterType.Bool);
        c.AddParameter("AnimSpeed", AnimatorParameterType.Float).defaultFloat = 1.2f;
        c.AddParameter("AnimStateTime", AnimatorParameterType.Float);
        c.AddParameter("SpawnType", AnimatorParameterType.Int).defaultInt = 2;
        c.AddParameter("JumpIntoHelicopter", AnimatorParameterType.Trigger);
        c.AddParameter("ZombieFall", AnimatorParameterType.Trigger);
        c.AddParameter("IsEating", AnimatorParameterType.Trigger);

        var idle = c.AddState("Idle", 2f, loop: true);
        idle.clip = "idle";
        idle.transitions.Add(To("Run", ("IsWaiting", AnimatorConditionMode.IfNot, 0f)));
        idle.transitions.Add(To("Fall", ("ZombieFall", AnimatorConditionMode.If, 0f)));

        var run = c.AddState("Run", 1f, loop: true);
        run.clip = "run";
        run.speedParameter = "AnimSpeed";
        run.cycleOffsetParameter = "AnimStateTime";
        run.events.Add(new AnimationEvent { functionName = "Step", normalizedTime = 0.5f, stringParameter = "left" });
        var back = To("Idle", ("IsWaiting", AnimatorConditionMode.If, 0f));
        back.duration = 0.25f;
        run.transitions.Add(back);
        // Both conditions must hold as well as the exit time. Less than 1 means a SpawnType of 0
        // passes, while the default of 2 blocks the climb.
        var climb = To("Climb", ("IsClimbing", AnimatorConditionMode.If, 0f), ("SpawnType", AnimatorConditionMode.Less, 1f));
        climb.hasExitTime = true;
        climb.exitTime = 0.5f;
        run.transitions.Add(climb);

        c.AddState("Climb", 1f, loop: true);
        c.AddState("Fall", 1f);

        var jump = c.AddState("Jump", 1f);
        jump.events.Add(new AnimationEvent { functionName = "OnEnterHelicopter", normalizedTime = 1f });
        // With no conditions, the exit time alone decides: the transition is taken when the
        // one-shot has played through.
        var done = To("Idle");
        done.hasExitTime = true;
        done.exitTime = 1f;
        jump.transitions.Add(done);
        c.anyStateTransitions.Add(To("Jump", ("JumpIntoHelicopter", AnimatorConditionMode.If, 0f)));
        c.defaultState = "Idle";
        return c;
    }

    /// <summary>
    /// The threshold matters only for comparing modes such as Less; callers pass 0 for If and
    /// IfNot. Called with no conditions, it yields a transition that tests none.
    /// </summary>
    private static AnimatorTransition To(string destination, params (string Parameter, AnimatorConditionMode Mode, float Threshold)[] conditions)
    {
        var transition = new AnimatorTransition { destination = destination };
        foreach (var (parameter, mode, threshold) in conditions)
        {
            transition.conditions.Add(new AnimatorCondition { parameter = parameter, mode = mode, threshold = threshold });
        }

        return transition;
    }

    /// <summary>
    /// Its public methods are called by the name given in an event's functionName. Only Step
    /// records a time, so Times lines up with Calls only as long as no helicopter event has come in
    /// between.
    /// </summary>
    internal sealed class EventProbe : Behaviour
    {
        public List<string> Calls { get; } = new();

        public List<float> Times { get; } = new();

        public void Step(string foot)
        {
            Calls.Add("Step " + foot);
            Times.Add(Time.TimeSinceStart);
        }

        public void OnEnterHelicopter() => Calls.Add(nameof(OnEnterHelicopter));
    }
}
