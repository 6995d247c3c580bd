namespace Engine;

/// <summary>Receives a UI event when the pointer left this object and its children. Events go to the first object up the parent chain of the hit that has a handler.</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}
