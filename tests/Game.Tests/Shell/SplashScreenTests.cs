/*
 * Checks how the splash scene hands over to the game scene: with the loading screen off, with it
 * on, and with a game scene that cannot load. Each test owns a TestHost, writes any settings file,
 * boots, then steps frames by hand, so delays are measured in engine time. The splash is looked up
 * straight after Boot, because a successful change of scene destroys it. The last test runs no
 * frames and drives SetProgress directly.
 */
using Engine;
using QuenLib;

namespace Game.Tests.Shell;

/// <summary>The first scene's splash loading the game scene, at once or behind its progress bar.</summary>
[Collection("Engine")]
public sealed class SplashScreenTests
{
    [Fact]
    public void WithoutTheLoadingScreen_TheGameSceneComesUpAtOnce_WithoutAnyProgressShown()
    {
        using var host = new TestHost();
        host.Boot();
        Assert.Equal("scenes/Splash", host.World.ActiveScene.Path);
        var splash = host.World.FindObjectOfType<SplashScreen>()!;
        // Taken before the frame, because that single frame both activates the game scene and
        // removes the splash; afterwards the label can only be read through this reference.
        var percent = splash.progressText!;
        host.Frame();

        Assert.Equal("scenes/Game", host.World.ActiveScene.Path);
        Assert.Equal(string.Empty, percent.Value);
        Assert.Null(host.World.FindObjectOfType<SplashScreen>());
        host.Frames(30);
        Assert.Equal(QEGameState.LOBBY, SingletonHelper.Get<QGameManager>()!.State);
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void WithTheLoadingScreen_TheBarShowsZeroFirst_AndIsFullHalfASecondBeforeTheGameSceneActivates()
    {
        using var host = new TestHost();
        File.WriteAllText(Path.Combine(host.DataPath, "remote_values.json"), "{ \"DOSAGE_SETUP\": \"LoadingScreenActive=$true\" }");
        host.Boot();
        var splash = host.World.FindObjectOfType<SplashScreen>()!;
        var shown = new List<string>();
        float? fullAt = null;
        float? activeAt = null;
        // A load that never finishes ends the loop after 600 frames with activeAt still null, and
        // the assertions below then report the texts seen.
        for (var frame = 0; frame < 600 && activeAt == null; frame++)
        {
            host.Frame();
            var text = splash.progressText!.Value;
            // Repeats are dropped, so ten frames at 0% add one entry and the count below measures
            // how gradually the bar moved.
            if (text.Length > 0 && (shown.Count == 0 || shown[^1] != text))
            {
                shown.Add(text);
            }

            // The fill is the part still covered, so 0 means a full bar. Waiting for a first text
            // keeps a bar that has shown nothing yet from counting as full.
            if (shown.Count > 0 && splash.progressBar!.FillAmount == 0f && fullAt == null)
            {
                fullAt = Time.TimeSinceStart;
                Assert.Equal("100%", text);
            }

            if (host.World.ActiveScene.Path == "scenes/Game")
            {
                activeAt = Time.TimeSinceStart;
            }
        }

        Assert.Equal("0%", shown[0]);
        Assert.Equal("100%", shown[^1]);
        Assert.True(shown.Count > 5, "the progress jumped: " + string.Join(" ", shown));
        Assert.True(activeAt != null, "the game scene never became active; shown: " + string.Join(" ", shown));
        // The millisecond of slack absorbs float error. If fullAt is null the comparison is false,
        // so a bar that never filled fails here too.
        Assert.True(activeAt - fullAt >= 0.5f - 1e-3f, $"full at {fullAt}, active at {activeAt}");
        Assert.InRange(fullAt!.Value, 1.2f, 3f);

        // The splash outlives the change of scene by two frames, then goes.
        Assert.True(EngineObject.IsAlive(splash));
        host.Frames(3);
        Assert.False(EngineObject.IsAlive(splash));
        Assert.NotNull(SingletonHelper.Get<QGameManager>());
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void AGameSceneThatFailsToLoad_LeavesTheSplashUp_WithTheErrorNamingTheScene()
    {
        var root = Path.Combine(Path.GetTempPath(), "rampart-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        try
        {
            File.WriteAllText(Path.Combine(root, "build.json"), """{ "scenes": ["scenes/Splash", "scenes/Game"] }""");
            File.WriteAllText(Path.Combine(root, "scenes", "Splash.scene.json"), """{ "objects": [ { "name": "Splash", "components": [ { "type": "SplashScreen" } ] } ] }""");
            // The component type does not exist, so the splash scene loads normally and the
            // failure comes from the game scene alone.
            File.WriteAllText(Path.Combine(root, "scenes", "Game.scene.json"), """{ "objects": [ { "name": "Bad", "components": [ { "type": "NoSuchComponent" } ] } ] }""");
            // Declared inside the try, so the host is disposed before the finally block deletes
            // its content folder.
            using var host = new TestHost(new HostOptions { ContentRoot = root });
            File.WriteAllText(Path.Combine(host.DataPath, "remote_values.json"), "{ \"DOSAGE_SETUP\": \"LoadingScreenActive=$true\" }");
            host.Boot();
            var splash = host.World.FindObjectOfType<SplashScreen>()!;
            // Longer than the 3 s allowed for filling the bar plus the half second it stays full.
            host.Seconds(5f);

            Assert.True(EngineObject.IsAlive(splash));
            // The bar reaches the end although the operation carries an error, so full progress
            // does not prove that the scene loaded.
            Assert.Equal(1f, splash.ShownProgress);
            Assert.NotNull(splash.Operation!.Error);
            Assert.Contains(host.Log.Errors, e => e.Contains("scenes/Game", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// The fill is 1 - progress. For the text, 12.5 reads as 12 and 13.5 as 14, which is rounding
    /// halves to the even number; truncating or rounding halves up would each get one of the two
    /// wrong.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, "0%")]
    [InlineData(0.125f, 0.875f, "12%")]
    [InlineData(0.135f, 0.865f, "14%")]
    [InlineData(1f, 0f, "100%")]
    public void TheProgress_CoversTheRestOfTheBar_AndReadsInWholePercent(float progress, float fill, string text)
    {
        using var host = new TestHost();
        host.Boot("scenes/Splash");
        var splash = host.World.FindObjectOfType<SplashScreen>()!;
        splash.SetProgress(progress);
        Assert.Equal(fill, splash.progressBar!.FillAmount, 4);
        Assert.Equal(text, splash.progressText!.Value);
    }
}
