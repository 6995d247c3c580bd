namespace Engine;

public enum CanvasScaleMode
{
    /// <summary>Canvas units are screen pixels times <see cref="Canvas.ScaleFactor"/>.</summary>
    ConstantPixelSize = 0,

    /// <summary>Scales with the screen against the reference resolution, matching width, height or between.</summary>
    ScaleWithScreenSize = 1,
}
