/*
 * Builds the definitions of a sprite atlas, with drawing code attached to each one as a callback.
 * All walks the prize table, then adds the fixed sprites, and painting happens only when a
 * definition's callback is run with a canvas. Icon and Picture paint a backdrop and call DrawItem,
 * which maps the prize's 100-unit box to pixels and runs its drawer. Painting order decides what
 * covers what, so moving a step changes the picture. The shared fields are readonly, and code that
 * turns, scales or clips the canvas does so between Save and Restore, leaving later steps
 * unaffected.
 */
using SkiaSharp;
using static Tumblewise.Content.ArtKit;

namespace Tumblewise.Content;

/// <summary>
/// The puzzle prizes' atlas (UI/Atlas/Puzzle): an icon and three showcase pictures per prize, the
/// lucky fragment, the jigsaw frame laid over bubble icons, the bubble, the six-slot wheel with its
/// pointer and won mark, page dots and the fill bar. Every prize is one drawing in a 100-unit box,
/// reused at each size so the icon and the pictures show the same object.
/// </summary>
internal static class PuzzleSprites
{
    public const string Folder = "UI/Atlas/Puzzle";

    /// <summary>
    /// Id goes into the sprite names and seeds the confetti, Light and Deep colour the backdrops,
    /// and Draw must paint within 0 to 100 on both axes, because DrawItem places and scales that
    /// box.
    /// </summary>
    private sealed record Prize(int Id, SKColor Light, SKColor Deep, Action<SKCanvas> Draw);

    /// <summary>
    /// The table holds references to the drawers and runs none of them. That matters because static
    /// fields are set in text order: Graphite and the other shared colours further down are still
    /// unset while this table is built.
    /// </summary>
    private static readonly Prize[] Prizes =
    [
        new(1001, new(0xFF8FD3FF), new(0xFF2F6FE0), Phone),
        new(1002, new(0xFFB7A8FF), new(0xFF5B45D6), Tablet),
        new(1003, new(0xFF9DEBD8), new(0xFF21A38A), Earbuds),
        new(1004, new(0xFFFFB3C7), new(0xFFE0457A), Watch),
        new(1005, new(0xFFC7B0FF), new(0xFF6A3FD0), Gamepad),
        new(1006, new(0xFFA8E1FF), new(0xFF2B84C9), Laptop),
        new(1007, new(0xFFFFD59A), new(0xFFE58A1C), Camera),
        new(1008, new(0xFFB6F0A0), new(0xFF3DA341), Speaker),
        new(1009, new(0xFFD3DCEB), new(0xFF6C7C99), Vacuum),
        new(1010, new(0xFFFFC3A0), new(0xFFE2612C), Scooter),
        new(1011, new(0xFFE9CBA8), new(0xFF9A5E2C), Coffee),
        new(1012, new(0xFFFFE08A), new(0xFFE0A21C), Fryer),
        new(1013, new(0xFFA5F0E6), new(0xFF1E9C8E), Bike),
        new(2001, new(0xFFFFEB8A), new(0xFFF0A818), CashStack),
    ];

    /// <summary>
    /// A lazy iterator: each enumeration creates fresh definitions. The table gives 13 prizes with
    /// an icon and three pictures, plus one with an icon and a single picture, so 54 sprites, and
    /// the 13 fixed ones bring the total to 67.
    /// </summary>
    public static IEnumerable<SpriteDef> All()
    {
        foreach (var prize in Prizes)
        {
            yield return Icon(prize);
            // Prize 2001 gets only prize_2001_1, so the confetti and ribbon variants are not made
            // for it.
            int pictures = prize.Id == 2001 ? 1 : 3;
            for (int i = 1; i <= pictures; i++) yield return Picture(prize, i);
        }
        yield return InFolder(new SpriteDef("img_fragment", 192, 192, Fragment));
        yield return InFolder(new SpriteDef("puzzle_frame", 192, 192, FrameOverlay));
        yield return InFolder(new SpriteDef("bubble", 256, 256, Bubble));
        yield return InFolder(new SpriteDef("spin_wheel", 760, 760, Wheel));
        yield return InFolder(new SpriteDef("spin_pointer", 120, 150, Pointer));
        yield return InFolder(new SpriteDef("spin_choice", 140, 140, WonMark));
        // Both dots go through the same drawer with different colours, so they match in size and
        // position and can be swapped without a jump.
        yield return InFolder(new SpriteDef("point_on", 44, 44, c => Dot(c, new SKColor(0xFFFFC654), new SKColor(0xFFFF8A1F))));
        yield return InFolder(new SpriteDef("point_off", 44, 44, c => Dot(c, new SKColor(0xFFD3DAE6), new SKColor(0xFFA9B4C6))));
        yield return InFolder(new SpriteDef("bar_bg", 600, 56, BarBackground));
        yield return InFolder(new SpriteDef("bar_fill", 600, 56, BarFill));
        // Card's corner curves end 56 pixels from the left and right edges, 54 from the top and 60
        // from the bottom, so a border of 60 holds them whole. Changing Card's rectangle or radius
        // means checking this number again.
        yield return InFolder(new SpriteDef("card_bg", 256, 256, Card) { Border = [60, 60, 60, 60] });
        yield return InFolder(new SpriteDef("board_bg", 270, 480, BoardBackground));
        yield return InFolder(new SpriteDef("video_badge", 96, 80, VideoBadge));
    }

    /// <summary>
    /// Sets the folder on a copy, so the definitions above need not repeat it.
    /// </summary>
    private static SpriteDef InFolder(SpriteDef sprite) => sprite with { Folder = Folder };

    // ---- icons and pictures ------------------------------------------------------------------

    private static SpriteDef Icon(Prize prize) => InFolder(new SpriteDef($"icon_{prize.Id}", 192, 192, c =>
    {
        var rect = new SKRect(10, 8, 182, 176);
        using var tile = RoundRect(rect, 38);
        using var sheen = RoundRect(new SKRect(20, 14, 172, 80), 30);
        Raised(c, tile, 8, prize.Light, prize.Deep, Darker(prize.Deep, 0.75f), sheen, 5, 0x40);
        c.Save();
        // The blurred glow spreads well past its 52-pixel radius and would spill over the tile's
        // edge without this clip. The clip is lifted before the item is drawn, so the item itself
        // is not cut.
        c.ClipPath(tile, antialias: true);
        using (var glow = Fill(White.Alpha(0x50)))
        {
            glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 18);
            c.DrawCircle(96, 88, 52, glow);
        }
        c.Restore();
        DrawItem(c, prize, 96, 92, 138);
        Sparkle(c, 156, 34, 10, 0xE0);
    }));

    /// <summary>
    /// Variant 1 is a pale card with rays, variant 2 a stronger one with confetti and a tilted
    /// item, and variant 3 a cream one with a ribbon and a smaller item. The variant number is also
    /// the last part of the sprite's name.
    /// </summary>
    private static SpriteDef Picture(Prize prize, int variant) => InFolder(new SpriteDef($"prize_{prize.Id}_{variant}", 520, 420, c =>
    {
        var rect = new SKRect(8, 6, 512, 406);
        using var card = RoundRect(rect, 44);
        Shadow(c, card, 6, 8, 0x40);
        var (top, bottom) = variant switch
        {
            1 => (Lighter(prize.Light, 0.55f), prize.Light),
            2 => (prize.Light, prize.Deep),
            _ => (new SKColor(0xFFFFF6E4), Lighter(prize.Light, 0.3f)),
        };
        using (var fill = FillVertical(rect, top, bottom))
            c.DrawPath(card, fill);
        c.Save();
        // The rays are 340 pixels long while the card's right edge is only 252 from their centre,
        // so they rely on this clip to end at the rounded border.
        c.ClipPath(card, antialias: true);
        switch (variant)
        {
            case 1: Rays(c, 260, 200, 340, White.Alpha(0x38)); break;
            case 2: Confetti(c, prize.Id); break;
            default: Rays(c, 260, 230, 340, prize.Light.Alpha(0x60)); break;
        }
        // A soft floor under the object.
        using (var floor = Fill(SKColors.Black.Alpha(0x22)))
        {
            floor.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 10);
            c.DrawOval(new SKRect(150, 330, 370, 372), floor);
        }
        c.Restore();
        c.Save();
        // The pivot equals the centre given to DrawItem for this variant, so the item tilts 10
        // degrees anticlockwise in place. With another pivot it would also swing sideways. The
        // Restore keeps the sparkles and rim upright.
        if (variant == 2) c.RotateDegrees(-10, 260, 200);
        // Variant 3 covers 65 to 315 from top to bottom, the others 55 to 345. The larger size
        // overlaps the floor shadow, which starts at 330, so the item must be painted after it.
        DrawItem(c, prize, 260, variant == 3 ? 190 : 200, variant == 3 ? 250 : 290);
        c.Restore();
        if (variant == 3) Ribbon(c, prize.Deep);
        Sparkle(c, 430, 70, 18);
        Sparkle(c, 86, 110, 11, 0xC0);
        Sparkle(c, 440, 320, 9, 0xB0);
        // Drawn last so the white edge also runs over the ribbon where that meets the card's
        // border.
        using var rim = Stroke(White.Alpha(0xC0), 6);
        c.DrawPath(card, rim);
    }));

    /// <summary>Draws the prize centred on (cx, cy), <paramref name="size"/> pixels for its 100-unit box.</summary>
    private static void DrawItem(SKCanvas c, Prize prize, float cx, float cy, float size)
    {
        c.Save();
        // The move must come before the scale, because it is in pixels. For the icon the box
        // corner lands on (27, 23) and the scale is 1.38, so box point (50, 50) comes out at (96,
        // 92), the requested centre.
        c.Translate(cx - size / 2, cy - size / 2);
        c.Scale(size / 100f);
        prize.Draw(c);
        c.Restore();
    }

    /// <summary>
    /// Moves each channel the fraction f of its way to 255 and keeps alpha. Red 143 with f 0.55
    /// gives 204.6, which the cast cuts to 204. Keep f between 0 and 1, since a larger value would
    /// leave the byte range.
    /// </summary>
    private static SKColor Lighter(SKColor c, float f) =>
        new((byte)(c.Red + (255 - c.Red) * f), (byte)(c.Green + (255 - c.Green) * f), (byte)(c.Blue + (255 - c.Blue) * f), c.Alpha);

    /// <summary>
    /// Draws twelve wedges, one every 30 degrees. Each is 14 degrees wide, 7 on either side of its
    /// axis, leaving gaps of 16. As they meet only at the centre, a translucent colour does not
    /// build up where rays cross.
    /// </summary>
    private static void Rays(SKCanvas c, float cx, float cy, float r, SKColor colour)
    {
        using var paint = Fill(colour);
        for (int i = 0; i < 12; i++)
        {
            float a = i * 30f * MathF.PI / 180f, w = 7f * MathF.PI / 180f;
            using var ray = Polygon(new SKPoint(cx, cy),
                new SKPoint(cx + r * MathF.Cos(a - w), cy + r * MathF.Sin(a - w)),
                new SKPoint(cx + r * MathF.Cos(a + w), cy + r * MathF.Sin(a + w)));
            c.DrawPath(ray, paint);
        }
    }

    /// <summary>
    /// The numbers come from a generator seeded with the prize id, not from a random source, so a
    /// prize gets the same confetti on each run. Unsigned overflow wraps and is part of the
    /// sequence. Adding or removing a step in the loop rearranges all the pieces after it.
    /// </summary>
    private static void Confetti(SKCanvas c, int seed)
    {
        var colours = new[] { 0xFFFFD84Au, 0xFFFF6F91u, 0xFF6FD3FFu, 0xFF8CF07Au, 0xFFFFFFFFu };
        uint s = (uint)seed * 2654435761u;
        for (int i = 0; i < 26; i++)
        {
            s = s * 1664525u + 1013904223u;
            // The remainders keep centres within 20 to 499 across and 20 to 389 down, inside the
            // card's rectangle. Pieces near a corner are cut by the clip that Picture has set.
            float x = 20 + s % 480;
            s = s * 1664525u + 1013904223u;
            float y = 20 + s % 370;
            s = s * 1664525u + 1013904223u;
            // One number picks both colour and angle. As 180 is a multiple of 5, the two are tied:
            // a piece turned 92 degrees has colour 2.
            using var paint = Fill(new SKColor(colours[s % 5]).Alpha(0xD0));
            c.Save();
            c.RotateDegrees(s % 180, x, y);
            c.DrawRoundRect(new SKRect(x - 8, y - 4, x + 8, y + 4), 2, 2, paint);
            c.Restore();
        }
    }

    /// <summary>
    /// The band runs at 45 degrees from the card's top edge to its right edge and is about 57
    /// pixels wide, enough for the star, which is 44 across.
    /// </summary>
    private static void Ribbon(SKCanvas c, SKColor colour)
    {
        using var band = Shape(p =>
        {
            p.MoveTo(300, 6); p.LineTo(380, 6); p.LineTo(512, 138); p.LineTo(512, 218); p.Close();
        });
        c.Save();
        // Must stay the same rectangle and radius as the card in Picture, or the ribbon's ends and
        // shadow would stick out past the card or stop short of its edge.
        using var card = RoundRect(new SKRect(8, 6, 512, 406), 44);
        c.ClipPath(card, antialias: true);
        Shadow(c, band, 3, 4, 0x40);
        using (var fill = FillVertical(band.Bounds, Lighter(colour, 0.25f), Darker(colour, 0.85f)))
            c.DrawPath(band, fill);
        using (var edge = Stroke(White.Alpha(0x90), 3))
            c.DrawPath(band, edge);
        c.Restore();
        using var star = StarPath(430, 90, 22, 10);
        using var ink = Fill(White);
        c.DrawPath(star, ink);
    }

    /// <summary>
    /// Ten points, 36 degrees apart, alternate between the outer and inner radius, starting at the
    /// top. With centre (430, 90) and radii 22 and 10, the first is (430, 68) and the second about
    /// (435.9, 81.9). An inner radius close to the outer one flattens the star into a ten-sided
    /// shape.
    /// </summary>
    private static SKPath StarPath(float cx, float cy, float outer, float inner)
    {
        var points = new SKPoint[10];
        for (int i = 0; i < 10; i++)
        {
            float r = i % 2 == 0 ? outer : inner;
            float a = (-90 + i * 36) * MathF.PI / 180f;
            points[i] = new SKPoint(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        return Polygon(points);
    }

    // ---- the prizes, each in a 100-unit box ------------------------------------------------------

    private static void Body(SKCanvas c, SKPath path, SKColor top, SKColor bottom, SKColor? edge = null, float edgeWidth = 1.6f)
    {
        Shadow(c, path, 2.2f, 2, 0x50);
        using (var fill = FillVertical(path.Bounds, top, bottom))
            c.DrawPath(path, fill);
        if (edge is { } e)
        {
            using var line = Stroke(e, edgeWidth);
            c.DrawPath(path, line);
        }
    }

    private static void Screen(SKCanvas c, SKRect rect, float radius)
    {
        using var screen = RoundRect(rect, radius);
        using (var fill = Fill(White))
        {
            // The shader supplies the colours, running from the top left to the bottom right
            // corner. The white paint under it only contributes its full opacity.
            fill.Shader = SKShader.CreateLinearGradient(new SKPoint(rect.Left, rect.Top), new SKPoint(rect.Right, rect.Bottom),
                [new SKColor(0xFF6FE0FF), new SKColor(0xFF4A7BF0), new SKColor(0xFF9B5CF0)], SKShaderTileMode.Clamp);
            c.DrawPath(screen, fill);
        }
        c.Save();
        // The glare is a plain triangle with a sharp corner at the top left of the rectangle, so
        // it needs the clip to follow the screen's rounded corner.
        c.ClipPath(screen, antialias: true);
        using (var glare = Fill(White.Alpha(0x45)))
        {
            using var band = Polygon(new SKPoint(rect.Left, rect.Top), new SKPoint(rect.Left + rect.Width * 0.6f, rect.Top),
                new SKPoint(rect.Left, rect.Top + rect.Height * 0.55f));
            c.DrawPath(band, glare);
        }
        c.Restore();
    }

    /// <summary>
    /// Shared by several prizes so that their dark and metal parts match; a change here recolours
    /// all of them.
    /// </summary>
    private static readonly SKColor Graphite = new(0xFF3A4160);
    private static readonly SKColor GraphiteDeep = new(0xFF1E2238);
    private static readonly SKColor Silver = new(0xFFF2F5FA);
    private static readonly SKColor SilverDeep = new(0xFFB5C0D2);

    private static void Phone(SKCanvas c)
    {
        using var body = RoundRect(new SKRect(27, 6, 73, 94), 9);
        Body(c, body, Graphite, GraphiteDeep, new SKColor(0xFF0E1120));
        Screen(c, new SKRect(30.5f, 10, 69.5f, 90), 6);
        using var notch = Fill(GraphiteDeep);
        c.DrawRoundRect(new SKRect(43, 11, 57, 15), 2, 2, notch);
        using var app = Fill(White.Alpha(0xC8));
        // A three by three grid of 7-unit squares, stepping 11 across and 12 down. The last one
        // ends at (64, 55), inside the screen.
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
                c.DrawRoundRect(new SKRect(35 + col * 11, 24 + row * 12, 42 + col * 11, 31 + row * 12), 2, 2, app);
    }

    private static void Tablet(SKCanvas c)
    {
        using var body = RoundRect(new SKRect(8, 18, 92, 82), 8);
        Body(c, body, Silver, SilverDeep, new SKColor(0xFF8A96AC));
        Screen(c, new SKRect(13, 23, 87, 77), 4);
        using var cam = Fill(new SKColor(0xFF4C566E));
        c.DrawCircle(50, 20.5f, 1.2f, cam);
        using var pen = Stroke(White.Alpha(0xD0), 3);
        // The three lines share their end points at (40, 48) and (52, 58), so they read as one
        // zigzag; move a shared point in both calls.
        c.DrawLine(22, 66, 40, 48, pen);
        c.DrawLine(40, 48, 52, 58, pen);
        c.DrawLine(52, 58, 72, 36, pen);
    }

    private static void Earbuds(SKCanvas c)
    {
        using var case_ = RoundRect(new SKRect(24, 52, 76, 92), 16);
        Body(c, case_, Silver, SilverDeep, new SKColor(0xFF97A3B8));
        using (var seam = Stroke(new SKColor(0xFFA6B1C4), 1.4f))
            c.DrawLine(25, 64, 75, 64, seam);
        using (var led = Fill(new SKColor(0xFF5BE07A)))
            c.DrawCircle(50, 78, 2, led);
        // One pass per bud, with side as the mirror sign: x is 33 on the left and 67 on the right.
        // The turn is mirrored too, so the stems lean in towards the case. Save and Restore sit
        // inside the loop because otherwise the second bud would inherit the first one's turn.
        foreach (float side in new[] { -1f, 1f })
        {
            float x = 50 + side * 17;
            c.Save();
            c.RotateDegrees(side * 14, x, 28);
            using var stem = RoundRect(new SKRect(x - 4, 26, x + 4, 52), 4);
            Body(c, stem, White, SilverDeep);
            using var bud = Circle(x, 24, 12);
            Body(c, bud, White, new SKColor(0xFFD7DEEA), new SKColor(0xFFA9B4C6), 1.2f);
            using var tip = Fill(new SKColor(0xFF55607A));
            c.DrawCircle(x - side * 5, 22, 3.5f, tip);
            c.Restore();
        }
    }

    private static void Watch(SKCanvas c)
    {
        // The strap is one long piece from top to bottom. The face is painted over its middle,
        // which leaves a strap end showing above and below.
        using var strap = RoundRect(new SKRect(36, 2, 64, 98), 10);
        Body(c, strap, new SKColor(0xFFFF7FA6), new SKColor(0xFFD63A6C));
        using (var holes = Fill(new SKColor(0xFFB02A56)))
            foreach (float y in new[] { 80f, 87f, 94f }) c.DrawCircle(50, y, 1.6f, holes);
        using var face = RoundRect(new SKRect(24, 24, 76, 76), 14);
        Body(c, face, Graphite, GraphiteDeep, new SKColor(0xFF9AA6BD), 2.5f);
        using var screen = Circle(50, 50, 19);
        using (var fill = FillVertical(screen.Bounds, new SKColor(0xFF20264A), new SKColor(0xFF0D1024)))
            c.DrawPath(screen, fill);
        using var ring = Stroke(new SKColor(0xFF5BE07A), 4);
        // Angles start at the right and run clockwise, so -90 is the top. The outer ring sweeps
        // 250 degrees and the inner one 180, ending at the bottom. With radii 16 and 10 and their
        // widths, both fit in the screen's radius of 19 without touching.
        c.DrawArc(new SKRect(34, 34, 66, 66), -90, 250, false, ring);
        using var ring2 = Stroke(new SKColor(0xFF6FD3FF), 3);
        c.DrawArc(new SKRect(40, 40, 60, 60), -90, 180, false, ring2);
        using var crown = Fill(new SKColor(0xFF9AA6BD));
        c.DrawRoundRect(new SKRect(75, 42, 80, 54), 2, 2, crown);
    }

    private static void Gamepad(SKCanvas c)
    {
        using var pad = Shape(p =>
        {
            // The outline is symmetric about x = 50: a point at x on one side has its partner at
            // 100 - x, such as 96 and 4. Change both sides together to keep the grips equal.
            p.MoveTo(30, 30);
            p.LineTo(70, 30);
            p.CubicTo(88, 30, 96, 54, 96, 70);
            p.CubicTo(96, 84, 84, 88, 76, 80);
            p.LineTo(66, 68);
            p.LineTo(34, 68);
            p.LineTo(24, 80);
            p.CubicTo(16, 88, 4, 84, 4, 70);
            p.CubicTo(4, 54, 12, 30, 30, 30);
            p.Close();
        });
        Body(c, pad, new SKColor(0xFF4B5479), GraphiteDeep, new SKColor(0xFF12152A));
        using var dpad = Fill(new SKColor(0xFFCBD3E3));
        c.DrawRoundRect(new SKRect(18, 45, 36, 51), 1.5f, 1.5f, dpad);
        c.DrawRoundRect(new SKRect(24, 39, 30, 57), 1.5f, 1.5f, dpad);
        (float X, float Y, uint C)[] buttons = [(72, 40, 0xFFFFD84A), (80, 48, 0xFFFF6F91), (64, 48, 0xFF6FD3FF), (72, 56, 0xFF8CF07A)];
        foreach (var (x, y, col) in buttons)
        {
            using var b = Fill(new SKColor(col));
            c.DrawCircle(x, y, 4.2f, b);
        }
        using var stick = Fill(new SKColor(0xFF2A3050));
        c.DrawCircle(40, 62, 5, stick);
        c.DrawCircle(60, 62, 5, stick);
    }

    private static void Laptop(SKCanvas c)
    {
        using var lid = RoundRect(new SKRect(16, 14, 84, 66), 5);
        Body(c, lid, Graphite, GraphiteDeep, new SKColor(0xFF0E1120));
        Screen(c, new SKRect(20, 18, 80, 62), 2);
        using var base_ = Shape(p =>
        {
            // Symmetric about x = 50 and wider than the lid, with its lower edge wider than its
            // upper one, so the base seems to come towards the viewer.
            p.MoveTo(10, 68); p.LineTo(90, 68); p.LineTo(97, 80); p.QuadTo(97, 84, 92, 84);
            p.LineTo(8, 84); p.QuadTo(3, 84, 3, 80); p.Close();
        });
        Body(c, base_, Silver, SilverDeep, new SKColor(0xFF8A96AC));
        using var pad = Fill(new SKColor(0xFFC6CFDD));
        c.DrawRoundRect(new SKRect(40, 76, 60, 81), 1.5f, 1.5f, pad);
    }

    private static void Camera(SKCanvas c)
    {
        using var body = RoundRect(new SKRect(10, 22, 90, 86), 12);
        Body(c, body, new SKColor(0xFFFFF4E0), new SKColor(0xFFF0D2A6), new SKColor(0xFFC9A06A));
        using (var stripe = Fill(new SKColor(0xFFFF8A3D)))
            c.DrawRect(new SKRect(10, 40, 90, 46), stripe);
        using var lens = Circle(50, 58, 19);
        Body(c, lens, Graphite, GraphiteDeep, new SKColor(0xFFD8DEE9), 3);
        using (var glass = Fill(new SKColor(0xFF3F6FD0)))
            c.DrawCircle(50, 58, 10, glass);
        using (var glint = Fill(White.Alpha(0xC0)))
            c.DrawCircle(46, 54, 3.5f, glint);
        using var flash = Fill(new SKColor(0xFFFFF9C8));
        c.DrawRoundRect(new SKRect(66, 27, 82, 36), 2, 2, flash);
        using var slot = Fill(new SKColor(0xFF3A2E20));
        c.DrawRoundRect(new SKRect(26, 80, 74, 83), 1.5f, 1.5f, slot);
        // Painted last, with its top at 82 inside the slot, which spans 80 to 83. It hangs to 98,
        // below the body's end at 86, and so looks as if it is coming out of the camera.
        using var photo = RoundRect(new SKRect(30, 82, 70, 98), 1.5f);
        Body(c, photo, White, new SKColor(0xFFE8ECF2));
    }

    private static void Speaker(SKCanvas c)
    {
        using var body = RoundRect(new SKRect(24, 6, 76, 94), 24);
        Body(c, body, new SKColor(0xFF56C766), new SKColor(0xFF2C8A3A), new SKColor(0xFF1D6A2A));
        using var grille = Fill(new SKColor(0xFF1F5E29));
        for (int row = 0; row < 9; row++)
            for (int col = 0; col < 4; col++)
                c.DrawCircle(38 + col * 8 + (row % 2) * 4 - 2, 22 + row * 7.5f, 1.7f, grille);
        using var band = Fill(new SKColor(0xFF1E2238));
        c.DrawRoundRect(new SKRect(24, 84, 76, 90), 3, 3, band);
        using var logo = Fill(White.Alpha(0xE0));
        c.DrawCircle(50, 14, 2.5f, logo);
    }

    private static void Vacuum(SKCanvas c)
    {
        using var disc = Oval(new SKRect(6, 24, 94, 84));
        Body(c, disc, Silver, SilverDeep, new SKColor(0xFF7A8798), 1.8f);
        using var top = Oval(new SKRect(18, 28, 82, 68));
        using (var fill = FillVertical(top.Bounds, new SKColor(0xFF4B5479), GraphiteDeep))
            c.DrawPath(top, fill);
        using var bumper = Stroke(new SKColor(0xFF2A3050), 3);
        // Uses the disc's own rectangle, so the arc follows its rim. It goes from 200 to 340
        // degrees, over the top, which is at 270.
        c.DrawArc(new SKRect(6, 24, 94, 84), 200, 140, false, bumper);
        using (var button = Fill(new SKColor(0xFF6FD3FF)))
            c.DrawCircle(50, 46, 6, button);
        using (var ring = Stroke(White.Alpha(0xB0), 1.5f))
            c.DrawCircle(50, 46, 9, ring);
        using var brush = Stroke(new SKColor(0xFF5C6880), 1.6f);
        for (int i = 0; i < 5; i++)
            c.DrawLine(14, 74, 4 + i * 4, 88, brush);
    }

    private static void Scooter(SKCanvas c)
    {
        using var pen = Stroke(new SKColor(0xFFE2612C), 6);
        c.DrawLine(72, 76, 64, 14, pen);
        using var bar = Stroke(GraphiteDeep, 5);
        c.DrawLine(54, 14, 76, 12, bar);
        using var deck = RoundRect(new SKRect(16, 70, 70, 80), 5);
        Body(c, deck, new SKColor(0xFFFF8A4C), new SKColor(0xFFD2501E), new SKColor(0xFF9E3A14));
        // The wheels come after the deck and cover its two ends, which hides the joints and the
        // foot of the steering column.
        foreach (float x in new[] { 20f, 76f })
        {
            using var wheel = Circle(x, 82, 11);
            Body(c, wheel, new SKColor(0xFF3A4160), GraphiteDeep);
            using var hub = Fill(Silver);
            c.DrawCircle(x, 82, 4, hub);
        }
    }

    private static void Coffee(SKCanvas c)
    {
        using var body = RoundRect(new SKRect(16, 8, 84, 92), 8);
        Body(c, body, new SKColor(0xFF5A4A40), new SKColor(0xFF2F241E), new SKColor(0xFF1A1310));
        using var head = RoundRect(new SKRect(22, 14, 78, 36), 5);
        Body(c, head, Silver, SilverDeep);
        using (var display = Fill(new SKColor(0xFF6FD3FF)))
            c.DrawRoundRect(new SKRect(30, 20, 52, 30), 2, 2, display);
        using (var knob = Fill(new SKColor(0xFFFF8A3D)))
            c.DrawCircle(66, 25, 5, knob);
        using var spout = Fill(SilverDeep);
        c.DrawRect(new SKRect(44, 36, 56, 44), spout);
        using var cup = Shape(p =>
        {
            // Mirrored about x = 50 and narrowing towards the bottom; the handle's arc and the
            // steam's start at y = 56 are placed to suit this shape.
            p.MoveTo(36, 58); p.LineTo(64, 58); p.LineTo(61, 80); p.QuadTo(60, 84, 56, 84);
            p.LineTo(44, 84); p.QuadTo(40, 84, 39, 80); p.Close();
        });
        Body(c, cup, White, new SKColor(0xFFE1E7F0));
        using var handle = Stroke(White, 4);
        // The sweep goes from near the top to the bottom on the right-hand side and is left open,
        // so the cup closes the loop of the handle.
        c.DrawArc(new SKRect(58, 62, 72, 76), -80, 170, false, handle);
        using var steam = Stroke(White.Alpha(0xB0), 2.2f);
        using var wave = Shape(p => { p.MoveTo(50, 56); p.CubicTo(46, 52, 54, 50, 50, 46); });
        c.DrawPath(wave, steam);
        using var drip = Fill(new SKColor(0xFF8A5A34));
        c.DrawCircle(50, 49, 1.8f, drip);
        using var tray = Fill(new SKColor(0xFF8E9AB0));
        c.DrawRoundRect(new SKRect(28, 85, 72, 89), 2, 2, tray);
    }

    private static void Fryer(SKCanvas c)
    {
        using var body = Shape(p =>
        {
            // Symmetric about x = 50, from 12 and 88 at the shoulders to 8 and 92 at the base. The
            // basket drawn later spans 14 to 86, so the body remains visible on both sides of it.
            p.MoveTo(26, 8); p.LineTo(74, 8); p.QuadTo(88, 8, 88, 24); p.LineTo(92, 84);
            p.QuadTo(92, 94, 82, 94); p.LineTo(18, 94); p.QuadTo(8, 94, 8, 84); p.LineTo(12, 24);
            p.QuadTo(12, 8, 26, 8); p.Close();
        });
        Body(c, body, new SKColor(0xFF4B5479), GraphiteDeep, new SKColor(0xFF12152A));
        using (var display = Fill(new SKColor(0xFFFFB13D)))
            c.DrawRoundRect(new SKRect(34, 16, 66, 30), 3, 3, display);
        using (var digits = Stroke(new SKColor(0xFF5A3000), 2))
        {
            c.DrawLine(40, 20, 40, 26, digits);
            c.DrawLine(46, 20, 52, 20, digits);
            c.DrawLine(52, 20, 52, 26, digits);
            c.DrawLine(58, 20, 60, 26, digits);
        }
        using var basket = RoundRect(new SKRect(14, 44, 86, 88), 8);
        Body(c, basket, new SKColor(0xFF5E6890), new SKColor(0xFF2A3050), new SKColor(0xFF12152A));
        using var handle = RoundRect(new SKRect(36, 58, 64, 68), 5);
        Body(c, handle, new SKColor(0xFFFFC654), new SKColor(0xFFE0A21C));
        using var seam = Stroke(new SKColor(0xFF7A86AA), 1.2f);
        c.DrawLine(16, 48, 84, 48, seam);
    }

    private static void Bike(SKCanvas c)
    {
        using var tyre = Stroke(GraphiteDeep, 5);
        using var rim = Stroke(SilverDeep, 1.4f);
        foreach (float x in new[] { 22f, 78f })
        {
            c.DrawCircle(x, 66, 17, tyre);
            c.DrawCircle(x, 66, 12, rim);
            for (int i = 0; i < 6; i++)
            {
                // Six spokes, 60 degrees apart, end at radius 12, exactly on the inner ring.
                float a = i * MathF.PI / 3;
                c.DrawLine(x, 66, x + 12 * MathF.Cos(a), 66 + 12 * MathF.Sin(a), rim);
            }
        }
        using var frame = Stroke(new SKColor(0xFF1E9C8E), 4.5f);
        using var tubes = Shape(p =>
        {
            // Four open lines in one path, meant only for stroking; a fill would close them into
            // solid shapes. The joints at (44, 40), (50, 66), (70, 40) and (22, 66) occur in more
            // than one line, so a joint that moves must be changed in each of them.
            p.MoveTo(22, 66); p.LineTo(44, 40); p.LineTo(70, 40); p.LineTo(78, 66);
            p.MoveTo(22, 66); p.LineTo(50, 66); p.LineTo(44, 40);
            p.MoveTo(50, 66); p.LineTo(70, 40);
            p.MoveTo(70, 40); p.LineTo(66, 28);
        });
        c.DrawPath(tubes, frame);
        using var bar = Stroke(GraphiteDeep, 4);
        c.DrawLine(60, 27, 74, 25, bar);
        using var seat = Stroke(GraphiteDeep, 5);
        c.DrawLine(38, 34, 50, 34, seat);
        using var post = Stroke(SilverDeep, 2.5f);
        c.DrawLine(44, 40, 44, 35, post);
        using var crank = Fill(SilverDeep);
        c.DrawCircle(50, 66, 4, crank);
    }

    private static void CashStack(SKCanvas c)
    {
        for (int i = 0; i < 3; i++)
        {
            // Each bill sits 9 units higher and 3 further right than the one before and covers
            // part of it.
            float y = 52 - i * 9;
            using var bill = RoundRect(new SKRect(10 + i * 3, y, 76 + i * 3, y + 30), 4);
            Body(c, bill, new SKColor(0xFF9AE27C), new SKColor(0xFF4DB25A), new SKColor(0xFF2C873C), 1.4f);
            using var seal = Fill(new SKColor(0xFF3E9E4F));
            c.DrawCircle(43 + i * 3, y + 15, 8, seal);
        }
        // The sign is centred on the seal of the top bill: 43 + 2 × 3 = 49 across and 34 + 15 = 49
        // down. It must move with the stack. When no text path is available, a drawn dollar shape
        // takes its place.
        using var dollar = TextPath("$", 15, 49, 49) ?? DollarShape(49, 49, 13);
        using (var ink = Fill(White))
            c.DrawPath(dollar, ink);
        // Coins are stacked upwards in steps of 6, so the top one is centred on (76, 74). The
        // bright face below is a smaller oval on that same centre.
        for (int i = 0; i < 3; i++)
        {
            float y = 86 - i * 6;
            using var edge = Oval(new SKRect(58, y - 6, 94, y + 6));
            Body(c, edge, new SKColor(0xFFFFE680), new SKColor(0xFFC47A0E), new SKColor(0xFF9A5E08), 1.2f);
        }
        using var face = Fill(new SKColor(0xFFFFD24A));
        c.DrawOval(new SKRect(62, 70, 90, 78), face);
    }

    // ---- fragment, frame, bubble --------------------------------------------------------------

    /// <summary>A jigsaw piece: knobs out at the top and right, sockets in at the left and bottom.</summary>
    private static SKPath Jigsaw(SKRect r)
    {
        // The knob unit k is 16 percent of the width, also on the vertical sides, so the rectangle
        // should be square for even knobs. A knob's control points lie 1.6k out, but the curve
        // itself reaches three quarters of that, 1.2k. For a 120-unit square, k is 19.2 and the
        // knobs stick out about 23 units at the top and right; callers must leave that room.
        float k = r.Width * 0.16f, mx = r.MidX, my = r.MidY;
        return Shape(p =>
        {
            p.MoveTo(r.Left, r.Top);
            p.LineTo(mx - k * 0.8f, r.Top);
            // The same curve is used on all four sides, pointing up here and also up at the bottom
            // edge. The bottom therefore cuts inwards, and equal pieces would fit into each other.
            p.CubicTo(mx - k * 1.4f, r.Top - k * 1.6f, mx + k * 1.4f, r.Top - k * 1.6f, mx + k * 0.8f, r.Top);
            p.LineTo(r.Right, r.Top);
            p.LineTo(r.Right, my - k * 0.8f);
            p.CubicTo(r.Right + k * 1.6f, my - k * 1.4f, r.Right + k * 1.6f, my + k * 1.4f, r.Right, my + k * 0.8f);
            p.LineTo(r.Right, r.Bottom);
            p.LineTo(mx + k * 0.8f, r.Bottom);
            p.CubicTo(mx + k * 1.4f, r.Bottom - k * 1.6f, mx - k * 1.4f, r.Bottom - k * 1.6f, mx - k * 0.8f, r.Bottom);
            p.LineTo(r.Left, r.Bottom);
            p.LineTo(r.Left, my + k * 0.8f);
            p.CubicTo(r.Left + k * 1.6f, my + k * 1.4f, r.Left + k * 1.6f, my - k * 1.4f, r.Left, my - k * 0.8f);
            p.Close();
        });
    }

    private static void Fragment(SKCanvas c)
    {
        // The rectangle sits low and left to leave room for the knobs, which reach to about y = 23
        // and x = 169 on the 192-pixel canvas.
        using var piece = Jigsaw(new SKRect(26, 46, 146, 166));
        using var sheen = Oval(new SKRect(30, 30, 150, 96));
        Raised(c, piece, 8, new SKColor(0xFFFFE680), new SKColor(0xFFF7A72A), new SKColor(0xFFC47A0E), sheen, 5, 0x48);
        using var mark = TextPath("?", 72, 86, 108);
        // Without a text path the piece is drawn plain, with no question mark.
        if (mark is not null) Glyph(c, mark, new SKColor(0x80A65A04));
        Sparkle(c, 150, 40, 12);
        Sparkle(c, 40, 150, 7, 0xC0);
    }

    // White jigsaw outline laid over a prize icon: the bubble holds a piece of that prize.
    private static void FrameOverlay(SKCanvas c)
    {
        // The piece is only stroked, never filled, so its inside stays transparent and the icon
        // beneath shows through. The canvas has the same size as the icons.
        using var piece = Jigsaw(new SKRect(30, 46, 146, 162));
        using (var shade = Stroke(SKColors.Black.Alpha(0x40), 9))
        {
            shade.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2.5f);
            using var moved = Offset(piece, 0, 2);
            c.DrawPath(moved, shade);
        }
        // The strokes share one path and get narrower: 7 of white, then 2.5 of gold, leaving 2.25
        // of white on either side of the gold. The reverse order would hide the gold.
        using var line = Stroke(White, 7);
        c.DrawPath(piece, line);
        using var inner = Stroke(new SKColor(0xFFFFC654), 2.5f);
        c.DrawPath(piece, inner);
    }

    private static void Bubble(SKCanvas c)
    {
        const float cx = 128, cy = 128, r = 118;
        using (var body = Fill(White))
        {
            // Opacity rises from 0x30 at the centre to 0xE0 at the rim, so whatever lies behind
            // the bubble stays visible in the middle while the edge looks thick.
            body.Shader = SKShader.CreateRadialGradient(new SKPoint(cx, cy), r,
                [new SKColor(0x30FFFFFF), new SKColor(0x40B8E8FF), new SKColor(0xA08FD3FF), new SKColor(0xE0FFFFFF)],
                [0f, 0.62f, 0.9f, 1f], SKShaderTileMode.Clamp);
            c.DrawCircle(cx, cy, r, body);
        }
        using (var tint = Stroke(White, 6))
        {
            // First and last colour are the same, so the ring has no visible seam where the sweep
            // closes.
            tint.Shader = SKShader.CreateSweepGradient(new SKPoint(cx, cy),
                [new SKColor(0x90FF8FD8), new SKColor(0x908FD3FF), new SKColor(0x90A8FF9A), new SKColor(0x90FFE680), new SKColor(0x90FF8FD8)]);
            c.DrawCircle(cx, cy, r - 4, tint);
        }
        using (var spec = Fill(White.Alpha(0xE8)))
        {
            spec.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3);
            c.Save();
            c.RotateDegrees(-40, 80, 70);
            c.DrawOval(new SKRect(52, 58, 112, 82), spec);
            c.Restore();
        }
        using var small = Fill(White.Alpha(0xC0));
        c.DrawCircle(176, 186, 7, small);
    }

    // ---- wheel ------------------------------------------------------------------------------

    // Slot i sits at the top once the wheel has turned i × 60 degrees anticlockwise, so the slots run
    // clockwise from the top.
    private static void Wheel(SKCanvas c)
    {
        const float cx = 380, cy = 380, r = 360;
        using var rim = Circle(cx, cy, r);
        Shadow(c, rim, 8, 10, 0x50);
        using (var rimFill = FillVertical(rim.Bounds, new SKColor(0xFFFFD86A), new SKColor(0xFFE08A10)))
            c.DrawPath(rim, rimFill);
        SKColor[] slots = [new(0xFFFF7A8A), new(0xFF6FC8FF), new(0xFFFFC654), new(0xFF8CE07A), new(0xFFB49BFF), new(0xFFFF9F5A)];
        // Leaves a gold ring 30 pixels wide between the slots and the rim; the bulbs sit halfway
        // across it, at radius 345.
        float inner = r - 30;
        for (int i = 0; i < 6; i++)
        {
            // Slot 0 starts at -120 and spans 60 degrees, so its middle is -90, the top. Slot 1 is
            // centred on -30, one step clockwise. Without the extra 30 degrees a border, not a
            // slot, would be at the top.
            float start = -90 - 30 + i * 60;
            using var sector = Shape(p =>
            {
                p.MoveTo(cx, cy);
                // With the last argument false, the arc is joined to the centre by a line, and
                // Close adds the other side, giving a full wedge.
                p.ArcTo(new SKRect(cx - inner, cy - inner, cx + inner, cy + inner), start, 60, false);
                p.Close();
            });
            using var fill = Fill(White);
            fill.Shader = SKShader.CreateRadialGradient(new SKPoint(cx, cy), inner,
                [Lighter(slots[i], 0.55f), slots[i]], [0.15f, 1f], SKShaderTileMode.Clamp);
            c.DrawPath(sector, fill);
        }
        // The spokes lie on the slot borders and need their own loop after all the slots. Drawn in
        // the loop above, half of a spoke would be covered by the next slot.
        using (var spokes = Stroke(White, 8))
            for (int i = 0; i < 6; i++)
            {
                float a = (-90 - 30 + i * 60) * MathF.PI / 180;
                c.DrawLine(cx, cy, cx + inner * MathF.Cos(a), cy + inner * MathF.Sin(a), spokes);
            }
        // Follows the spokes so that it covers their outer ends.
        using (var edge = Stroke(White, 10))
            c.DrawCircle(cx, cy, inner, edge);
        using (var bulbs = Fill(new SKColor(0xFFFFF8D0)))
            for (int i = 0; i < 18; i++)
            {
                float a = i * 20 * MathF.PI / 180;
                c.DrawCircle(cx + (r - 15) * MathF.Cos(a), cy + (r - 15) * MathF.Sin(a), 7, bulbs);
            }
        var hub = Badge(c, cx, cy + 6, 58, new SKColor(0xFFFFE680), new SKColor(0xFFF7A72A), new SKColor(0xFFC47A0E));
        // The star is placed on the point Badge returns, not on the one passed in, so it stays on
        // the badge if that helper shifts its face.
        using var star = StarPath(hub.X, hub.Y, 30, 13);
        Glyph(c, star, new SKColor(0x80A65A04));
    }

    private static void Pointer(SKCanvas c)
    {
        using var arrow = Shape(p =>
        {
            // The tip points down at the centre line, x = 60, and the sides mirror each other
            // about it, such as 16 and 104. An uneven edit would make the pointer seem to aim
            // beside the slot.
            p.MoveTo(60, 142);
            p.LineTo(16, 52);
            p.CubicTo(6, 28, 24, 8, 60, 8);
            p.CubicTo(96, 8, 114, 28, 104, 52);
            p.Close();
        });
        using var sheen = Oval(new SKRect(24, 12, 96, 56));
        Raised(c, arrow, 6, new SKColor(0xFFFF8080), new SKColor(0xFFEB3C4F), new SKColor(0xFFB32234), sheen, 4, 0x50);
        using var dot = Fill(White);
        c.DrawCircle(60, 46, 13, dot);
    }

    private static void WonMark(SKCanvas c)
    {
        var centre = Badge(c, 70, 68, 56, new SKColor(0xFF86E86F), new SKColor(0xFF33B04A), new SKColor(0xFF23853A));
        using var tick = Shape(p =>
        {
            p.MoveTo(centre.X - 24, centre.Y + 2);
            p.LineTo(centre.X - 6, centre.Y + 20);
            p.LineTo(centre.X + 26, centre.Y - 16);
        });
        using var pen = Stroke(White, 13);
        // The tick is an open line, and Glyph gets a path, so the stroke is first turned into an
        // outline 13 pixels wide. If that yields nothing, an empty path leaves a badge without a
        // tick.
        using var glyph = pen.GetFillPath(tick) ?? new SKPath();
        Glyph(c, glyph, new SKColor(0x70206A2E));
    }

    // ---- dots, bar, card ----------------------------------------------------------------------

    private static void Dot(SKCanvas c, SKColor top, SKColor bottom)
    {
        using var dot = Circle(22, 21, 17);
        Shadow(c, dot, 2, 2, 0x40);
        using (var fill = FillVertical(dot.Bounds, top, bottom))
            c.DrawPath(dot, fill);
        using var rim = Stroke(White.Alpha(0xD0), 3);
        c.DrawPath(dot, rim);
    }

    private static void BarBackground(SKCanvas c)
    {
        // Pairs with BarFill on a canvas of equal size. The track starts at 3 and the fill at 7,
        // so with one laid over the other a border of 4 pixels shows all round. The radii, 25 and
        // 21, are half the heights and differ by the same 4, which keeps the border even round the
        // ends.
        var rect = new SKRect(3, 3, 597, 53);
        using var body = RoundRect(rect, 25);
        using (var fill = FillVertical(rect, new SKColor(0xFF2A3463), new SKColor(0xFF3A4683)))
            c.DrawPath(body, fill);
        InnerShadow(c, body);
        using var rim = Stroke(White.Alpha(0x60), 2);
        c.DrawPath(body, rim);
    }

    private static void BarFill(SKCanvas c)
    {
        var rect = new SKRect(7, 7, 593, 49);
        using var body = RoundRect(rect, 21);
        using (var fill = FillVertical(rect, new SKColor(0xFFFFE680), new SKColor(0xFFFFB41C), new SKColor(0xFFE08A10)))
            c.DrawPath(body, fill);
        c.Save();
        c.ClipPath(body, antialias: true);
        using (var stripes = Fill(White.Alpha(0x30)))
            for (float x = -40; x < 620; x += 44)
            {
                using var stripe = Polygon(new SKPoint(x, 49), new SKPoint(x + 20, 49), new SKPoint(x + 44, 7), new SKPoint(x + 24, 7));
                c.DrawPath(stripe, stripes);
            }
        c.Restore();
        using var sheen = RoundRect(new SKRect(16, 10, 584, 25), 7);
        Gloss(c, body, sheen, 0xA0, 0x20);
    }

    private static void Card(SKCanvas c)
    {
        // The margin is 16 pixels at the bottom against 10 at the top, as the shadow falls
        // downwards.
        var rect = new SKRect(12, 10, 244, 240);
        using var body = RoundRect(rect, 44);
        Shadow(c, body, 5, 7, 0x38);
        using (var fill = FillVertical(rect, new SKColor(0xFFFFFFFF), new SKColor(0xFFF1F4FB)))
            c.DrawPath(body, fill);
        using var line = Stroke(new SKColor(0xFFD3DBE8), 2);
        c.DrawPath(body, line);
    }

    // Deep violet to blue with faint jigsaw outlines: the board's backdrop, stretched over the screen.
    private static void BoardBackground(SKCanvas c)
    {
        var rect = new SKRect(0, 0, 270, 480);
        using (var fill = FillVertical(rect, new SKColor(0xFF5B3FC4), new SKColor(0xFF3A4FC8), new SKColor(0xFF2A2F86)))
            c.DrawRect(rect, fill);
        using var line = Stroke(White.Alpha(0x12), 2.5f);
        for (int row = 0; row < 6; row++)
            for (int col = 0; col < 4; col++)
            {
                // Odd rows move left by half a step, as in brickwork. The grid runs over the
                // canvas on purpose: column 3 of an even row spans 250 to 300 on a width of 270,
                // and the last row starts at 470 of 480, so the pattern has no empty margin.
                float x = col * 80 - (row % 2) * 40, y = row * 90;
                using var piece = Jigsaw(new SKRect(x + 10, y + 20, x + 60, y + 70));
                c.DrawPath(piece, line);
            }
        using var glow = Fill(White.Alpha(0x20));
        glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 40);
        c.DrawCircle(135, 60, 90, glow);
    }

    // A film card with a play mark: the claim that costs a rewarded video.
    private static void VideoBadge(SKCanvas c)
    {
        var rect = new SKRect(6, 8, 90, 72);
        using var body = RoundRect(rect, 16);
        Shadow(c, body, 3, 3, 0x50);
        using (var fill = FillVertical(rect, White, new SKColor(0xFFEAF0F8)))
            c.DrawPath(body, fill);
        // The triangle spans 38 to 64, to the right of the card's centre at 48, because its weight
        // lies at the left: its centroid is at about 46.7, which makes it look centred.
        using var play = Polygon(new SKPoint(38, 24), new SKPoint(38, 56), new SKPoint(64, 40));
        using var ink = FillVertical(play.Bounds, new SKColor(0xFFFF8A1F), new SKColor(0xFFE0600E));
        c.DrawPath(play, ink);
    }
}
