using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class RecyclingVerticalListTests
{
    private static readonly Vector2 Centre = new(270, 480);

    /// <summary>Rows of 100 with 20 between them in a 600-high view: at most 6 rows show, plus 1 kept.</summary>
    private static (RecyclingVerticalList List, ScrollRect Scroll, Dictionary<GameObject, int> Bound) MakeList(int count)
    {
        var canvas = UIWorld.Canvas("C");
        var (scroll, content) = ScrollRectTests.MakeScroll(canvas.Transform, new Vector2(600, 600), new Vector2(600, 0));
        scroll.MovementType = ScrollMovementType.Clamped;
        var template = GameObject.CreateDetached("Row", rect: true);
        template.AddComponent<Image>();
        template.AddComponent<Text>();
        template.RectTransform!.SizeDelta = new Vector2(500, 100);
        var list = scroll.GameObject.AddComponent<RecyclingVerticalList>();
        list.ItemTemplate = template;
        list.Spacing = 20;
        var bound = new Dictionary<GameObject, int>(ReferenceEqualityComparer.Instance);
        list.BindItem = (i, go) =>
        {
            bound[go] = i;
            go.GetComponent<Text>()!.Value = $"row {i}";
        };
        list.ItemCount = count;
        return (list, scroll, bound);
    }

    private static void AssertRowsConsistent(RecyclingVerticalList list, Dictionary<GameObject, int> bound)
    {
        Assert.InRange(list.ActiveItems.Count, 1, 7);
        Assert.InRange(list.CreatedItemCount, 1, 7);
        Assert.True(list.ActiveItems.ContainsKey(list.FirstVisibleIndex));
        foreach (var (index, go) in list.ActiveItems)
        {
            Assert.Equal(index, bound[go]);
            Assert.Equal($"row {index}", go.GetComponent<Text>()!.Value);
            Assert.Equal(-index * 120f, go.RectTransform!.AnchoredPosition.Y, 2);
            Assert.True(go.ActiveSelf);
        }
    }

    [Fact]
    public void Scrolling_through_a_thousand_rows_reuses_a_handful_of_objects()
    {
        using var w = new UIWorld();
        var (list, scroll, bound) = MakeList(1000);
        w.Frame();
        Assert.Equal(1000 * 100 + 999 * 20, scroll.Content!.Size.Y, 1);
        Assert.Equal(Enumerable.Range(0, 6), list.ActiveItems.Keys.Order());

        var seen = new HashSet<int>(list.ActiveItems.Keys);
        while (list.LastVisibleIndex < 999)
        {
            w.Input.Scroll(Centre, -5);
            w.Frame();
            AssertRowsConsistent(list, bound);
            foreach (var i in list.ActiveItems.Keys) seen.Add(i);
        }
        Assert.Equal(1000, seen.Count);
        Assert.Equal(995, list.FirstVisibleIndex);

        // Dragging back down the list works the same way.
        for (int i = 0; i < 5; i++) w.Drag(Centre, Centre - new Vector2(0, 200), steps: 4);
        w.Frame(20);
        AssertRowsConsistent(list, bound);
        Assert.InRange(list.FirstVisibleIndex, 960, 990);
    }

    [Fact]
    public void Scroll_to_index_puts_the_row_at_the_top_at_once_or_over_time()
    {
        using var w = new UIWorld();
        var (list, _, bound) = MakeList(1000);
        w.Frame();

        list.ScrollToIndex(500);
        Assert.Equal(500, list.FirstVisibleIndex);
        AssertRowsConsistent(list, bound);

        // The end of the list cannot come further up than the view's bottom.
        list.ScrollToIndex(999);
        Assert.Equal(995, list.FirstVisibleIndex);

        list.ScrollToIndex(10, duration: 0.5f);
        w.Frame(10);
        Assert.True(list.IsScrollAnimating);
        Assert.InRange(list.FirstVisibleIndex, 11, 994);
        w.Frame(30);
        Assert.False(list.IsScrollAnimating);
        Assert.Equal(10, list.FirstVisibleIndex);
        AssertRowsConsistent(list, bound);
    }

    [Fact]
    public void Changing_the_count_or_clearing_returns_rows()
    {
        using var w = new UIWorld();
        var (list, scroll, bound) = MakeList(1000);
        w.Frame();
        list.ScrollToIndex(300);

        list.ItemCount = 3;
        w.Frame();
        Assert.Equal(new[] { 0, 1, 2 }, list.ActiveItems.Keys.Order());
        Assert.Equal(3 * 100 + 2 * 20, scroll.Content!.Size.Y, 1);
        AssertRowsConsistent(list, bound);

        list.Clear();
        Assert.Empty(list.ActiveItems);
        Assert.Equal(0, list.ItemCount);
    }

    private sealed class RowSource : IRecyclingItemSource
    {
        public readonly Stack<GameObject> Pool = new();
        public readonly List<string> Calls = new();
        public int Made;

        public GameObject GetItem(int index)
        {
            Calls.Add($"get {index}");
            if (Pool.Count > 0) { var go = Pool.Pop(); go.SetActive(true); return go; }
            Made++;
            var row = new GameObject($"Rank{Made}", rect: true);
            row.RectTransform!.SizeDelta = new Vector2(500, 100);
            return row;
        }

        public void ReturnItem(GameObject item)
        {
            Calls.Add($"return {item.Name}");
            item.SetActive(false);
            Pool.Push(item);
        }

        public void ProvideData(GameObject item, int index) => Calls.Add($"data {index}");
    }

    [Fact]
    public void An_owner_can_supply_and_pool_the_rows()
    {
        using var w = new UIWorld();
        var (list, _, bound) = MakeList(0);
        var source = new RowSource();
        list.ItemHeight = 100;
        list.ItemSource = source;
        list.ItemCount = 1000;
        Assert.Equal(6, source.Made);
        Assert.Contains("data 5", source.Calls);

        list.RefillFrom(400);
        Assert.Equal(400, list.FirstVisibleIndex);
        Assert.InRange(source.Made, 6, 7);
        Assert.Contains(source.Calls, c => c.StartsWith("return "));
        Assert.Contains("data 400", source.Calls);
        foreach (var (index, go) in list.ActiveItems) Assert.Equal(index, bound[go]);
        Assert.Equal(0, list.CreatedItemCount);
    }
}
