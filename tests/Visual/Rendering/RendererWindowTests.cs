using SkiaSharp;

namespace Visual.Tests.Rendering;

/// <summary>
/// The renderer in a real window: the check scene (lit maze, balls, labels, UI panel) drawn,
/// letterboxed and saved. The pictures stay in artifacts/screenshots for people to look at.
/// </summary>
[RunsLong]
public class RendererWindowTests
{
    [RenderWindowFact]
    public void A_landscape_window_shows_the_game_between_black_bars() =>
        AssertLetterboxed("render-check-letterboxed.png", "");

    // The 3D pass drawn into a target of a quarter of the pixels and stretched over the game area,
    // as on a slow driver in a large window: still between the bars, the marker still where picking puts it.
    [RenderWindowFact]
    public void A_scene_drawn_at_half_resolution_lands_where_the_full_one_does() =>
        AssertLetterboxed("render-check-half-scene.png", "--scene-scale 0.5");

    // Under Xvfb balls are baked pictures; a hardware driver ray-traces each ball, so that path is checked too.
    [RenderWindowFact]
    public void Ray_traced_balls_land_where_the_pictures_do() =>
        AssertLetterboxed("render-check-ray-traced.png", "--exact-balls");

    private static void AssertLetterboxed(string name, string extra)
    {
        var shot = Path.Combine(GameProcess.ScreenshotDir, name);
        File.Delete(shot);
        var output = RenderCheckProcess.Run($"--frames 20 --balls 200 --still --size 800x700 {extra} --shot \"{shot}\"");
        var pic = new Picture(shot);
        Assert.Equal((800, 700), (pic.Width, pic.Height));
        static bool Black(SKColor c) => c.Red < 8 && c.Green < 8 && c.Blue < 8;
        // Game area 394 x 700 centred at x = 203; the bars either side are black.
        Assert.Equal(1.0, pic.Share(Black, 0f, 0f, 0.24f, 1f));
        Assert.Equal(1.0, pic.Share(Black, 0.76f, 0f, 1f, 1f));
        Assert.Equal(0.0, pic.Share(Black, 0.26f, 0f, 0.74f, 1f), 2);
        Assert.True(pic.DistinctColours(0.26f, 0.2f, 0.74f, 0.6f) > 150, "the maze with its balls is colourful");

        // The magenta marker ball is drawn where the camera says that world point is on screen
        // (game-area pixels from the bottom-left), so what the player sees is what pointer rays hit.
        var line = output.Split('\n').Single(l => l.StartsWith("marker ", StringComparison.Ordinal)).Split(' ');
        float gx = float.Parse(line[1], System.Globalization.CultureInfo.InvariantCulture);
        float gy = float.Parse(line[2], System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(gx > 197, "world +X is on the right of the picture");
        var c = pic.At(203 + (int)MathF.Round(gx), 700 - (int)MathF.Round(gy));
        Assert.True(c.Red > 200 && c.Green < 60 && c.Blue > 200, $"marker colour expected at the projected point, found {c}");
    }

    [RenderWindowFact]
    public void The_scene_and_the_ui_are_drawn_where_they_belong()
    {
        var shot = Path.Combine(GameProcess.ScreenshotDir, "render-check.png");
        File.Delete(shot);
        var output = RenderCheckProcess.Run($"--frames 30 --balls 300 --still --shot \"{shot}\"");
        Assert.Contains("Spheres = 301", output); // 300 balls and the marker
        var pic = new Picture(shot);
        Assert.Equal((540, 960), (pic.Width, pic.Height));
        // The top panel (a white 9-slice) with dark title text in it.
        Assert.True(pic.Share(c => c.Red > 235 && c.Green > 235 && c.Blue > 235, 0.15f, 0.05f, 0.85f, 0.16f) > 0.6);
        Assert.True(pic.Share(c => c.Red < 120 && c.Green < 90, 0.3f, 0.04f, 0.7f, 0.09f) > 0.05, "title text is drawn");
        // Balls in five colours fill the maze; the red ones are easy to find.
        Assert.True(pic.Share(c => c.Red > 200 && c.Green < 120 && c.Blue < 120, 0.1f, 0.2f, 0.9f, 0.6f) > 0.02);
        // The green button near the bottom.
        Assert.True(pic.Share(c => c.Green > 150 && c.Red < 150 && c.Blue < 150, 0.4f, 0.88f, 0.8f, 0.94f) > 0.4);
        // No black bars in a 9:16 window.
        Assert.NotEqual(SKColors.Black, pic.At(2, 2));
        Assert.NotEqual(SKColors.Black, pic.At(537, 957));
    }

    // On a software driver (as under Xvfb) a still scene is put on screen from the kept 3D picture
    // and kept canvas pictures; it must show what drawing everything every frame shows, and the
    // antialiasing pass must soften edges without changing the rest.
    [RenderWindowFact]
    public void Kept_pictures_show_what_a_whole_redraw_shows_and_smoothing_only_touches_edges()
    {
        Picture Shot(string name, string extra)
        {
            var path = Path.Combine(GameProcess.ScreenshotDir, name);
            File.Delete(path);
            var output = RenderCheckProcess.Run($"--frames 150 --balls 300 --still {extra} --shot \"{path}\"");
            if (!extra.Contains("redraw-all", StringComparison.Ordinal))
                Assert.Contains("redraws still=", output);
            return new Picture(path);
        }
        var kept = Shot("render-check-kept.png", "--rough");
        var whole = Shot("render-check-whole.png", "--redraw-all --rough");
        var smooth = Shot("render-check-smooth.png", "");
        Assert.Equal((whole.Width, whole.Height), (kept.Width, kept.Height));
        // 150 frames: past the still scene's one burst of confetti, and long enough for the still picture.
        int differ = 0, edges = 0, total = 0;
        for (int y = 0; y < whole.Height; y++)
            for (int x = 0; x < whole.Width; x++)
            {
                total++;
                var a = whole.At(x, y);
                if (Far(a, kept.At(x, y), 3)) differ++;
                if (Far(a, smooth.At(x, y), 3)) edges++;
            }
        Assert.True(differ < total / 1000, $"{differ} of {total} pixels differ between the kept pictures and a whole redraw");
        Assert.True(edges > total / 2000, $"smoothing changed only {edges} of {total} pixels");
        Assert.True(edges < total / 10, $"smoothing changed {edges} of {total} pixels, more than edges");

        static bool Far(SKColor a, SKColor b, int by) =>
            Math.Abs(a.Red - b.Red) > by || Math.Abs(a.Green - b.Green) > by || Math.Abs(a.Blue - b.Blue) > by;
    }

    // Balls crossing the maze and the bottle's glass are drawn each frame over the kept 3D
    // picture, which the frame copies in again only around them: where they were a frame ago
    // must show the still scene again, not a trail, and the glass must still lie over a ball in it.
    [RenderWindowFact]
    public void Balls_moving_over_the_kept_picture_leave_no_trail()
    {
        Picture Shot(string name, string extra)
        {
            var path = Path.Combine(GameProcess.ScreenshotDir, name);
            File.Delete(path);
            RenderCheckProcess.Run($"--frames 150 --balls 300 --still --sweep --rough {extra} --shot \"{path}\"");
            return new Picture(path);
        }
        var kept = Shot("render-check-sweep-kept.png", "");
        var whole = Shot("render-check-sweep-whole.png", "--redraw-all");
        Assert.Equal((whole.Width, whole.Height), (kept.Width, kept.Height));
        int differ = 0, total = whole.Width * whole.Height;
        for (int y = 0; y < whole.Height; y++)
            for (int x = 0; x < whole.Width; x++)
            {
                SKColor a = whole.At(x, y), b = kept.At(x, y);
                if (Math.Abs(a.Red - b.Red) > 3 || Math.Abs(a.Green - b.Green) > 3 || Math.Abs(a.Blue - b.Blue) > 3) differ++;
            }
        Assert.True(differ < total / 1000, $"{differ} of {total} pixels differ between the kept pictures with balls moving and a whole redraw");
    }
}
