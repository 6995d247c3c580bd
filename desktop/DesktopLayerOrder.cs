namespace Rampart.Desktop;

/// <summary>Conventional <see cref="IDesktopLayer.Order"/> values.</summary>
public static class DesktopLayerOrder
{
    /// <summary>Screen-space canvases (the game's UI).</summary>
    public const int Canvas = 100;

    /// <summary>The world's GUI pass runs here: layers below it draw before, the others after.</summary>
    public const int Gui = 200;

    /// <summary>Stand-in overlays (advertisements, notifications) above everything.</summary>
    public const int Overlay = 300;

    /// <summary>Development read-outs.</summary>
    public const int Debug = 400;
}
