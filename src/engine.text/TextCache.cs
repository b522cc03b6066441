namespace Engine.Text;

/// <summary>
/// Keeps layouts and bitmaps of recently used texts so an unchanged label is laid out and
/// rasterised once. Least-recently-used entries go first once either bound is passed. Thread-safe.
/// </summary>
public sealed class TextCache
{
    /// <summary>Default bound on cached layouts plus bitmaps.</summary>
    public const int DefaultMaxEntries = 512;

    /// <summary>Default bound on cached bytes (bitmap pixels plus an estimate for layouts).</summary>
    public const long DefaultMaxBytes = 64L * 1024 * 1024;

    private readonly record struct Key(string Text, TextStyle Style, float Scale, bool IsBitmap);

    private sealed class Entry(Key key, object value, long bytes)
    {
        public Key Key { get; } = key;
        public object Value { get; } = value;
        public long Bytes { get; } = bytes;
    }

    private readonly object _gate = new();
    private readonly Dictionary<Key, LinkedListNode<Entry>> _map = [];
    private readonly LinkedList<Entry> _order = new();
    private readonly FontLibrary? _fonts;
    private long _bytes;

    public TextCache(int maxEntries = DefaultMaxEntries, long maxBytes = DefaultMaxBytes, FontLibrary? fonts = null)
    {
        MaxEntries = Math.Max(1, maxEntries);
        MaxBytes = Math.Max(1, maxBytes);
        _fonts = fonts;
    }

    public int MaxEntries { get; }

    public long MaxBytes { get; }

    /// <summary>Raised (outside the cache's lock) for each bitmap dropped, so its texture can be freed.</summary>
    public event Action<RgbaBitmap>? BitmapEvicted;

    public int Count
    {
        get
        {
            lock (_gate)
                return _map.Count;
        }
    }

    public long Bytes
    {
        get
        {
            lock (_gate)
                return _bytes;
        }
    }

    public TextLayout GetLayout(string? text, TextStyle style)
    {
        ArgumentNullException.ThrowIfNull(style);
        var key = new Key(text ?? string.Empty, style, 0, false);
        if (TryGet(key) is TextLayout hit)
            return hit;
        var layout = TextLayout.Create(key.Text, style, _fonts);
        return (TextLayout)Put(key, layout, EstimateBytes(layout));
    }

    /// <summary>The text's preferred size in layout pixels.</summary>
    public (float Width, float Height) Measure(string? text, TextStyle style)
    {
        var layout = GetLayout(text, style);
        return (layout.Width, layout.Height);
    }

    public RgbaBitmap GetBitmap(string? text, TextStyle style, float scale = 1f)
    {
        ArgumentNullException.ThrowIfNull(style);
        if (!float.IsFinite(scale) || scale <= 0)
            scale = 1f;
        var key = new Key(text ?? string.Empty, style, scale, true);
        if (TryGet(key) is RgbaBitmap hit)
            return hit;
        var bitmap = TextRasterizer.Render(GetLayout(text, style), scale);
        return (RgbaBitmap)Put(key, bitmap, bitmap.Pixels.LongLength + 64);
    }

    public void Clear()
    {
        List<RgbaBitmap> dropped;
        lock (_gate)
        {
            dropped = [.. _order.Select(e => e.Value).OfType<RgbaBitmap>()];
            _map.Clear();
            _order.Clear();
            _bytes = 0;
        }
        Notify(dropped);
    }

    private object? TryGet(Key key)
    {
        lock (_gate)
        {
            if (!_map.TryGetValue(key, out var node))
                return null;
            _order.Remove(node);
            _order.AddFirst(node);
            return node.Value.Value;
        }
    }

    /// <summary>Stores the value and returns what the cache now holds for the key.</summary>
    private object Put(Key key, object value, long bytes)
    {
        var dropped = new List<RgbaBitmap>();
        lock (_gate)
        {
            if (_map.TryGetValue(key, out var existing))
            {
                // Another thread made the same entry meanwhile; keep theirs.
                _order.Remove(existing);
                _order.AddFirst(existing);
                return existing.Value.Value;
            }
            var node = _order.AddFirst(new Entry(key, value, bytes));
            _map[key] = node;
            _bytes += bytes;
            while (_order.Count > 0 && (_map.Count > MaxEntries || _bytes > MaxBytes))
            {
                var last = _order.Last!;
                _order.RemoveLast();
                _map.Remove(last.Value.Key);
                _bytes -= last.Value.Bytes;
                if (last.Value.Value is RgbaBitmap b)
                    dropped.Add(b);
            }
        }
        Notify(dropped);
        return value;
    }

    private void Notify(List<RgbaBitmap> dropped)
    {
        var handler = BitmapEvicted;
        if (handler is null)
            return;
        foreach (var b in dropped)
            handler(b);
    }

    private static long EstimateBytes(TextLayout layout)
    {
        long glyphs = 0;
        foreach (var line in layout.Lines)
        {
            foreach (var run in line.Runs)
                glyphs += run.GlyphArray.Length;
        }
        return 256 + layout.Text.Length * 2L + glyphs * 16 + layout.Lines.Count * 96;
    }
}
