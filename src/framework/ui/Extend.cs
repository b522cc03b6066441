using Engine.Core;

namespace Common.GameCore;

/// <summary>Small helpers on scene objects that views use everywhere.</summary>
public static class Extend
{
    public static void SetUIActive(this GameObject? node, bool active)
    {
        if (node is null || !EngineObject.IsAlive(node)) return;
        node.SetActive(active);
    }
}
