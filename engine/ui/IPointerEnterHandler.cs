namespace Engine;

/// <summary>Receives a UI event when the pointer moved onto this object or a child. Events go to the first object up the parent chain of the hit that has a handler.</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
