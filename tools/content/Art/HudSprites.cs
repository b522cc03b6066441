/*
 * Defines six sprites for panels and badges, each pairing a name and size with a paint callback
 * that runs when invoked. The pill, level badge and bubble also carry a Border tied to their
 * margins and corner radii, so those numbers have to be edited together. The two icons take their
 * centre from Badge and build their glyphs as offsets from it.
 */
using SkiaSharp;
using static Tumblewise.Content.ArtKit;

namespace Tumblewise.Content;

/// <summary>The in-game screen's pieces: the dark pills, the level badge, the task bubble and the withdrawal and prize badges.</summary>
internal static class HudSprites
{
    public static IEnumerable<SpriteDef> All()
    {
        yield return Pill();
        yield return LevelBadge();
        yield return Bubble();
        yield return BubbleTail();
        yield return Withdraw();
        yield return Puzzle();
    }

    // A translucent dark capsule with a light rim: counts and the balance sit on it over any background.
    private static SpriteDef Pill() => new("hud_pill", 160, 112, c =>
    {
        // The 6 margin plus the 46 radius gives 52 at the left, top and right, the same figure as
        // in Border. The fill's alpha runs from 0xD0 to 0xD8, about 82 to 85 percent, so the
        // background shows faintly through.
        var rect = new SKRect(6, 6, 154, 104);
        using var body = RoundRect(rect, 46);
        Shadow(c, body, 4, 5, 0x40);
        using (var fill = FillVertical(rect, new SKColor(0xD0303A6E), new SKColor(0xD81A2048)))
            c.DrawPath(body, fill);
        using var rim = Stroke(White.Alpha(0x50), 3);
        c.DrawPath(body, rim);
        using var sheen = RoundRect(new SKRect(16, 10, 144, 50), 26);
        Gloss(c, body, sheen, 0x30, 0x00);
    })
    { Border = [52, 52, 52, 52] };

    private static SpriteDef LevelBadge() => new("hud_level", 192, 128, c =>
    {
        var rect = new SKRect(10, 8, 182, 110);
        using var body = RoundRect(rect, 50);
        using var sheen = RoundRect(new SKRect(22, 14, 170, 58), 28);
        Raised(c, body, 8, new SKColor(0xFF7B8CFF), new SKColor(0xFF4E55E0), new SKColor(0xFF3236A8), sheen, 4, 0x40);
        Sparkle(c, 40, 30, 8, 0xC0);
    })
    { Border = [60, 60, 60, 60] };

    private static SpriteDef Bubble() => new("hud_bubble", 128, 128, c =>
    {
        // At the sides the corners end 8 + 30 = 38 units in, inside the Border of 40; a larger
        // radius or margin needs a larger Border.
        var rect = new SKRect(8, 6, 120, 116);
        using var body = RoundRect(rect, 30);
        Shadow(c, body, 4, 5, 0x40);
        using (var fill = FillVertical(rect, White, new SKColor(0xFFEAF0F8)))
            c.DrawPath(body, fill);
        using var line = Stroke(new SKColor(0xFFC9D3E3), 2);
        c.DrawPath(body, line);
    })
    { Border = [40, 40, 40, 40] };

    // Drawn above the bubble's top edge and pointing at the task bar.
    private static SpriteDef BubbleTail() => new("hud_tail", 56, 34, c =>
    {
        using var tail = Polygon(new(4, 34), new(28, 3), new(52, 34));
        using var fill = Fill(White);
        c.DrawPath(tail, fill);
        using var line = Stroke(new SKColor(0xFFC9D3E3), 2);
        // The outline is an open path along the two slanted sides, because a closed one would draw
        // a line across the base. Its colour and width match the bubble's line.
        using var edge = Shape(p =>
        {
            p.MoveTo(4, 33);
            p.LineTo(28, 3);
            p.LineTo(52, 33);
        });
        c.DrawPath(edge, line);
    });

    private static SpriteDef Withdraw() => new("icon_withdraw", 128, 128, c =>
    {
        var centre = Badge(c, 64, 62, 54, new SKColor(0xFF86E86F), new SKColor(0xFF33B04A), new SKColor(0xFF23853A));
        float x = centre.X, y = centre.Y;
        // A wallet with a banknote sticking out of it.
        using var note = RoundRect(new SKRect(x - 22, y - 30, x + 22, y - 4), 4);
        // The tilt lifts the right end, yet both lower corners stay below the wallet's top edge at
        // y - 14, so the wallet, painted afterwards, hides them.
        using var noteTurned = Transformed(note, SKMatrix.CreateRotationDegrees(-14, x, y - 16));
        using (var noteFill = FillVertical(noteTurned.Bounds, new SKColor(0xFFFFF3B0), new SKColor(0xFFFFD35A)))
            c.DrawPath(noteTurned, noteFill);
        using var wallet = RoundRect(new SKRect(x - 30, y - 14, x + 30, y + 28), 9);
        Glyph(c, wallet, new SKColor(0x70146A2A));
        using var clasp = RoundRect(new SKRect(x + 10, y - 1, x + 34, y + 15), 6);
        using (var claspFill = Fill(new SKColor(0xFF3BB552)))
            c.DrawPath(clasp, claspFill);
        using var dot = Fill(White);
        c.DrawCircle(x + 20, y + 7, 4, dot);
    });

    private static SpriteDef Puzzle() => new("icon_puzzle", 128, 128, c =>
    {
        var centre = Badge(c, 64, 62, 54, new SKColor(0xFFD88BFF), new SKColor(0xFF9B4DEB), new SKColor(0xFF6D2DB3));
        float x = centre.X, y = centre.Y;
        // A jigsaw piece: a square with a knob on the top and on the right.
        using var square = RoundRect(new SKRect(x - 24, y - 16, x + 16, y + 24), 5);
        using var knobTop = Circle(x - 4, y - 20, 9);
        using var knobRight = Circle(x + 20, y + 4, 9);
        using var piece = Union(square, knobTop, knobRight);
        Glyph(c, piece, new SKColor(0x70501890));
    });
}
