using System.Diagnostics;
using Common.GameCore;
using Engine.Hosting;
using Tumblewise.Desktop;
using Tumblewise.UI;

namespace Tumblewise.Tests;

public class AppDialogTests
{
    private static UIRateUs OpenRateUs(AppWorld w)
    {
        var view = UIMgr.GetView<UIRateUs>();
        view.Open();
        w.Seconds(0.4f);
        return view;
    }

    private static void Click(AppWorld w, BaseView view, string path) =>
        w.Driver.ClickAt(InputDriver.ScreenPositionOf(view.Find(path)!));

    [Fact]
    public void Showing_the_rate_us_dialog_counts_the_opening_and_hides_every_star()
    {
        using var w = new AppWorld();
        var host = w.InstallScriptedHost();
        GamePrefs.Instance.UIRateUsOpenCount = 2;

        var view = OpenRateUs(w);

        Assert.Equal(3, GamePrefs.Instance.UIRateUsOpenCount);
        Assert.Equal(0, view.star);
        Assert.Equal(5, view.stars.Count);
        Assert.All(view.stars, s => Assert.False(s.GameObject.ActiveSelf));
        Assert.Contains(host.CallsTo("Upload103Bridge"), c => c.Args.SequenceEqual(new object?[] { "rate_show", "", "3", "", "" }));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 3)]
    [InlineData(4, 5)]
    public void A_star_button_lights_the_stars_up_to_it(int button, int lit)
    {
        using var w = new AppWorld();
        var view = OpenRateUs(w);

        Click(w, view, $"Panel/Bg/Star/Star ({button})");

        Assert.Equal(lit, view.star);
        Assert.Equal(Enumerable.Range(0, 5).Select(i => i < lit), view.stars.Select(s => s.GameObject.ActiveSelf));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(4, false)]
    [InlineData(5, true)]
    public void Submitting_thanks_the_player_and_only_five_stars_open_the_review_page(int stars, bool review)
    {
        using var w = new AppWorld();
        var started = new List<ProcessStartInfo>();
        DesktopHost.Install(w.World, new DesktopHostOptions { StartProcess = started.Add });
        int closed = 0;
        UIRateUs.OnClosed = () => closed++;
        try
        {
            var view = OpenRateUs(w);
            if (stars > 0) Click(w, view, $"Panel/Bg/Star/Star ({stars - 1})");

            Click(w, view, "Panel/Bg/SubmitBt");
            w.Seconds(0.4f);

            Assert.Equal(review, started.Count == 1);
            Assert.Equal(review, GamePrefs.Instance.UIRateIsOk);
            Assert.Equal(EViewState.Open, UIMgr.GetState<Toast>());
            Assert.Equal(EViewState.Close, UIMgr.GetState<UIRateUs>());
            Assert.Equal(1, closed);
            var line = File.ReadAllLines(Path.Combine(w.DataDir, "events.jsonl")).Last();
            Assert.Contains($"\"operationCode\":\"rate_submit\",\"statisticsObject\":\"\",\"entrance\":\"1\",\"tab\":\"{stars}star\"", line);
        }
        finally { UIRateUs.OnClosed = null; }
    }

    [Fact]
    public void The_close_button_reports_a_close_and_hands_over()
    {
        using var w = new AppWorld();
        var host = w.InstallScriptedHost();
        int closed = 0;
        UIRateUs.OnClosed = () => closed++;
        try
        {
            var view = OpenRateUs(w);
            Click(w, view, "Panel/Bg/CloseBt");
            w.Seconds(0.4f);

            Assert.Equal(1, closed);
            Assert.Contains(host.CallsTo("Upload103Bridge"), c => c.Args.SequenceEqual(new object?[] { "rate_submit", "", "1", "close", "" }));
            Assert.Equal(0, host.CountOf("OpenUrlOnWebViewBridge"));
        }
        finally { UIRateUs.OnClosed = null; }
    }

    [Fact]
    public void The_network_error_dialog_sits_over_the_busy_indicator()
    {
        using var w = new AppWorld();
        UIMgr.GetView<WaitingView>().Open();
        var dialog = UIMgr.GetView<NetworkErrorUI>();
        dialog.Open(null, true);
        w.Seconds(0.5f);

        Assert.Equal(EViewType.Other, dialog.ViewType);
        Assert.True(dialog.order > UIMgr.GetView<WaitingView>().order);
        Assert.True(dialog.root!.GetSiblingIndex() > UIMgr.GetView<WaitingView>().root!.GetSiblingIndex());
        Assert.True(dialog.closeBt!.GameObject.ActiveSelf);
        var retry = dialog.Find("Panel/retryBt")!;
        Assert.Same(retry, Engine.UI.UIHitTest.First(InputDriver.ScreenPositionOf(retry)));
    }
}
