/*
 * Checks that TextCache returns the same layout or bitmap object for equal requests, and that it
 * stays within its entry and byte limits. Layouts and bitmaps are separate entries in one
 * least-recently-used order. Bitmaps that are pushed out are reported through BitmapEvicted.
 */
namespace Engine.Text.Tests;

public class TextCacheTests
{
    private static readonly TextStyle Style = new() { FontSize = 20 };

    [Fact]
    public void An_unchanged_label_is_laid_out_and_rasterised_once()
    {
        var cache = new TextCache();

        var layout = cache.GetLayout("Coins: 100", Style);
        var bitmap = cache.GetBitmap("Coins: 100", Style);

        // The copied style has equal values, and that is enough for a hit: styles are compared by
        // content.
        Assert.Same(layout, cache.GetLayout("Coins: 100", Style with { }));
        Assert.Same(bitmap, cache.GetBitmap("Coins: 100", Style));
        Assert.NotSame(bitmap, cache.GetBitmap("Coins: 100", Style, 2f));
        Assert.NotSame(layout, cache.GetLayout("Coins: 100", Style with { Bold = true }));
        Assert.NotSame(layout, cache.GetLayout("Coins: 101", Style));
        Assert.Equal((layout.Width, layout.Height), cache.Measure("Coins: 100", Style));
    }

    [Fact]
    public void The_least_recently_used_entry_goes_first()
    {
        var cache = new TextCache(maxEntries: 2);
        var evicted = new List<RgbaBitmap>();
        cache.BitmapEvicted += evicted.Add;

        var a = cache.GetBitmap("a", Style); // holds layout "a" and bitmap "a"
        var b = cache.GetLayout("b", Style); // pushes out layout "a"
        // This hit makes bitmap "a" newer than layout "b", which is why "b" goes next.
        Assert.Same(a, cache.GetBitmap("a", Style));
        cache.GetLayout("c", Style);         // pushes out layout "b"

        Assert.Equal(2, cache.Count);
        Assert.Empty(evicted);
        // Laying out "b" again needs a third slot; the oldest entry is now bitmap "a", so it goes
        // and is the first one reported.
        Assert.NotSame(b, cache.GetLayout("b", Style));
        Assert.Equal([a], evicted);
    }

    [Fact]
    public void The_byte_bound_drops_bitmaps_and_reports_them()
    {
        var cache = new TextCache(maxBytes: 200_000);
        var evicted = new List<RgbaBitmap>();
        cache.BitmapEvicted += evicted.Add;

        for (var i = 0; i < 40; i++)
            cache.GetBitmap($"Label number {i} with some length", Style with { FontSize = 40 });

        Assert.InRange(cache.Bytes, 1, 200_000);
        Assert.NotEmpty(evicted);
        cache.Clear();
        Assert.Equal(0, cache.Count);
        Assert.Equal(0, cache.Bytes);
    }

    [Fact]
    public void Parallel_callers_share_one_result()
    {
        var cache = new TextCache();

        var results = Enumerable.Range(0, 16).AsParallel().Select(i => cache.GetBitmap($"Shared {i % 4}", Style)).ToList();

        // i % 4 yields four texts, so 16 calls must end with four distinct bitmap ids even when
        // they race.
        Assert.Equal(4, results.Select(r => r.Id).Distinct().Count());
    }
}
