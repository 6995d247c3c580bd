/*
 * Checks how a world fed from a folder of JSON content loads scenes: at boot, by path, name or
 * build index, at once or over several frames, and what it keeps when a load fails. The
 * constructor writes the build list, the scenes and one template into m_content; each test then
 * opens a host on that folder, loads through Boot, LoadScene or LoadSceneAsync, and reads the
 * world and the log. The files must be in place before Host() is called. The Linker component
 * serves as the probe: it counts its creation and start calls and holds references to be resolved.
 */
namespace Engine.Tests.Content;

/// <summary>
/// xUnit does not run classes of the same collection in parallel with each other.
/// </summary>
[Collection("Engine")]
public sealed class SceneLoadingTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so a test may overwrite a file
    /// here without disturbing the others. A test's host is disposed when its method ends, before
    /// Dispose reaches this folder.
    /// </summary>
    private readonly ContentFolder m_content = new();

    public SceneLoadingTests()
    {
        // Only Splash and Game are in the build list, so Lower and Broken have no build index and
        // are loaded by path. In Game, the player refers to "#enemy" before the object with that
        // id appears, so references can only be resolved once the later objects are known. Broken
        // refers to an id that no object carries.
        m_content
            .With("build.json", """{ "scenes": ["scenes/Splash", "scenes/Game"] }""")
            .With("scenes/Splash.scene.json", """{ "objects": [ { "name": "Logo", "components": [ { "type": "Linker" } ] } ] }""")
            .With("scenes/Game.scene.json", """
                {
                  "objects": [
                    { "name": "Player", "tag": "Player", "components": [ { "type": "Linker", "m_linker": { "ref": "#enemy" } } ] },
                    { "name": "Hidden", "active": false, "components": [ { "type": "Linker" } ] },
                    { "template": "templates/Enemy", "id": "enemy" }
                  ]
                }
                """)
            .With("templates/Enemy.template.json", """{ "name": "Enemy", "components": [ { "type": "Linker" } ] }""")
            .With("scenes/Lower.scene.json", """
                {
                  "objects": [
                    { "name": "Popup", "id": "popup", "components": [ { "type": "Linker" }, { "type": "GameOnlyOfferPopup" } ] },
                    { "name": "Button", "components": [ { "type": "Linker", "m_component": { "ref": "#popup/GameOnlyOfferPopup" }, "m_linker": { "ref": "#popup" } } ] }
                  ]
                }
                """)
            .With("scenes/Broken.scene.json", """{ "objects": [ { "name": "Bad", "components": [ { "type": "Linker", "m_linker": { "ref": "#nobody" } } ] } ] }""");
    }

    public void Dispose() => m_content.Dispose();

    [Fact]
    public void Boot_LoadsTheFirstBuildScene_AndRunsCreationAtOnceAndStartBeforeTheFirstUpdate()
    {
        using var host = m_content.Host();
        Assert.IsType<ContentDatabase>(host.World.SceneSource);
        // The order of the list gives the build indexes: Splash is 0 and Game is 1.
        Assert.Equal(new[] { "scenes/Splash", "scenes/Game" }, host.World.BuildScenes);

        host.Boot();
        var logo = host.World.FindObjectOfType<Linker>()!;
        Assert.Equal("Splash", host.World.ActiveScene.Name);
        Assert.Equal(0, host.World.ActiveScene.BuildIndex);
        // Creation has run by the time Boot returns, but the start call waits for the first frame,
        // so the pair is (1, 0) here and the start count becomes 1 only after Frame().
        Assert.Equal((1, 0), (logo.CreatedCount, logo.StartedCount));
        host.Frame();
        Assert.Equal(1, logo.StartedCount);
    }

    [Fact]
    public void WithoutTheGameAssembly_ASceneSkipsComponentsOfMissingTypes_AndTheFieldsReferringToThem()
    {
        // This test assembly runs without the game's assemblies, as the lower layers' tests do.
        using var host = m_content.Host();
        host.Boot("scenes/Lower");

        var popup = host.World.Find("Popup")!;
        // Skipping works per component: the popup object and its Linker survive although the
        // component next to it has no type to load.
        Assert.Single(popup.Components, c => c is Linker);
        Assert.DoesNotContain(popup.Components, c => c.GetType().Name == "GameOnlyOfferPopup");
        var button = host.World.Find("Button")!.GetComponent<Linker>()!;
        // The reference names an object id and then a component type, "#popup/GameOnlyOfferPopup".
        // Its target was skipped, so the field stays null, while the plain "#popup" in the same
        // component still resolves to the Linker on that object.
        Assert.Null(button.m_component);
        Assert.Same(popup.GetComponent<Linker>(), button.m_linker);
        // A missing type is not logged as an error, unlike the unknown id in the Broken scene.
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void LoadScene_ByNameOrIndex_ReplacesTheSceneAndResolvesTemplatesAndReferences()
    {
        using var host = m_content.Host();
        host.Boot("scenes/Game");
        var player = host.World.FindWithTag("Player")!.GetComponent<Linker>()!;
        // The scene entry gives only a template and an id, so the name "Enemy" comes from the
        // template file.
        var enemy = host.World.Find("Enemy")!;

        Assert.Equal("Game", host.World.ActiveScene.Name);
        Assert.Same(enemy.GetComponent<Linker>(), player.m_linker);
        Assert.Equal(1, enemy.GetComponent<Linker>()!.CreatedCount);
        // An inactive object is loaded and can be found when inactive ones are included, but its
        // creation call has not run, so the count is 0.
        Assert.Equal(0, host.World.FindObjectsOfType<Linker>(includeInactive: true).Find(l => l.Name == "Hidden")!.CreatedCount);

        host.World.LoadScene(0);
        Assert.Equal("Splash", host.World.ActiveScene.Name);
        // The reference taken before the switch still works as a C# object, which is how the test
        // sees that the old scene's component was destroyed.
        Assert.True(player.IsDestroyed);
        // The short name is enough here; Boot was given the full path for the same scene.
        host.World.LoadScene("Game");
        Assert.Equal("Game", host.World.ActiveScene.Name);
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void BrokenScene_LogsFileAndPath_AndKeepsTheCurrentScene()
    {
        using var host = m_content.Host();
        host.Boot();

        // Neither failing load throws. The two fail at different stages: Broken is parsed and then
        // has an unresolved reference, Missing has no file at all.
        host.World.LoadScene("scenes/Broken");
        host.World.LoadScene("scenes/Missing");

        Assert.Equal("Splash", host.World.ActiveScene.Name);
        Assert.NotNull(host.World.Find("Logo"));
        // The message gives file, JSON path and reason, and the path leads down to the "ref" value
        // itself. With no file to point into, the next message stops at the root, "$".
        Assert.True(host.Log.Contains("scenes/Broken.scene.json: $.objects[0].components[0].m_linker.ref: no object with id \"nobody\"", LogLevel.Error));
        Assert.True(host.Log.Contains("scenes/Missing.scene.json: $: file not found", LogLevel.Error));
    }

    [Fact]
    public void LoadSceneAsync_ReportsProgress_HoldsActivation_ThenCompletes()
    {
        using var host = m_content.Host();
        host.Boot();
        var operation = host.World.LoadSceneAsync("scenes/Game");
        var completed = 0;
        operation.Completed += _ => completed++;
        // This must be switched off before the first frame runs, or the load could complete within
        // the five frames below.
        operation.AllowSceneActivation = false;

        host.Frames(5);
        // Progress stops at 0.9 while activation is held back, and the old scene stays active; the
        // last tenth comes with the activation.
        Assert.Equal(0.9f, operation.Progress, 3);
        Assert.False(operation.IsDone);
        Assert.Equal("Splash", host.World.ActiveScene.Name);

        operation.AllowSceneActivation = true;
        Assert.True(host.FramesUntil(() => operation.IsDone, 5));
        Assert.Equal(1f, operation.Progress);
        Assert.Equal(1, completed);
        Assert.Equal("Game", operation.Scene!.Name);
        Assert.Equal(1, host.World.Find("Enemy")!.GetComponent<Linker>()!.CreatedCount);
    }

    [Fact]
    public void LoadSceneAsync_OfABrokenScene_CompletesWithTheError()
    {
        using var host = m_content.Host();
        host.Boot();
        var operation = host.World.LoadSceneAsync("scenes/Broken");

        // A failed load also becomes done, so code waiting on IsDone does not hang; it has to read
        // Error to tell failure from success.
        Assert.True(host.FramesUntil(() => operation.IsDone, 5));
        Assert.Contains("scenes/Broken.scene.json: $.objects[0].components[0].m_linker.ref", operation.Error);
        Assert.Equal("Splash", host.World.ActiveScene.Name);
    }

    [Fact]
    public void AFailedLoad_IsKeptAsTheWorldsSceneError_UntilASceneLoads()
    {
        using var host = m_content.Host();
        host.Boot("scenes/Broken");

        Assert.Contains("Scene 'scenes/Broken' could not be loaded", host.World.SceneLoadError, StringComparison.Ordinal);
        // The text kept on the world is also found in the log as an error.
        Assert.True(host.Log.Contains(host.World.SceneLoadError!, LogLevel.Error));

        host.World.LoadScene("scenes/Missing");
        // A later failure replaces the earlier error, and only the successful load below clears it
        // to null.
        Assert.Contains("scenes/Missing", host.World.SceneLoadError, StringComparison.Ordinal);

        host.World.LoadScene("Splash");
        Assert.Null(host.World.SceneLoadError);
    }

    [Theory]
    [InlineData("""{ "scenes": ["scenes/Splash", 3] }""", "build.json: $.scenes[1]: expected a scene path")]
    [InlineData("""{ "scenes": ["\udc00"] }""", "build.json: $.scenes[0]: the string holds an invalid \\u escape")]
    [InlineData("""{ "scenes": [], "\ud800x": 1 }""", "build.json: $: a key holds an invalid \\u escape")]
    public void BrokenBuildList_LogsAndGivesNoScenes(string json, string error)
    {
        // Replaces the constructor's build list, and has to come before the host is made, since no
        // Boot follows that could read it later.
        m_content.With("build.json", json);
        using var host = m_content.Host();

        Assert.Empty(host.World.BuildScenes);
        Assert.True(host.Log.Contains(error, LogLevel.Error), string.Join("\n", host.Log.Errors));
    }
}
