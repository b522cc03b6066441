using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Lays its active children out in a row or a column, in sibling order: padding, spacing,
/// alignment of the block, and optionally control of the children's sizes (from their minimum,
/// preferred and flexible sizes). The layout system runs it every frame after the late updates.
/// </summary>
public abstract class LayoutGroup : Behaviour
{
    public RectOffset Padding;
    public float Spacing;
    public TextAnchor ChildAlignment = TextAnchor.UpperLeft;
    public bool ChildControlWidth;
    public bool ChildControlHeight;
    public bool ChildForceExpandWidth = true;
    public bool ChildForceExpandHeight = true;

    [NonCloned] internal readonly float[] TotalMin = new float[2];
    [NonCloned] internal readonly float[] TotalPreferred = new float[2];
    [NonCloned] internal readonly float[] TotalFlexible = new float[2];

    /// <summary>True for a column.</summary>
    protected abstract bool IsVertical { get; }

    public float MinWidth => TotalMin[0];
    public float MinHeight => TotalMin[1];
    public float PreferredWidth => TotalPreferred[0];
    public float PreferredHeight => TotalPreferred[1];
    public float FlexibleWidth => TotalFlexible[0];
    public float FlexibleHeight => TotalFlexible[1];

    internal List<RectTransform> Children()
    {
        var list = new List<RectTransform>();
        foreach (var t in Transform.Children)
        {
            if (t is not RectTransform rt || !t.GameObject.ActiveInHierarchy || t.GameObject.IsDestroyed) continue;
            if (t.GameObject.GetComponent<LayoutElement>() is { IgnoreLayout: true } le && le.IsActiveAndEnabled) continue;
            list.Add(rt);
        }
        return list;
    }

    private float PaddingOn(int axis) => axis == 0 ? Padding.Horizontal : Padding.Vertical;

    private float AlignmentOn(int axis) => axis == 0 ? ((int)ChildAlignment % 3) * 0.5f : ((int)ChildAlignment / 3) * 0.5f;

    private void ChildSizes(RectTransform child, int axis, out float min, out float preferred, out float flexible)
    {
        bool control = axis == 0 ? ChildControlWidth : ChildControlHeight;
        bool expand = axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
        if (!control)
        {
            min = child.Size[axis];
            preferred = min;
            flexible = 0;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        if (expand) flexible = Math.Max(flexible, 1);
    }

    internal void CalculateAlong(int axis)
    {
        float padding = PaddingOn(axis);
        float totalMin = padding, totalPreferred = padding, totalFlexible = 0;
        bool across = IsVertical ^ (axis == 1);
        var children = Children();
        foreach (var child in children)
        {
            ChildSizes(child, axis, out float min, out float preferred, out float flexible);
            if (across)
            {
                totalMin = Math.Max(min + padding, totalMin);
                totalPreferred = Math.Max(preferred + padding, totalPreferred);
                totalFlexible = Math.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + Spacing;
                totalPreferred += preferred + Spacing;
                totalFlexible += flexible;
            }
        }
        if (!across && children.Count > 0)
        {
            totalMin -= Spacing;
            totalPreferred -= Spacing;
        }
        TotalMin[axis] = totalMin;
        TotalPreferred[axis] = Math.Max(totalMin, totalPreferred);
        TotalFlexible[axis] = totalFlexible;
    }

    internal void SetAlong(int axis)
    {
        var rt = GameObject.RectTransform;
        if (rt is null) return;
        float size = rt.Size[axis];
        bool control = axis == 0 ? ChildControlWidth : ChildControlHeight;
        float alignment = AlignmentOn(axis);
        bool across = IsVertical ^ (axis == 1);
        float start = axis == 0 ? Padding.Left : Padding.Top;
        var children = Children();
        if (across)
        {
            float inner = size - PaddingOn(axis);
            foreach (var child in children)
            {
                ChildSizes(child, axis, out float min, out float preferred, out float flexible);
                float required = Math.Clamp(inner, min, flexible > 0 ? size : preferred);
                float offset = StartOffset(axis, required, size, alignment);
                if (control) SetChild(child, axis, offset, required);
                else SetChild(child, axis, offset + (required - child.Size[axis]) * alignment, null);
            }
            return;
        }

        float pos = start;
        float flexMultiplier = 0;
        float surplus = size - TotalPreferred[axis];
        if (surplus > 0)
        {
            if (TotalFlexible[axis] == 0) pos = StartOffset(axis, TotalPreferred[axis] - PaddingOn(axis), size, alignment);
            else if (TotalFlexible[axis] > 0) flexMultiplier = surplus / TotalFlexible[axis];
        }
        float lerp = 0;
        if (TotalMin[axis] != TotalPreferred[axis])
            lerp = Math.Clamp((size - TotalMin[axis]) / (TotalPreferred[axis] - TotalMin[axis]), 0f, 1f);
        foreach (var child in children)
        {
            ChildSizes(child, axis, out float min, out float preferred, out float flexible);
            float childSize = MathUtil.Lerp(min, preferred, lerp) + flexible * flexMultiplier;
            if (control) SetChild(child, axis, pos, childSize);
            else SetChild(child, axis, pos + (childSize - child.Size[axis]) * alignment, null);
            pos += childSize + Spacing;
        }
    }

    private float StartOffset(int axis, float requiredWithoutPadding, float available, float alignment)
    {
        float required = requiredWithoutPadding + PaddingOn(axis);
        float start = axis == 0 ? Padding.Left : Padding.Top;
        return start + (available - required) * alignment;
    }

    /// <summary>Anchors the child to the top-left corner and places it <paramref name="pos"/> from the left (or top), with the given size.</summary>
    private static void SetChild(RectTransform child, int axis, float pos, float? size)
    {
        var up = new System.Numerics.Vector2(0, 1);
        if (child.AnchorMin != up || child.AnchorMax != up)
        {
            // Keep the current size while the anchors collapse.
            var current = child.Size;
            child.AnchorMin = up;
            child.AnchorMax = up;
            child.SizeDelta = current;
        }
        float s = size ?? child.SizeDelta[axis];
        var sd = child.SizeDelta;
        if (sd[axis] != s) { sd[axis] = s; child.SizeDelta = sd; }
        var ap = child.AnchoredPosition;
        float p = axis == 0 ? pos + s * child.Pivot.X : -pos - s * (1 - child.Pivot.Y);
        if (ap[axis] != p) { ap[axis] = p; child.AnchoredPosition = ap; }
    }
}
