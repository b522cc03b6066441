using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Runs UI layout after the late updates: root canvases take the screen's size, then layout
/// groups and size fitters, widths first (children before parents to compute sizes, parents
/// before children to set them), then heights, since a text's height depends on its width.
/// </summary>
public sealed class LayoutSystem : WorldSystem
{
    /// <summary>After tweens, before drawing.</summary>
    public override int Order => 500;

    public override void LateFrame() => RebuildAll();

    /// <summary>Lays out every canvas of the current world now.</summary>
    public static void RebuildAll()
    {
        var world = World.CurrentOrNull;
        if (world is null) return;
        foreach (var root in world.Scenes.AllRoots())
            foreach (var canvas in root.GetComponentsInChildren<Canvas>())
                if (canvas.IsActiveAndEnabled && canvas.IsRootCanvas && canvas.RectTransform is { } rt)
                {
                    canvas.SyncRootRect();
                    Rebuild(rt);
                }
    }

    /// <summary>Lays out the subtree under <paramref name="root"/> now (game code that needs sizes at once).</summary>
    public static void Rebuild(RectTransform root)
    {
        var nodes = new List<RectTransform>();
        Collect(root, nodes);
        if (nodes.Count == 0) return;
        for (int axis = 0; axis < 2; axis++)
        {
            // Pre-order list: walking it backwards visits children before their parents.
            for (int i = nodes.Count - 1; i >= 0; i--)
                foreach (var g in nodes[i].GameObject.GetComponents<LayoutGroup>())
                    if (g.IsActiveAndEnabled) g.CalculateAlong(axis);
            foreach (var n in nodes)
            {
                foreach (var f in n.GameObject.GetComponents<ContentSizeFitter>())
                    if (f.IsActiveAndEnabled) Fit(n, f, axis);
                foreach (var g in n.GameObject.GetComponents<LayoutGroup>())
                    if (g.IsActiveAndEnabled) g.SetAlong(axis);
            }
        }
    }

    private static void Fit(RectTransform rt, ContentSizeFitter f, int axis)
    {
        var mode = axis == 0 ? f.HorizontalFit : f.VerticalFit;
        if (mode == FitMode.Unconstrained) return;
        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        var parent = rt.ParentSize;
        var sd = rt.SizeDelta;
        float want = size - (rt.AnchorMax[axis] - rt.AnchorMin[axis]) * parent[axis];
        if (Math.Abs(sd[axis] - want) < 1e-4f) return;
        sd[axis] = want;
        rt.SizeDelta = sd;
    }

    /// <summary>Active rectangles that hold a layout group or a size fitter, in pre-order.</summary>
    private static void Collect(RectTransform t, List<RectTransform> into)
    {
        if (!t.GameObject.ActiveInHierarchy || t.GameObject.IsDestroyed) return;
        foreach (var c in t.GameObject.Components)
            if (c is LayoutGroup or ContentSizeFitter) { into.Add(t); break; }
        foreach (var child in t.Children)
            if (child is RectTransform rc) Collect(rc, into);
    }
}
