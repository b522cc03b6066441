namespace Engine.UI;

/// <summary>Told when a drag of this object ends (the pointer was released or left).</summary>
public interface IEndDragHandler : IEventSystemHandler
{
    void OnEndDrag(PointerEventData eventData);
}
