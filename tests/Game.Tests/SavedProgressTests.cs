/*
 * Runs two hosts in turn over one temporary data folder: the first writes an out-of-range level
 * into the save and quits, the second boots on it and must correct the level, warn once and keep
 * running.
 */
using Engine;
using QuenLib;

namespace Game.Tests;

/// <summary>The game started on saves that play cannot produce.</summary>
[Collection("Engine")]
public sealed class SavedProgressTests : IDisposable
{
    private readonly string m_data = Directory.CreateTempSubdirectory("rampart-progress-").FullName;

    public void Dispose() => Directory.Delete(m_data, recursive: true);

    [Theory]
    [InlineData(int.MaxValue, 100_000)]
    [InlineData(-5, 0)]
    public void AnAbsurdSavedLevel_IsBroughtIntoRange_AndTheGameRunsWithoutALoopErrorEveryFrame(int saved, int expected)
    {
        _ = typeof(ToskTheme);
        using (var first = new HeadlessHost(new HostOptions { DataPath = m_data }))
        {
            first.Boot();
            first.Frames(3);
            SingletonHelper.Get<SaveManager>()!.MainData.Level = saved;
            first.Quit();
        }

        // Opened after the first host is gone, so only the second boot is counted.
        using var log = new LogCapture();
        using var host = new HeadlessHost(new HostOptions { DataPath = m_data });
        host.Boot();
        // An error raised every frame would be logged about 120 times, well over the one allowed
        // below.
        host.Frames(120);

        Assert.Equal(expected, SingletonHelper.Get<LevelManager>()!.RealLevelIndex);
        Assert.Single(log.Warnings, w => w.Contains($"Level: {saved} -> {expected}", StringComparison.Ordinal));
        Assert.True(log.Errors.Count(e => e.Contains("Infinite loop", StringComparison.Ordinal)) <= 1, string.Join("\n", log.Errors));
    }
}
