using System.Diagnostics;

namespace Visual.Tests;

/// <summary>The level-end views as their galleries show them over a running level.</summary>
public sealed class RewardViewTests
{
    private static bool ButtonGreen(SkiaSharp.SKColor c) => c.Green > 150 && c.Red < 140 && c.Blue < 130;
    private static bool White(SkiaSharp.SKColor c) => c.Red > 235 && c.Green > 235 && c.Blue > 235;
    private static bool Yellow(SkiaSharp.SKColor c) => c.Red > 230 && c.Green > 150 && c.Blue < 120;
    private static bool Gold(SkiaSharp.SKColor c) => c.Red > 220 && c.Green > 160 && c.Blue < 90;
    private static bool RowBlue(SkiaSharp.SKColor c) => c.Blue > 160 && c.Blue - c.Red > 70 && c.Green < 150;

    /// <summary>What each gallery must show: (what, predicate, region x0, y0, x1, y1, least share).</summary>
    private static readonly Dictionary<string, (string What, Func<SkiaSharp.SKColor, bool> Is, float X0, float Y0, float X1, float Y1, double Least)[]> Expected = new()
    {
        ["win"] =
        [
            ("panel", White, 0.15f, 0.25f, 0.85f, 0.3f, 0.5),
            ("video button", ButtonGreen, 0.3f, 0.65f, 0.7f, 0.69f, 0.5),
            ("chest bar fill", ButtonGreen, 0.27f, 0.58f, 0.45f, 0.595f, 0.3),
        ],
        ["chest"] =
        [
            ("panel", White, 0.15f, 0.22f, 0.85f, 0.23f, 0.5),
            ("closed chest", Gold, 0.58f, 0.37f, 0.8f, 0.47f, 0.05),
            ("open chest", Gold, 0.2f, 0.37f, 0.42f, 0.47f, 0.05),
        ],
        ["rank"] =
        [
            ("other players' rows", RowBlue, 0.1f, 0.255f, 0.9f, 0.29f, 0.4),
            ("the player's own row", Yellow, 0.1f, 0.385f, 0.9f, 0.425f, 0.4),
        ],
    };

    private static string? Missing(string gallery, Picture pic)
    {
        var missing = Expected[gallery].Where(e => pic.Share(e.Is, e.X0, e.Y0, e.X1, e.Y1) < e.Least).Select(e => e.What).ToList();
        return missing.Count == 0 ? null : string.Join(", ", missing);
    }

    /// <summary>Screenshots at later and later frames until the view is complete, for up to a minute.</summary>
    internal static void ShootUntilComplete(string gallery, string args)
    {
        var shot = Path.Combine(GameProcess.ScreenshotDir, $"gallery-{gallery}{args.Replace(' ', '-')}.png");
        var watch = Stopwatch.StartNew();
        string seen = "no picture";
        for (int frame = 40; watch.Elapsed < TimeSpan.FromMinutes(1); frame *= 2)
        {
            File.Delete(shot);
            var run = GameProcess.Run($"--gallery {gallery} {args} --screenshot \"{shot}\" --screenshot-frame {frame}");
            Assert.True(run.ExitCode == 0, run.Stderr);
            Assert.DoesNotContain("No font for", run.Stderr);
            if (Missing(gallery, new Picture(shot)) is not { } missing) return;
            seen = $"frame {frame}: missing {missing}";
        }
        Assert.Fail($"the {gallery} gallery never came complete; last seen {seen}");
    }

    [WindowFact]
    public void The_win_dialog_shows_its_panel_video_button_and_chest_bar() => ShootUntilComplete("win", "");

    [WindowFact]
    public void The_chest_dialog_shows_one_chest_open_and_one_closed() => ShootUntilComplete("chest", "");

}

/// <summary>The rank panel, whose list fills in over many frames, as its gallery shows it.</summary>
[RunsLong]
public sealed class RankViewTests
{
    [WindowFact]
    public void The_rank_panel_shows_the_list_with_the_players_own_row() => RewardViewTests.ShootUntilComplete("rank", "");
}

/// <summary>The level-end views in scripts other than the Latin one.</summary>
[RunsLong]
public sealed class RewardViewScriptTests
{
    [LanguageWindowTheory]
    [InlineData("win", "ja")]
    [InlineData("rank", "th")]
    public void The_views_are_complete_in_other_scripts(string gallery, string code) => RewardViewTests.ShootUntilComplete(gallery, "--lang " + code);
}
