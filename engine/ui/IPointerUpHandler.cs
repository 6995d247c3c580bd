namespace Engine;

/// <summary>Receives a UI event when the pointer that went down here was released (anywhere). Events go to the first object up the parent chain of the hit that has a handler.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
