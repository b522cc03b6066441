using System.Numerics;
using Common.GameCore;
using Engine.Input;

namespace Framework.Tests;

public sealed class UIDialogTests : IDisposable
{
    private readonly UIWorld _ui = new();

    public UIDialogTests() => ViewLog.Lines.Clear();

    public void Dispose() => _ui.Dispose();

    private static float FrameScale(Dialog d) => d.m_Frame!.Transform.LocalScale.X;

    [Fact]
    public void A_dialog_sits_between_its_mask_and_its_blocker_and_pops_in()
    {
        var a = UIMgr.GetView<DialogA>();
        a.Open();

        var node = a.root!;
        Assert.Equal("Dialog", node.GameObject.Name);
        Assert.Equal(new[] { "Mask", "Frame", "Blank" }, node.Children.Select(c => c.GameObject.Name));
        Assert.NotNull(node.GetChild(2).GameObject.GetComponent<UIBlank>());
        Assert.Equal(Vector3.Zero, a.m_Blank!.Transform.LocalScale);
        Assert.Equal(0.001f, FrameScale(a), 4);

        _ui.Seconds(0.1f);
        Assert.InRange(FrameScale(a), 0.3f, 1.1f);
        _ui.Seconds(0.25f);
        Assert.Equal(1f, FrameScale(a), 3);
        Assert.Equal(1, ViewLog.Lines.Count(l => l == "DialogA.AfterOpenTween"));
    }

    [Fact]
    public void A_view_counts_as_opened_once_its_pop_in_is_over_or_a_frame_after_it_shows_and_not_when_closed_before()
    {
        var opened = new List<(string View, float Scale)>();
        UIMgr.ViewOpened += v => opened.Add((v.GetType().Name, v is Dialog d ? FrameScale(d) : 1f));
        var a = UIMgr.GetView<DialogA>();
        var b = UIMgr.GetView<DialogB>();
        a.Open();
        _ui.Seconds(0.2f);
        Assert.Empty(opened);                              // still popping in
        _ui.Seconds(0.1f);
        Assert.Equal([("DialogA", 1f)], opened);

        // A dialog that replaces another is opened after the half-second wait and its own pop-in.
        opened.Clear();
        b.Open();
        _ui.Seconds(0.7f);
        Assert.Empty(opened);
        _ui.Seconds(0.1f);
        Assert.Equal([("DialogB", 1f)], opened);

        // A plain view: not in the frame it shows (its components start in the next), then once.
        opened.Clear();
        var full = UIMgr.GetView<FullA>();
        full.Open();
        Assert.Empty(opened);
        _ui.Frames(1);
        _ui.Frames(1);
        Assert.Equal([("FullA", 1f)], opened);
        _ui.Frames(3);
        Assert.Single(opened);

        // Closed before it counted: never reported (the view it brought back is).
        opened.Clear();
        var other = UIMgr.GetView<FullB>();
        other.Open();
        other.Close();
        _ui.Frames(3);
        Assert.DoesNotContain(opened, o => o.View == "FullB");
    }

    [Fact]
    public void Reopening_an_open_dialog_closes_and_shows_it_again_without_the_replace_delay()
    {
        var a = UIMgr.GetView<DialogA>();
        a.Open();
        _ui.Seconds(0.5f);
        ViewLog.Lines.Clear();

        a.Open();
        Assert.Equal(new[] { "DialogA.OnClose", "DialogA.OnShow" }, ViewLog.Lines);
        Assert.Single(_ui.Manager.GetLayer(EViewType.Dialog).viewList);
        Assert.Equal(0.001f, FrameScale(a), 4);
        _ui.Seconds(0.1f);
        Assert.True(FrameScale(a) > 0.2f, "the pop-in starts at once");
        _ui.Seconds(0.25f);
        Assert.Equal(1f, FrameScale(a), 3);
    }

    [Fact]
    public void Opening_a_second_dialog_closes_the_first_and_waits_half_a_second_before_popping_in()
    {
        var a = UIMgr.GetView<DialogA>();
        var b = UIMgr.GetView<DialogB>();
        a.Open();
        _ui.Seconds(0.5f);

        b.Open();
        var layer = _ui.Manager.GetLayer(EViewType.Dialog);
        Assert.Equal(new IView[] { b }, layer.viewList);
        // A closes with its animation: still on screen at first, its blocker up.
        Assert.Equal(EViewState.Open, UIMgr.GetState<DialogA>());
        Assert.Equal(Vector3.One, a.m_Blank!.Transform.LocalScale);

        _ui.Seconds(0.4f);
        Assert.Equal(EViewState.Close, UIMgr.GetState<DialogA>());
        Assert.Contains("DialogA.OnClose", ViewLog.Lines);
        Assert.Equal(0.001f, FrameScale(b), 4);

        _ui.Seconds(0.2f);
        Assert.True(FrameScale(b) > 0.001f, "B pops in after 0.5 s");
        _ui.Seconds(0.3f);
        Assert.Equal(1f, FrameScale(b), 3);
    }

    [Fact]
    public void The_back_key_is_ignored_while_a_dialog_closes()
    {
        var a = UIMgr.GetView<DialogA>();
        a.Open();
        _ui.Seconds(0.5f);

        a.Close();
        _ui.Driver.PressKey(Key.Escape);
        Assert.DoesNotContain("DialogA.OnBack", ViewLog.Lines);

        _ui.Seconds(0.5f);
        Assert.Equal(EViewState.Close, UIMgr.GetState<DialogA>());
        Assert.Equal(0f, FrameScale(a), 3);

        a.Open();
        _ui.Seconds(0.5f);
        _ui.Driver.PressKey(Key.Escape);
        Assert.Contains("DialogA.OnBack", ViewLog.Lines);
    }

    [Fact]
    public void Reopening_a_dialog_while_it_closes_keeps_it_open()
    {
        var a = UIMgr.GetView<DialogA>();
        a.Open();
        _ui.Seconds(0.5f);
        a.Close();
        _ui.Seconds(0.1f);

        a.Open();
        _ui.Seconds(1f);
        Assert.Equal(EViewState.Open, UIMgr.GetState<DialogA>());
        Assert.Equal(1f, FrameScale(a), 3);
        Assert.Equal(Vector3.Zero, a.m_Blank!.Transform.LocalScale);
    }

    [Fact]
    public void Two_toasts_in_a_row_show_the_second_text_for_two_more_seconds()
    {
        var toast = UIMgr.GetView<Toast>();
        toast.OpenMsg("first");
        _ui.Seconds(1.5f);
        toast.OpenMsg("second and longer, long enough to wrap onto another line of the bubble");

        Assert.Equal("second and longer, long enough to wrap onto another line of the bubble", toast.lb_message!.Value);
        Assert.Equal(toast.lb_message.PreferredHeight, toast.Content!.Size.Y, 3);
        Assert.True(toast.lb_message.PreferredHeight > 60, "two lines");
        _ui.Seconds(1.5f);
        Assert.Equal(Vector3.One, toast.Content.LocalScale);
        _ui.Seconds(0.7f);
        Assert.Equal(Vector3.Zero, toast.Content.LocalScale);

        // Once shrunk away, the next toast is seen at full size again.
        toast.OpenMsg("third");
        _ui.Frames(1);
        Assert.Equal(Vector3.One, toast.Content.LocalScale);
        Assert.Equal(new[] { "first", "second and longer, long enough to wrap onto another line of the bubble", "third" },
            _ui.Face.EventsNamed("all_toast_show").Select(e => e.Entrance));
    }

    [Fact]
    public void The_busy_indicator_draws_over_ordered_views_and_turns()
    {
        UIMgr.GetView<WaitingView>().Open();
        var spinner = UIMgr.GetView<WaitingView>().Find("Panel/Spinner")!;
        _ui.Frames(2);
        float before = spinner.Transform.LocalEulerAngles.Z;
        _ui.Seconds(0.1f);
        Assert.NotEqual(before, spinner.Transform.LocalEulerAngles.Z, 1);
        Assert.Same(UIMgr.GetView<WaitingView>(), _ui.Manager.GetLast(EViewType.Other));
    }
}
