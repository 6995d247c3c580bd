namespace Engine;

public enum CanvasRenderMode
{
    /// <summary>Drawn over everything in screen pixels.</summary>
    ScreenSpaceOverlay = 0,

    /// <summary>Laid out like an overlay; the host draws it with the 3D camera pass's order.</summary>
    ScreenSpaceCamera = 1,
}
