using Engine;

namespace Game.Tests;

/// <summary>Every authored file under content/ loads, with all the game's types available.</summary>
[Collection("Engine")]
public sealed class ContentValidationTests
{
    [Fact]
    public void AllContentLoads()
    {
        // Touch a game type so the game assembly is loaded before the types are indexed.
        _ = typeof(ToskTheme);
        using var host = new TestHost();
        var report = ContentValidator.Validate(host.World.Options.ContentRoot);
        Assert.True(report.Ok, report.ToString());
        Assert.True(report.FilesChecked > 10);
        Assert.Empty(report.Skipped);
    }
}
