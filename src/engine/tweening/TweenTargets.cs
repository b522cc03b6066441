using Engine.Core;

namespace Engine.Tweening;

/// <summary>Whether the object a tween animates is gone, so the tween must stop touching it.</summary>
internal static class TweenTargets
{
    public static bool IsDead(object? target)
    {
        switch (target)
        {
            case null: return false;
            case Transform t:
                // An object inside a destroyed parent goes with it at the end of the frame.
                for (Transform? p = t; p is not null; p = p.Parent)
                    if (p.GameObject.IsDestroyed) return true;
                return false;
            case Component c:
                if (c.IsDestroyed) return true;
                try { return IsDead(c.Transform); }
                catch (InvalidOperationException) { return true; }
            case GameObject go:
                return go.IsDestroyed || IsDead(go.Transform);
            case EngineObject o:
                return o.IsDestroyed;
            default:
                return false;
        }
    }
}
