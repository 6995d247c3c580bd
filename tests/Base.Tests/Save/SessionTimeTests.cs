/*
 * Checks how the save manager counts play time from resume to pause or quit, and how it dates the
 * last session. A test starts a SaveWorld, drives it through host frames, pauses and quits, then
 * reads the totals from memory, from the preferences storage or after a second Start on the same
 * folders. Dates come from a replaced clock that returns m_now, so assigning that field moves the
 * date, while session seconds come from the frames run.
 */
using Engine;
using QuenLib;

namespace Base.Tests.Save;

[Collection("Engine")]
public sealed class SessionTimeTests : IDisposable
{
    private static readonly DateTime Launch = new(2025, 6, 1, 9, 0, 0, DateTimeKind.Local);

    /// <summary>
    /// Half a second is exact in binary, so the summed frame times can be compared with plain
    /// equality.
    /// </summary>
    private readonly SaveWorld m_world = new(frameSeconds: 0.5f);
    private DateTime m_now = Launch;

    public SessionTimeTests()
    {
        Clock.Set(() => m_now);
    }

    public void Dispose() => m_world.Dispose();

    /// <summary>
    /// Halves go to the even neighbour: 12.5 gives 12 and 13.5 gives 14, which neither cutting nor
    /// rounding half up would produce.
    /// </summary>
    [Theory]
    [InlineData(12.5f, 12)]
    [InlineData(13.5f, 14)]
    [InlineData(3f, 3)]
    public void Pausing_AddsTheRoundedSessionSeconds_AndRestartsTheCount(float seconds, int added)
    {
        var save = m_world.Start();
        m_world.Host.Pause(false);
        m_world.Host.Seconds(seconds);
        Assert.Equal(seconds, save.TimeSinceResume);

        m_world.Host.Pause(true);

        Assert.Equal(added, save.MainData.TotalGameTime);
        Assert.Equal(0f, save.TimeSinceResume);
        Assert.Equal(added, m_world.Storage(SaveLocation.Preferences).Load<SaveDataMainV1>("MainData").TotalGameTime);

        // Time run between the pause and the resume must not count, so these two seconds change
        // neither value.
        m_world.Host.Seconds(2f);
        m_world.Host.Pause(false);
        Assert.Equal(0f, save.TimeSinceResume);
        Assert.Equal(added, save.MainData.TotalGameTime);
    }

    [Fact]
    public void Quitting_AddsTheSessionSeconds_AndLeavesTheCount()
    {
        var save = m_world.Start();
        m_world.Host.Pause(false);
        m_world.Host.Seconds(4.5f);

        m_world.Host.Quit();

        Assert.Equal(4, save.MainData.TotalGameTime);
        Assert.Equal(4.5f, save.TimeSinceResume);
        // Starting again on the same folders shows that quitting stored the total; 4.5 rounds to
        // the even 4.
        Assert.Equal(4, m_world.Start().MainData.TotalGameTime);
    }

    [Fact]
    public void AboutToPause_RunsFirst_SeeingTheLastSessionDateOfThePreviousPause()
    {
        var save = m_world.Start();
        var seen = new List<DateTime>();
        save.OnAboutToPause += () => seen.Add(save.MainData.LastSessionDate);
        var storedAtPause = new List<DateTime>();
        save.OnAboutToPause += () => storedAtPause.Add(m_world.Storage(SaveLocation.Preferences).Load<SaveDataMainV1>("MainData").LastSessionDate);

        m_now = Launch.AddMinutes(10);
        m_world.Host.Pause(true);
        m_now = Launch.AddMinutes(30);
        m_world.Host.Pause(true);

        Assert.Equal(new[] { Launch, Launch.AddMinutes(10) }, seen);
        // The stored copy must lag in the same way: a handler reading storage during the second
        // pause still finds the date of the first.
        Assert.Equal(new[] { Launch, Launch.AddMinutes(10) }, storedAtPause);
        Assert.Equal(Launch.AddMinutes(30), save.MainData.LastSessionDate);
    }

    [Fact]
    public void AFailingAboutToPauseHandler_DoesNotStopTheSave()
    {
        var save = m_world.Start();
        save.OnAboutToPause += () => throw new InvalidOperationException("handler broke");
        save.MainData.Level = 5;

        m_world.Host.Pause(true);

        Assert.Contains(m_world.Log.Errors, e => e.Contains("handler broke", StringComparison.Ordinal));
        // The level comes back in a new world only if the pause went on to write after the handler
        // threw.
        Assert.Equal(5, m_world.Start().MainData.Level);
    }

    [Fact]
    public void AClockSetBackwards_GivesNoNegativeOfflineTime()
    {
        var save = m_world.Start();
        m_world.Host.Pause(true);
        Assert.Equal(Launch, save.MainData.LastSessionDate);

        m_now = Launch.AddHours(3);
        Assert.Equal(TimeSpan.FromHours(3), m_world.Start().GetTimeSinceLastSession());

        // Two hours before the stored date would give minus two hours, which must be held at zero.
        m_now = Launch.AddHours(-2);
        Assert.Equal(TimeSpan.Zero, m_world.Start().GetTimeSinceLastSession());
        Assert.Equal(TimeSpan.Zero, m_world.Save.MainData.GetTimeSinceLastSession(Launch.AddDays(-1)));
    }

    [Fact]
    public void AFrameTimeGoingBackwards_GivesNoNegativeSessionTime()
    {
        var save = m_world.Start();
        m_world.Host.Pause(false);
        m_world.Host.Seconds(2f);

        // A step of -30 s would turn the 2 s counted so far into -28 s; the total must stay at 2.
        m_world.Host.World.Step(-30f);
        m_world.Host.Pause(true);

        Assert.Equal(2, save.MainData.TotalGameTime);
    }
}
