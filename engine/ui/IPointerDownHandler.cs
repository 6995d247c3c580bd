namespace Engine;

/// <summary>Receives a UI event when the pointer went down on this object (or a child without its own handler). Events go to the first object up the parent chain of the hit that has a handler.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
