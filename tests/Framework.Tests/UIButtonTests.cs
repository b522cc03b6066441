using Common.GameCore;
using Engine.UI;

namespace Framework.Tests;

public sealed class UIButtonTests : IDisposable
{
    private readonly UIWorld _ui = new();
    private readonly ButtonsView _view;

    public UIButtonTests()
    {
        _view = UIMgr.GetView<ButtonsView>();
        _view.Open();
        _ui.Frames(1);
    }

    public void Dispose() => _ui.Dispose();

    private UIButton Button(string name) => _view.Find<UIButton>("Content/" + name)!;

    [Fact]
    public void A_click_plays_the_sound_calls_the_handler_and_reports_the_tag()
    {
        var clicks = new List<UIButton>();
        var button = Button("btn").OnClick(clicks.Add);

        _ui.Click(button.GameObject);

        Assert.Equal(new[] { button }, clicks);
        Assert.True(_ui.ClickPlaying);
        // "UIRoot/UICanvas/" and the layer canvas are dropped from the path.
        Assert.Equal("Buttons-Content-btn", button.tag);
        Assert.Equal(new AppEvent("all_button_click", "Buttons-Content-btn", "", "", ""), _ui.Face.EventsNamed("all_button_click").Single());
    }

    [Theory]
    [InlineData("UIRoot/UICanvas/DialogCanvas/UIWinLevel/Frame/btn_ok", "UIWinLevel-Frame-btn_ok")]
    [InlineData("UIRoot/UICanvas/MainCanvas/Home", "Home")]
    [InlineData("Short/Path/btn", "kept")]
    [InlineData("Fifteen/chars/x", "kept")]
    [InlineData("UIRoot/UICanvas/Toast", "Toast")]
    [InlineData("ExactlySixteen!!", "")]
    public void Tags_come_from_the_node_path(string path, string expected) =>
        Assert.Equal(expected, UIButton.TagFromPath(path, "kept"));

    [Fact]
    public void A_disabled_button_shows_its_message_instead_of_clicking_and_still_sounds()
    {
        ConfigMgr.Instance.InitMessageConfig("""[{ "key": "enter_account", "message": "Enter your account first" }]""");
        int clicks = 0;
        var button = Button("btn").OnClick(_ => clicks++).SetDisabled("enter_account");

        _ui.Click(button.GameObject);

        Assert.Equal(0, clicks);
        Assert.True(_ui.ClickPlaying);
        Assert.Equal(EViewState.Open, UIMgr.GetState<Toast>());
        Assert.Equal("Enter your account first", UIMgr.GetView<Toast>().lb_message!.Value);
    }

    [Fact]
    public void A_disabled_button_without_a_message_shows_no_toast()
    {
        var button = Button("btn").OnClick(_ => Assert.Fail("disabled")).SetDisabled(null);
        _ui.Click(button.GameObject);
        Assert.Equal(EViewState.None, UIMgr.GetState<Toast>());
    }

    [Theory]
    [InlineData(1.3f, 1, 0)]
    [InlineData(0.5f, 0, 1)]
    public void Holding_long_enough_is_a_long_press_and_not_a_click(float seconds, int longPresses, int clicks)
    {
        int presses = 0, taps = 0;
        var indication = new List<bool>();
        var button = Button("long").OnClick(_ => taps++).OnLongPress(_ => presses++).OnLongPressIng(indication.Add);

        _ui.Driver.Hold(button.Transform.GetPath(), seconds);
        _ui.Seconds(1f);

        Assert.Equal(longPresses, presses);
        Assert.Equal(clicks, taps);
        Assert.Equal(new[] { true, false }, indication);
    }

    [Fact]
    public void Disabled_with_auto_enable_greys_the_button_and_restores_it_after_its_cool_down()
    {
        var button = Button("grey");
        var graphics = button.GetComponentsInChildren<Graphic>();
        Assert.Equal(2, graphics.Length);

        button.SetDisabled("cooling", autoEnable: true, grey: true);
        Assert.False(button.GetEnabled());
        Assert.All(graphics, g => Assert.True(g.Grey));

        _ui.Seconds(2.9f);
        Assert.False(button.GetEnabled());
        _ui.Seconds(0.2f);
        Assert.True(button.GetEnabled());
        Assert.All(graphics, g => Assert.False(g.Grey));
    }

    [Fact]
    public void Disabling_again_without_auto_enable_cancels_the_pending_enable()
    {
        var button = Button("grey");
        button.SetDisabled("cooling", autoEnable: true);
        button.SetDisabled("for good");
        _ui.Seconds(4f);
        Assert.False(button.GetEnabled());
    }
}
