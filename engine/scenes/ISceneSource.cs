namespace Engine;

/// <summary>Where scenes come from: the build list and detached object trees per scene path.</summary>
public interface ISceneSource
{
    /// <summary>Scene paths in build order (content/build.json).</summary>
    IReadOnlyList<string> BuildScenes { get; }

    /// <summary>Builds the root objects of a scene, detached (constructed, fields set, not yet created).</summary>
    IReadOnlyList<SceneObject> BuildScene(string path);
}
