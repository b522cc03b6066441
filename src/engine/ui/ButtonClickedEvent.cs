namespace Engine.UI;

/// <summary>What a button does when clicked.</summary>
public sealed class ButtonClickedEvent : UIEvent
{
}
