using Engine.Core;

namespace Common.GameCore;

/// <summary>Shared reusable lists; a released list comes back empty.</summary>
public static class ListPool<T>
{
    private static ObjectPool<List<T>> s_ListPool => s_ListPoolLocal.Value;
    private static readonly WorldLocal<ObjectPool<List<T>>> s_ListPoolLocal = new(() => new ObjectPool<List<T>>(null, static l => l.Clear()));

    public static List<T> Get() => s_ListPool.Get();

    public static void Release(List<T> toRelease) => s_ListPool.Release(toRelease);
}
