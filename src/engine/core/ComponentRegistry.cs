namespace Engine.Core;

/// <summary>
/// The enabled behaviours of one kind in a world (cameras, canvases, pointer volumes), kept as
/// they are enabled and disabled so that per-frame lookups need no walk of the whole tree. A
/// behaviour is listed from just before its OnEnable to just before its OnDisable, which covers
/// deactivation, re-parenting under an inactive object and destruction alike. The order is the
/// order of enabling; callers that need the hierarchy's order sort with
/// <see cref="HierarchyOrder"/>.
/// </summary>
public sealed class ComponentRegistry<T> where T : Behaviour
{
    private readonly List<T> _items = new();

    /// <summary>Bumped on every change, so a caller can tell whether a copy of the list is still current.</summary>
    public int Version { get; private set; }

    public ReadOnlyListView<T> Items => new(_items);
    public int Count => _items.Count;

    internal void Add(T item) { _items.Add(item); Version++; }

    internal void Remove(T item) { if (_items.Remove(item)) Version++; }

    /// <summary>Copies the list into <paramref name="into"/> (cleared first): a copy to iterate while callbacks may enable or disable.</summary>
    public void CopyTo(List<T> into)
    {
        into.Clear();
        into.AddRange(_items);
    }
}
