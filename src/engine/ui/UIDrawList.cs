using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Every visible graphic of the world's canvases, back to front: canvases by sorting order (a
/// nested canvas with its own sorting counts as a canvas of its own), and within one the
/// hierarchy order (later siblings and children over earlier ones). Inactive objects, disabled
/// canvases and disabled graphics are left out. The renderer draws in this order and the hit
/// test walks it backwards.
/// </summary>
public static class UIDrawList
{
    public static List<UIDrawItem> Build()
    {
        var list = new List<UIDrawItem>();
        Build(list);
        return list;
    }

    public static void Build(List<UIDrawItem> into) => Build(World.CurrentOrNull, into);

    public static void Build(World? world, List<UIDrawItem> into)
    {
        into.Clear();
        if (world is null) return;
        // The renderer builds the list every frame: batches are kept per thread, not reallocated.
        var batches = t_batches ??= new List<Batch>();
        var spare = t_spare ??= new Stack<Batch>();
        foreach (var b in batches) spare.Push(b);
        batches.Clear();
        foreach (var root in world.Scenes.AllRoots())
            Visit(root.Transform, default, batches, spare);
        batches.Sort(static (a, b) => a.SortingOrder != b.SortingOrder ? a.SortingOrder.CompareTo(b.SortingOrder) : a.Order.CompareTo(b.Order));
        foreach (var b in batches) into.AddRange(b.Items);
        // Let go of the graphics so a destroyed view is not held until the next build.
        foreach (var b in batches) { b.Items.Clear(); b.Canvas = null!; }
    }

    [ThreadStatic, ProcessWide("per-thread scratch, reused by whichever world draws on the thread")] private static List<Batch>? t_batches;
    [ThreadStatic, ProcessWide("per-thread scratch, reused by whichever world draws on the thread")] private static Stack<Batch>? t_spare;

    private sealed class Batch
    {
        public int SortingOrder;
        public int Order;
        public Canvas Canvas = null!;
        public readonly List<UIDrawItem> Items = new();
    }

    private struct State
    {
        public Batch? Batch;
        public Canvas? Nearest;
        public Canvas? Root;
        public float Alpha;
        public bool Blocks;
        public MaskLink? Masks;
    }

    private static void Visit(Transform t, State s, List<Batch> batches, Stack<Batch> spare)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy || go.IsDestroyed) return;

        if (go.GetComponent<Canvas>() is { } canvas)
        {
            if (!canvas.Enabled) return;
            if (s.Batch is null || canvas.OverrideSorting)
            {
                var batch = spare.Count > 0 ? spare.Pop() : new Batch();
                batch.SortingOrder = canvas.SortingOrder;
                batch.Order = batches.Count;
                batch.Canvas = canvas;
                batches.Add(batch);
                if (s.Batch is null)
                {
                    s.Root = canvas;
                    s.Alpha = 1f;
                    s.Blocks = true;
                    canvas.SyncRootRect();
                }
                s.Batch = batch;
            }
            s.Nearest = canvas;
        }

        if (s.Batch is not null)
        {
            foreach (var c in go.Components)
            {
                if (c is not CanvasGroup g || !g.IsActiveAndEnabled) continue;
                float a = Math.Clamp(g.Alpha, 0f, 1f);
                if (g.IgnoreParentGroups) { s.Alpha = a; s.Blocks = g.BlocksRaycasts; }
                else { s.Alpha *= a; s.Blocks &= g.BlocksRaycasts; }
            }

            bool hideOwn = go.GetComponent<Mask>() is { } ownMask && ownMask.IsActiveAndEnabled && !ownMask.ShowMaskGraphic;
            foreach (var c in go.Components)
            {
                if (c is not Graphic graphic || !graphic.IsActiveAndEnabled || go.RectTransform is null) continue;
                s.Batch.Items.Add(new UIDrawItem
                {
                    Graphic = graphic,
                    Canvas = s.Nearest!,
                    SortingCanvas = s.Batch.Canvas,
                    RootCanvas = s.Root!,
                    SortingOrder = s.Batch.SortingOrder,
                    Depth = s.Batch.Items.Count,
                    GroupAlpha = s.Alpha,
                    BlocksRaycasts = s.Blocks,
                    ClipRect = s.Masks?.ScreenRect,
                    Visible = !hideOwn,
                    Masks = s.Masks,
                });
                break; // one graphic per object: the first enabled one is what shows and takes hits
            }

            if (go.RectTransform is { } rt && HasClip(go))
                s.Masks = new MaskLink(rt, s.Root!, s.Masks);
        }

        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i], s, batches, spare);
    }

    private static bool HasClip(GameObject go)
    {
        foreach (var c in go.Components)
            if (c is Mask or RectMask && ((Behaviour)c).IsActiveAndEnabled) return true;
        return false;
    }
}
