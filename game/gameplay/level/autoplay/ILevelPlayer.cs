using Engine;

/// <summary>A player that drives the touch input of a running game, one call per frame before the frame runs.</summary>
public interface ILevelPlayer
{
    /// <summary>Sets the touches for the coming frame from what the level shows now.</summary>
    void Act(World world);

    /// <summary>Lifts every finger, for a level that ended or a screen that needs taps.</summary>
    void Release(World world);
}
