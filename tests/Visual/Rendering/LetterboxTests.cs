using System.Numerics;
using Engine.Raylib;

namespace Visual.Tests.Rendering;

public class LetterboxTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]      // exactly 9:16
    [InlineData(800, 700, 203, 0, 394, 700)]    // landscape: bars left and right
    [InlineData(540, 1200, 0, 120, 540, 960)]   // taller than 9:16: bars above and below
    [InlineData(1081, 1920, 0, 0, 1080, 1920)]  // a pixel too wide rounds to the height
    [InlineData(0, -5, 0, 0, 1, 1)]             // minimised window
    public void Game_area_is_the_largest_centred_9_by_16_rectangle(int ww, int wh, int x, int y, int w, int h) =>
        Assert.Equal((x, y, w, h), Letterbox.Compute(ww, wh));

    [Fact]
    public void Window_points_map_to_game_pixels_from_the_bottom_left()
    {
        var area = Letterbox.Compute(800, 700);
        // Top-left and bottom-right corners of the game area, 1:1 screen to framebuffer.
        Assert.Equal(new Vector2(0, 700), Letterbox.WindowToGame(new Vector2(203, 0), (800, 700), (800, 700), area));
        Assert.Equal(new Vector2(394, 0), Letterbox.WindowToGame(new Vector2(597, 700), (800, 700), (800, 700), area));
        // A point in the left bar lies outside the area (negative x).
        Assert.True(Letterbox.WindowToGame(new Vector2(100, 350), (800, 700), (800, 700), area).X < 0);
    }

    [Fact]
    public void High_dpi_mouse_positions_are_scaled_to_framebuffer_pixels()
    {
        // Window of 540 x 960 screen units backed by 1080 x 1920 pixels.
        var area = Letterbox.Compute(1080, 1920);
        Assert.Equal(new Vector2(540, 960), Letterbox.WindowToGame(new Vector2(270, 480), (540, 960), (1080, 1920), area));
    }
}
