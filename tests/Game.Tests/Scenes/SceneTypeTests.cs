using Engine;
using Engine.Tests.Content;

namespace Game.Tests.Scenes;

/// <summary>With every game assembly loaded, a scene naming a type none of them holds is a content error, never a half-built scene.</summary>
[Collection("Engine")]
public sealed class SceneTypeTests : IDisposable
{
    private readonly ContentFolder m_content = new();

    public void Dispose() => m_content.Dispose();

    [Fact]
    public void BootOfANamedScene_WithATypeNoLoadedAssemblyHolds_FailsWithFilePathAndType()
    {
        _ = typeof(CrowdManager);
        m_content.With("scenes/Crowd.scene.json", """
            { "objects": [ { "name": "Keep", "components": [ { "type": "CrowdManager" } ] }, { "name": "Crowd", "components": [ { "type": "CrowdKeeper" } ] } ] }
            """);
        using var host = m_content.Host();

        var error = Assert.Throws<ContentException>(() => host.Boot("scenes/Crowd"));
        Assert.Equal("scenes/Crowd.scene.json", error.File);
        Assert.Equal("$.objects[1].components[0].type", error.JsonPath);
        Assert.Equal("CrowdKeeper", error.MissingType);
        Assert.Contains("unknown type 'CrowdKeeper'", error.Message);
        Assert.Null(host.World.Find("Keep"));
        Assert.Contains("CrowdKeeper", host.World.SceneLoadError);

        // The default first scene stays optional: the error is kept and logged, and the world runs without it.
        m_content.With("build.json", """{ "scenes": ["scenes/Crowd"] }""");
        using var lenient = m_content.Host();
        lenient.Boot();
        lenient.Frame();
        Assert.True(lenient.Log.Contains("scenes/Crowd.scene.json: $.objects[1].components[0].type: unknown type 'CrowdKeeper'", LogLevel.Error));
    }
}
