namespace Engine;

/// <summary>
/// A scene's sky, ambient light, sun and fog: applied to the world's <see cref="RenderSettings.Environment"/>
/// when enabled (so when its scene loads). Change <see cref="Settings"/> later and call <see cref="Apply"/>,
/// or change <see cref="RenderSettings.Environment"/> directly.
/// </summary>
public sealed class SceneEnvironment : Behaviour
{
    public EnvironmentSettings Settings = new();

    public void Apply()
    {
        var world = SceneObject.World ?? World.Require();
        world.GetSystem<RenderingSystem>().Environment = Settings.Clone();
    }

    protected override void OnEnable() => Apply();
}
