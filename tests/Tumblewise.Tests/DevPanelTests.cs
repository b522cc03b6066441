using Common.GameCore;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Input;
using Engine.UI;
using PrizeGame;
using Tumblewise.UI;

namespace Tumblewise.Tests;

/// <summary>The developer panel and the log viewer over a running level, driven through their buttons and keys.</summary>
public sealed class DevPanelTests
{
    private const string P = "Panel/TestPanel/";

    private static void Click(GameWorld g, BaseView view, string path) => g.Click(view, path, settle: 0.05f);

    private static UITest OpenPanel(GameWorld g)
    {
        g.StartLevel(4);
        var panel = UIMgr.GetView<UITest>();
        panel.Open();
        g.Seconds(0.6f);
        return panel;
    }

    [Fact]
    public void The_level_buttons_step_and_jump_the_level_and_reload_it()
    {
        using var g = new GameWorld();
        var panel = OpenPanel(g);
        var first = g.Level;

        Click(g, panel, P + "DownLevel");
        Assert.Equal(5, GamePrefs.Instance.CurLevel);
        Assert.True(g.Until(() => GameManager.instance is { } gm && !ReferenceEquals(gm, first), 5), "the level reloaded");

        Click(g, panel, P + "UpLevel");
        Click(g, panel, P + "UpLevel");
        Assert.Equal(3, GamePrefs.Instance.CurLevel);

        panel.InputField_Level!.Text = "9";
        Click(g, panel, P + "LevelPanel/Button_Level");
        Assert.Equal(9, GamePrefs.Instance.CurLevel);

        panel.InputField_Level.Text = "";
        Click(g, panel, P + "LevelPanel/Button_Level");
        Assert.Equal(9, GamePrefs.Instance.CurLevel);
    }

    [Fact]
    public void The_goods_panel_shows_and_sets_the_cash_balance()
    {
        using var g = new GameWorld();
        GamePrefs.Instance.CashCount = 4.25f;
        var panel = OpenPanel(g);
        Assert.False(panel.Find(P + "GoodsPanel")!.ActiveSelf);

        Click(g, panel, P + "Goods");
        Assert.True(panel.Find(P + "GoodsPanel")!.ActiveSelf);
        Assert.Equal("4.25", panel.InputField_Cash!.Text);

        panel.InputField_Cash.Text = "120.5";
        Click(g, panel, P + "GoodsPanel/Button_Cash");
        Assert.Equal(120.5f, GamePrefs.Instance.CashCount);
        Assert.Equal("$120.5", UIMgr.GetView<UIGame>().cashText!.Value);
    }

    [Fact]
    public void The_puzzle_goods_buttons_come_from_the_puzzle_table_and_add_to_the_bag()
    {
        using var g = new GameWorld();
        var panel = OpenPanel(g);

        Click(g, panel, P + "SHIWU");

        Assert.Equal(UITest.GoodsIds.Length, panel.shuwuLists.Count);
        Assert.Equal(UITest.GoodsIds.Select(id => id.ToString()), panel.shuwuLists.Select(b => b.Transform.Find("Text1")!.GameObject.GetComponent<Text>()!.Value));
        panel.shuwuInputField!.Text = "3";
        var button = panel.shuwuLists[1];
        g.Click(button, settle: 0.05f);

        Assert.Equal(3f, PrizesModel.Instance.GetGoodsNumByGoodsId(1002));
        Assert.Equal("3", button.Transform.Find("Text")!.GameObject.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void Win_level_completes_the_level_and_the_language_button_walks_the_languages()
    {
        using var g = new GameWorld();
        var panel = OpenPanel(g);
        g.Seconds(0.6f);
        string first = panel.languageText!.Value;

        Click(g, panel, P + "Language");
        Assert.NotEqual(first, panel.languageText.Value);

        Click(g, panel, P + "WinLevel");
        Assert.True(g.Until(() => UIMgr.GetState<UIWinLevel>() == EViewState.Open, 5), "the win dialog opened");
        Assert.True(g.Bottle.isFilReach);
    }

    [Fact]
    public void The_task_panel_copy_shows_what_the_in_game_panel_shows_and_only_with_gift_cards()
    {
        using var g = new GameWorld();
        Tumblewise.ABTest.GiftCardABTest.Instance.Reset0(true);
        var prefs = WithdrawComponent.WithdrawPrefs.Instance;
        prefs.SaveWithDrawTask(new WithdrawComponent.WithdrawTaskData(1, 1, 0, 0));
        var panel = OpenPanel(g);
        var screen = UIMgr.GetView<UIGame>();
        screen.WithDrawProgressUpdate();

        Assert.True(panel.Find("Panel/WithdrawTask")!.ActiveSelf);
        Assert.Equal(screen.taskTargetBtText!.Value, panel.Find<Text>("Panel/WithdrawTask/TaskTargetBt/Text")!.Value);
        Assert.Equal(screen.taskTargetWarmText!.Value, panel.Find<Text>("Panel/WithdrawTask/TaskTargetWarn/Text")!.Value);
        Assert.Equal(screen.taskTargetBtFill!.FillAmount, panel.Find<Image>("Panel/WithdrawTask/TaskTargetBt/Fill")!.FillAmount, 3);
        Assert.Matches(@"^\d+/60$", screen.taskTargetBtText.Value);
        Assert.False(panel.Find("Panel/WithdrawTask/TaskTargetWarn")!.ActiveSelf);
        Click(g, panel, "Panel/WithdrawTask/TaskTargetBt");
        Assert.True(panel.Find("Panel/WithdrawTask/TaskTargetWarn")!.ActiveSelf);

        Tumblewise.ABTest.GiftCardABTest.Instance.Reset0(false);
        panel.RefreshTask();
        Assert.False(panel.Find("Panel/WithdrawTask")!.ActiveSelf);
    }

    [Theory]
    [InlineData("1", true)]
    [InlineData("0", false)]
    [InlineData("x", false)]
    public void The_hosts_debug_switch_opens_the_log_viewer_only_when_positive(string value, bool opens)
    {
        using var g = new GameWorld();
        g.StartLevel(1);
        var receiver = new GameObject("PlatformToGame").AddComponent<PlatformToGame>();
        try
        {
            receiver.OrrinLog(value);
            g.Frames(2);
            Assert.Equal(opens, UIMgr.GetState<UILogView>() == EViewState.Open);
        }
        finally { Log.MinimumLevel = LogLevel.Info; }
    }

    [Fact]
    public void F12_and_F10_open_the_panels_only_where_the_run_allows_them()
    {
        using var g = new GameWorld();
        g.StartLevel(1);
        var keys = DevPanels.Attach(devOption: false);
        Assert.Equal(DevPanels.DevelopmentBuild, keys is not null);
        Assert.NotNull(keys);

        g.Input.PressKey(DevPanels.LogViewerKey);
        g.Frames(3);
        Assert.NotEqual(EViewState.Open, UIMgr.GetState<UILogView>());

        g.Input.PressKey(Key.F12);
        g.Frames(3);
        Assert.Equal(EViewState.Open, UIMgr.GetState<UITest>());
        g.Input.PressKey(Key.F12);
        g.Frames(3);
        Assert.Equal(EViewState.Close, UIMgr.GetState<UITest>());

        keys.logKey = true;
        g.Input.PressKey(DevPanels.LogViewerKey);
        g.Frames(3);
        Assert.Equal(EViewState.Open, UIMgr.GetState<UILogView>());
    }

    [Fact]
    public void The_log_viewer_filters_by_channel_and_level_shows_the_newest_last_and_copies()
    {
        using var g = new GameWorld();
        g.StartLevel(1);
        var history = new LogHistory(capacity: 50);
        for (int i = 0; i < 60; i++) history.Write(i % 3 == 0 ? LogLevel.Warning : LogLevel.Info, i % 2 == 0 ? "Net" : "UI", "line " + i);
        var view = UIMgr.GetView<UILogView>();
        view.history = history;
        view.Open();
        g.Frames(3);

        Assert.Equal(50, view.shown.Count);
        Assert.Equal("line 59", view.shown[^1].Message);
        Assert.Contains(view.shown.Count - 1, view.list!.ActiveItems.Keys);
        Assert.Equal("All channels", view.channelText!.Value);

        Click(g, view, "Panel/ChannelBt");
        Assert.Equal("Net", view.channelText.Value);
        Assert.All(view.shown, e => Assert.Equal("Net", e.Channel));
        Click(g, view, "Panel/LevelBt");
        Click(g, view, "Panel/LevelBt");
        Assert.Equal("Warnings and up", view.levelText!.Value);
        Assert.All(view.shown, e => Assert.True(e.Level >= LogLevel.Warning && e.Channel == "Net"));

        history.Write(LogLevel.Error, "Net", "newest");
        g.Frames(2);
        Assert.Equal("newest", view.shown[^1].Message);

        Click(g, view, "Panel/CopyBt");
        var copied = Clipboard.LastCopied.TrimEnd('\n').Split('\n');
        Assert.Equal(view.shown.Count, copied.Length);
        Assert.EndsWith("ERR [Net] newest", copied[^1]);

        Click(g, view, "Panel/ChannelBt");
        Click(g, view, "Panel/ChannelBt");
        Assert.Equal("All channels", view.channelText.Value);
    }
}
