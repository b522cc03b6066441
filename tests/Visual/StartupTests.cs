using System.Diagnostics;
using System.Text.Json;

namespace Visual.Tests;

/// <summary>The game started as a player starts it: the loading view in the window, in every script.</summary>
[RunsLong]
public sealed class StartupTests
{
    private static bool White(SkiaSharp.SKColor c) => c.Red > 225 && c.Green > 225 && c.Blue > 225;
    private static bool Green(SkiaSharp.SKColor c) => c.Green > 150 && c.Red < 150 && c.Blue < 120;
    private static bool Backdrop(SkiaSharp.SKColor c) => Math.Abs(c.Red - 0x3B) < 30 && Math.Abs(c.Green - 0x2F) < 30 && Math.Abs(c.Blue - 0x4A) < 30;

    // The picture is taken once the bar has reached a quarter (a state, not a frame number), so a
    // slow or busy machine sees the same moment of the loading view.
    private static (Picture Picture, string Stderr) Shoot(string name, string args)
    {
        var shot = Path.Combine(GameProcess.ScreenshotDir, $"loading-{name}.png");
        File.Delete(shot);
        var run = GameProcess.Run($"{args} --screenshot \"{shot}\" --screenshot-on-log \"loading bar at 25%\"");
        Assert.True(run.ExitCode == 0, run.Stderr);
        return (new Picture(shot), run.Stderr);
    }

    [WindowFact]
    public void The_loading_view_shows_the_logo_the_moving_bar_and_the_percentage()
    {
        var (pic, _) = Shoot("en", "");
        Assert.True(pic.Share(Backdrop) > 0.4, "no loading backdrop");
        Assert.True(pic.DistinctColours(0.05f, 0.27f, 0.95f, 0.4f) > 40, "no logo");
        Assert.True(pic.Share(Green, 0.07f, 0.77f, 0.93f, 0.79f) > 0.1, "the bar has not moved");
        Assert.True(pic.Share(Green, 0.07f, 0.77f, 0.93f, 0.79f) < 0.95, "the bar is already full");
        Assert.True(pic.Share(White, 0.25f, 0.7f, 0.75f, 0.755f) > 0.02, "no percentage text");
    }

    [LanguageWindowTheory]
    [InlineData("th")]
    [InlineData("ja")]
    [InlineData("zh-Hans")]
    [InlineData("zh-Hant")]
    [InlineData("ru")]
    [InlineData("de")]
    public void The_loading_text_is_drawn_in_the_chosen_language_with_a_font_for_its_script(string code)
    {
        var (pic, stderr) = Shoot(code, $"--lang {code}");
        Assert.DoesNotContain("No font for", stderr);
        Assert.True(pic.Share(White, 0.15f, 0.7f, 0.85f, 0.755f) > 0.02, "no loading text");
    }
}

/// <summary>The way from a start into the first level: in a window, and headless under the bot.</summary>
[RunsLong]
public sealed class StartupFlowWindowTests
{
    [WindowFact]
    public void A_fresh_start_reaches_the_first_level_through_the_loading_view_with_both_host_notices()
    {
        string dataDir = Path.Combine(Path.GetTempPath(), "tw-visual-" + Guid.NewGuid().ToString("N"));
        string log = Path.Combine(dataDir, "tumblewise.log");
        try
        {
            using var game = StartWindowed($"--data-dir \"{dataDir}\" --frames 900");
            var watch = Stopwatch.StartNew();
            string text = "";
            while (watch.Elapsed < TimeSpan.FromSeconds(120) && !text.Contains("main scene entered", StringComparison.Ordinal))
            {
                Thread.Sleep(100);
                text = ReadShared(log);
            }
            Assert.Contains("[Host] loading finished", text);
            Assert.Contains("NotifyBuyChannel(1)", text);
            Assert.Contains("NotifyOpenAdsShow(1)", text);
            // How long that takes is a figure for the benchmarks (docs/PERFORMANCE.md), not for a test.
            Assert.Contains("main scene entered", text);
            // 900 frames: a minute or more when the machine is busy with other runs.
            Assert.True(game.WaitForExit(180_000), "the game did not quit");
        }
        finally
        {
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
    }

    private static Process StartWindowed(string args)
    {
        var psi = new ProcessStartInfo("dotnet", $"\"{GameProcess.GameDll}\" {args}");
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        psi.WorkingDirectory = GameProcess.RepoRoot;
        GameProcess.PinLanguage(psi);
        var p = VirtualDisplay.StartWindowed(psi);
        _ = p.StandardOutput.ReadToEndAsync();
        _ = p.StandardError.ReadToEndAsync();
        return p;
    }

    private static string ReadShared(string path)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var reader = new StreamReader(stream);
            return reader.ReadToEnd();
        }
        catch (IOException) { return ""; }
    }
}

/// <summary>A headless start played by the bot through the real flow.</summary>
public sealed class StartupHeadlessTests
{
    [GameBuiltFact]
    public void A_headless_autoplayed_run_plays_through_the_real_flow_and_reports_it()
    {
        string dataDir = Path.Combine(Path.GetTempPath(), "tw-visual-" + Guid.NewGuid().ToString("N"));
        try
        {
            var run = GameProcess.Run($"--headless --autoplay --frames 9000 --data-dir \"{dataDir}\"", useWindow: false);
            Assert.True(run.ExitCode == 0, run.Stderr);
            var summary = run.Stdout.Split('\n').Last(l => l.StartsWith('{'));
            using var json = JsonDocument.Parse(summary);
            var root = json.RootElement;
            Assert.Equal("Game", root.GetProperty("scene").GetString());
            int won = root.GetProperty("won").GetInt32();
            Assert.True(won >= 1, summary);
            Assert.Equal(1 + won, root.GetProperty("level").GetInt32());
            Assert.True(root.GetProperty("cash").GetDouble() >= 0, summary);

            var events = File.ReadAllLines(Path.Combine(dataDir, "events.jsonl"));
            Assert.Single(events, e => e.Contains("\"operationCode\":\"user_status\"", StringComparison.Ordinal));
            Assert.Single(events, e => e.Contains("\"name\":\"stay_1\"", StringComparison.Ordinal));
            Assert.Contains(events, e => e.Contains("\"name\":\"level_pass_1\"", StringComparison.Ordinal));
        }
        finally
        {
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
    }
}

/// <summary>A window theory that needs the executable's --lang option; skipped, saying why, without it.</summary>
internal sealed class LanguageWindowTheoryAttribute : TheoryAttribute
{
    public LanguageWindowTheoryAttribute()
    {
        if (GameProcess.WhyNoWindow() is { } why) Skip = why;
        else if (!HasLanguageOption()) Skip = "the executable has no --lang option";
        Timeout = 0;
    }

    private static bool HasLanguageOption()
    {
        var run = GameProcess.Run("--help", useWindow: false, timeoutSeconds: 60);
        return run.Stdout.Contains("--lang", StringComparison.Ordinal);
    }
}
