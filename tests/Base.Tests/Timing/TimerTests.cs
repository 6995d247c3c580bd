/*
 * Drives the timer kinds and their FunctionTimer and EasingTimer wrappers through simulated frames
 * and checks when they end, freeze, restart or are dropped. The constructor sets up the
 * TimerManager that Start registers with, and each test then moves time forward through m_host by
 * frames or seconds. End callbacks raise m_ends, while the manager's Count shows whether an entry
 * is left behind. The frame step is 1/60 s, which the frame counts in the tests rely on.
 */
using Engine;
using QuenLib;

namespace Base.Tests.Timing;

[Collection("Engine")]
public sealed class TimerTests : IDisposable
{
    private readonly TestHost m_host = new();
    private readonly TimerManager m_manager;
    /// <summary>
    /// Field initializers run in textual order, so the host exists before this scene object is
    /// created.
    /// </summary>
    private readonly Owner m_owner = new SceneObject("owner").AddComponent<Owner>();
    private int m_ends;

    public TimerTests()
    {
        var anchor = new SceneObject("QuenLib");
        // Keeps the anchor inactive until both components are attached, so that activation finds
        // the manager and QuenLibAnchor together.
        anchor.SetActive(false);
        m_manager = anchor.AddComponent<TimerManager>();
        anchor.AddComponent<QuenLibAnchor>();
        anchor.SetActive(true);
    }

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// The two times bracket the expected end. A scaled timer of 0.4 s at half speed needs 0.8 s,
    /// between 0.75 and 0.85, while an unscaled one still needs 0.4 s. The fixed-step timer's 20
    /// frames take about 0.333 s.
    /// </summary>
    [Theory]
    [InlineData(RawTimerType.SCALED, 1f, 0.35f, 0.45f)]
    [InlineData(RawTimerType.SCALED, 0.5f, 0.75f, 0.85f)]
    [InlineData(RawTimerType.UNSCALED, 0f, 0.35f, 0.45f)]
    [InlineData(RawTimerType.UNSCALED, 0.5f, 0.35f, 0.45f)]
    // A fixed-step timer adds 0.02 s per frame whatever the frame time: 20 frames here.
    [InlineData(RawTimerType.FIXED, 0.5f, 0.3f, 0.35f)]
    public void EachKind_EndsAfterItsClockReachesTheDuration(RawTimerType type, float timeScale, float notYet, float done)
    {
        Time.TimeScale = timeScale;
        var timer = RawTimerHelper.InstantiateTimer(type, 0.4f, m_owner, () => m_ends++, true);
        Assert.False(timer.IsRunning());
        timer.Start();

        m_host.Seconds(notYet);
        Assert.Equal(0, m_ends);
        Assert.True(timer.IsRunning());
        m_host.Seconds(done - notYet);

        Assert.Equal(1, m_ends);
        Assert.False(timer.IsRunning());
        Assert.True(timer.IsElapsed());
        Assert.Equal(0, m_manager.Count);
    }

    [Fact]
    public void InstantiateTimer_MakesTheKindAsked()
    {
        Assert.IsType<ScaledTimer>(RawTimerHelper.InstantiateTimer(RawTimerType.SCALED, 1f, null, null, false));
        Assert.IsType<UnscaledTimer>(RawTimerHelper.InstantiateTimer(RawTimerType.UNSCALED, 1f, null, null, false));
        var fixedTimer = RawTimerHelper.InstantiateTimer(RawTimerType.FIXED, 2f, m_owner, null, true);
        Assert.IsType<FixedStepTimer>(fixedTimer);
        Assert.Equal(2f, fixedTimer.Duration);
        Assert.True(fixedTimer.Continuous);
        // The type selects by index, so a value past the last kind throws instead of falling back
        // to a default.
        Assert.Throws<IndexOutOfRangeException>(() => RawTimerHelper.InstantiateTimer((RawTimerType)3, 1f, null, null, false));
    }

    [Fact]
    public void ScaledTimer_NeverEndsWhileTimeScaleIsZero()
    {
        Time.TimeScale = 0f;
        new ScaledTimer(0.4f, null, () => m_ends++, true).Start();
        m_host.Seconds(2f);
        Assert.Equal(0, m_ends);
    }

    [Theory]
    [InlineData("deactivate", false)]
    [InlineData("disable", false)]
    [InlineData("deactivate", true)]
    [InlineData("disable", true)]
    public void InactiveOwner_FreezesTheTimerUnlessContinuous(string how, bool continuous)
    {
        var timer = new ScaledTimer(1f, m_owner, () => m_ends++, continuous);
        timer.Start();
        // 30 frames bring the 1 s timer to 0.5. A continuous timer ends during the next 60 frames,
        // and any other stays at 0.5.
        m_host.Frames(30);
        if (how == "deactivate")
        {
            m_owner.SceneObject.SetActive(false);
        }
        else
        {
            m_owner.Enabled = false;
        }

        m_host.Frames(60);
        Assert.Equal(continuous ? 1 : 0, m_ends);
        if (!continuous)
        {
            Assert.Equal(0.5f, timer.Progression(), 2);
            m_owner.SceneObject.SetActive(true);
            m_owner.Enabled = true;
            // Counting resumes from 30 frames: 25 more make 55, short of the 60 needed, and
            // another 10 pass the end.
            m_host.Frames(25);
            Assert.Equal(0, m_ends);
            m_host.Frames(10);
            Assert.Equal(1, m_ends);
        }
    }

    [Fact]
    public void DestroyingTheOwner_DropsTheTimerWithoutItsEndCallback()
    {
        var timer = new ScaledTimer(0.1f, m_owner, () => m_ends++, true).Start();
        EngineObject.Destroy(m_owner.SceneObject);
        m_host.Seconds(0.5f);
        Assert.Equal(0, m_ends);
        Assert.Equal(0, m_manager.Count);
        // A dropped timer still reports that it is running, so IsRunning alone does not show that
        // the manager is advancing it. Count does.
        Assert.True(timer.IsRunning());
    }

    [Fact]
    public void StartOnARunningTimer_RestartsFromZero_WithOneEntry()
    {
        var timer = new ScaledTimer(0.5f, null, () => m_ends++, true);
        timer.Start();
        m_host.Seconds(0.3f);
        timer.Start();
        Assert.Equal(0f, timer.ElapsedTime);
        Assert.Equal(1, m_manager.Count);
        // Without the restart the timer would stand at 0.7 s here and have ended. Counted from
        // zero it is at 0.4 s, and the next 0.15 s takes it past 0.5.
        m_host.Seconds(0.4f);
        Assert.Equal(0, m_ends);
        m_host.Seconds(0.15f);
        Assert.Equal(1, m_ends);
    }

    [Fact]
    public void EndCallbackThatStartsAgain_RepeatsWithOneEntry()
    {
        // Declared before it is assigned because the callback captures the variable and restarts
        // the timer through it. Four full runs of 0.25 s fit into 1.05 s.
        ScaledTimer? timer = null;
        timer = new ScaledTimer(0.25f, null, () =>
        {
            m_ends++;
            timer!.Start();
        }, true);
        timer.Start();

        m_host.Seconds(1.05f);

        Assert.Equal(4, m_ends);
        Assert.Equal(1, m_manager.Count);
        Assert.True(timer.IsRunning());
    }

    [Fact]
    public void Pause_KeepsElapsedTime_AndStartRestartsFromZero()
    {
        var timer = new ScaledTimer(1f, null, () => m_ends++, true).Start();
        m_host.Seconds(0.5f);
        timer.Pause();
        Assert.False(timer.IsRunning());
        m_host.Seconds(1f);
        Assert.Equal(0.5f, timer.Progression(), 2);
        Assert.Equal(0, m_ends);

        timer.Start();
        Assert.Equal(0f, timer.Progression());
        timer.Stop();
        Assert.False(timer.IsRunning());
        Assert.Equal(0, m_manager.Count);
    }

    [Fact]
    public void TimersStartedDuringTheWalk_AdvanceFromTheNextFrame()
    {
        // The first timer lasts one frame and starts this one from its end callback, in the middle
        // of the manager's update. The new timer must not gain time from that same frame.
        var second = new ScaledTimer(10f, null, null, true);
        new ScaledTimer(1f / 60f, null, () => second.Start(), true).Start();
        m_host.Frame();
        Assert.True(second.IsRunning());
        Assert.Equal(0f, second.ElapsedTime);
        m_host.Frame();
        Assert.Equal(1f / 60f, second.ElapsedTime, 5);
    }

    [Fact]
    public void ZeroDuration_EndsAtTheFirstUpdate()
    {
        var timer = new UnscaledTimer(0f, null, () => m_ends++, false).Start();
        // Before any update the progression is 0 / 0, which is NaN. The timer still ends at the
        // first update.
        Assert.True(float.IsNaN(timer.ProgressionUnclamped()));
        m_host.Frame();
        Assert.Equal(1, m_ends);
    }

    [Fact]
    public void StartWithoutAManager_Fails()
    {
        // The constructor has already registered a manager, so it is replaced with null to make
        // Start fail.
        SingletonHelper.InitSingleton<TimerManager>(null, true);
        Assert.Throws<InvalidOperationException>(() => new ScaledTimer(1f, null, null, false).Start());
    }

    [Fact]
    public void FunctionTimer_CallsItsFunctionOnEveryUpdate_TheFinalOneIncluded()
    {
        var inner = new ScaledTimer(0.1f, m_owner, () => m_ends++, true);
        var progress = new List<float>();
        var timer = new FunctionTimer(inner, t => progress.Add(t.Progression()));
        timer.Start();

        m_host.Seconds(0.2f);

        Assert.Equal(1, m_ends);
        // The last recorded value is 1, so the function also runs on the update that ends the
        // timer. The count may be 6 or 7 because summed float frame times can fall just short of
        // 0.1 s.
        Assert.Equal(1f, progress[^1]);
        Assert.InRange(progress.Count, 6, 7);
        Assert.Equal(0, m_manager.Count);
        Assert.False(timer.IsRunning());
    }

    [Fact]
    public void FunctionTimer_FollowsTheWrappedTimersOwner()
    {
        var timer = new FunctionTimer(new ScaledTimer(0.1f, m_owner, () => m_ends++, false), _ => { });
        timer.Start();
        m_owner.SceneObject.SetActive(false);
        m_host.Seconds(0.2f);
        Assert.Equal(0, m_ends);
        Assert.True(timer.IsRunning());
        EngineObject.Destroy(m_owner.SceneObject);
        m_host.Frames(2);
        Assert.Equal(0, m_manager.Count);
    }

    [Fact]
    public void EasingTimer_ReportsEasedProgression_AndBackOutElapsesEarly()
    {
        var inner = new ScaledTimer(1f, null, () => m_ends++, true);
        var timer = new EasingTimer(inner, EasingType.BACK_OUT);
        timer.Start();
        // At 45 frames the inner progression is 0.75, where BACK_OUT gives about 1.064. The
        // wrapper therefore reports itself elapsed and remaps to about 20.64, beyond the upper
        // bound, while the end callback still waits for the inner timer's full second.
        m_host.Frames(45);

        Assert.Equal(Easing.Ease(EasingType.BACK_OUT, inner.Progression()), timer.Progression(), 5);
        Assert.True(timer.IsElapsed());
        Assert.False(inner.IsElapsed());
        Assert.Equal(0, m_ends);
        Assert.Equal(10f + 10f * timer.Progression(), timer.ProgressionRemapped(10f, 20f), 4);

        m_host.Frames(20);
        Assert.Equal(1, m_ends);
    }

    [Fact]
    public void EasingTimer_StopResetsTheWrappedTimer()
    {
        var inner = new ScaledTimer(1f, null, null, true);
        var timer = new EasingTimer(inner, EasingType.QUAD_IN);
        timer.Start();
        m_host.Seconds(0.5f);
        // Half the time squared is 0.25. Stopping the wrapper must also zero the inner timer,
        // which holds the elapsed time.
        Assert.Equal(0.25f, timer.Progression(), 2);
        Assert.Equal(0.25f, timer.ProgressionUnclamped(), 2);

        timer.Stop();

        Assert.Equal(0f, inner.ElapsedTime);
        Assert.False(timer.IsRunning());
        Assert.Equal(0, m_manager.Count);
    }

    private sealed class Owner : Behaviour
    {
    }
}
