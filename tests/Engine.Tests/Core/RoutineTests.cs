/*
 * Checks when routines started on a component advance, wait and stop. A Runner on an active object
 * starts iterators, TestHost moves time on, and m_log or a local counter shows how far each
 * iterator got. StartRoutine runs the body up to its first yield straight away, so the expected
 * counts include one step before the first frame.
 */
using System.Collections;
using Engine;

namespace Engine.Tests.Core;

[Collection("Engine")]
public sealed class RoutineTests : IDisposable
{
    private readonly TestHost m_host = new();
    private readonly List<string> m_log = new();
    private readonly Runner m_runner;

    public RoutineTests()
    {
        m_runner = new SceneObject("runner").AddComponent<Runner>();
    }

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void StartsSynchronouslyToFirstYield_ThenResumesNextFrame()
    {
        m_runner.StartRoutine(Steps());
        // No frame has run yet, so "a" comes from StartRoutine itself.
        Assert.Equal(new[] { "a" }, m_log);
        m_host.Frame();
        Assert.Equal(new[] { "a", "b" }, m_log);
        m_host.Frame();
        Assert.Equal(new[] { "a", "b", "c" }, m_log);

        IEnumerator Steps()
        {
            m_log.Add("a");
            yield return null;
            m_log.Add("b");
            yield return null;
            m_log.Add("c");
        }
    }

    [Theory]
    [InlineData(1f, false, 0.5f, 0.55f)]
    [InlineData(0f, true, 0.5f, 0.55f)]
    [InlineData(0.5f, false, 1.0f, 1.05f)]
    public void Seconds_WaitScaledOrRealTime(float timeScale, bool real, float notYet, float done)
    {
        Time.TimeScale = timeScale;
        var finished = false;
        m_runner.StartRoutine(Body());
        // The first check falls 0.05 s before notYet and the second at 0.1 s past done. At scale
        // 0.5 that is 0.95 s, or 0.475 scaled, which is too early, then about 1.1 s, or 0.55
        // scaled, which is enough for the 0.5 s wait.
        m_host.Seconds(notYet - 0.05f);
        Assert.False(finished);
        m_host.Seconds(done - notYet + 0.1f);
        Assert.True(finished);

        IEnumerator Body()
        {
            yield return real ? Wait.RealSeconds(0.5f) : Wait.Seconds(0.5f);
            finished = true;
        }
    }

    [Fact]
    public void ScaledWait_DoesNotFinishWhileTimeScaleIsZero()
    {
        Time.TimeScale = 0f;
        var finished = false;
        m_runner.StartRoutine(Body());
        m_host.Seconds(2f);
        Assert.False(finished);

        IEnumerator Body()
        {
            yield return Wait.Seconds(0.1f);
            finished = true;
        }
    }

    [Fact]
    public void EndOfFrame_ResumesAfterLateUpdate_SameFrame()
    {
        m_runner.onLate = () => m_log.Add("late");
        m_runner.onUpdate = () =>
        {
            // Limits the start to the first frame's update, so the log shows whether that same
            // frame also finishes the routine after late update.
            if (Time.FrameCount == 1)
            {
                m_runner.StartRoutine(Body());
            }
        };
        m_host.Frame();
        Assert.Equal(new[] { "late", "end" }, m_log);

        IEnumerator Body()
        {
            yield return Wait.EndOfFrame;
            m_log.Add("end");
        }
    }

    [Fact]
    public void FixedStep_ResumesAfterAFixedStep()
    {
        var inFixed = false;
        m_runner.StartRoutine(Body());
        // Three frames last about 0.05 s, enough for at least one 0.02 s fixed step.
        m_host.Frames(3);
        Assert.True(inFixed);

        IEnumerator Body()
        {
            yield return Wait.FixedStep;
            // Records where the routine was resumed; it stays false if that happens outside a
            // fixed step.
            inFixed = Time.InFixedStep;
        }
    }

    [Fact]
    public void Until_While_Nested_AndWaitingForAnotherRoutine()
    {
        var flag = false;
        var inner = m_runner.StartRoutine(Inner());
        m_runner.StartRoutine(Outer(inner));
        m_host.Frames(3);
        // Inner waits for the flag and Outer waits for Inner, so nothing beyond the first entry
        // can be logged yet.
        Assert.Equal(new[] { "inner-start" }, m_log);
        flag = true;
        m_host.Frames(3);
        Assert.Equal(new[] { "inner-start", "inner-done", "nested", "outer-done" }, m_log);

        IEnumerator Inner()
        {
            m_log.Add("inner-start");
            yield return Wait.Until(() => flag);
            m_log.Add("inner-done");
        }

        IEnumerator Outer(Routine wait)
        {
            yield return wait;
            // A yielded iterator runs to its end before Outer goes on. The flag is already true by
            // then, so its While wait does not hold it back for long.
            yield return Nested();
            m_log.Add("outer-done");
        }

        IEnumerator Nested()
        {
            yield return Wait.While(() => !flag);
            m_log.Add("nested");
        }
    }

    [Fact]
    public void StopsOnDeactivate_NotOnDisable()
    {
        var ticks = 0;
        m_runner.StartRoutine(Forever());
        m_runner.Enabled = false;
        m_host.Frames(2);
        // One tick at the start and one in each of two frames: switching off the component does
        // not stop its routine.
        Assert.Equal(3, ticks);

        m_runner.SceneObject.SetActive(false);
        // Deactivating ended the routine for good, so activating the object again does not resume
        // it and the count stays at 3.
        m_runner.SceneObject.SetActive(true);
        m_host.Frames(2);
        Assert.Equal(3, ticks);

        IEnumerator Forever()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
    }

    [Fact]
    public void StopsOnDestroy_AndCannotStartOnInactiveObject()
    {
        var ticks = 0;
        m_runner.StartRoutine(Forever());
        EngineObject.Destroy(m_runner.SceneObject);
        m_host.Frames(3);
        // One tick at the start and one in the first frame, because the object is only removed at
        // that frame's end.
        Assert.Equal(2, ticks);

        var inactive = new SceneObject("off");
        var r = inactive.AddComponent<Runner>();
        inactive.SetActive(false);
        var routine = r.StartRoutine(Forever());
        // A refused start still returns a routine object, one that is not running, and logs an
        // error instead of throwing.
        Assert.False(routine.IsRunning);
        Assert.True(m_host.Log.Contains("inactive", LogLevel.Error));

        IEnumerator Forever()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
    }

    [Fact]
    public void ExplicitStop_AndExceptionInRoutine_IsLogged()
    {
        var ticks = 0;
        var routine = m_runner.StartRoutine(Forever());
        m_host.Frame();
        m_runner.StopRoutine(routine);
        m_host.Frames(2);
        // The start and one frame give two ticks; the frames after the stop add none.
        Assert.Equal(2, ticks);

        m_runner.StartRoutine(Throws());
        m_host.Frame();
        Assert.True(m_host.Log.Contains("bad routine", LogLevel.Error));

        IEnumerator Forever()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }

        IEnumerator Throws()
        {
            // Yields first so that the exception is raised during a frame and not inside
            // StartRoutine.
            yield return null;
            throw new InvalidOperationException("bad routine");
        }
    }

    [Fact]
    public void CustomWait_IsPolledEachFrame()
    {
        var wait = new Gate();
        var done = false;
        m_runner.StartRoutine(Body());
        m_host.Frames(3);
        Assert.False(done);
        wait.open = true;
        m_host.Frame();
        Assert.True(done);

        IEnumerator Body()
        {
            yield return wait;
            done = true;
        }
    }

    /// <summary>
    /// Holds a routine for as long as open is false; the test opens it between frames and expects
    /// the next frame to let the routine go on.
    /// </summary>
    private sealed class Gate : IRoutineWait
    {
        public bool open;

        public bool KeepWaiting => !open;
    }

    /// <summary>
    /// Lets a test plug code into update and late update; a hook left null does nothing.
    /// </summary>
    private sealed class Runner : Behaviour
    {
        public Action? onUpdate;
        public Action? onLate;

        protected override void OnUpdate() => onUpdate?.Invoke();

        protected override void OnLateUpdate() => onLate?.Invoke();
    }
}
