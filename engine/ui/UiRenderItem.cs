namespace Engine;

/// <summary>A graphic in draw order with what its ancestors add (<see cref="UiPlacement"/>) and whether it catches touches.</summary>
internal struct UiRenderItem
{
    public Graphic Graphic;
    public UiPlacement Place;
    public bool Raycastable;
    public bool Hidden;
}
