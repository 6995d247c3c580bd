namespace Engine;

/// <summary>
/// Clips the children to the rectangle of the graphic on this object (its screen bounds) for drawing and for
/// touches; the graphic itself shows only with <see cref="ShowMaskGraphic"/>.
/// </summary>
public sealed class Mask : Behaviour
{
    [Authored] private bool m_showMaskGraphic = true;

    public bool ShowMaskGraphic
    {
        get => m_showMaskGraphic;
        set => m_showMaskGraphic = value;
    }
}
