/*
 * Turns two small tables and a few fixed colours into the sprites of the shop's atlas folder. The
 * buttons and tabs are UiSprites.Button definitions copied with another folder, while the tick,
 * the thumbnails and the bottles are drawn here. Each table row yields one sprite whose id becomes
 * part of its name, such as bg_101 or bottle_201, so a new row is enough to add a picture. The
 * drawing lambdas run later and possibly in parallel; they use only their captured arguments and
 * never change the tables.
 */
using SkiaSharp;
using static Tumblewise.Content.ArtKit;

namespace Tumblewise.Content;

/// <summary>
/// The shop's atlas "Atlas/UIShop": the three item buttons (in use, owned, for sale), the two tab
/// states, the in-use tick, a thumbnail per background skin (its scene tint and maze colours) and a
/// picture per bottle skin (its glass colour and trim).
/// </summary>
internal static class ShopSprites
{
    public const string Atlas = "Atlas/UIShop";

    /// <summary>Background id, backdrop colour (the level's background material), maze colours (the level's tints).</summary>
    private static readonly (int Id, uint Backdrop, uint A, uint B, uint C)[] Backgrounds =
    [
        (101, 0xFF6C4A6E, 0xFFE9C6B0, 0xFFFDE7D9, 0xFFCEA39C),
        (102, 0xFF2F6169, 0xFFECD69D, 0xFFFDF0CC, 0xFFCCB885),
        (103, 0xFF41457F, 0xFFEBE279, 0xFFFEFBCE, 0xFFE5CC58),
        (104, 0xFF2F5C4B, 0xFFCBE2A7, 0xFFF4FEC4, 0xFF95C097),
    ];

    /// <summary>Bottle id, glass colour (as in its material), and its trim.</summary>
    private static readonly (int Id, uint Glass, Trim Trim)[] Bottles =
    [
        (201, 0xFF4CC9F0, Trim.Bands),
        (202, 0xFFFF8FAB, Trim.Foot),
        (203, 0xFF80ED99, Trim.RoundCorners),
        (204, 0xFFFFD166, Trim.Studs),
        (205, 0xFFC77DFF, Trim.Neck),
        (206, 0xFFFF7B54, Trim.Stripes),
    ];

    /// <summary>
    /// Five of the values are painted over the finished bottle in BottlePicture's switch.
    /// RoundCorners has no case there, because it changes the outline of the jar itself. A new
    /// value needs a branch in one of these two places to show at all.
    /// </summary>
    private enum Trim { Bands, Foot, RoundCorners, Studs, Neck, Stripes }

    public static IEnumerable<SpriteDef> All()
    {
        // The with expression copies the definition and keeps its size, borders and drawing, so
        // only the folder differs. Names need to be unique only within a folder: btn_blue has the
        // same colours as the interface's button_blue but is written to a separate path.
        yield return UiSprites.Button("btn_purple", new(0xFFD29BFF), new(0xFF9B4DEB), new(0xFF6E2FB8)) with { Folder = Atlas };
        yield return UiSprites.Button("btn_blue", new(0xFF62CCFF), new(0xFF2E84F0), new(0xFF1D5CBD)) with { Folder = Atlas };
        yield return UiSprites.Button("btn_yellow", new(0xFFFFE27A), new(0xFFFFB21F), new(0xFFCC7A10)) with { Folder = Atlas };
        yield return UiSprites.Button("tab_on", new(0xFFFFC654), new(0xFFFF8A1F), new(0xFFCC5E10)) with { Folder = Atlas };
        yield return UiSprites.Button("tab_off", new(0xFFE4E9F1), new(0xFFB7C1CF), new(0xFF8A96A6)) with { Folder = Atlas };
        yield return Tick();
        foreach (var b in Backgrounds) yield return BackgroundThumb(b.Id, new SKColor(b.Backdrop), new SKColor(b.A), new SKColor(b.B), new SKColor(b.C));
        foreach (var b in Bottles) yield return BottlePicture(b.Id, new SKColor(b.Glass), b.Trim);
    }

    private static SpriteDef Tick() => new("ok", 112, 112, c =>
    {
        // Badge returns the centre that the mark is placed around, so the tick's points are
        // offsets from it and follow the badge if it is moved.
        var centre = Badge(c, 56, 54, 42, new SKColor(0xFF9BF07E), new SKColor(0xFF3DBF4E), new SKColor(0xFF24883A));
        using var tick = Shape(p =>
        {
            p.MoveTo(centre.X - 18, centre.Y + 1);
            p.LineTo(centre.X - 5, centre.Y + 14);
            p.LineTo(centre.X + 19, centre.Y - 12);
        });
        using var pen = Stroke(White, 11);
        // The open stroke is turned into a closed outline because Glyph takes a shape, not a pen.
        // If no outline can be made, the empty path leaves the badge without a mark instead of
        // failing on null.
        using var glyph = pen.GetFillPath(tick) ?? new SKPath();
        Glyph(c, glyph, new SKColor(0x70186E28));
    })
    { Folder = Atlas };

    // A little level: the backdrop's gradient, a glow, three maze bars in the skin's tints and a bottle.
    private static SpriteDef BackgroundThumb(int id, SKColor backdrop, SKColor a, SKColor b, SKColor cTint) =>
        new($"bg_{id}", 240, 300, c =>
        {
            var frame = new SKRect(8, 6, 232, 290);
            using var body = RoundRect(frame, 28);
            // The shadow has to come before the clip, which would cut off the part that falls
            // outside the body.
            Shadow(c, body, 5, 6, 0x40);
            c.Save();
            c.ClipPath(body, antialias: true);
            using (var fill = FillVertical(frame, Lighter(backdrop, 1.45f), backdrop, Darker(backdrop, 0.7f)))
                c.DrawRect(frame, fill);
            using (var glow = Fill(White.Alpha(0x30)))
            {
                // The blur spreads the disc far past its 70 px radius; the clip set above keeps it
                // within the rounded card.
                glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 26);
                c.DrawCircle(120, 110, 70, glow);
            }
            // The maze: a ring of three tinted bars, turned a little.
            c.Save();
            // Turns the bars about a point near their own middle (120, 114), so the maze tilts in
            // place instead of swinging around the canvas corner. The inner Save and Restore pair
            // undoes only this turn and leaves the card's clip active for the bottle.
            c.RotateDegrees(-12, 120, 118);
            Bar(c, new SKRect(52, 64, 188, 84), a);
            Bar(c, new SKRect(52, 64, 72, 164), b);
            Bar(c, new SKRect(168, 64, 188, 164), cTint);
            // The bottom bar stops at x 140 while the right one starts at 168, which leaves a 28
            // px opening in the ring.
            Bar(c, new SKRect(52, 144, 140, 164), a);
            c.Restore();
            // The bottle under the maze.
            using (var jar = RoundRect(new SKRect(82, 200, 158, 272), 10))
            using (var glass = Fill(White.Alpha(0x50)))
            using (var edge = Stroke(White.Alpha(0xC0), 4))
            {
                c.DrawPath(jar, glass);
                c.DrawPath(jar, edge);
            }
            // Centres run from 94 to 146 in steps of 13, so balls of radius 6 sit 1 px apart and
            // fill x 88 to 152, evenly inside the jar (82 to 158).
            using (var balls = Fill(b))
                for (int i = 0; i < 5; i++) c.DrawCircle(94 + i * 13, 262, 6, balls);
            // Dropping the clip first lets the 5 px rim show at full width; under the clip its
            // outer half would be lost.
            c.Restore();
            using var rim = Stroke(White.Alpha(0xD0), 5);
            c.DrawPath(body, rim);
        })
        { Folder = Atlas };

    private static void Bar(SKCanvas c, SKRect r, SKColor color)
    {
        using var path = RoundRect(r, 7);
        using var paint = FillVertical(r, Lighter(color, 1.1f), Darker(color, 0.85f));
        c.DrawPath(path, paint);
    }

    // The bottle as it stands in the level: glass walls in the skin's colour, a rim and its trim.
    private static SpriteDef BottlePicture(int id, SKColor glass, Trim trim) =>
        new($"bottle_{id}", 200, 220, c =>
        {
            var jar = new SKRect(40, 44, 160, 196);
            var wall = Darker(glass, 0.92f);
            using var shape = trim == Trim.RoundCorners ? RoundRect(jar, 26) : RoundRect(jar, 8);
            Shadow(c, shape, 6, 7, 0x40);
            using (var inside = FillVertical(jar, glass.Alpha(0x55), glass.Alpha(0x90)))
                c.DrawPath(shape, inside);
            // The second row is shifted by 10 px and raised by 18, so the balls look stacked.
            using (var balls = Fill(White.Alpha(0xE0)))
                for (int row = 0; row < 2; row++)
                    for (int i = 0; i < 5; i++)
                        c.DrawCircle(58 + i * 21 + row * 10, 182 - row * 18, 9, balls);
            // The wall must follow the balls because it hides their overhang: the last ball of the
            // upper row reaches x 152 + 9 = 161, and the 12 px stroke around x 160 covers 154 to
            // 166.
            using (var pen = Stroke(wall, 12))
                c.DrawPath(shape, pen);
            // One gradient paint serves both lip pieces, which mirror each other about x 100, so
            // their shading matches.
            using (var lipPaint = FillVertical(new SKRect(28, 34, 172, 52), Lighter(glass, 1.2f), Darker(glass, 0.75f)))
            {
                c.DrawRoundRect(new SKRect(28, 36, 62, 52), 5, 5, lipPaint);
                c.DrawRoundRect(new SKRect(138, 36, 172, 52), 5, 5, lipPaint);
            }
            using var trimPaint = Fill(Darker(glass, 0.75f));
            switch (trim)
            {
                case Trim.Bands:
                    // The bands start at y 84, 122 and 160, are 6 px high, and stand out 4 px
                    // beyond the jar's outline on both sides.
                    for (int i = 0; i < 3; i++) c.DrawRect(new SKRect(36, 84 + i * 38, 164, 90 + i * 38), trimPaint);
                    break;
                case Trim.Foot:
                    c.DrawRoundRect(new SKRect(26, 194, 174, 212), 6, 6, trimPaint);
                    break;
                case Trim.Studs:
                    for (int i = 0; i < 5; i++) c.DrawCircle(60 + i * 20, 196, 7, trimPaint);
                    break;
                case Trim.Neck:
                    c.DrawRect(new SKRect(40, 10, 52, 40), trimPaint);
                    c.DrawRect(new SKRect(148, 10, 160, 40), trimPaint);
                    break;
                case Trim.Stripes:
                    for (int i = 0; i < 5; i++) c.DrawRect(new SKRect(58 + i * 20, 56, 62 + i * 20, 188), trimPaint);
                    break;
            }
            // Drawn last so that the reflection lies over the trim as well as the glass.
            using var shine = Fill(White.Alpha(0x70));
            c.DrawRoundRect(new SKRect(50, 58, 60, 150), 5, 5, shine);
        })
        { Folder = Atlas };

    /// <summary>
    /// Scales each colour channel and keeps alpha. The cap at 255 is needed because a larger value
    /// does not fit in a byte, and fractions are cut off: 0xFFFDE7D9 at 1.1 gives red 278.3, capped
    /// to 255, and green 254.1, stored as 254. Once one channel is capped, the hue shifts slightly
    /// towards the others.
    /// </summary>
    private static SKColor Lighter(SKColor c, float f) =>
        new((byte)Math.Min(255, c.Red * f), (byte)Math.Min(255, c.Green * f), (byte)Math.Min(255, c.Blue * f), c.Alpha);
}
