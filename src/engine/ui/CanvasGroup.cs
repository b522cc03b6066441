using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Settings for a whole subtree: its alpha multiplies every graphic's colour below it, and it can
/// make the subtree non-interactable or let pointers pass through it.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    public float Alpha = 1f;
    public bool Interactable = true;
    public bool BlocksRaycasts = true;

    /// <summary>Groups above this one have no effect on its subtree.</summary>
    public bool IgnoreParentGroups;

    /// <summary>The product of the enabled groups' alphas from <paramref name="t"/> upwards.</summary>
    public static float GetAlpha(Transform t)
    {
        float a = 1f;
        for (var cur = t; cur is not null; cur = cur.Parent)
        {
            bool stop = false;
            foreach (var c in cur.GameObject.Components)
            {
                if (c is not CanvasGroup g || !g.IsActiveAndEnabled) continue;
                a *= Math.Clamp(g.Alpha, 0f, 1f);
                stop |= g.IgnoreParentGroups;
            }
            if (stop) break;
        }
        return a;
    }

    /// <summary>Whether every enabled group from <paramref name="t"/> upwards blocks raycasts.</summary>
    public static bool AllowsRaycasts(Transform t) => All(t, static g => g.BlocksRaycasts);

    /// <summary>Whether every enabled group from <paramref name="t"/> upwards is interactable.</summary>
    public static bool AllowsInteraction(Transform t) => All(t, static g => g.Interactable);

    private static bool All(Transform t, Func<CanvasGroup, bool> test)
    {
        for (var cur = t; cur is not null; cur = cur.Parent)
        {
            bool stop = false;
            foreach (var c in cur.GameObject.Components)
            {
                if (c is not CanvasGroup g || !g.IsActiveAndEnabled) continue;
                if (!test(g)) return false;
                stop |= g.IgnoreParentGroups;
            }
            if (stop) break;
        }
        return true;
    }
}
