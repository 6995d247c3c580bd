namespace Engine;

/// <summary>Receives a UI event when a drag started (the pointer moved past the threshold). Events go to the first object up the parent chain of the hit that has a handler.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
