namespace Engine;

/// <summary>Receives a UI event when a drag was released over this object. Events go to the first object up the parent chain of the hit that has a handler.</summary>
public interface IDropHandler
{
    void OnDrop(PointerEventData eventData);
}
