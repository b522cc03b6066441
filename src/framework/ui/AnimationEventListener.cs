using Engine.Core;

namespace Common.GameCore;

/// <summary>Relays events an animation raises by name to one handler.</summary>
public sealed class AnimationEventListener : Behaviour
{
    [NonCloned] public Action<string>? onEvent;

    public void SetEvent(Action<string>? handler) => onEvent = handler;

    /// <summary>Called by the animation.</summary>
    public void OnEvent(string msg) => onEvent?.Invoke(msg);
}
