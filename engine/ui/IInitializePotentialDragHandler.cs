namespace Engine;

/// <summary>Receives a UI event when a press began on something this object can drag (before any movement). Events go to the first object up the parent chain of the hit that has a handler.</summary>
public interface IInitializePotentialDragHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}
