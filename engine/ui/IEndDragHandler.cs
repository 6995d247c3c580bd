namespace Engine;

/// <summary>Receives a UI event when the drag ended (the pointer was released). Events go to the first object up the parent chain of the hit that has a handler.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
