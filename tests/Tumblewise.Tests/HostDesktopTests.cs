using System.Diagnostics;
using System.Reflection;
using System.Text.Json;
using Common.GameCore;
using Engine.Config;
using Engine.Diagnostics;
using Engine.Storage;
using Tumblewise.Desktop;
using Tumblewise.Platform;

namespace Tumblewise.Tests;

public class HostDesktopTests
{
    private static DesktopHost Install(AppWorld w, DesktopHostOptions? options = null) =>
        DesktopHost.Install(w.World, options ?? new DesktopHostOptions());

    [Fact]
    public void The_desktop_host_takes_every_contract_method_with_its_exact_signature()
    {
        foreach (var m in HostContract.Methods)
        {
            var mi = typeof(DesktopHost).GetMethod(m.Name, BindingFlags.Public | BindingFlags.Instance, m.Parameters.ToArray());
            Assert.True(mi is not null, $"no {m}");
            Assert.Equal(m.Returns ?? typeof(void), mi!.ReturnType);
        }
        Assert.Equal(16, HostContract.Methods.Count);
    }

    [Fact]
    public void One_upload_is_one_flushed_line_with_the_five_fields_in_host_order()
    {
        using var w = new AppWorld();
        var host = Install(w);

        Utils.Upload("level_pass", "12", "34.5", "retry", "UIGame");
        Utils.UploadAf("level_pass_12");

        var path = Path.Combine(w.DataDir, "events.jsonl");
        Assert.Equal(host.Events.Path, path);
        var lines = File.ReadAllLines(path);
        Assert.Equal(2, lines.Length);
        using var analytics = JsonDocument.Parse(lines[0]);
        Assert.Equal(new[] { "time", "kind", "operationCode", "statisticsObject", "entrance", "tab", "remark" },
            analytics.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.Equal(new[] { "analytics", "level_pass", "UIGame", "12", "34.5", "retry" },
            analytics.RootElement.EnumerateObject().Skip(1).Select(p => p.Value.GetString()));
        Assert.Equal("2024-05-01T09:30:00.000Z", analytics.RootElement.GetProperty("time").GetString());
        using var attribution = JsonDocument.Parse(lines[1]);
        Assert.Equal("attribution", attribution.RootElement.GetProperty("kind").GetString());
        Assert.Equal("level_pass_12", attribution.RootElement.GetProperty("name").GetString());
    }

    [Theory]
    [InlineData(false, true, 1)]
    [InlineData(true, false, 0)]
    public void The_rewarded_video_overlay_answers_watched_at_the_end_and_not_watched_when_closed(bool closeEarly, bool watched, int code)
    {
        using var w = new AppWorld();
        var host = Install(w);
        (bool, int)? got = null;

        GameToPlatform.WatchVideo((ok, c) => got = (ok, c));
        w.Frames(1);
        var overlay = host.CurrentVideo;
        Assert.NotNull(overlay);
        Assert.NotNull(Engine.Core.GameObject.Find(RewardedVideoOverlay.ObjectName + "/Video/CloseBt"));

        w.Seconds(2f);
        Assert.Null(got);
        if (closeEarly) w.Click(RewardedVideoOverlay.ObjectName + "/Video/CloseBt");
        else w.Seconds(3.1f);
        Assert.Null(got);
        Assert.Null(host.CurrentVideo);

        w.Seconds(0.6f);
        Assert.Equal((watched, code), got);
        Assert.Null(Engine.Core.GameObject.Find(RewardedVideoOverlay.ObjectName));
        Assert.Equal(EViewState.Close, UIMgr.GetState<WaitingView>());
    }

    [Theory]
    [InlineData("CloseBt")]
    [InlineData("PlayBt")]
    public void The_interstitial_overlay_answers_shown_when_closed(string button)
    {
        using var w = new AppWorld();
        var host = Install(w);
        bool? shown = null;

        GameToPlatform.PlayFullAd(4, "lose", ok => shown = ok);
        w.Frames(1);
        Assert.NotNull(host.CurrentInterstitial);
        w.Seconds(3f);
        Assert.Null(shown);

        w.Click($"{InterstitialOverlay.ObjectName}/Ad/{button}");
        w.Seconds(0.6f);

        Assert.True(shown);
        Assert.Null(host.CurrentInterstitial);
    }

    [Theory]
    [InlineData(DesktopAdsMode.Watched, true, 1, true)]
    [InlineData(DesktopAdsMode.Skipped, false, 0, true)]
    [InlineData(DesktopAdsMode.NoFill, false, 0, false)]
    public void Scripted_advert_modes_answer_without_an_overlay(DesktopAdsMode mode, bool watched, int code, bool shown)
    {
        using var w = new AppWorld();
        var host = Install(w, new DesktopHostOptions { Ads = mode });
        (bool, int)? video = null;
        bool? ad = null;

        GameToPlatform.WatchVideo((ok, c) => video = (ok, c));
        GameToPlatform.PlayFullAd(2, "win", ok => ad = ok);
        w.Frames(1);
        Assert.Null(host.CurrentVideo);
        Assert.Null(host.CurrentInterstitial);
        w.Seconds(0.6f);

        Assert.Equal((watched, code), video);
        Assert.Equal(shown, ad);
    }

    [Fact]
    public void With_adverts_off_requests_are_taken_and_never_answered()
    {
        using var w = new AppWorld();
        Install(w, new DesktopHostOptions { Ads = DesktopAdsMode.Off });
        int answers = 0;

        GameToPlatform.WatchVideo((_, _) => answers++);
        GameToPlatform.PlayFullAd(2, "win", _ => answers++);
        w.Seconds(10f);

        Assert.Equal(0, answers);
        Assert.Equal(EViewState.Open, UIMgr.GetState<WaitingView>());
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Entering_the_game_brings_the_start_up_notices_during_the_splash_scene(bool organic, bool buyChannel)
    {
        using var w = new AppWorld();
        Install(w, new DesktopHostOptions { Organic = organic });
        w.EnterScene("Splash");
        PlatformToGame.EnsureInstance();
        TimeMgr.Instance.isUseNetTime = false;
        var seen = new Dictionary<int, bool>();
        foreach (var n in new[] { 105, 106 }) NoticeCenter.Instance.Register(n, (type, msg) => seen[type] = ((Notice)msg!).GetBool());

        GameToPlatform.EnterGame();
        w.Seconds(DesktopHost.NoticeDelay + 0.1f);

        Assert.Equal(buyChannel, seen[105]);
        Assert.True(seen[106]);
        Assert.True(TimeMgr.Instance.isUseNetTime);
    }

    [Fact]
    public void Install_facts_come_from_the_command_line_then_the_settings()
    {
        using var w = new AppWorld();
        AppSettings.Current.Set("host.country", "br");
        AppSettings.Current.Set("host.versionCode", 23);
        Install(w, new DesktopHostOptions { Country = "DE" });

        Assert.Equal("DE", GameToPlatform.GetCountryCode());
        Assert.Equal(23, GameToPlatform.GetVersionCode());
        Assert.Equal(1, GameToPlatform.GetUserFrom());
        Assert.Equal("desktop_launch", GameToPlatform.GetCampaign());

        var settingsOnly = new DesktopInstallFacts(AppSettings.Current, new DesktopHostOptions());
        Assert.Equal("BR", settingsOnly.Country);
        var organic = new DesktopInstallFacts(AppSettings.Current, new DesktopHostOptions { Organic = true });
        Assert.Equal((0, "", "organic"), (organic.UserFrom, organic.Campaign, organic.UtmSource));
    }

    [Fact]
    public void The_device_description_holds_a_device_id_made_once_per_installation()
    {
        using var w = new AppWorld();
        Install(w, new DesktopHostOptions { Country = "JP" });

        using var info = JsonDocument.Parse(GameToPlatform.GetDevicesInfo());
        var root = info.RootElement;
        foreach (var member in new[] { "app_version_number", "channel", "country", "did", "user_type", "lang", "net_type", "phone_model", "system_version_name" })
            Assert.True(root.TryGetProperty(member, out _), member);
        string did = root.GetProperty("did").GetString()!;
        Assert.Matches("^[0-9a-f]{32}$", did);
        Assert.Equal("JP", root.GetProperty("country").GetString());

        // A new run reads the same store file: the same id.
        PlayerPrefs.Save();
        PlayerPrefs.Store = new SettingsStore(Path.Combine(w.DataDir, "prefs.json"));
        Assert.Equal(did, DesktopInstallFacts.DeviceId);

        // A damaged entry is made again.
        PlayerPrefs.SetString(DesktopInstallFacts.DeviceIdKey, "not an id");
        Assert.NotEqual(did, DesktopInstallFacts.DeviceId);
    }

    [Fact]
    public void A_seeded_run_makes_a_new_installation_s_device_id_from_the_seed_and_keeps_an_existing_one()
    {
        string first;
        using (var w = new AppWorld())
        {
            Install(w, new DesktopHostOptions { DeviceSeed = 1 });
            using var info = JsonDocument.Parse(GameToPlatform.GetDevicesInfo());
            first = info.RootElement.GetProperty("did").GetString()!;
        }
        Assert.Equal(DesktopInstallFacts.SeededDeviceId(1), first);
        Assert.Matches("^[0-9a-f]{32}$", first);
        Assert.NotEqual(first, DesktopInstallFacts.SeededDeviceId(2));

        using var again = new AppWorld();
        PlayerPrefs.SetString(DesktopInstallFacts.DeviceIdKey, "0123456789abcdef0123456789abcdef");
        Install(again, new DesktopHostOptions { DeviceSeed = 1 });
        using var kept = JsonDocument.Parse(GameToPlatform.GetDevicesInfo());
        Assert.Equal("0123456789abcdef0123456789abcdef", kept.RootElement.GetProperty("did").GetString());
    }

    [Fact]
    public void The_ab_option_keeps_each_answer_and_all_on_and_refuses_what_cannot_hold()
    {
        var c = CommandLine.Parse(["--ab", "638=early", "--ab", " full-screen advert pacing = relaxed ", "--ab", "ALL-ON"]);
        Assert.True(c.AbAllOn);
        Assert.Equal("early", c.AbAnswers["638"]);
        Assert.Equal("relaxed", c.AbAnswers["Full-Screen Advert Pacing"]);

        foreach (var bad in new[] { new[] { "--ab", "638" }, ["--ab", "=early"], ["--ab", "638="], ["--ab"],
                     ["--ab", "all-on", "--organic"], ["--ab", "638=early", "--backend", "http://127.0.0.1:5080"] })
            Assert.Throws<CommandLineException>(() => CommandLine.Parse(bad));
    }

    [Fact]
    public void A_screenshot_on_view_names_a_view_of_the_game_and_needs_a_screenshot_file()
    {
        var c = CommandLine.Parse(["--screenshot", "f.png", "--screenshot-on-view", "winpanel", "--audio-capture", "a.wav"]);
        Assert.Equal("WinPanel", c.ScreenshotOnView);
        Assert.Equal(Path.GetFullPath("a.wav"), c.AudioCapture);
        foreach (var view in new[] { "UIWinLevel", "UIChestWin", "UISetting", "WithdrawComponentView", "PuzzlePrizesView" })
            Assert.Contains(view, ViewNames.All);

        var unknown = Assert.Throws<CommandLineException>(() => CommandLine.Parse(["--screenshot", "f.png", "--screenshot-on-view", "NoSuchView"]));
        Assert.Contains("WinPanel", unknown.Message);
        foreach (var bad in new[] { new[] { "--screenshot-on-view", "WinPanel" }, ["--screenshot", "f.png", "--screenshot-on-view"], ["--audio-capture"] })
            Assert.Throws<CommandLineException>(() => CommandLine.Parse(bad));
    }

    [Fact]
    public void Web_addresses_go_to_the_browser_as_one_argument_and_anything_else_is_refused()
    {
        using var w = new AppWorld();
        var started = new List<ProcessStartInfo>();
        var host = Install(w, new DesktopHostOptions { StartProcess = started.Add });

        // Only the contract's methods are reachable by name.
        Assert.Throws<HostCallException>(() => host.Call("OpenAddress", new object?[] { "https://example.com/" }));
        GameToPlatform.OpenUrlOnWebViewBridge("https://example.com/help?q=a b");
        foreach (var bad in new[] { "file:///etc/passwd", "javascript:alert(1)", "--help", "example.com", "ftp://example.com/x", "", "https://user:pw@example.com/" })
            GameToPlatform.OpenUrlOnWebViewBridge(bad);

        var psi = Assert.Single(started);
        if (!OperatingSystem.IsWindows())
        {
            Assert.False(psi.UseShellExecute);
            Assert.Equal(new[] { "https://example.com/help?q=a%20b" }, psi.ArgumentList);
        }
        Assert.True(w.Logged(LogLevel.Warning, "refused to open 'javascript:alert(1)'"));
    }

    [Fact]
    public void The_store_review_opens_the_store_page_of_the_application()
    {
        using var w = new AppWorld();
        var started = new List<ProcessStartInfo>();
        var host = Install(w, new DesktopHostOptions { StartProcess = started.Add });

        GameToPlatform.OpenComment();
        Assert.False(host.OpenAddress("market://details?id=a.b;rm -rf ~"));

        var psi = Assert.Single(started);
        var opened = OperatingSystem.IsWindows() ? psi.FileName : Assert.Single(psi.ArgumentList);
        Assert.Equal("https://play.google.com/store/apps/details?id=" + HostContract.ApplicationIdentifier, opened);
    }
}
