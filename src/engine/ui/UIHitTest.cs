using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// What lies under a screen point, nearest first: UI graphics (front canvas first, within a
/// canvas the last drawn first), then 3D pointer volumes along the main camera's ray (nearest
/// first). Graphics count when enabled, marked as raycast targets, not behind a canvas group that
/// lets pointers through, and inside every mask above them.
/// </summary>
public static class UIHitTest
{
    public static List<PointerHit> Raycast(Vector2 screen, bool includeVolumes = true)
    {
        var hits = new List<PointerHit>();
        Raycast(screen, hits, includeVolumes);
        return hits;
    }

    public static void Raycast(Vector2 screen, List<PointerHit> into, bool includeVolumes = true)
    {
        into.Clear();
        RaycastUI(screen, into);
        if (includeVolumes) RaycastVolumes(screen, into);
    }

    /// <summary>UI graphics only: the interface elements under the point.</summary>
    public static List<PointerHit> RaycastUI(Vector2 screen)
    {
        var hits = new List<PointerHit>();
        RaycastUI(screen, hits);
        return hits;
    }

    /// <summary>Whether any UI graphic that takes pointer hits lies under the point.</summary>
    public static bool IsOverUI(Vector2 screen) => RaycastUI(screen).Count > 0;

    /// <summary>The nearest object under the point (UI before 3D), or null.</summary>
    public static GameObject? First(Vector2 screen)
    {
        var hits = Raycast(screen);
        return hits.Count > 0 ? hits[0].GameObject : null;
    }

    private static void RaycastUI(Vector2 screen, List<PointerHit> into)
    {
        // The draw list is reused between hit tests (one taken at a time; a nested test makes its own).
        var items = t_items ?? new List<UIDrawItem>();
        t_items = null;
        try { RaycastUI(screen, into, items); }
        finally
        {
            items.Clear();
            t_items = items;
        }
    }

    [ThreadStatic, ProcessWide("per-thread scratch, emptied after each use by whichever world runs on the thread")] private static List<UIDrawItem>? t_items;
    [ThreadStatic, ProcessWide("per-thread scratch, emptied after each use by whichever world runs on the thread")] private static List<PointerHit>? t_found;
    [ThreadStatic, ProcessWide("per-thread scratch, emptied after each use by whichever world runs on the thread")] private static List<PointerVolume>? t_volumes;

    private static void RaycastUI(Vector2 screen, List<PointerHit> into, List<UIDrawItem> items)
    {
        UIDrawList.Build(items);
        Canvas? lastRoot = null;
        Vector2 canvasPoint = default;
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var item = items[i];
            var g = item.Graphic;
            if (!g.RaycastTarget || !item.BlocksRaycasts) continue;
            if (!ReferenceEquals(item.RootCanvas, lastRoot))
            {
                lastRoot = item.RootCanvas;
                canvasPoint = lastRoot.ScreenToCanvas(screen);
            }
            var rt = g.GameObject.RectTransform!;
            if (!Matrix3x2.Invert(rt.CanvasMatrix(), out var inv)) continue;
            var local = Vector2.Transform(canvasPoint, inv);
            if (!rt.LocalRect.Contains(local)) continue;
            if (item.Masks is { } masks && !masks.Contains(canvasPoint)) continue;
            if (!g.IsRaycastLocationValid(local)) continue;
            into.Add(new PointerHit
            {
                GameObject = g.GameObject,
                Graphic = g,
                Canvas = item.SortingCanvas,
                SortingOrder = item.SortingOrder,
                Depth = item.Depth,
                ScreenPosition = screen,
            });
        }
    }

    private static void RaycastVolumes(Vector2 screen, List<PointerHit> into)
    {
        var world = World.CurrentOrNull;
        var camera = Camera.Main;
        if (world is null || camera is null) return;
        var ray = camera.ScreenPointToRay(screen);
        var found = t_found ?? new List<PointerHit>();
        var volumes = t_volumes ?? new List<PointerVolume>();
        t_found = null;
        t_volumes = null;
        try
        {
            // The volumes that are hit, in hierarchy order, then by distance: the same order a walk
            // of the tree gives, so equal distances resolve as they always have.
            volumes.Clear();
            foreach (var v in world.Registry<PointerVolume>().Items)
            {
                if (!v.RaycastTarget || !v.IsActiveAndEnabled) continue;
                if (v.Raycast(ray, out _, out _)) volumes.Add(v);
            }
            HierarchyOrder.Sort(volumes);
            found.Clear();
            foreach (var v in volumes)
            {
                v.Raycast(ray, out float d, out var p);
                found.Add(new PointerHit
                {
                    GameObject = v.GameObject,
                    Volume = v,
                    Camera = camera,
                    Distance = d,
                    WorldPosition = p,
                    ScreenPosition = screen,
                });
            }
            found.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
            into.AddRange(found);
        }
        finally
        {
            found.Clear();
            volumes.Clear();
            t_found = found;
            t_volumes = volumes;
        }
    }
}
