/*
 * Describes the reward pictures without drawing them: each method returns a SpriteDef that pairs a
 * name and pixel size with a lambda, and SpriteStep later runs that lambda on a cleared canvas.
 * The lambdas may run on several threads at once, so each one creates its own paints and paths and
 * disposes of them itself. Inside a lambda the order of calls is the stacking order, with later
 * shapes covering earlier ones. Only the Row sprites set 9-slice borders and the WinPanel folder;
 * the others keep SpriteDef's defaults.
 */
using SkiaSharp;
using static Tumblewise.Content.ArtKit;

namespace Tumblewise.Content;

/// <summary>
/// The level-end views' pieces: the open chest, the video mark, the multiplier strip's cell and its
/// highlight, the glow behind a reward, and the rank rows' backdrops (atlas Texture/Atlas/WinPanel).
/// </summary>
internal static class RewardSprites
{
    public const string WinPanelAtlas = "Texture/Atlas/WinPanel";

    public static IEnumerable<SpriteDef> All()
    {
        yield return ChestOpen();
        yield return VideoMark();
        yield return Glow();
        yield return StripCell();
        yield return StripSelect();
        yield return StripPointer();
        // The name, with its space and capitals, becomes part of the output path
        // (Texture/Atlas/WinPanel/scroll bar_Blue.png), so changing it moves the file.
        yield return Row("scroll bar_Blue", new SKColor(0xFF4F78D8), new SKColor(0xFF3A5CB8), new SKColor(0xFF2A4590));
        yield return Row("scroll bar_yellow", new SKColor(0xFFFFD45A), new SKColor(0xFFF5A623), new SKColor(0xFFC47A0E));
    }

    // The box of the closed chest with its lid tipped back, light and coins rising from it.
    private static SpriteDef ChestOpen() => new("chest_open", 176, 160, c =>
    {
        var lidRect = new SKRect(26, 8, 150, 46);
        using var lid = RoundRect(lidRect, 12);
        using (var fill = FillVertical(lidRect, new SKColor(0xFF9A5A26), new SKColor(0xFFC9843F)))
            c.DrawPath(lid, fill);
        using (var line = Stroke(ItemSprites.ChestInk, 4))
            c.DrawPath(lid, line);
        using (var light = Fill(new SKColor(0xFFFFF3B0)))
        {
            // The shader replaces the paint's flat colour. Its radius of 70 equals the oval's half
            // width, so the light is fully clear at the sides; the oval is only 54 high from its
            // centre, so about 23% of the strength is left at its top and bottom.
            light.Shader = SKShader.CreateRadialGradient(new SKPoint(88, 74), 70,
                [new SKColor(0xFFFFF6C8), new SKColor(0x00FFE680)], SKShaderTileMode.Clamp);
            c.DrawOval(new SKRect(18, 20, 158, 128), light);
        }
        var inside = new SKRect(28, 60, 148, 82);
        using (var hollow = FillVertical(inside, new SKColor(0xFF3E200C), new SKColor(0xFF6E3D18)))
            c.DrawRoundRect(inside, 6, 6, hollow);
        // The two coins at y 52 come last in the list, so they lie over the three lower ones.
        foreach (var (x, y) in new[] { (62f, 64f), (88f, 58f), (114f, 64f), (75f, 52f), (101f, 52f) })
        {
            using var coin = Circle(x, y, 11);
            using (var fill = FillVertical(coin.Bounds, new SKColor(0xFFFFE680), new SKColor(0xFFF7B52A)))
                c.DrawPath(coin, fill);
            using var edge = Stroke(new SKColor(0xFFC47A0E), 2.5f);
            c.DrawPath(coin, edge);
        }
        // Box and bands go on after the coins so that they cover them. The horizontal band starts
        // at y 70, above the opening's lower edge (82) and the bottoms of the coins centred at y
        // 64, which reach 75.
        ItemSprites.ChestBox(c);
        foreach (float x in new[] { 40f, 120f })
            ItemSprites.Band(c, new SKRect(x, 74, x + 16, 142), 4);
        ItemSprites.Band(c, new SKRect(14, 70, 162, 84), 5);
        Sparkle(c, 30, 30, 10);
        Sparkle(c, 146, 52, 8, 0xC0);
    });

    // A film-screen badge with a play triangle: "this button plays a video".
    private static SpriteDef VideoMark() => new("video_mark", 96, 80, c =>
    {
        var rect = new SKRect(6, 8, 90, 72);
        using var screen = RoundRect(rect, 14);
        Shadow(c, screen, 3, 3, 0x50);
        using (var fill = FillVertical(rect, new SKColor(0xFFFF6F8E), new SKColor(0xFFD9325A)))
            c.DrawPath(screen, fill);
        using (var rim = Stroke(White, 4))
            c.DrawPath(screen, rim);
        // The triangle reaches further right of the badge's centre (x 48) than left, because its
        // mass lies near the upright edge: its centroid is at (38 + 64 + 38) / 3, about 46.7.
        using var play = Polygon(new(38, 24), new(64, 40), new(38, 56));
        using var p = Fill(White);
        c.DrawPath(play, p);
    });

    private static SpriteDef Glow() => new("reward_glow", 256, 256, c =>
    {
        using var rays = Fill(White);
        rays.Shader = SKShader.CreateRadialGradient(new SKPoint(128, 128), 128,
            [new SKColor(0xC0FFF2A8), new SKColor(0x60FFD65A), new SKColor(0x00FFD65A)], [0f, 0.5f, 1f], SKShaderTileMode.Clamp);
        for (int i = 0; i < 12; i++)
        {
            // Rays stand 30 degrees apart and each opens 180 / 22, about 8.2 degrees, to either
            // side, which leaves gaps of about 13.6 degrees. Their tips lie 128 px from the
            // centre, where the gradient has faded to clear, so no hard end shows at the sprite's
            // edge.
            double a = i * Math.PI / 6, w = Math.PI / 22;
            using var ray = Polygon(new(128, 128),
                new(128 + 128 * (float)Math.Cos(a - w), 128 + 128 * (float)Math.Sin(a - w)),
                new(128 + 128 * (float)Math.Cos(a + w), 128 + 128 * (float)Math.Sin(a + w)));
            c.DrawPath(ray, rays);
        }
        // The soft disc is laid over the point where the twelve rays meet.
        using var core = Fill(White);
        core.Shader = SKShader.CreateRadialGradient(new SKPoint(128, 128), 80,
            [new SKColor(0xB0FFF8D0), new SKColor(0x00FFF8D0)], SKShaderTileMode.Clamp);
        c.DrawCircle(128, 128, 80, core);
    });

    private static SpriteDef StripCell() => new("multiple_cell", 104, 88, c =>
    {
        var rect = new SKRect(4, 4, 100, 84);
        using var body = RoundRect(rect, 16);
        using (var fill = FillVertical(rect, new SKColor(0xFF5B6FC9), new SKColor(0xFF3A4A9E)))
            c.DrawPath(body, fill);
        using var rim = Stroke(White.Alpha(0x60), 2);
        c.DrawPath(body, rim);
    });

    private static SpriteDef StripSelect() => new("multiple_select", 112, 96, c =>
    {
        // The body is 102x86 against the cell's 96x80, so when both are centred on one point the
        // highlight shows 3 px beyond the cell on each side, plus half of its 5 px rim.
        var rect = new SKRect(5, 5, 107, 91);
        using var body = RoundRect(rect, 18);
        using (var fill = FillVertical(rect, new SKColor(0xFFFFF3B0), new SKColor(0xFFFFC654)))
            c.DrawPath(body, fill);
        using var rim = Stroke(new SKColor(0xFFFF8A1F), 5);
        c.DrawPath(body, rim);
        Sparkle(c, 22, 20, 8);
    });

    private static SpriteDef StripPointer() => new("strip_pointer", 64, 48, c =>
    {
        using var arrow = Polygon(new(6, 6), new(58, 6), new(32, 42));
        Shadow(c, arrow, 2, 2, 0x50);
        using (var fill = FillVertical(arrow.Bounds, new SKColor(0xFFFFE680), new SKColor(0xFFFF8A1F)))
            c.DrawPath(arrow, fill);
        using var rim = Stroke(new SKColor(0xFFC45A0E), 3);
        c.DrawPath(arrow, rim);
    });

    // A pill-shaped row backdrop that stretches across the list.
    private static SpriteDef Row(string name, SKColor top, SKColor bottom, SKColor edge) => new(name, 160, 112, c =>
    {
        // The 40 px borders must contain the rounded corners, or stretching would distort them:
        // the arcs end 6 + 26 = 32 px from the left, right and top edges and 112 - 78 = 34 px from
        // the bottom.
        var rect = new SKRect(6, 6, 154, 104);
        using var body = RoundRect(rect, 26);
        Shadow(c, body, 3, 3, 0x40);
        using (var fill = FillVertical(rect, top, bottom))
            c.DrawPath(body, fill);
        using var sheen = RoundRect(new SKRect(14, 10, 146, 42), 16);
        Gloss(c, body, sheen, 0x50, 0x04);
        using var line = Stroke(edge, 2.5f);
        c.DrawPath(body, line);
    })
    { Border = [40, 40, 40, 40], Folder = WinPanelAtlas };
}
