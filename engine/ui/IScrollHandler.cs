namespace Engine;

/// <summary>Receives a UI event when the mouse wheel turned over this object. Events go to the first object up the parent chain of the hit that has a handler.</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData eventData);
}
