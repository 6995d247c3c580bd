using Engine;
using QuenLib;

/// <summary>An authored level of the game: a <see cref="GameLevel"/> that names the scene template the level generator instantiates.</summary>
public sealed class Level : GameLevel
{
    /// <summary>The level's object tree: the camera spline with its triggers, the waypoints, houses, traps and end markers.</summary>
    public SceneObject? LevelTemplate;
}
