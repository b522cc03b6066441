/*
 * Runs the built game's demo as a separate process, once headless to compare its printed summary
 * and once in a window to check the colours in a screenshot.
 */
using System.Text.Json;

namespace Visual.Tests;

public sealed class DemoTests
{
    /// <summary>
    /// Needs no display, so it can run where the window test is skipped.
    /// </summary>
    [GameBuiltFact]
    public void A_headless_demo_run_prints_the_same_summary_for_the_same_seed()
    {
        var a = GameProcess.Run("--headless --demo --frames 600 --seed 1", useWindow: false);
        var b = GameProcess.Run("--headless --demo --frames 600 --seed 1", useWindow: false);
        Assert.Equal(0, a.ExitCode);
        // The summary is the last line printed, as JSON; anything logged before it may differ
        // between runs.
        var line = a.Stdout.Trim().Split('\n').Last();
        Assert.Equal(line, b.Stdout.Trim().Split('\n').Last());
        using var doc = JsonDocument.Parse(line);
        Assert.Equal(50, doc.RootElement.GetProperty("balls_created").GetInt32());
        Assert.Equal(600, doc.RootElement.GetProperty("frames").GetInt32());
        Assert.Equal(1, doc.RootElement.GetProperty("seed").GetInt32());
        // Balls may leave the container during the run, so a range is checked, not a count.
        Assert.InRange(doc.RootElement.GetProperty("balls_in_container").GetInt32(), 1, 50);
    }

    [WindowFact]
    public void The_demo_window_shows_the_maze_the_balls_and_the_label()
    {
        var shot = Path.Combine(GameProcess.ScreenshotDir, "demo.png");
        // Without this, a picture left by an earlier run could pass for this one.
        File.Delete(shot);
        var run = GameProcess.Run($"--demo --screenshot \"{shot}\" --screenshot-frame 120");
        Assert.True(run.ExitCode == 0, run.Stderr);
        var pic = new Picture(shot);
        Assert.True(pic.DistinctColours() > 60, "the picture looks blank");
        // The label sits at the top: white text on the dark background.
        Assert.True(pic.Share(c => c.Red > 220 && c.Green > 220 && c.Blue > 220, 0.2f, 0.04f, 0.8f, 0.14f) > 0.01, "no label at the top");
        // Balls are saturated colours inside the maze area.
        Assert.True(pic.Share(c => Math.Max(c.Red, Math.Max(c.Green, c.Blue)) - Math.Min(c.Red, Math.Min(c.Green, c.Blue)) > 120, 0.05f, 0.1f, 0.95f, 0.6f) > 0.02, "no balls in the maze");
        // The walls are blue.
        Assert.True(pic.Share(c => c.Blue > 180 && c.Red < 140, 0, 0.05f, 1, 0.6f) > 0.02, "no maze walls");
    }
}
