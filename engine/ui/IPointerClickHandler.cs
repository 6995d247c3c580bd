namespace Engine;

/// <summary>Receives a UI event when the pointer went down and up on this object without dragging away. Events go to the first object up the parent chain of the hit that has a handler.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
