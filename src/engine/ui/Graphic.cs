using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Something drawn in a canvas: a colour, whether it takes pointer hits, and the look flags the
/// renderer applies (grey, rounded corners). A graphic of a type the renderer does not know draws
/// nothing but can still take hits (a full-screen touch blocker is just a graphic).
/// </summary>
public abstract class Graphic : Behaviour
{
    public Color Color = Color.White;

    /// <summary>Whether pointer hits stop at this graphic.</summary>
    public bool RaycastTarget = true;

    /// <summary>Drawn desaturated (the look of a disabled control).</summary>
    public bool Grey;

    /// <summary>Corner radius as a fraction of the shorter side (0 square, 0.5 a capsule).</summary>
    public float RoundRadius;

    /// <summary>Colour multiplied in by selectable transitions (normal, highlighted, pressed, disabled).</summary>
    [NonCloned] public Color TintColor = Color.White;

    public RectTransform RectTransform =>
        GameObject.RectTransform ?? throw new InvalidOperationException($"graphic on {GameObject.Name} needs a RectTransform");

    /// <summary>The nearest enabled canvas above or on this object, or null when not under a canvas.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() is { Enabled: true } c) return c;
            return null;
        }
    }

    /// <summary>The colour to draw with: colour times tint, alpha times the canvas groups' alpha.</summary>
    public Color GetDrawColor()
    {
        var c = Color * TintColor;
        return c with { A = c.A * CanvasGroup.GetAlpha(Transform) };
    }

    /// <summary>
    /// Mixes into <paramref name="h"/> everything of this graphic that its picture depends on (see
    /// <see cref="UILook"/>): colours, look flags and the shadow or outline beside it. A graphic
    /// type with more to show mixes that in too.
    /// </summary>
    protected internal virtual ulong MixLook(ulong h)
    {
        h = UILook.Mix(UILook.Mix(UILook.Mix(UILook.Mix(h, Color), TintColor), Grey), RoundRadius);
        var comps = GameObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Shadow s || !s.Enabled || s.IsDestroyed) continue;
            h = UILook.Mix(UILook.Mix(UILook.Mix(UILook.Mix(UILook.Mix(h, s), s.EffectColor), s.EffectDistance), s.UseGraphicAlpha), s is Outline);
        }
        return h;
    }

    /// <summary>
    /// Finer test after the rectangle test (a round image can refuse its corners). The point is
    /// in this graphic's local coordinates (origin at the pivot).
    /// </summary>
    public virtual bool IsRaycastLocationValid(Vector2 localPoint) => true;
}
