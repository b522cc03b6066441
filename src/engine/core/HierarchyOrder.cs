namespace Engine.Core;

/// <summary>
/// The order a depth-first walk of the loaded scenes meets objects in: the active scene's roots
/// before the persistent scene's, a parent before its children, earlier siblings before later ones.
/// </summary>
public static class HierarchyOrder
{
    /// <summary>Negative when <paramref name="a"/> comes first, positive when <paramref name="b"/> does, 0 for the same object.</summary>
    public static int Compare(Transform a, Transform b)
    {
        if (ReferenceEquals(a, b)) return 0;
        int da = Depth(a), db = Depth(b);
        var x = a; var y = b;
        while (da > db) { x = x.Parent!; da--; }
        while (db > da) { y = y.Parent!; db--; }
        // One is an ancestor of the other: the ancestor comes first.
        if (ReferenceEquals(x, y)) return Depth(a) < Depth(b) ? -1 : 1;
        while (!ReferenceEquals(x.Parent, y.Parent)) { x = x.Parent!; y = y.Parent!; }
        if (x.Parent is { } p)
        {
            var siblings = p.Children;
            for (int i = 0; i < siblings.Count; i++)
            {
                if (ReferenceEquals(siblings[i], x)) return -1;
                if (ReferenceEquals(siblings[i], y)) return 1;
            }
            return 0;
        }
        int sa = SceneRank(x.GameObject), sb = SceneRank(y.GameObject);
        if (sa != sb) return sa.CompareTo(sb);
        return x.GameObject.RootIndex().CompareTo(y.GameObject.RootIndex());
    }

    /// <summary>Sorts a short list into hierarchy order (an insertion sort: stable and allocation-free).</summary>
    public static void Sort<T>(List<T> items) where T : Component
    {
        for (int i = 1; i < items.Count; i++)
        {
            var item = items[i];
            int j = i - 1;
            while (j >= 0 && Compare(items[j].Transform, item.Transform) > 0) { items[j + 1] = items[j]; j--; }
            items[j + 1] = item;
        }
    }

    private static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.Parent; p is not null; p = p.Parent) d++;
        return d;
    }

    private static int SceneRank(GameObject root)
    {
        var world = World.CurrentOrNull;
        if (world is null || root.Scene is null) return 2;
        if (ReferenceEquals(root.Scene, world.Scenes.ActiveScene)) return 0;
        return ReferenceEquals(root.Scene, world.Scenes.Persistent) ? 1 : 2;
    }
}
