/*
 * Checks which session and level events the analytics manager sends, in what order and with what
 * numbers. Each test prepares the save data, starts a LevelWorld with a recording or debug
 * handler, drives it through game states, frames, pauses and quits, and compares the resulting
 * event texts. Two times are in play: game time advances 0.25 s per frame, while the wall clock
 * stands at m_now until a test moves it.
 */
using System.Globalization;
using Base.Tests.Levels;
using Engine;
using QuenLib;

namespace Base.Tests.Analytics;

/// <summary>
/// xUnit runs the tests of one collection one after another, which matters because the constructor
/// replaces a static clock.
/// </summary>
[Collection("Engine")]
public sealed class AnalyticManagerTests : IDisposable
{
    private static readonly DateTime s_start = new(2024, 5, 1, 12, 0, 0);
    private readonly LevelWorld m_world;
    private readonly RecordingAnalyticsHandler m_handler = new();
    private DateTime m_now = s_start;

    public AnalyticManagerTests()
    {
        // The expected texts use a decimal point, and the interpolated lengths below are formatted
        // with the current culture.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        // The delegate reads the field on each call, so assigning m_now moves the clock in
        // mid-test.
        Clock.Set(() => m_now);
        m_world = new LevelWorld(levelCount: 5, frameSeconds: 0.25f);
    }

    public void Dispose() => m_world.Dispose();

    [Fact]
    public void LevelEvents_ReadTheLevelManagersValuesAlreadyUpdatedForTheNewState()
    {
        m_world.Save.MainData.Level = 2;
        m_world.Save.MainData.TotalGameTime = 100;
        StartWithHandler();
        // Drops the launch's session start, leaving only level events to compare.
        m_handler.Events.Clear();

        m_world.Game.SetState(QEGameState.INGAME);
        // 12 frames make the first try 3 s and the 14 below make the second 3.5 s. With the one
        // earlier frame the total runs 100.25, 103.25, 106.75, reported as 100, 103, 107.
        m_world.Host.Frames(12);
        m_world.Game.SetState(QEGameState.GAMEOVER);
        m_world.Game.SetState(QEGameState.LOBBY);
        m_world.Game.SetState(QEGameState.INGAME);
        m_world.Host.Frames(14);
        m_world.Game.SetState(QEGameState.VICTORY);
        m_world.Game.SetState(QEGameState.LOBBY);
        m_world.Game.SetState(QEGameState.INGAME);

        // Game time: 100 saved + 0.25 s per frame since the save manager's clock started (one frame before the lobby).
        Assert.Equal(
            new[]
            {
                "start 3 try 1 tgt 100",
                "failed 3 try 1 duration 3 tgt 103 tlt 3",
                "start 3 try 2 tgt 103",
                "completed 3 try 2 duration 3.5 tgt 107 tlt 7",
                "start 4 try 1 tgt 107",
            },
            m_handler.Events);
    }

    [Fact]
    public void Launch_CountsOneSession_WithTheTimeSinceTheStoredPause()
    {
        m_world.Save.MainData.SessionAmount = 4;
        m_world.Save.MainData.LastSessionDate = s_start.AddSeconds(-90);
        StartWithHandler();
        // The extra frames would expose a second session start.
        m_world.Host.Frames(3);

        Assert.Equal(new[] { "session start 5 offline 90" }, m_handler.Events);
        Assert.Equal(5, m_world.Save.MainData.SessionAmount);
    }

    [Fact]
    public void PauseThenQuit_EndsTheSessionOnce_WithItsLength_AndAResumeStartsTheNext()
    {
        StartWithHandler();
        m_world.Host.Frames(8);
        // Taken before the pause, since the resume below starts a new session with its own length.
        var length = m_world.Save.TimeSinceResume;
        Assert.True(length >= 2f);

        m_world.Host.Pause(true);
        m_world.Host.Quit();
        // Moves only the wall clock: the next start reports 5 x 60 = 300 s offline, while the 4
        // frames after the resume give a length of 1 s.
        m_now = m_now.AddMinutes(5);

        Assert.Equal(new[] { "session start 1 offline 0", $"session end 1 length {length:0.##}" }, m_handler.Events);

        m_world.Host.Pause(false);
        m_world.Host.Frames(4);
        m_world.Host.Pause(true);

        Assert.Equal(
            new[] { "session start 1 offline 0", $"session end 1 length {length:0.##}", "session start 2 offline 300", "session end 2 length 1" },
            m_handler.Events);
    }

    [Fact]
    public void OfflineTime_IsNeverNegative_WhenTheClockWasSetBack()
    {
        // The stored pause lies 10800 s ahead of the clock, so a plain difference would be
        // negative.
        m_world.Save.MainData.LastSessionDate = s_start.AddHours(3);
        StartWithHandler();

        Assert.Equal(new[] { "session start 1 offline 0" }, m_handler.Events);
    }

    [Fact]
    public void AHandlerAddedTwice_ReceivesTwice_AndUnregisterRemovesOneOccurrence()
    {
        // The handler joins after the start, so the expected list holds no session start.
        m_world.Start();
        m_world.Analytics.RegisterAnalyticsHandler(m_handler);
        m_world.Analytics.RegisterAnalyticsHandler(m_handler);

        m_world.Game.SetState(QEGameState.INGAME);
        m_world.Analytics.UnregisterAnalyticsHandler(m_handler);
        m_world.Game.SetState(QEGameState.GAMEOVER);
        // Removes the last occurrence, so the second INGAME below records nothing.
        m_world.Analytics.UnregisterAnalyticsHandler(m_handler);
        m_world.Game.SetState(QEGameState.LOBBY);
        m_world.Game.SetState(QEGameState.INGAME);

        Assert.Equal(new[] { "start 1 try 1 tgt 0", "start 1 try 1 tgt 0", "failed 1 try 1 duration 0 tgt 0 tlt 0" }, m_handler.Events);
    }

    [Fact]
    public void DebugHandler_WritesOneLinePerEvent_WhileEnabled()
    {
        m_world.Save.MainData.LastSessionDate = s_start.AddSeconds(-12.345);
        m_world.Start(obj => obj.AddComponent<AnalyticsDebugHandler>());
        var debug = m_world.Managers.GetComponent<AnalyticsDebugHandler>()!;

        m_world.Game.SetState(QEGameState.INGAME);
        // 5 frames give the 1.25 s duration; with the starting frame game time is 1.5 s, written
        // as tgt 2 and as the session length 1.5.
        m_world.Host.Frames(5);
        m_world.Game.SetState(QEGameState.VICTORY);
        m_world.Game.SetState(QEGameState.LOBBY);
        m_world.Game.SetState(QEGameState.INGAME);
        m_world.Game.SetState(QEGameState.GAMEOVER);
        m_world.Host.Pause(true);
        // Disabled before the resume, so the second session's start must not be written.
        debug.Enabled = false;
        m_world.Host.Pause(false);

        var lines = m_world.Host.Log.Entries.Where(e => e.Level == LogLevel.Info).Select(e => e.Message).ToList();
        Assert.Equal(
            new[]
            {
                "Session start: 1 offline: 12.35s",
                "Level start: 1 try #1 tgt:0s",
                "Level completed: 1 try #1 duration: 1.25s tgt:2s tlt:1s",
                "Level start: 2 try #1 tgt:2s",
                "Level failed: 2 try #1 duration: 0s tgt:2s tlt:0s",
                "Session end: 1 Length: 1.5s",
            },
            lines.Where(l => l.StartsWith("Session", StringComparison.Ordinal) || l.StartsWith("Level", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Registers between creation and the first frame, so that the handler receives the launch's
    /// session start.
    /// </summary>
    private void StartWithHandler()
    {
        m_world.Create();
        m_world.Analytics.RegisterAnalyticsHandler(m_handler);
        m_world.Host.Frame();
    }
}
