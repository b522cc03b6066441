namespace Visual.Tests;

/// <summary>Screenshots of the galleries: the framework's widgets and the host's overlays over a running scene.</summary>
[RunsLong]
public sealed class GalleryTests
{
    /// <summary>
    /// The old file is deleted first, so a run that exits with 0 but writes no picture can't pass
    /// on a stale one. Each gallery has its own file name, and a second shot of the same gallery
    /// replaces the first.
    /// </summary>
    private static Picture Shoot(string gallery, int frame)
    {
        var shot = Path.Combine(GameProcess.ScreenshotDir, $"gallery-{gallery}.png");
        File.Delete(shot);
        var run = GameProcess.Run($"--gallery {gallery} --screenshot \"{shot}\" --screenshot-frame {frame}");
        Assert.True(run.ExitCode == 0, run.Stderr);
        return new Picture(shot);
    }

    private static bool Green(SkiaSharp.SKColor c) => c.Green > 150 && c.Red < 140 && c.Blue < 140;
    private static bool Orange(SkiaSharp.SKColor c) => c.Red > 220 && c.Green is > 100 and < 190 && c.Blue < 90;

    [WindowFact]
    public void The_framework_gallery_shows_its_widgets()
    {
        var pic = Shoot("framework", 90);
        Assert.True(pic.DistinctColours() > 80, "the gallery looks blank");
        Assert.True(pic.Share(Green, 0, 0.1f, 1, 0.35f) > 0.01, "no green buttons");
        Assert.True(pic.Share(Orange, 0, 0.1f, 1, 0.35f) > 0.01, "no orange buttons");
    }

    [WindowFact]
    public void A_rewarded_video_overlay_is_drawn_over_the_scene()
    {
        var pic = Shoot("ad", 90);
        // The four numbers are left, top, right and bottom as fractions of the picture, and the
        // result is the share of matching pixels in that box.
        Assert.True(pic.Share(c => c.Blue > 200 && c.Red < 100 && c.Green is > 100 and < 170, 0.1f, 0.2f, 0.9f, 0.65f) > 0.3, "no video panel");
        Assert.True(pic.Share(c => c.Red > 220 && c.Green > 180 && c.Blue < 130, 0.3f, 0.8f, 0.7f, 0.845f) > 0.02, "no countdown text");
    }

    [WindowFact]
    public void The_retry_prompt_is_drawn_over_the_scene()
    {
        var pic = Shoot("retry", 90);
        Assert.True(pic.Share(Orange, 0.35f, 0.2f, 0.65f, 0.32f) > 0.2, "no warning badge");
        Assert.True(pic.Share(Green, 0.25f, 0.55f, 0.75f, 0.62f) > 0.3, "no retry button");
        Assert.True(pic.Share(c => c.Red > 240 && c.Green > 240 && c.Blue > 240, 0.15f, 0.3f, 0.85f, 0.5f) > 0.5, "no dialog panel");
    }
}

/// <summary>The host's overlays answer real clicks in the window (the run ends itself after the answer).</summary>
public sealed class OverlayClickTests
{
    [ClickFact]
    public void Pressing_retry_answers_the_prompt_with_retry()
    {
        // The point is in window pixels, so it must follow the retry button if the layout moves.
        // Clicks repeat until the log shows the answer, and the frame limit ends a run that gets
        // none.
        var log = GameProcess.RunAndClick("--gallery retry --frames 6000", (270, 565), "[Gallery] showing retry", "answer:");
        Assert.Contains("answer: retry=True", log);
    }

    [ClickFact]
    public void Closing_the_rewarded_video_early_answers_not_watched()
    {
        // The click falls as soon as the advert is reported showing, well before it has played
        // out, so the answer must be False.
        var log = GameProcess.RunAndClick("--gallery ad --frames 6000", (466, 152), "[Gallery] showing ad", "answer:");
        Assert.Contains("answer: video watched=False", log);
    }
}
