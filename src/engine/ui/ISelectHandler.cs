namespace Engine.UI;

/// <summary>Told when this object becomes the selected one (a focused input field).</summary>
public interface ISelectHandler : IEventSystemHandler
{
    void OnSelect(PointerEventData? eventData);
}
