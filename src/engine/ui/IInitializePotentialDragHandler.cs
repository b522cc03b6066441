namespace Engine.UI;

/// <summary>Told at the press that may start a drag of this object (a chance to stop inertia or turn off the drag threshold).</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}
