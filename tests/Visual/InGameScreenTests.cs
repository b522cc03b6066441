/*
 * Photographs the in-game screen and checks that each expected part is there by the colour found
 * in its place. ShootUntilComplete restarts the game for each picture and asks Missing what is
 * absent, trying later frames until nothing is. The same check serves the default language and the
 * other scripts.
 */
using System.Diagnostics;

namespace Visual.Tests;

/// <summary>The in-game screen over a running level, as the "game" gallery shows it.</summary>
public sealed class InGameScreenTests
{
    /// <summary>
    /// Blue must be strong and clearly above red: (120, 150, 240) passes, while white fails because
    /// its channels are equal.
    /// </summary>
    private static bool BadgeBlue(SkiaSharp.SKColor c) => c.Blue > 200 && c.Blue - c.Red > 60 && c.Green < 190;
    private static bool BillGreen(SkiaSharp.SKColor c) => c.Green > 170 && c.Red < 170 && c.Blue < 150;
    private static bool Gold(SkiaSharp.SKColor c) => c.Red > 230 && c.Green > 195 && c.Blue < 170;
    private static bool White(SkiaSharp.SKColor c) => c.Red > 235 && c.Green > 235 && c.Blue > 235;
    private static bool Orange(SkiaSharp.SKColor c) => c.Red > 220 && c.Green is > 100 and < 200 && c.Blue < 110;

    /// <summary>What is still missing from the picture, or null when the screen is all there.</summary>
    private static string? Missing(Picture pic)
    {
        // The boxes are fractions of the picture, so they hold at any size with the same layout.
        // Thresholds follow how much of its box a part fills: thin digits need 0.03, the solid
        // bubble 0.5.
        var missing = new List<string>();
        if (pic.Share(BadgeBlue, 0.36f, 0.05f, 0.64f, 0.1f) < 0.4) missing.Add("level badge");
        if (pic.Share(BillGreen, 0.72f, 0.05f, 0.8f, 0.1f) < 0.2) missing.Add("cash icon");
        if (pic.Share(Gold, 0.8f, 0.055f, 0.97f, 0.1f) < 0.03) missing.Add("cash amount");
        if (pic.Share(BillGreen, 0.19f, 0.155f, 0.29f, 0.19f) < 0.2) missing.Add("task bar icon");
        if (pic.Share(White, 0.2f, 0.21f, 0.8f, 0.27f) < 0.5) missing.Add("task bubble");
        if (pic.Share(Orange, 0.82f, 0.9f, 0.94f, 0.96f) < 0.3) missing.Add("restart button");
        return missing.Count == 0 ? null : string.Join(", ", missing);
    }

    /// <summary>Screenshots at later and later frames until the screen is complete, for up to a minute.</summary>
    private static Picture ShootUntilComplete(string name, string args)
    {
        var shot = Path.Combine(GameProcess.ScreenshotDir, $"gallery-{name}.png");
        var watch = Stopwatch.StartNew();
        string seen = "no picture";
        // The frame doubles (20, 40, 80 and so on), so a fast machine finishes early and a slow
        // one soon gets more time. The minute is checked between runs, so a run already started is
        // allowed to finish.
        for (int frame = 20; watch.Elapsed < TimeSpan.FromMinutes(1); frame *= 2)
        {
            File.Delete(shot);
            var run = GameProcess.Run($"--gallery game {args} --screenshot \"{shot}\" --screenshot-frame {frame}");
            Assert.True(run.ExitCode == 0, run.Stderr);
            // Text drawn without a fitting font would still pass the colour checks, so the game's
            // own warning is looked for.
            Assert.DoesNotContain("No font for", run.Stderr);
            var pic = new Picture(shot);
            if (Missing(pic) is not { } missing) return pic;
            // Kept for the failure message, which names the last frame tried and the parts it
            // lacked.
            seen = $"frame {frame}: missing {missing}";
        }
        Assert.Fail($"the in-game screen never came complete; last seen {seen}");
        // Not reached, because Assert.Fail throws; the method just needs a return here.
        return null!;
    }

    [WindowFact]
    public void The_screen_shows_the_level_badge_the_cash_pill_the_task_panel_and_the_restart_button()
    {
        var pic = ShootUntilComplete("game", "");
        Assert.True(pic.DistinctColours(0, 0, 1, 0.3f) > 60, "the top of the screen looks flat");
    }

    /// <summary>
    /// Each language gets its own file, such as gallery-game-ja.png, so the pictures don't
    /// overwrite each other.
    /// </summary>
    [LanguageWindowTheory]
    [InlineData("ja")]
    [InlineData("th")]
    public void The_screen_is_complete_in_other_scripts(string code) => ShootUntilComplete("game-" + code, $"--lang {code}");
}
