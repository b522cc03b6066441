using Common.GameCore;
using Engine.Core;
using Engine.Input;

namespace Framework.Tests;

public sealed class UIViewManagerTests : IDisposable
{
    private readonly UIWorld _ui = new();

    public UIViewManagerTests() => ViewLog.Lines.Clear();

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void Ordered_layer_draws_views_by_order_whatever_the_order_they_were_shown_in()
    {
        UIMgr.GetView<GroundTen>().Open();
        UIMgr.GetView<GroundZero>().Open();
        UIMgr.GetView<GroundFive>().Open();

        var layer = _ui.Manager.GetLayer(EViewType.Ground);
        Assert.Equal(new[] { "GroundZero", "GroundFive", "GroundTen" }, layer.viewList.Select(v => v.GetType().Name));
        var canvas = _ui.Manager.GroundCanvas!.Transform;
        Assert.Equal(new[] { "Plain", "Plain", "Plain" }, canvas.Children.Select(c => c.GameObject.Name));
        Assert.Equal(layer.viewList.Select(v => v.root), canvas.Children);

        // Shown again, a view keeps one place in the list.
        UIMgr.GetView<GroundZero>().Show();
        Assert.Equal(3, layer.viewList.Count);
        Assert.Equal(layer.viewList.Select(v => v.root), canvas.Children);
    }

    [Fact]
    public void Closing_a_full_view_reopens_the_one_it_covered_and_a_home_view_starts_a_new_history()
    {
        var a = UIMgr.GetView<FullA>();
        var b = UIMgr.GetView<FullB>();
        a.Open();
        b.Open();
        Assert.Equal(EViewState.Close, UIMgr.GetState<FullA>());
        Assert.Equal(typeof(FullA), b.OpenFromView);

        b.Close();
        Assert.Equal(EViewState.Open, UIMgr.GetState<FullA>());
        Assert.Equal(EViewState.Close, UIMgr.GetState<FullB>());
        Assert.Equal(typeof(FullB), a.BackFromView);
        Assert.Same(a, _ui.Manager.GetLast(EViewType.Main));

        var home = UIMgr.GetView<HomeC>();
        home.Open();
        Assert.Equal(typeof(FullA), home.BackFromView);
        home.Close();
        Assert.Equal(EViewState.Close, UIMgr.GetState<FullA>());
        Assert.Null(_ui.Manager.GetLast(EViewType.Main));
        Assert.Equal(new[] { "FullA.Init", "FullA.OnShow", "FullA.OnClose", "FullA.OnShow", "FullA.OnClose" }, ViewLog.Of("FullA"));
    }

    [Fact]
    public void Views_are_reported_when_shown_and_full_views_switch_the_banner()
    {
        UIMgr.GetView<FullA>().Open();
        UIMgr.GetView<FullB>().Open();
        UIMgr.GetView<FullB>().Close();

        Assert.Equal(new[] { "FullA", "FullB", "FullA" }, _ui.Face.EventsNamed("all_interface_show").Select(e => e.Entrance));
        Assert.All(_ui.Face.EventsNamed("all_interface_show"), e => Assert.Equal(new[] { "", "", "" }, new[] { e.Tab, e.Remark, e.Statistics }));
        // The banner is asked for only when the wish changes: on with B, off again with A.
        Assert.Equal(new[] { true, false }, _ui.Face.Banners);
    }

    [Fact]
    public void State_goes_from_none_to_open_to_close_and_back_to_none_when_deleted()
    {
        Assert.Equal(EViewState.None, UIMgr.GetState<FullA>());
        UIMgr.GetView<FullA>().Close();
        Assert.Empty(ViewLog.Lines);

        UIMgr.GetView<FullA>().Open();
        Assert.Equal(EViewState.Open, UIMgr.GetState<FullA>());
        UIMgr.GetView<FullA>().Close();
        Assert.Equal(EViewState.Close, UIMgr.GetState<FullA>());

        UIMgr.GetView<FullB>().Open();
        UIMgr.DelView<FullB>();
        Assert.Equal(EViewState.None, UIMgr.GetState<FullB>());
        Assert.Equal(new[] { "FullB.Init", "FullB.OnShow", "FullB.OnClose", "FullB.OnDestroy" }, ViewLog.Of("FullB"));
        Assert.Null(_ui.Manager.GetLast(EViewType.Main));
    }

    [Fact]
    public void Clear_removes_every_view_but_the_excluded_ones()
    {
        UIMgr.GetView<FullA>().Open();
        UIMgr.GetView<GroundTen>().Open();
        UIMgr.GetView<Toast>().OpenMsg("hello");

        var done = _ui.Manager.Clear(new[] { typeof(Toast) });
        _ui.Frames(1);

        Assert.False(done.IsRunning);
        Assert.Equal(new[] { "Toast" }, _ui.Manager.AllViewDict.Keys);
        Assert.Equal(EViewState.Open, UIMgr.GetState<Toast>());
        Assert.Equal(0, _ui.Manager.MainCanvas!.Transform.ChildCount);
        Assert.Contains("GroundTen.OnDestroy", ViewLog.Lines);
    }

    [Fact]
    public void Back_key_reaches_only_the_topmost_view_and_ignores_a_lone_toast()
    {
        UIMgr.GetView<Toast>().OpenMsg("just a toast");
        _ui.Driver.PressKey(Key.Escape);
        _ui.Frames(1);
        Assert.DoesNotContain(ViewLog.Lines, l => l.EndsWith(".OnBack", StringComparison.Ordinal));

        UIMgr.GetView<FullA>().Open();
        UIMgr.GetView<DialogA>().Open();
        _ui.Driver.PressKey(Key.Escape);
        _ui.Frames(1);
        Assert.Equal(new[] { "DialogA.OnBack" }, ViewLog.Lines.Where(l => l.EndsWith(".OnBack", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_second_finger_does_nothing_while_the_first_is_down(bool touchFilter)
    {
        if (touchFilter) _ui.Manager.SetCanvasTouchFilter();
        var view = UIMgr.GetView<ButtonsView>();
        view.Open();
        var clicked = new List<string>();
        foreach (var name in new[] { "btn", "other" })
            view.Find<UIButton>("Content/" + name)!.OnClick(b => clicked.Add(b.Name));
        _ui.Frames(1);

        // The first finger rests on the background; a second one taps a button.
        _ui.Input.PointerDown(0, new System.Numerics.Vector2(20, 20));
        _ui.Frames(1);
        _ui.Driver.ClickAt(UIWorld.ScreenOf(view.Find("Content/btn")!), pointer: 1);
        _ui.Input.PointerUp(0);
        _ui.Frames(1);
        Assert.Empty(clicked);

        // The first finger alone still works, filter or not.
        _ui.Click(view.Find("Content/other")!);
        Assert.Equal(new[] { "other" }, clicked);
    }

    [Fact]
    public void Safe_area_keeps_the_first_child_of_a_full_view_off_the_notch()
    {
        Engine.Rendering.Screen.SafeArea = new Rect(0, 40, 540, 880); // 40 px bar at the bottom, 40 px notch at the top
        UIMgr.GetView<FullA>().Open();

        var content = (RectTransform)UIMgr.GetView<FullA>().root!.GetChild(0);
        float scale = _ui.Manager.CanvasScaleFactor;
        Assert.Equal(0.5f, scale);
        Assert.Equal(new System.Numerics.Vector2(1080, 1920 - 160), content.Size);
        Assert.Equal(new System.Numerics.Vector2(0, 0), content.AnchoredPosition);
    }

    [Fact]
    public void Real_time_waits_keep_counting_while_the_game_is_paused()
    {
        var view = UIMgr.GetView<FullA>();
        int real = 0, scaled = 0;
        Engine.Time.Time.TimeScale = 0f;
        view.WaitForRealSeconds(0.5f, () => real++);
        view.WaitForSeconds(0.5f, () => scaled++);
        view.WaitForRealSeconds(0f, () => real += 10);
        Assert.Equal(10, real);

        _ui.Seconds(1f);
        Assert.Equal(11, real);
        Assert.Equal(0, scaled);
    }
}
