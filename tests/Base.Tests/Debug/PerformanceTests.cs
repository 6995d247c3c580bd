/*
 * Tests three things that measure time: the frame rate readout, the reporter that averages over a
 * recording, and the timer of the current game state. Frame lengths are set by the test through
 * the host, so the expected figures can be worked out exactly. The readout and reporter tests use
 * a `DebugWorld` kept in `m_world`; the timer tests build a bare host and a small state machine
 * with `FlowWithTimer`.
 */
using System.Globalization;
using Engine;
using QuenLib;

namespace Base.Tests.Debug;

[Collection("Engine")]
public sealed class PerformanceTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the culture from before
    /// the switch to the invariant one, and `Dispose` can put it back. The expected texts depend on
    /// the switch: "1,250.00" needs a comma for thousands and a point for decimals.
    /// </summary>
    private readonly CultureInfo m_culture = CultureInfo.CurrentCulture;
    /// <summary>
    /// Stays null in the state timer tests, which is why `Dispose` checks for it.
    /// </summary>
    private DebugWorld? m_world;

    public PerformanceTests()
    {
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
    }

    public void Dispose()
    {
        m_world?.Dispose();
        CultureInfo.CurrentCulture = m_culture;
    }

    [Fact]
    public void TheReadoutShowsMinAverageAndMaxOfTheLastWindowOfTargetFrameRateFrames()
    {
        var debugger = Start(targetFps: 4);
        Assert.Equal(4, App.TargetFrameRate);
        Assert.Null(debugger.LastAvgFPS);
        PerformanceDebugger.DisplayFPS = true;

        // The first frame shows the empty start values, then measures the first window of 4 frames.
        Frames(10f, 20f, 40f, 20f);
        Assert.Equal(("0.00", "0.00", "0.00"), Texts(debugger));
        Assert.True(m_world!.Shows("0.00"));

        Frames(2000f);
        // The fifth frame publishes the window of the first four. The average is the mean of the
        // frame rates, (10 + 20 + 40 + 20) / 4 = 22.5, not frames divided by elapsed time, which
        // would give about 17.8.
        Assert.Equal(("22.50", "10.00", "40.00"), Texts(debugger));
        Assert.True(m_world.Shows("22.50"));
        Assert.True(m_world.Shows("10.00"));

        // Switched off, the window freezes; switched on, it goes on where it was.
        PerformanceDebugger.DisplayFPS = false;
        Frames(5f, 5f, 5f);
        Assert.False(m_world.Shows("22.50"));
        PerformanceDebugger.DisplayFPS = true;
        Frames(1000f, 1000f, 1000f, 60f);
        // The 2000 frame had already opened this window, and the three frames at 5 were skipped
        // while the readout was off. That leaves (2000 + 3 × 1000) / 4 = 1250, published by the
        // frame at 60.
        Assert.Equal(("1,250.00", "1,000.00", "2,000.00"), Texts(debugger));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    public void APlatformDefaultTargetFrameRate_UsesAWindowOf60Frames(int target)
    {
        var debugger = Start(targetFps: target);
        PerformanceDebugger.DisplayFPS = true;

        // Sixty frames fill the window and the next one publishes it, so 60 would be one too few.
        m_world!.Host.Frames(61);

        Assert.Equal(target, App.TargetFrameRate);
        Assert.Equal("60.00", debugger.LastAvgFPS);
        Assert.Empty(m_world.Host.Log.Errors);
    }

    [Fact]
    public void TheReporterAveragesFramesOverGameTime()
    {
        m_world = new DebugWorld();
        var reporter = new SceneObject("Reporter").AddComponent<PerformanceReporter>();
        m_world.Host.Frame();

        reporter.StartRecording();
        var instant = reporter.StopRecording();
        Assert.Equal(0f, instant.duration);
        // No frame passed between start and stop, so the average is zero frames over zero seconds.
        // The result is NaN rather than an exception or 0.
        Assert.True(float.IsNaN(instant.avgFPS));

        m_world.Host.World.Time.TimeScale = 0.5f;
        reporter.StartRecording();
        Assert.True(reporter.IsRecording());
        m_world.Host.Frames(60);
        var report = reporter.StopRecording();

        Assert.False(reporter.IsRecording());
        Assert.Equal(0.5f, report.duration, 3);
        // At half speed, 60 frames of 1/60 second cover 0.5 seconds of game time, and 60 / 0.5 =
        // 120. The reporter follows scaled time, so slow motion raises its figure.
        Assert.Equal(120f, report.avgFPS, 1);
    }

    [Fact]
    public void TheStateTimerShowsWhileTheStateAsksForIt()
    {
        using var host = new TestHost();
        var obj = FlowWithTimer(QEGameState.INGAME);
        var manager = obj.GetComponent<QGameManager>()!;
        var overlays = obj.GetComponent<GuiOverlayManager>()!;
        host.Frame();
        Assert.False(overlays.IsDrawing);

        manager.SetState(QEGameState.INGAME);
        host.Seconds(1.5f);
        var label = host.World.GetSystem<GuiSystem>().DrawList.FindText("Timer: ");
        Assert.NotNull(label);
        // Only the leading 1 is fixed, as the exact hundredths depend on which frame started the
        // timer.
        Assert.Matches(@"^Timer: 1\.\d\ds$", label.Value.Text);

        manager.SetState(QEGameState.VICTORY);
        host.Frames(2);
        Assert.False(overlays.IsDrawing);
        Assert.Null(host.World.GetSystem<GuiSystem>().DrawList.FindText("Timer: "));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void TheStateTimerStaysClearOfTheFrameRateReadout(int width, int height)
    {
        using var host = new TestHost(new HostOptions { ScreenWidth = width, ScreenHeight = height });
        // No state is set in this test, so the timer has to appear in the state the machine starts
        // in.
        FlowWithTimer(QEGameState.LOBBY, withReadout: true);
        PerformanceDebugger.DisplayFPS = true;
        try
        {
            host.Frames(3);
            var list = host.World.GetSystem<GuiSystem>().DrawList;
            var timer = InkBox(list, list.FindText("Timer: "));
            // The readout is found by its start value, so the run above must stay shorter than one
            // measuring window.
            var readout = InkBox(list, list.FindText("0.00"));
            // Being clear on one axis is enough, but only to the right of or below the readout; a
            // timer to its left or above it would fail.
            Assert.True(timer.x >= readout.XMax || timer.y >= readout.YMax, $"timer {timer} over the readout {readout}");
        }
        finally
        {
            PerformanceDebugger.DisplayFPS = false;
        }
    }

    /// <summary>A state machine whose definitions show the state timer in <paramref name="timerState"/>, with the overlay manager.</summary>
    private static SceneObject FlowWithTimer(QEGameState timerState, bool withReadout = false)
    {
        var definitions = new QGameStateDefinition[5];
        for (var i = 0; i < definitions.Length; i++)
        {
            // The array index is the numeric value of the state, so exactly one definition shows
            // the timer.
            definitions[i] = new QGameStateDefinition { DisplayStateTimer = i == (int)timerState };
        }

        new QGameSettings { StateDefinitions = definitions }.SetSingleton();
        var obj = new SceneObject("Flow");
        // The object stays inactive until its components are all attached, so that they start
        // together with the settings already registered.
        obj.SetActive(false);
        obj.AddComponent<QGameManager>();
        if (withReadout)
        {
            obj.AddComponent<PerformanceDebugger>();
        }

        obj.AddComponent<GuiOverlayManager>();
        obj.SetActive(true);
        return obj;
    }

    /// <summary>
    /// Returns the smallest box around the glyphs of a text, since the command's own rectangle can
    /// be larger than what is visibly drawn. Glyphs spanning 10 to 18 and 20 to 30 give 10 to 30.
    /// The first glyph seeds the box, so a text without glyphs is rejected beforehand.
    /// </summary>
    private static Rect InkBox(GuiDrawList list, GuiDrawCommand? command)
    {
        Assert.NotNull(command);
        var c = command.Value;
        Assert.True(c.GlyphCount > 0);
        var box = list.Glyphs[c.GlyphStart].Box;
        for (var i = c.GlyphStart + 1; i < c.GlyphStart + c.GlyphCount; i++)
        {
            var g = list.Glyphs[i].Box;
            box = Rect.MinMaxRect(MathF.Min(box.x, g.x), MathF.Min(box.y, g.y), MathF.Max(box.XMax, g.XMax), MathF.Max(box.YMax, g.YMax));
        }

        return box;
    }

    private PerformanceDebugger Start(int targetFps)
    {
        m_world = new DebugWorld(targetFps: targetFps);
        var debugger = new SceneObject("Anchor").AddComponent<PerformanceDebugger>();
        m_world.Host.Frame();
        return debugger;
    }

    /// <summary>
    /// Runs one frame per value, each lasting 1 / value seconds. The last length stays set on the
    /// host for later frames.
    /// </summary>
    private void Frames(params float[] framesPerSecond)
    {
        foreach (var fps in framesPerSecond)
        {
            m_world!.Host.FrameSeconds = 1f / fps;
            m_world.Host.Frame();
        }
    }

    private static (string?, string?, string?) Texts(PerformanceDebugger debugger) =>
        (debugger.LastAvgFPS, debugger.LastMinFPS, debugger.LastMaxFPS);
}
