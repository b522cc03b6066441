using System.Numerics;
using Common.GameCore;
using Engine.Core;
using Engine.Diagnostics;
using Engine.UI;

namespace Tumblewise.Tests;

public class AppUtilsTests
{
    [Theory]
    [InlineData(0, "00:00", "00s")]
    [InlineData(5, "00:05", "05s")]
    [InlineData(75, "01:15", "01m:15s")]
    [InlineData(3600, "01:00:00", "01h:00m:00s")]
    [InlineData(3725, "01:02:05", "01h:02m:05s")]
    [InlineData(90000, "25:00:00", "25h:00m:00s")]
    [InlineData(266399, "73:59:59", "73h:59m:59s")]
    public void Clock_texts(double seconds, string text, string withUnits)
    {
        Assert.Equal(text, Utils.GetTimeText(seconds));
        Assert.Equal(withUnits, Utils.GetTimeText_sym(seconds));
    }

    [Theory]
    [InlineData("#FF000080", 255, 0, 0, 128)]
    [InlineData("00FF00", 0, 255, 0, 255)]
    [InlineData("0x0000FF", 0, 0, 255, 255)]
    [InlineData("#12345678", 0x12, 0x34, 0x56, 0x78)]
    [InlineData("#1234567", 0x12, 0x34, 0x56, 255)]
    public void Hex_colours(string hex, int r, int g, int b, int a) =>
        Assert.Equal(new Color(r / 255f, g / 255f, b / 255f, a / 255f), Utils.HexToColor(hex));

    [Theory]
    [InlineData("")]
    [InlineData("#F00")]
    [InlineData("zz0000")]
    [InlineData(null)]
    public void Unreadable_colours_are_white(string? hex) => Assert.Equal(Color.White, Utils.HexToColor(hex));

    [Fact]
    public void Texts_of_numbers_and_dates()
    {
        Assert.Equal("1,2,", Utils.IntsToString(new[] { 1, 2 }));
        Assert.Equal("", Utils.IntsToString(Array.Empty<int>()));
        Assert.Equal("", Utils.IntsToString(null));
        var t = new DateTime(2024, 5, 1, 8, 30, 15, 900, DateTimeKind.Local);
        Assert.Equal(1714552215L, Utils.ToSecond(t));
        Assert.Equal(new DateTime(2024, 5, 1, 8, 30, 15), Utils.ToDateTimeS(Utils.ToSecond(t)));
        Assert.Equal(-70f, Utils.GetFillX(100f, 0.3f), 3);
        Assert.Equal(0f, Utils.GetFillX(100f, 1.5f));
    }
}

public class AppUtilsWorldTests
{
    [Fact]
    public void Weighted_choice_never_picks_a_zero_weight_and_follows_the_weights()
    {
        using var w = new AppWorld();
        var counts = new int[3];
        for (int i = 0; i < 4000; i++) counts[Utils.RandomByWeight(new[] { 1, 3, 0 })]++;

        Assert.Equal(0, counts[2]);
        Assert.InRange(counts[1] / (double)counts[0], 2.5, 3.6);
        Assert.All(Enumerable.Range(0, 50), _ => Assert.Equal(1, Utils.RandomByWeight(new[] { 0, 5 })));
    }

    [Fact]
    public void Shuffling_permutes_in_place_and_leaves_one_item_alone()
    {
        using var w = new AppWorld();
        var one = new List<string> { "a" };
        Utils.Shuffle(one);
        Assert.Equal(new[] { "a" }, one);

        var orders = new HashSet<string>();
        for (int i = 0; i < 60; i++)
        {
            var list = Enumerable.Range(0, 6).ToList();
            Utils.Shuffle(list);
            Assert.Equal(Enumerable.Range(0, 6), list.Order());
            orders.Add(string.Join(",", list));
        }
        Assert.True(orders.Count > 30);
    }

    [Fact]
    public void Today_is_the_game_clock_in_universal_time()
    {
        using var w = new AppWorld();
        TimeMgr.Instance.SyncTime(new DateTime(2024, 12, 31, 23, 59, 59, DateTimeKind.Utc));
        Assert.Equal("2024-12-31", Utils.GetNowDateDayString());
        w.Seconds(1.5f);
        Assert.Equal("2025-01-01", Utils.GetNowDateDayString());
    }

    [Fact]
    public void Analytics_reach_the_host_in_its_field_order()
    {
        using var w = new AppWorld();
        var host = w.InstallScriptedHost();

        Utils.Upload("op", "entrance", "tab", "remark", "object");
        Utils.UploadAf("stay_2");

        Assert.Equal(new object?[] { "op", "object", "entrance", "tab", "remark" }, host.CallsTo("Upload103Bridge").Single().Args);
        Assert.Equal(new object?[] { "stay_2" }, host.CallsTo("UploadAfEvent").Single().Args);
    }

    [Fact]
    public void Child_lookup_and_hit_tests()
    {
        using var w = new AppWorld();
        var root = new GameObject("Root", rect: true);
        root.AddComponent<Canvas>();
        var box = new GameObject("Box", rect: true);
        box.Transform.SetParent(root.Transform, false);
        box.RectTransform!.SizeDelta = new Vector2(200, 200);
        box.RectTransform.AnchorMin = box.RectTransform.AnchorMax = new Vector2(0.5f, 0.5f);
        var image = box.AddComponent<Image>();
        w.Frames(1);

        Assert.Same(image, Utils.Find<Image>(root, "Box"));
        Assert.Null(Utils.Find<Text>(root, "Box"));
        Assert.Null(Utils.Find<Image>(root, "Missing"));
        Assert.True(w.Logged(LogLevel.Error, "'Box' under Root has no Text"));
        Assert.True(w.Logged(LogLevel.Error, "no child at 'Missing'"));

        var centre = Engine.Hosting.InputDriver.ScreenPositionOf(box);
        Assert.True(Utils.IsPointerOverElement(centre.X, centre.Y));
        Assert.Same(box, Utils.GetElementsUnderPointer(centre.X, centre.Y)[0].GameObject);
        Assert.False(Utils.IsPointerOverElement(2, 2));
    }

    [Fact]
    public void The_pop_in_waits_half_a_second_and_the_pop_out_calls_back_at_the_end()
    {
        using var w = new AppWorld();
        var frame = new GameObject("Frame", rect: true).Transform;

        Utils.UIOpen(frame);
        w.Seconds(0.45f);
        Assert.Equal(0.001f, frame.LocalScale.X, 4);
        w.Seconds(0.35f);
        Assert.Equal(1f, frame.LocalScale.X, 4);

        int called = 0;
        Utils.UIClose(frame, () => called++);
        w.Seconds(0.15f);
        Assert.True(frame.LocalScale.X > 1f);
        Assert.Equal(0, called);
        w.Seconds(0.15f);
        Assert.Equal(1, called);
        Assert.Equal(0f, frame.LocalScale.X, 4);
    }

    [Fact]
    public void A_burst_of_three_icons_completes_once_when_the_last_one_arrives_and_returns_them_to_the_pool()
    {
        using var w = new AppWorld();
        int completed = 0;
        var end = new Vector3(300, 700, 0);

        Utils.FlyAnim(new Vector3(540, 960, 0), end, "Common/UI/Blank", 3, () => completed++, EViewType.Toast);
        var pool = ResMgr.Instance.GetPool("Common/UI/Blank")!;
        w.Seconds(0.95f);
        Assert.Equal(0, completed);
        w.Seconds(0.2f);

        Assert.Equal(1, completed);
        Assert.Equal(3, pool.PoolObjects.Count);
        Assert.All(pool.PoolObjects, p => Assert.True(p.isInPool));
        w.Seconds(1f);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void A_single_icon_grows_flies_and_is_destroyed_on_arrival()
    {
        using var w = new AppWorld();
        var end = new Vector3(100, 200, 0);

        Utils.FlyAnim(new Vector3(500, 500, 0), end, "Common/UI/Blank", 0.6f, EViewType.Toast);
        var icon = ResMgr.Instance.GetPool("Common/UI/Blank")!.PoolObjects.Single(p => !p.isInPool);
        w.Seconds(0.3f);
        Assert.InRange(icon.Transform.LocalScale.X, 1f, 1.2f);
        w.Seconds(0.4f);

        Assert.False(EngineObject.IsAlive(icon.GameObject));
    }

    [Fact]
    public void An_empty_burst_completes_at_once()
    {
        using var w = new AppWorld();
        int completed = 0;
        Utils.FlyAnim(Vector3.Zero, Vector3.One, "Common/UI/Blank", 0, () => completed++, EViewType.Toast);
        w.Frames(2);
        Assert.Equal(1, completed);
    }
}
