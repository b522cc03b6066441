using Engine.Core;

namespace Common.GameCore;

/// <summary>Keeps its object (its root, in fact) across scene loads from the moment it is created.</summary>
public sealed class DontDestroyBehaviour : Behaviour
{
    protected override void Awake() => GameObject.DontDestroyOnLoad(GameObject);
}
