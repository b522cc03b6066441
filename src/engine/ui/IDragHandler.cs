namespace Engine.UI;

/// <summary>Told for every movement of a pointer dragging this object.</summary>
public interface IDragHandler : IEventSystemHandler
{
    void OnDrag(PointerEventData eventData);
}
