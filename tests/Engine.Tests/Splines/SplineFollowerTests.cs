/*
 * Drives a SplineFollower along a straight 10-unit line in simulated time and checks its position,
 * its end event and the triggers it crosses. The constructor builds the line and a rig that
 * carries both the follower and a Recorder, and counts end events in m_ends. Tests set up triggers
 * with Bind, which points them at the Recorder, then advance the host and compare the recorded
 * calls in order. Distances follow from speed times seconds, and a tenth of the line is one unit
 * of z.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Splines;

[Collection("Engine")]
public sealed class SplineFollowerTests : IDisposable
{
    private readonly TestHost m_host = new();
    private readonly Spline m_spline;
    private readonly SplineFollower m_follower;
    private readonly Recorder m_recorder;
    /// <summary>
    /// Runs on through a whole test, so later assertions expect the total so far and not the count
    /// since the last step.
    /// </summary>
    private int m_ends;

    public SplineFollowerTests()
    {
        m_spline = SplineTests.Make(SplineType.Linear, new Vector3(0, 0, 0), new Vector3(0, 0, 10));
        var rig = new SceneObject("rig");
        m_recorder = rig.AddComponent<Recorder>();
        m_follower = rig.AddComponent<SplineFollower>();
        m_follower.followSpeed = 2f;
        m_follower.Spline = m_spline;
        m_follower.onEndReached.AddListener(() => m_ends++);
    }

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void MovesAtItsSpeedTimesFactor_AndReachesTheEndOnce()
    {
        m_follower.speedFactor = 0.5f;
        // 2 units per second times 0.5 for 2 seconds gives 2 units, which is 0.2 of the line with
        // 8 units left.
        m_host.Seconds(2f);
        Assert.Equal(0.2, m_follower.Percent, 2);
        Assert.Equal(2f, m_follower.Transform.Position.Z, 0.05f);
        Assert.Equal(8f, m_follower.LengthFromPercentToEnd(), 0.1f);

        m_follower.speedFactor = 1f;
        // The remaining 8 units take 4 seconds. The 2 seconds left over check that a follower
        // resting at the end does not raise the event again.
        m_host.Seconds(6f);
        Assert.Equal(1.0, m_follower.Percent);
        Assert.Equal(1, m_ends);
        Assert.Equal(new Vector3(0, 0, 10), m_follower.CurrentSample.position);

        // Restarting puts it 1 unit before the end, and arriving there must raise the event a
        // second time.
        m_follower.Restart(0.9);
        m_host.Seconds(1f);
        Assert.Equal(2, m_ends);
    }

    [Fact]
    public void DisabledFollower_DoesNotMove()
    {
        m_follower.Enabled = false;
        m_host.Seconds(1f);
        Assert.Equal(0.0, m_follower.Percent);
    }

    [Fact]
    public void Triggers_FireOnceWhenCrossedInTheirDirection_WithTheirAuthoredArgument()
    {
        var group = m_spline.AddTriggerGroup("camera");
        // This trigger lies exactly on the starting point, and still has to count as crossed once
        // the follower sets off.
        Bind(group.Add("start", 0.0), "Note", "start");
        Bind(group.Add("speed", 0.3), "SetSpeed", 5f);
        Bind(group.Add("back only", 0.5, SplineTriggerType.Backward), "Note", "back");
        Bind(group.Add("both", 0.6), "Note", "both");

        // 4 seconds at speed 2 lead to 0.8, past all four triggers; the backward one stays quiet.
        m_host.Seconds(4f);
        Assert.Equal(new[] { "start", "speed 5", "both" }, m_recorder.Calls);

        m_follower.direction = SplineDirection.Backward;
        // Going back 4 units ends at 0.4, so 0.6 and then 0.5 are crossed, while "speed" at 0.3 is
        // not reached.
        m_host.Seconds(2f);
        Assert.Equal(new[] { "start", "speed 5", "both", "both", "back" }, m_recorder.Calls);
    }

    [Fact]
    public void SilentSetPercent_SkipsTriggers_OtherwiseTheyFire()
    {
        var group = m_spline.AddTriggerGroup("g");
        Bind(group.Add("a", 0.5), "Note", "a");
        // Disabling the follower stops its own movement, so only the SetPercent calls can cross
        // the trigger.
        m_follower.Enabled = false;

        m_follower.SetPercent(0.8, silent: true);
        Assert.Empty(m_recorder.Calls);
        Assert.Equal(8f, m_follower.Transform.Position.Z, 0.001f);

        // Returning from 0.8 to 0.2 passes 0.5 again, this time backward and not silent.
        m_follower.SetPercent(0.2);
        Assert.Equal(new[] { "a" }, m_recorder.Calls);
    }

    [Fact]
    public void DisabledGroupsAndTriggers_AndEmptiedEvents_DoNothing()
    {
        var off = m_spline.AddTriggerGroup("off");
        off.enabled = false;
        Bind(off.Add("x", 0.1), "Note", "off group");
        var on = m_spline.AddTriggerGroup("on");
        var disabled = on.Add("y", 0.2);
        disabled.enabled = false;
        Bind(disabled, "Note", "disabled");
        var emptied = on.Add("z", 0.3);
        Bind(emptied, "Note", "emptied");
        // The new event has no bindings, so crossing the trigger calls nothing, though the trigger
        // stays in its group.
        emptied.onCross = new AuthoredEvent();
        Bind(on.Add("w", 0.4), "Note", "kept");

        // 3 seconds lead to 0.6, beyond all four positions, so only the switches and the emptied
        // event explain the missing calls.
        m_host.Seconds(3f);
        Assert.Equal(new[] { "kept" }, m_recorder.Calls);
        Assert.Same(emptied, m_spline.FindTrigger("z"));
    }

    [Fact]
    public void ClosedSpline_LoopsAndRaisesTheEndEachLap_PingPongTurnsRound()
    {
        m_spline.points.Add(new SplinePoint(new Vector3(10, 0, 10)));
        m_spline.closed = true;
        // Read after closing the spline, so the edge back to the start is included. With the speed
        // set to this length a lap takes one second, and 2.5 seconds give two ends and about half
        // a lap.
        var lap = m_spline.Length;
        m_follower.followSpeed = lap;
        m_host.Seconds(2.5f);
        Assert.Equal(2, m_ends);
        Assert.InRange(m_follower.Percent, 0.4, 0.6);

        m_spline.closed = false;
        m_follower.wrapMode = SplineWrapMode.PingPong;
        m_follower.followSpeed = 10f;
        // Opened again, the line measures 20. From 0.9 the end is 2 units off, reached after 0.2
        // seconds, and the rest of the time runs backward.
        m_follower.Restart(0.9);
        m_host.Seconds(0.5f);
        Assert.Equal(SplineDirection.Backward, m_follower.direction);
        Assert.Equal(3, m_ends);
    }

    private void Bind(SplineTrigger trigger, string method, object arg) =>
        trigger.onCross.bindings.Add(new EventBinding { target = m_recorder, method = method, arg = arg });

    /// <summary>
    /// Bindings name these methods as strings, so renaming one or changing its parameter type
    /// breaks the Bind calls.
    /// </summary>
    internal sealed class Recorder : Behaviour
    {
        public List<string> Calls { get; } = new();

        public void Note(string text) => Calls.Add(text);

        public void SetSpeed(float speed) => Calls.Add($"speed {speed}");
    }
}
