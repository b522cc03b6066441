/*
 * Defines eight item sprites as names, sizes and paint callbacks, which All yields one by one and
 * which draw when invoked. Every callback paints from back to front in fixed coordinates, so the
 * order of the calls decides what covers what. Star serves both star sprites from one shape, while
 * Band and Ribbon repeat the gold trim within the chest and the gift. ChestBox, ChestInk and Band
 * are public so that another chest drawing can match this one, provided it uses the same 176 × 160
 * coordinates.
 */
using SkiaSharp;
using static Tumblewise.Content.ArtKit;

namespace Tumblewise.Content;

/// <summary>Things the player collects or earns: ball, coin, cash, gem, chest, stars, gift.</summary>
internal static class ItemSprites
{
    /// <summary>
    /// This and Gold colour the coin's face alone; the chest bands and the gift's ribbon carry
    /// their own yellows, so a change here does not reach them.
    /// </summary>
    private static readonly SKColor GoldLight = new(0xFFFFE680);
    private static readonly SKColor Gold = new(0xFFF7B52A);
    private static readonly SKColor GoldDark = new(0xFFC47A0E);

    public static IEnumerable<SpriteDef> All()
    {
        yield return Ball();
        yield return Coin();
        yield return Cash();
        yield return Gem();
        yield return Chest();
        yield return Star("star_on", new SKColor(0xFFFFEA70), new SKColor(0xFFFFB41C), new SKColor(0xFFD9800A), true);
        yield return Star("star_off", new SKColor(0xFFD3DAE6), new SKColor(0xFFA9B4C6), new SKColor(0xFF8592AA), false);
        yield return Gift();
    }

    // Light and neutral so that a tint gives it any colour.
    private static SpriteDef Ball() => new("ball", 128, 128, c =>
    {
        using var body = Circle(64, 64, 58);
        using (var fill = Fill(White))
        {
            // The gradient starts at (48, 42), up and left of the ball's centre, which makes the
            // light seem to come from there. The far rim is about 27 + 58 = 85 units away, just
            // past the radius of 84, so the darkest stop falls at the lower right edge and Clamp
            // holds it beyond.
            fill.Shader = SKShader.CreateRadialGradient(new SKPoint(48, 42), 84,
                [White, new SKColor(0xFFF2F5FA), new SKColor(0xFFC8D1DE), new SKColor(0xFF8995A8)],
                [0f, 0.28f, 0.72f, 1f], SKShaderTileMode.Clamp);
            c.DrawPath(body, fill);
        }
        // The blurred glow reaches below the ball's bottom at y = 122, so it is clipped to the
        // body; Restore then lifts the clip for the highlight and the edge.
        c.Save();
        c.ClipPath(body, antialias: true);
        using (var bounce = Fill(White.Alpha(0x50)))
        {
            bounce.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6);
            c.DrawOval(new SKRect(30, 96, 98, 124), bounce);
        }
        c.Restore();
        using (var spec = Fill(White.Alpha(0xF0)))
        {
            spec.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2);
            c.Save();
            // The pivot (45, 38) is the oval's own centre, so the highlight tilts in place.
            // Without the Restore the edge would be drawn rotated as well, away from the body.
            c.RotateDegrees(-35, 45, 38);
            c.DrawOval(new SKRect(31, 30, 59, 46), spec);
            c.Restore();
        }
        using var edge = Stroke(new SKColor(0x60606C80), 1.5f);
        c.DrawPath(body, edge);
    });

    private static SpriteDef Coin() => new("coin", 128, 128, c =>
    {
        using var face = Circle(64, 60, 54);
        // The same circle 6 units lower shows as a crescent under the face and gives the coin its
        // thickness. The shadow is cast from this one because it is the lowest part.
        using var edge = Circle(64, 66, 54);
        Shadow(c, edge, 4, 3, 0x40);
        using (var side = FillVertical(edge.Bounds, new SKColor(0xFFE09A1E), new SKColor(0xFFB06608)))
            c.DrawPath(edge, side);
        using (var fill = FillVertical(face.Bounds, GoldLight, Gold))
            c.DrawPath(face, fill);
        using (var rim = Stroke(new SKColor(0xB0FFF6C8), 3))
            c.DrawCircle(64, 60, 51, rim);
        using var inner = Circle(64, 60, 40);
        // This gradient runs dark to light, the reverse of the face's, so the middle looks pressed
        // in.
        using (var innerFill = FillVertical(inner.Bounds, new SKColor(0xFFF4A722), new SKColor(0xFFFFDA5E)))
            c.DrawPath(inner, innerFill);
        using (var ring = Stroke(new SKColor(0xC0D08A14), 3))
            c.DrawCircle(64, 60, 41.5f, ring);

        using var dollar = TextPath("$", 60, 64, 61) ?? DollarShape(64, 61, 50);
        // A pale copy 2.5 lower goes down first; the dark sign then covers all but its lower
        // edges, which makes the sign look engraved.
        using (var light = Fill(new SKColor(0xFFFFF2B8)))
        {
            using var moved = Offset(dollar, 0, 2.5f);
            c.DrawPath(moved, light);
        }
        using (var ink = FillVertical(dollar.Bounds, new SKColor(0xFFC47208), new SKColor(0xFFA65A04)))
            c.DrawPath(dollar, ink);

        using var sheen = Oval(new SKRect(18, 4, 96, 52));
        Gloss(c, face, sheen, 0x90, 0x00);
        Sparkle(c, 96, 26, 11);
    });

    private static SpriteDef Cash() => new("cash", 176, 128, c =>
    {
        var backRect = new SKRect(24, 24, 160, 94);
        using var back = RoundRect(backRect, 10);
        // The back note is finished, shadow included, before the front one starts, so the front
        // note's shadow falls across it.
        using var backTurned = Transformed(back, SKMatrix.CreateRotationDegrees(-9, 92, 60));
        Shadow(c, backTurned, 3, 3, 0x38);
        using (var fill = FillVertical(backTurned.Bounds, new SKColor(0xFF5CBF62), new SKColor(0xFF33914A)))
            c.DrawPath(backTurned, fill);
        using (var line = Stroke(new SKColor(0xFF2A7A3A), 2.5f))
            c.DrawPath(backTurned, line);

        var rect = new SKRect(14, 36, 162, 112);
        using var bill = RoundRect(rect, 10);
        Shadow(c, bill, 4, 4, 0x48);
        using (var fill = FillVertical(rect, new SKColor(0xFF9AE27C), new SKColor(0xFF4DB25A)))
            c.DrawPath(bill, fill);
        using (var line = Stroke(new SKColor(0xFF2C873C), 3))
            c.DrawPath(bill, line);
        using (var frame = Stroke(new SKColor(0xA0E4FAD8), 2))
            c.DrawRoundRect(new SKRect(23, 45, 153, 103), 6, 6, frame);
        using (var dots = Fill(new SKColor(0x90DDF7D0)))
        {
            // The dots sit 20 units in from the front note's edges: 14 + 20 = 34 and 162 - 20 =
            // 142 across, 36 + 20 = 56 and 112 - 20 = 92 down.
            foreach (var (x, y) in new[] { (34f, 56f), (142f, 56f), (34f, 92f), (142f, 92f) })
                c.DrawCircle(x, y, 5, dots);
        }
        // A vertical gradient needs just a top and a bottom, so the rectangle has no width; 50 to
        // 98 is the seal's centre, 74, plus and minus its radius of 24.
        using (var seal = FillVertical(new SKRect(0, 50, 0, 98), new SKColor(0xFF3E9E4F), new SKColor(0xFF2F8740)))
            c.DrawCircle(88, 74, 24, seal);
        using (var sealRim = Stroke(new SKColor(0x90D8F5CC), 2))
            c.DrawCircle(88, 74, 24, sealRim);
        using var dollar = TextPath("$", 34, 88, 74) ?? DollarShape(88, 74, 30);
        using (var ink = Fill(White))
            c.DrawPath(dollar, ink);
        using var sheen = RoundRect(new SKRect(16, 38, 160, 72), 8);
        Gloss(c, bill, sheen, 0x60, 0x00);
    });

    private static SpriteDef Gem() => new("gem", 128, 128, c =>
    {
        SKPoint t1 = new(36, 22), tm = new(64, 22), t2 = new(92, 22);
        SKPoint g0 = new(10, 50), g1 = new(37, 50), g2 = new(64, 50), g3 = new(91, 50), g4 = new(118, 50);
        SKPoint tip = new(64, 116);
        using var outline = Polygon(g0, t1, t2, g4, tip);
        Shadow(c, outline, 5, 4, 0x48);
        (SKPoint[] Points, uint Colour)[] facets =
        [
            ([g0, t1, g1], 0xFF8DEBFF), ([t1, g2, g1], 0xFF5AD0FA), ([t1, t2, g2], 0xFFB8F6FF),
            ([t2, g3, g2], 0xFF55CAF7), ([t2, g4, g3], 0xFF36B2EE),
            ([g0, g1, tip], 0xFF2DA4EC), ([g1, g2, tip], 0xFF4BC0F6), ([g2, g3, tip], 0xFF1F8ADA), ([g3, g4, tip], 0xFF176FC4),
        ];
        // The five upper and four lower triangles share their corner points and together fill the
        // outline exactly. Moving a point moves every facet that uses it, but a new point needs
        // changes to the facets and the lines alike.
        foreach (var (points, colour) in facets)
        {
            using var facet = Polygon(points);
            using var fill = Fill(new SKColor(colour));
            c.DrawPath(facet, fill);
        }
        using (var lines = Stroke(White.Alpha(0x60), 1.5f))
        {
            // These strokes trace the edges where facets meet. They also cover the faint seams
            // that antialiasing can leave between triangles painted separately.
            using var path = Shape(p =>
            {
                p.MoveTo(g0); p.LineTo(g4);
                p.MoveTo(t1); p.LineTo(g1); p.LineTo(tip); p.LineTo(g2); p.LineTo(t1);
                p.MoveTo(t2); p.LineTo(g3); p.LineTo(tip);
                p.MoveTo(t2); p.LineTo(g2);
            });
            c.DrawPath(path, lines);
        }
        _ = tm;
        using (var edge = Stroke(new SKColor(0xFF0F4E9C), 4))
            c.DrawPath(outline, edge);
        Sparkle(c, 40, 34, 12);
        Sparkle(c, 90, 70, 6, 0xC0);
    });

    /// <summary>The chest's outline colour.</summary>
    public static readonly SKColor ChestInk = new(0xFF5A3114);

    /// <summary>The chest's shadow on the floor and its wooden box, shared by the closed and the open chest.</summary>
    public static void ChestBox(SKCanvas c)
    {
        // The blurred oval spans y = 136 to 154 and the box ends at 142, so the box painted over
        // it leaves a soft strip showing below.
        using (var floor = Fill(SKColors.Black.Alpha(0x40)))
        {
            floor.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4);
            c.DrawOval(new SKRect(24, 136, 152, 154), floor);
        }
        var baseRect = new SKRect(24, 74, 152, 142);
        using var box = RoundRect(baseRect, 10);
        using (var fill = FillVertical(baseRect, new SKColor(0xFFC9843F), new SKColor(0xFF985725)))
            c.DrawPath(box, fill);
        using (var plank = Stroke(new SKColor(0x907A4219), 2.5f))
            c.DrawLine(28, 108, 148, 108, plank);
        using (var line = Stroke(ChestInk, 4))
            c.DrawPath(box, line);
    }

    private static SpriteDef Chest() => new("chest", 176, 160, c =>
    {
        var ink = ChestInk;
        ChestBox(c);

        // Radii go clockwise from the top left: two large ones dome the top, two of 6 keep the
        // bottom nearly square. The lid is 6 wider than the box on each side and ends at y = 80, 6
        // below the box's top, so no gap opens between them.
        var lidShape = new SKRoundRect();
        lidShape.SetRectRadii(new SKRect(18, 28, 158, 80),
            [new SKPoint(34, 30), new SKPoint(34, 30), new SKPoint(6, 6), new SKPoint(6, 6)]);
        using var lid = Shape(p => p.AddRoundRect(lidShape));
        using (var fill = FillVertical(lid.Bounds, new SKColor(0xFFE09A52), new SKColor(0xFFB06A2E)))
            c.DrawPath(lid, fill);
        using (var plank = Stroke(new SKColor(0x907A4219), 2.5f))
            c.DrawLine(30, 52, 146, 52, plank);
        using var lidSheen = Oval(new SKRect(30, 22, 146, 52));
        Gloss(c, lid, lidSheen, 0x60, 0x00);
        using (var line = Stroke(ink, 4))
            c.DrawPath(lid, line);

        foreach (float x in new[] { 40f, 120f })
            Band(c, new SKRect(x, 28, x + 16, 142), 4);
        // This band comes after the upright ones and hides the joint, as y = 70 to 84 covers both
        // the box's top at 74 and the lid's bottom at 80.
        Band(c, new SKRect(14, 70, 162, 84), 5);

        var plate = new SKRect(70, 64, 106, 104);
        using var lockPlate = RoundRect(plate, 8);
        Shadow(c, lockPlate, 2, 2, 0x50);
        Band(c, plate, 8);
        using var keyhole = Circle(88, 80, 5.5f);
        using var slot = Polygon(new(84.5f, 82), new(91.5f, 82), new(90, 94), new(86, 94));
        // Merging the circle and the tapering slot lets one fill paint the keyhole as a single
        // shape.
        using var hole = Union(keyhole, slot);
        using (var holeFill = Fill(ink))
            c.DrawPath(hole, holeFill);
        Sparkle(c, 138, 34, 10);
    });

    /// <summary>
    /// Paints a gold strip whose gradient is fitted to the given rectangle, so a thin band and the
    /// tall lock plate run through the same two colours. The 2.5 line is centred on the edge and
    /// reaches 1.25 beyond the rectangle.
    /// </summary>
    public static void Band(SKCanvas c, SKRect rect, float radius)
    {
        using var band = RoundRect(rect, radius);
        using (var fill = FillVertical(rect, new SKColor(0xFFFFE470), new SKColor(0xFFF0A61E)))
            c.DrawPath(band, fill);
        using var line = Stroke(new SKColor(0xFF9E6208), 2.5f);
        c.DrawPath(band, line);
    }

    /// <summary>
    /// Places ten points 36 degrees apart, alternating between the two radii and starting straight
    /// up at -90 degrees. With centre (64, 68) and radii 50 and 24, point 0 is (64, 18) and point 1
    /// is about (78, 49).
    /// </summary>
    private static SKPath StarPath(float cx, float cy, float outer, float inner)
    {
        var points = new SKPoint[10];
        for (int i = 0; i < 10; i++)
        {
            double a = -Math.PI / 2 + i * Math.PI / 5;
            float r = i % 2 == 0 ? outer : inner;
            points[i] = new SKPoint(cx + r * (float)Math.Cos(a), cy + r * (float)Math.Sin(a));
        }
        return Polygon(points);
    }

    /// <summary>
    /// The lit flag changes only the strength of shadow and gloss and whether there is a sparkle;
    /// the geometry is shared, so the two stars line up when one replaces the other.
    /// </summary>
    private static SpriteDef Star(string name, SKColor top, SKColor bottom, SKColor ink, bool lit) =>
        new(name, 128, 128, c =>
        {
            using var star = StarPath(64, 68, 50, 24);
            Shadow(c, star, 5, 4, lit ? (byte)0x48 : (byte)0x30);
            // A wide round-joined outline under a narrower fill-coloured stroke softens the points.
            using (var outline = Stroke(ink, 14))
                c.DrawPath(star, outline);
            using (var fill = FillVertical(star.Bounds, top, bottom))
            {
                c.DrawPath(star, fill);
                // The fill paint is reused as a stroke so that the widened rim carries on the same
                // gradient. It adds 3 units outside the path, and the ink beneath adds 7, which
                // leaves 4 of ink visible.
                fill.Style = SKPaintStyle.Stroke;
                fill.StrokeWidth = 6;
                fill.StrokeJoin = SKStrokeJoin.Round;
                c.DrawPath(star, fill);
            }
            using var sheen = Polygon(new(0, 0), new(128, 0), new(128, 50), new(0, 82));
            Gloss(c, star, sheen, lit ? (byte)0x90 : (byte)0x60, 0x10);
            if (lit)
                Sparkle(c, 44, 46, 9);
        });

    private static SpriteDef Gift() => new("gift", 128, 128, c =>
    {
        var boxInk = new SKColor(0xFFA61E3E);
        var ribbonInk = new SKColor(0xFFB37408);
        var baseRect = new SKRect(22, 62, 106, 118);
        using var box = RoundRect(baseRect, 9);
        Shadow(c, box, 4, 4, 0x48);
        using (var fill = FillVertical(baseRect, new SKColor(0xFFFF6F8E), new SKColor(0xFFD9325A)))
            c.DrawPath(box, fill);
        using (var line = Stroke(boxInk, 3))
            c.DrawPath(box, line);
        Ribbon(c, new SKRect(56, 62, 72, 118), ribbonInk);

        // The loops are painted after the box and before the lid and the knot, so the lid covers
        // their lowest edge and the knot hides the place where they meet near x = 64.
        foreach (int side in new[] { -1, 1 })
        {
            using var loop = Oval(new SKRect(-25, -14, 25, 14));
            // Each loop is shaped round the origin, turned, then moved into place. Multiplying by
            // side mirrors both the angle and the offset: side 1 centres the loop at x = 86 and
            // side -1 at x = 42, each with its outer end drooping.
            using var placed = Transformed(loop,
                SKMatrix.CreateRotationDegrees(side * 24).PostConcat(SKMatrix.CreateTranslation(64 + side * 22, 30)));
            using (var fill = FillVertical(placed.Bounds, new SKColor(0xFFFFE470), new SKColor(0xFFF0A61E)))
                c.DrawPath(placed, fill);
            using (var line = Stroke(ribbonInk, 3))
                c.DrawPath(placed, line);
            using var holeShape = Oval(new SKRect(-13, -5.5f, 13, 5.5f));
            using var hole = Transformed(holeShape,
                SKMatrix.CreateRotationDegrees(side * 24).PostConcat(SKMatrix.CreateTranslation(64 + side * 24, 30)));
            using var holeFill = Fill(new SKColor(0xFFD98B10));
            c.DrawPath(hole, holeFill);
        }

        // The lid overhangs the box by 8 on each side and reaches 6 below its top, so its shadow
        // falls on the box and the ribbon already painted there.
        var lidRect = new SKRect(14, 44, 114, 68);
        using var lid = RoundRect(lidRect, 8);
        Shadow(c, lid, 3, 2, 0x38);
        using (var fill = FillVertical(lidRect, new SKColor(0xFFFF8FA7), new SKColor(0xFFF04D70)))
            c.DrawPath(lid, fill);
        using (var line = Stroke(boxInk, 3))
            c.DrawPath(lid, line);
        Ribbon(c, new SKRect(55, 44, 73, 68), ribbonInk);
        using var lidSheen = RoundRect(new SKRect(16, 46, 112, 56), 5);
        Gloss(c, lid, lidSheen, 0x80, 0x10);

        var knotRect = new SKRect(54, 20, 74, 44);
        using var knot = RoundRect(knotRect, 6);
        using (var fill = FillVertical(knotRect, new SKColor(0xFFFFE470), new SKColor(0xFFF0A61E)))
            c.DrawPath(knot, fill);
        using (var line = Stroke(ribbonInk, 3))
            c.DrawPath(knot, line);
        Sparkle(c, 100, 22, 9);
    });

    /// <summary>
    /// Draws lines down the two long sides only, leaving the ends open where the ribbon runs on.
    /// The lines have flat ends and stop 1.5 short, which is half the width of the 3-wide box and
    /// lid outlines: on the box, 62 to 118 becomes 63.5 to 116.5.
    /// </summary>
    private static void Ribbon(SKCanvas c, SKRect rect, SKColor ink)
    {
        using (var fill = FillVertical(rect, new SKColor(0xFFFFE470), new SKColor(0xFFF0A61E)))
            c.DrawRect(rect, fill);
        using var line = Stroke(ink, 2.5f, round: false);
        c.DrawLine(rect.Left, rect.Top + 1.5f, rect.Left, rect.Bottom - 1.5f, line);
        c.DrawLine(rect.Right, rect.Top + 1.5f, rect.Right, rect.Bottom - 1.5f, line);
    }
}
