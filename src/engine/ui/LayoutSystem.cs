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
        // Root canvases lay out independently, so the registry's order serves; a copy, since
        // layout code may enable or disable a canvas.
        var canvases = t_canvases ?? new List<Canvas>();
        t_canvases = null;
        world.Registry<Canvas>().CopyTo(canvases);
        try
        {
            foreach (var canvas in canvases)
                if (canvas.IsActiveAndEnabled && canvas.IsRootCanvas && canvas.RectTransform is { } rt)
                {
                    canvas.SyncRootRect();
                    Rebuild(rt);
                }
        }
        finally
        {
            canvases.Clear();
            t_canvases = canvases;
        }
    }

    [ThreadStatic, ProcessWide("per-thread scratch, emptied after each use by whichever world runs on the thread")] private static List<Canvas>? t_canvases;
    [ThreadStatic, ProcessWide("per-thread scratch, emptied after each use by whichever world runs on the thread")] private static Stack<List<RectTransform>>? t_nodeLists;

    /// <summary>Lays out the subtree under <paramref name="root"/> now (game code that needs sizes at once).</summary>
    public static void Rebuild(RectTransform root)
    {
        // Node lists are reused; a stack of them, since a layout callback may lay out another subtree.
        var spare = t_nodeLists ??= new Stack<List<RectTransform>>();
        var nodes = spare.Count > 0 ? spare.Pop() : new List<RectTransform>();
        try
        {
            Collect(root, nodes);
            if (nodes.Count == 0) return;
            for (int axis = 0; axis < 2; axis++)
            {
                // Pre-order list: walking it backwards visits children before their parents.
                for (int i = nodes.Count - 1; i >= 0; i--)
                {
                    var comps = nodes[i].GameObject.Components;
                    for (int k = 0; k < comps.Count; k++)
                        if (comps[k] is LayoutGroup g && g.IsActiveAndEnabled) g.CalculateAlong(axis);
                }
                foreach (var n in nodes)
                {
                    var comps = n.GameObject.Components;
                    for (int k = 0; k < comps.Count; k++)
                        if (comps[k] is ContentSizeFitter f && f.IsActiveAndEnabled) Fit(n, f, axis);
                    for (int k = 0; k < comps.Count; k++)
                        if (comps[k] is LayoutGroup g && g.IsActiveAndEnabled) g.SetAlong(axis);
                }
            }
        }
        finally
        {
            nodes.Clear();
            spare.Push(nodes);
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
