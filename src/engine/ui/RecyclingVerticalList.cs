using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// A vertical list of many equal-height rows of which only the visible ones (plus
/// <see cref="ExtraItems"/>) exist: rows scrolled out are reused for rows scrolled in and bound
/// again to their new index. Works with the <see cref="ScrollRect"/> on this object (or the one
/// set): it sizes the scroll content to the whole list and places rows from the top, row 0 first.
/// Rows come from <see cref="ItemSource"/> when set, else are copies of <see cref="ItemTemplate"/>.
/// </summary>
public sealed class RecyclingVerticalList : Behaviour
{
    public ScrollRect? ScrollRect;
    public GameObject? ItemTemplate;

    /// <summary>Row height in canvas units; 0 takes the template's height.</summary>
    public float ItemHeight;
    public float Spacing;
    public float PaddingTop;
    public float PaddingBottom;

    /// <summary>Rows kept beyond the visible ones, below the last visible row.</summary>
    public int ExtraItems = 1;

    /// <summary>Called with (index, row) whenever a row shows an index (after the source's data, if any).</summary>
    public Action<int, GameObject>? BindItem;

    [NonCloned] private IRecyclingItemSource? _source;
    private int _itemCount;
    [NonCloned] private readonly Dictionary<int, GameObject> _active = new();
    [NonCloned] private readonly Stack<GameObject> _pool = new();
    [NonCloned] private readonly HashSet<GameObject> _made = new(ReferenceEqualityComparer.Instance);
    [NonCloned] private ScrollRect? _subscribed;
    [NonCloned] private Action<Vector2>? _onScroll;
    [NonCloned] private (float From, float To, float Duration, float Elapsed)? _animation;

    public IRecyclingItemSource? ItemSource
    {
        get => _source;
        set
        {
            if (ReferenceEquals(_source, value)) return;
            ReleaseAll();
            _source = value;
            UpdateItems(rebindAll: true);
        }
    }

    /// <summary>Number of rows; setting it resizes the content and rebinds the visible rows.</summary>
    public int ItemCount
    {
        get => _itemCount;
        set
        {
            _itemCount = Math.Max(0, value);
            UpdateItems(rebindAll: true);
        }
    }

    /// <summary>Rows currently shown, by index.</summary>
    public IReadOnlyDictionary<int, GameObject> ActiveItems => _active;

    /// <summary>Row objects this list made from the template and still holds (shown or pooled).</summary>
    public int CreatedItemCount => _made.Count;

    public GameObject? GetItem(int index) => _active.GetValueOrDefault(index);

    private ScrollRect? Scroll => ScrollRect ?? GetComponent<ScrollRect>();
    private RectTransform? Content => Scroll?.Content;
    private RectTransform? View => Scroll?.ViewRect;

    public float RowHeight
    {
        get
        {
            if (ItemHeight > 0) return ItemHeight;
            if (ItemTemplate?.RectTransform is { } rt && rt.Size.Y > 0) return rt.Size.Y;
            return 100f;
        }
    }

    private float Stride => RowHeight + Spacing;

    /// <summary>Height of the whole list: padding and every row with the spacing between rows.</summary>
    public float ContentHeight => _itemCount == 0 ? PaddingTop + PaddingBottom : PaddingTop + PaddingBottom + _itemCount * RowHeight + (_itemCount - 1) * Spacing;

    /// <summary>How far the content is scrolled down from its top, in canvas units.</summary>
    public float ScrollOffset => Content?.AnchoredPosition.Y ?? 0f;

    /// <summary>The first row at least partly visible.</summary>
    public int FirstVisibleIndex
    {
        get
        {
            if (_itemCount == 0) return 0;
            int i = (int)MathF.Floor((ScrollOffset - PaddingTop - RowHeight) / Stride) + 1;
            return Math.Clamp(i, 0, _itemCount - 1);
        }
    }

    /// <summary>The last row at least partly visible.</summary>
    public int LastVisibleIndex
    {
        get
        {
            if (_itemCount == 0) return -1;
            float viewH = View?.Size.Y ?? 0f;
            int i = (int)MathF.Ceiling((ScrollOffset + viewH - PaddingTop) / Stride) - 1;
            return Math.Clamp(i, 0, _itemCount - 1);
        }
    }

    /// <summary>Scrolls so that row <paramref name="index"/> is at the top (as far as the list allows), at once or over <paramref name="duration"/> real seconds.</summary>
    public void ScrollToIndex(int index, float duration = 0f)
    {
        var content = Content;
        if (content is null) return;
        UpdateContentRect();
        float target = TargetOffset(index);
        Scroll?.StopMovement();
        if (duration <= 0f)
        {
            _animation = null;
            SetOffset(target);
            UpdateItems(rebindAll: false);
            return;
        }
        _animation = (ScrollOffset, target, duration, 0f);
    }

    /// <summary>Shows the list from row <paramref name="index"/> and binds every visible row again.</summary>
    public void RefillFrom(int index)
    {
        ScrollToIndex(index);
        Refresh();
    }

    /// <summary>Binds every visible row again (the data changed).</summary>
    public void Refresh() => UpdateItems(rebindAll: true);

    /// <summary>Removes every row (returned to the source or pooled) and sets the count to 0.</summary>
    public void Clear()
    {
        _animation = null;
        ReleaseAll();
        _itemCount = 0;
        UpdateContentRect();
    }

    public bool IsScrollAnimating => _animation is not null;

    protected override void OnEnable()
    {
        Subscribe();
        UpdateItems(rebindAll: false);
    }

    protected override void OnDisable() => Unsubscribe();

    protected override void OnDestroy() => Unsubscribe();

    protected internal override void LateUpdate()
    {
        if (!ReferenceEquals(_subscribed, Scroll)) Subscribe();
        if (_animation is { } a)
        {
            float elapsed = a.Elapsed + Time.Time.UnscaledDeltaTime;
            float t = Math.Clamp(elapsed / a.Duration, 0f, 1f);
            float eased = 1 - (1 - t) * (1 - t);
            SetOffset(MathUtil.Lerp(a.From, a.To, eased));
            _animation = t >= 1f ? null : (a.From, a.To, a.Duration, elapsed);
            Scroll?.StopMovement();
        }
        UpdateItems(rebindAll: false);
    }

    private float TargetOffset(int index)
    {
        float viewH = View?.Size.Y ?? 0f;
        float max = Math.Max(0f, ContentHeight - viewH);
        float top = PaddingTop + Math.Clamp(index, 0, Math.Max(0, _itemCount - 1)) * Stride;
        return Math.Clamp(top, 0f, max);
    }

    private void SetOffset(float y)
    {
        if (Content is not { } content) return;
        var p = content.AnchoredPosition;
        if (p.Y != y) content.AnchoredPosition = new Vector2(p.X, y);
    }

    private void Subscribe()
    {
        Unsubscribe();
        var scroll = Scroll;
        if (scroll is null) return;
        _onScroll ??= _ => UpdateItems(rebindAll: false);
        scroll.OnValueChanged.AddListener(_onScroll);
        _subscribed = scroll;
    }

    private void Unsubscribe()
    {
        if (_subscribed is not null && _onScroll is not null) _subscribed.OnValueChanged.RemoveListener(_onScroll);
        _subscribed = null;
    }

    /// <summary>The content spans the list's height from the viewport's top; its horizontal layout is left as set.</summary>
    private void UpdateContentRect()
    {
        if (Content is not { } c) return;
        if (c.AnchorMin.Y != 1 || c.AnchorMax.Y != 1) { c.AnchorMin = c.AnchorMin with { Y = 1 }; c.AnchorMax = c.AnchorMax with { Y = 1 }; }
        if (c.Pivot.Y != 1) c.Pivot = c.Pivot with { Y = 1 };
        float h = ContentHeight;
        if (c.SizeDelta.Y != h) c.SizeDelta = c.SizeDelta with { Y = h };
    }

    private void UpdateItems(bool rebindAll)
    {
        var content = Content;
        // Rows exist only in the live world; a template keeps just its count.
        if (content is null || GameObject.IsDestroyed || !GameObject.IsLive) return;
        UpdateContentRect();

        int first = FirstVisibleIndex, last = Math.Min(_itemCount - 1, LastVisibleIndex + Math.Max(0, ExtraItems));
        if (_itemCount == 0) { first = 0; last = -1; }

        foreach (var (index, go) in _active.ToArray())
        {
            if (index >= first && index <= last && EngineObject.IsAlive(go)) continue;
            _active.Remove(index);
            Release(go);
        }
        for (int i = first; i <= last; i++)
        {
            bool fresh = false;
            if (!_active.TryGetValue(i, out var go))
            {
                var made = Acquire(i, content);
                if (made is null) continue;
                go = made;
                _active[i] = go;
                fresh = true;
            }
            Place(go, i);
            if (fresh || rebindAll) Bind(go, i);
        }
    }

    private GameObject? Acquire(int index, RectTransform content)
    {
        if (_source is { } src)
        {
            var item = src.GetItem(index);
            if (!ReferenceEquals(item.Transform.Parent, content)) item.Transform.SetParent(content, worldPositionStays: false);
            if (!item.ActiveSelf) item.SetActive(true);
            return item;
        }
        while (_pool.Count > 0)
        {
            var pooled = _pool.Pop();
            if (!EngineObject.IsAlive(pooled)) { _made.Remove(pooled); continue; }
            pooled.SetActive(true);
            return pooled;
        }
        if (ItemTemplate is null) return null;
        var copy = GameObject.Instantiate(ItemTemplate, content);
        copy.SetActive(true);
        _made.Add(copy);
        return copy;
    }

    private void Release(GameObject go)
    {
        if (_source is { } src && !_made.Contains(go)) { src.ReturnItem(go); return; }
        if (!EngineObject.IsAlive(go)) { _made.Remove(go); return; }
        go.SetActive(false);
        _pool.Push(go);
    }

    private void ReleaseAll()
    {
        foreach (var go in _active.Values.ToArray()) Release(go);
        _active.Clear();
    }

    private void Bind(GameObject go, int index)
    {
        try
        {
            _source?.ProvideData(go, index);
            BindItem?.Invoke(index, go);
        }
        catch (Exception e) { Diagnostics.Log.Exception("UI", e, $"binding row {index} of {GameObject.Name}"); }
    }

    private void Place(GameObject go, int index)
    {
        if (go.RectTransform is not { } rt) return;
        if (rt.AnchorMin.Y != 1 || rt.AnchorMax.Y != 1) { rt.AnchorMin = rt.AnchorMin with { Y = 1 }; rt.AnchorMax = rt.AnchorMax with { Y = 1 }; }
        if (rt.Pivot.Y != 1) rt.Pivot = rt.Pivot with { Y = 1 };
        float h = RowHeight;
        if (rt.SizeDelta.Y != h) rt.SizeDelta = rt.SizeDelta with { Y = h };
        float y = -(PaddingTop + index * Stride);
        if (rt.AnchoredPosition.Y != y) rt.AnchoredPosition = rt.AnchoredPosition with { Y = y };
    }
}
