namespace QuenLib;

/// <summary>An immediate-mode debug overlay, drawn by the <see cref="GuiOverlayManager"/> only while it asks to.</summary>
public interface IGuiOverlayHandler
{
    /// <summary>Whether the overlay wants to draw now (asked every frame and before each draw).</summary>
    bool ShouldShow();

    /// <summary>Draws the overlay for the current GUI event; avoid allocating here.</summary>
    void DrawOverlay();
}
