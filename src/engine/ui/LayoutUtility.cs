using Engine.Core;

namespace Engine.UI;

/// <summary>
/// The minimum, preferred and flexible size of a UI object along an axis (0 width, 1 height), as
/// layout groups and size fitters see it: a layout element's values win where set; otherwise the
/// largest of its layout group's totals, its text's size and its image's sprite size.
/// </summary>
public static class LayoutUtility
{
    private enum Kind { Min, Preferred, Flexible }

    public static float GetMinSize(RectTransform rect, int axis) => Get(rect, axis, Kind.Min);

    public static float GetPreferredSize(RectTransform rect, int axis) =>
        Math.Max(Get(rect, axis, Kind.Min), Get(rect, axis, Kind.Preferred));

    public static float GetFlexibleSize(RectTransform rect, int axis) => Get(rect, axis, Kind.Flexible);

    public static float GetPreferredWidth(RectTransform rect) => GetPreferredSize(rect, 0);
    public static float GetPreferredHeight(RectTransform rect) => GetPreferredSize(rect, 1);

    private static float Get(RectTransform rect, int axis, Kind kind)
    {
        int bestPriority = int.MinValue;
        float value = 0;
        foreach (var c in rect.GameObject.Components)
        {
            if (c is not Behaviour b || !b.IsActiveAndEnabled) continue;
            if (!TryValue(c, axis, kind, out float v, out int priority) || v < 0) continue;
            if (priority > bestPriority) { bestPriority = priority; value = v; }
            else if (priority == bestPriority && v > value) value = v;
        }
        return value;
    }

    private static bool TryValue(Component c, int axis, Kind kind, out float v, out int priority)
    {
        priority = 0;
        v = -1;
        switch (c)
        {
            case LayoutElement le:
                if (le.IgnoreLayout) return false;
                priority = 1;
                v = (kind, axis) switch
                {
                    (Kind.Min, 0) => le.MinWidth,
                    (Kind.Min, _) => le.MinHeight,
                    (Kind.Preferred, 0) => le.PreferredWidth,
                    (Kind.Preferred, _) => le.PreferredHeight,
                    (Kind.Flexible, 0) => le.FlexibleWidth,
                    _ => le.FlexibleHeight,
                };
                return true;
            case LayoutGroup g:
                v = kind switch { Kind.Min => g.TotalMin[axis], Kind.Preferred => g.TotalPreferred[axis], _ => g.TotalFlexible[axis] };
                return true;
            case Text t:
                v = kind switch
                {
                    Kind.Min => 0,
                    Kind.Preferred => axis == 0 ? t.PreferredWidth : t.PreferredHeight,
                    _ => -1,
                };
                return true;
            case Image img when img.Sprite is not null:
                v = kind switch
                {
                    Kind.Min => 0,
                    Kind.Preferred => img.Type is ImageType.Simple or ImageType.Filled
                        ? img.NativeSize[axis]
                        : (axis == 0 ? img.Sprite.Border.X + img.Sprite.Border.Z : img.Sprite.Border.Y + img.Sprite.Border.W) * (100f / img.Sprite.PixelsPerUnit),
                    _ => -1,
                };
                return true;
            default:
                return false;
        }
    }
}
