namespace Engine;

/// <summary>What a camera clears its rectangle to before drawing.</summary>
public enum CameraClearFlags
{
    /// <summary>The environment's sky colour (and depth).</summary>
    Sky,

    /// <summary>The camera's background colour (and depth).</summary>
    SolidColor,

    /// <summary>Depth only: draws over what earlier cameras drew.</summary>
    DepthOnly,

    /// <summary>Nothing.</summary>
    Nothing,
}
