/*
 * Compares a world before and after World.Suspend: clocks, a falling ball, update counts, waiting
 * routines and a tween in one test, pause callbacks in another, drawing and input in the third.
 * Time passes only when a test steps the host through Seconds, Frame or Frames, so each Suspend
 * call takes effect at a known point between steps. The Counter component sits in the same world
 * and records its updates and pause calls for the tests to read.
 */
using System.Collections;
using System.Numerics;
using Engine.Tests.PhysicsTests;

namespace Engine.Tests.Core;

[Collection("Engine")]
public sealed class SuspendTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the host is already there when the
    /// constructor creates the counter's scene object.
    /// </summary>
    private readonly TestHost m_host = new();
    private readonly Counter m_counter;

    public SuspendTests()
    {
        m_counter = new SceneObject("counter").AddComponent<Counter>();
    }

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void ASuspendedWorld_KeepsItsClocks_BodiesUpdatesRoutinesAndTweens()
    {
        // No ground is made here, so nothing stops the ball and its height changes in any time
        // that physics runs.
        var ball = PhysicsFixture.Ball(new Vector3(0f, 10f, 0f));
        var realDone = false;
        var scaledDone = false;
        var tweened = 0f;
        m_counter.StartRoutine(Wait(true, () => realDone = true));
        m_counter.StartRoutine(Wait(false, () => scaledDone = true));
        Tween.To(() => tweened, v => tweened = v, 1f, 2f);
        m_host.Seconds(0.5f);

        m_host.World.Suspend(true);
        var time = m_host.World.Time;
        var before = (time.Time, time.UnscaledTime, time.RealTimeSinceStartup, time.FixedTime, time.FrameCount);
        var updates = m_counter.Updates;
        var fixedUpdates = m_counter.FixedUpdates;
        var height = ball.Position.Y;
        var tweenValue = tweened;
        m_host.Seconds(5f);

        Assert.True(m_host.World.IsSuspended);
        Assert.Equal(before, (time.Time, time.UnscaledTime, time.RealTimeSinceStartup, time.FixedTime, time.FrameCount));
        Assert.Equal(0f, time.DeltaTime);
        Assert.Equal(0f, time.UnscaledDeltaTime);
        Assert.Equal(updates, m_counter.Updates);
        Assert.Equal(fixedUpdates, m_counter.FixedUpdates);
        Assert.Equal(height, ball.Position.Y);
        Assert.Equal(tweenValue, tweened);
        Assert.False(realDone);
        Assert.False(scaledDone);

        // Back from the background the waits go on from where they stood: 0.5 s of the 1 s are left.
        m_host.World.Suspend(false);
        m_host.Seconds(0.4f);
        Assert.False(realDone);
        Assert.False(scaledDone);
        Assert.True(ball.Position.Y < height);
        // The waits have now run 0.5 + 0.4 + 0.2 = 1.1 s, past their 1 s. Had the 5 s suspended
        // counted, both would have ended before the first check.
        m_host.Seconds(0.2f);
        Assert.True(realDone);
        Assert.True(scaledDone);
    }

    [Fact]
    public void Suspending_PausesFirst_AndResumingUnpausesWithTheFrameRunning()
    {
        m_host.Frame();
        m_host.World.Suspend(true);
        // Suspending twice must not report a second pause, so the log below holds a single True
        // entry.
        m_host.World.Suspend(true);
        m_host.Frames(3);
        m_host.World.Suspend(false);

        // Both entries say running: the pause callback comes before IsSuspended turns true, and
        // the unpause callback after it has turned false again.
        Assert.Equal(new[] { "pause:True:running", "pause:False:running" }, m_counter.Log);
    }

    [Fact]
    public void ASuspendedFrame_StillDraws_AndTakesNoInput()
    {
        var draws = 0;
        m_host.World.Drawing += _ => draws++;
        m_host.World.Suspend(true);
        m_host.Input.SetKey(Key.Space, true);
        m_host.Input.AddText('a');
        m_host.Frames(2);

        Assert.Equal(2, draws);
        Assert.False(m_host.Input.GetKey(Key.Space));
        Assert.Empty(m_host.Input.TextInput);

        m_host.World.Suspend(false);
        m_host.Frame();
        // The key and the text set while suspended are held back rather than lost, and the first
        // running frame reports them as new.
        Assert.True(m_host.Input.GetKeyDown(Key.Space));
        Assert.Equal(new[] { 'a' }, m_host.Input.TextInput);
    }

    private static IEnumerator Wait(bool real, Action done)
    {
        // Wait needs its namespace here, as the plain name would mean this method.
        yield return real ? Engine.Wait.RealSeconds(1f) : Engine.Wait.Seconds(1f);
        done();
    }

    private sealed class Counter : Behaviour
    {
        public int Updates { get; private set; }

        public int FixedUpdates { get; private set; }

        public List<string> Log { get; } = new();

        protected override void OnUpdate() => Updates++;

        protected override void OnFixedUpdate() => FixedUpdates++;

        protected override void OnApplicationPause(bool paused) =>
            Log.Add($"pause:{paused}:{(World.Require().IsSuspended ? "suspended" : "running")}");
    }
}
