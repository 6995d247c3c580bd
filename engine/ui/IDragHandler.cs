namespace Engine;

/// <summary>Receives a UI event when the pointer moved during a drag. Events go to the first object up the parent chain of the hit that has a handler.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
