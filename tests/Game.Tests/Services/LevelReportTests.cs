/*
 * Checks the numbers sent to the publisher for sessions, levels and frame rates. Some tests call
 * GAHandler's methods directly with chosen arguments; others play levels through the state machine
 * with set frame lengths, so that FPSMonitor records known rates. Booting the scene sends events
 * of its own, so tests take a mark, the count of events so far, and look only at what comes after
 * it.
 */
using Engine;
using Engine.Sdk;
using QuenLib;

namespace Game.Tests.Services;

/// <summary>Session, level and frame-rate reports to the publisher.</summary>
[Collection("Engine")]
public sealed class LevelReportTests
{
    /// <summary>
    /// Offline time is cut to whole minutes: 150 s gives 2 and 59.9 s gives 0. GameLaunched goes
    /// out for session 1 only, session 99 is the last one reported, and session 100 sends nothing.
    /// </summary>
    [Theory]
    [InlineData(1, 150.0, new[] { "GameLaunched=0", "Session:1:Started=2" })]
    [InlineData(7, 59.9, new[] { "Session:7:Started=0" })]
    [InlineData(99, 600.0, new[] { "Session:99:Started=10" })]
    [InlineData(100, 600.0, new string[0])]
    public void SessionStart_SendsLaunchAndWholeMinutesOffline_BelowTheHundredthSession(int session, double secondsOffline, string[] expected)
    {
        using var game = new GameSession();
        var handler = Handler();
        var mark = Mark();
        handler.OnSessionStart(session, TimeSpan.FromSeconds(secondsOffline));
        Assert.Equal(expected, Names(mark));
    }

    /// <summary>
    /// The two halves tell the rounding rule apart: 12.5 goes down to 12 and 13.5 up to 14, both to
    /// the even number. Session 100 is past the limit and sends nothing.
    /// </summary>
    [Theory]
    [InlineData(3, 12.5f, "Session:3:Played=12")]
    [InlineData(3, 13.5f, "Session:3:Played=14")]
    [InlineData(3, 13.6f, "Session:3:Played=14")]
    [InlineData(100, 13.5f, null)]
    public void SessionEnd_SendsTheLengthRoundedHalfToEven(int session, float length, string? expected)
    {
        using var game = new GameSession();
        var mark = Mark();
        Handler().OnSessionEnd(session, length);
        Assert.Equal(expected == null ? Array.Empty<string>() : new[] { expected }, Names(mark));
    }

    [Fact]
    public void Levels_AreReportedOnlyBelowTheListLength_AndARetryHasNoStartedDesignEvent()
    {
        using var game = new GameSession();
        var mark = Mark();
        // Progression events are kept in a separate list, so they need a mark of their own.
        var progressionMark = Sdk.Publisher.ProgressionEvents.Count;
        var handler = Handler();
        handler.OnLevelStart(2, 1, 40);
        // The 7.9 s are cut to 7, not rounded to 8, and that 7 goes into both the Failed event and
        // the progression score.
        handler.OnLevelFailed(2, 1, 7.9f, 48, 8);
        // The second argument is the try number. On try 2 the progression start is still sent, but
        // no second Levels:2:Started.
        handler.OnLevelStart(2, 2, 48);
        // A win reports the last argument, 19, as its Completed value, not the 11 s of this try,
        // and its progression score is 0.
        handler.OnLevelCompleted(2, 2, 11f, 59, 19);
        // The first level past the authored list: replays are not reported.
        var pastTheList = SingletonHelper.Get<LevelManager>()!.LevelAmount;
        // The bound is exclusive: a level number equal to LevelAmount already sends neither design
        // nor progression events.
        handler.OnLevelStart(pastTheList, 1, 59);
        handler.OnLevelCompleted(pastTheList, 1, 11f, 70, 11);

        Assert.Equal(new[] { "Levels:2:Started=40", "Levels:2:Failed=7", "Levels:2:Completed=19" }, Names(mark));
        Assert.Equal(
            new[] { "Start Level 2 0", "Fail Level 2 7", "Start Level 2 0", "Complete Level 2 0" },
            Sdk.Publisher.ProgressionEvents.Skip(progressionMark).Select(e => $"{e.Status} {e.Progression} {e.Score}"));
    }

    [Fact]
    public void FrameRateReport_OfA25FrameLevel_SummarisesItsTwoFullWindows()
    {
        using var game = new GameSession();
        game.Host.Frames(2);
        var mark = Mark();
        game.Game.SetState(QEGameState.INGAME);
        // Window 1: ten frames at 50 fps; window 2: ten at 25 fps; five more at 10 fps are not counted.
        RunFrames(game, 10, 1f / 50f);
        RunFrames(game, 10, 1f / 25f);
        // A window closes after ten frames, so these five never complete one. If they counted, the
        // minimum below would fall to 10.
        RunFrames(game, 5, 1f / 10f);
        game.Game.SetState(QEGameState.VICTORY);

        Assert.Equal(2, FPSMonitor.tape.Count);
        var perfs = Sdk.Publisher.DesignEvents.Skip(mark).Where(e => e.Name.StartsWith("Perfs:", StringComparison.Ordinal)).ToList();
        Assert.Equal(
            new[] { "Perfs:FPS:ByLevel:Min:1", "Perfs:FPS:ByLevel:Max:1", "Perfs:FPS:ByLevel:Mean:1", "Perfs:FPS:ByLevel:Median:1" },
            perfs.Select(e => e.Name));
        // Built from the two window means, 50 and 25: the minimum is 25, the maximum 50 and the
        // mean (50 + 25) / 2 = 37.5.
        Assert.Equal(25f, perfs[0].Value!.Value, 2);
        Assert.Equal(50f, perfs[1].Value!.Value, 2);
        Assert.Equal(37.5f, perfs[2].Value!.Value, 2);
        // The median of two window means is the larger one.
        Assert.Equal(50f, perfs[3].Value!.Value, 2);
    }

    [Fact]
    public void ALevelShorterThanOneWindow_SendsNoFrameRates_AndTheLevelEndStillReachesTheOtherHandlers()
    {
        using var game = new GameSession();
        game.Host.Frames(2);
        var mark = Mark();
        game.Game.SetState(QEGameState.INGAME);
        // Four frames cannot fill a ten-frame window, so there is no rate to summarise when the
        // level ends.
        game.Host.Frames(4);
        game.Game.SetState(QEGameState.GAMEOVER);

        Assert.Empty(FPSMonitor.tape);
        Assert.DoesNotContain(Names(mark), n => n.StartsWith("Perfs:", StringComparison.Ordinal));
        // Four frames at 1/60 s last about 0.07 s, which is cut to 0. Its presence shows that the
        // empty tape did not stop the level-end report.
        Assert.Contains("Levels:1:Failed=0", Names(mark));
        Assert.Empty(game.Host.Log.Errors);
    }

    [Fact]
    public void Window_SortsItsRates_AndTakesTheSixthAsMedian()
    {
        using var game = new GameSession();
        FPSMonitor.StartRecording();
        // Unsorted on purpose. Sorted they run from 10 to 100, with a mean of 550 / 10 = 55 and a
        // sixth value of 60, while averaging the middle two would give 55.
        float[] rates = { 40, 10, 90, 20, 80, 30, 70, 50, 60, 100 };
        foreach (var rate in rates)
        {
            // Each frame lasts the reciprocal of its rate, so the monitor measures that rate
            // again, up to float rounding.
            game.Host.FrameSeconds = 1f / rate;
            game.Host.Frame();
        }

        FPSMonitor.StopRecording();
        var window = Assert.Single(FPSMonitor.tape);
        Assert.Equal(10f, window.minFPS, 2);
        Assert.Equal(100f, window.maxFPS, 2);
        Assert.Equal(55f, window.meanFPS, 2);
        Assert.Equal(60f, window.medianFPS, 2);
        Assert.Equal("FPSReport (min = 1, max = 2, mean = 3, median = 4)", new FPSReport(1, 2, 3, 4).ToString());
    }

    /// <summary>
    /// Leaves the frame length as set, so later frames in the same test keep it until it is changed
    /// again.
    /// </summary>
    private static void RunFrames(GameSession game, int count, float seconds)
    {
        game.Host.FrameSeconds = seconds;
        game.Host.Frames(count);
    }

    /// <summary>
    /// Looks the handler up in the current world, so a GameSession must have been booted first.
    /// </summary>
    private static GAHandler Handler() => World.Require().Find("Analytics")!.GetComponent<GAHandler>()!;

    private static int Mark() => Sdk.Publisher.DesignEvents.Count;

    /// <summary>
    /// Formats the events after the mark as name=value, or the bare name when there is no value.
    /// Invariant formatting keeps the text the same on machines with a different decimal separator.
    /// </summary>
    private static List<string> Names(int mark) =>
        Sdk.Publisher.DesignEvents.Skip(mark).Select(e => e.Value is { } v ? e.Name + "=" + v.ToString(System.Globalization.CultureInfo.InvariantCulture) : e.Name).ToList();
}
