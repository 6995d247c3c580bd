using Engine;

namespace Rampart.Desktop;

/// <summary>
/// Something the window draws over the 3D scene each frame (canvases, the immediate-mode GUI, stand-in
/// overlays). The host finds every non-abstract implementation in this assembly at start-up (a public
/// constructor taking a <see cref="DesktopHost"/>, or none) and calls <see cref="Draw"/> after the 3D scene,
/// by ascending <see cref="Order"/>. The world's GUI pass (<see cref="World.RunGui"/>) runs between the layers
/// below <see cref="DesktopLayerOrder.Gui"/> and the others. Layers that are <see cref="IDisposable"/> are
/// disposed before the window closes.
/// </summary>
public interface IDesktopLayer
{
    /// <summary>Draw order; see <see cref="DesktopLayerOrder"/>.</summary>
    int Order { get; }

    /// <summary>Draws in screen space (pixels, raylib's top-left origin) between BeginDrawing and EndDrawing.</summary>
    void Draw(World world);
}
