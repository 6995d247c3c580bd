namespace Engine;

/// <summary>
/// Lets the graphics of the canvas on its object catch touches. Canvases catch touches without one; a disabled
/// raycaster turns touches off for its canvas (down to nested canvases that have an enabled raycaster of their own).
/// </summary>
public sealed class GraphicRaycaster : Behaviour
{
}
