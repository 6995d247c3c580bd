/*
 * Checks that faulty level settings are logged instead of throwing, and that the content delivered
 * with the tests validates without errors. The first test writes its own content folder, starts a
 * second host on it and calls LoadAuthored, then looks at the singleton and the log.
 */
using Engine;
using QuenLib;

namespace Base.Tests.Levels;

[Collection("Engine")]
public sealed class LevelContentTests : IDisposable
{
    private readonly TestHost m_host = new();

    public void Dispose() => m_host.Dispose();

    [Theory]
    [InlineData("""{ "type": "LevelSettings", "Themes": [ { "asset": "settings/Night" } ] }""", LogLevel.Warning, "NightTheme")]
    [InlineData("""{ "type": "LevelSettings", "LoopLevelIndex": "one" }""", LogLevel.Error, "settings/LevelSettings.asset.json")]
    public void LevelSettingsThatCannotLoad_AreReported_AMissingGameTypeOnlyAsAWarning(string json, LogLevel level, string fragment)
    {
        // The random part gives the two cases separate folders, so leftovers of one cannot affect
        // the other.
        var root = Path.Combine(Path.GetTempPath(), "rampart-level-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "settings"));
        File.WriteAllText(Path.Combine(root, "settings", "LevelSettings.asset.json"), json);
        File.WriteAllText(Path.Combine(root, "settings", "Night.asset.json"), """{ "type": "NightTheme" }""");
        try
        {
            // Created after the files are written, and disposed before the finally block deletes
            // the folder.
            using var host = new TestHost(new HostOptions { ContentRoot = root });

            LevelSettings.LoadAuthored();

            Assert.Null(SingletonHelper.Get<LevelSettings>());
            // Exactly one entry of warning level or above may appear, so a follow-up error would
            // fail the test too.
            var entry = Assert.Single(host.Log.Entries, e => e.Level >= LogLevel.Warning);
            Assert.Equal(level, entry.Level);
            Assert.Contains(fragment, entry.Message);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void AuthoredContent_HasNoErrors()
    {
        var report = ContentValidator.Validate(Path.Combine(AppContext.BaseDirectory, "content"));

        // The report text serves as the failure message, so a broken asset shows up in the test
        // output.
        Assert.True(report.Ok, report.ToString());
    }
}
