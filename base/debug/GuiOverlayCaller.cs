using Engine;

namespace QuenLib;

/// <summary>Exists only while some overlay wants to draw: on every GUI pass it lets the <see cref="GuiOverlayManager"/> draw.</summary>
public sealed class GuiOverlayCaller : Behaviour
{
    protected override void OnGui()
    {
        var manager = SingletonHelper.Get<GuiOverlayManager>()
            ?? throw new InvalidOperationException("GuiOverlayCaller needs a registered GuiOverlayManager");
        manager.DrawFromCaller();
    }
}
