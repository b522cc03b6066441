/*
 * Defines the general interface sprites as SpriteDef values whose lambdas draw them when
 * SpriteStep renders the catalogue. The stretchable ones share one rule: each border equals the
 * empty margin on that side plus the corner radius, so the corners keep their shape and only the
 * straight middle stretches. Changing a rectangle or radius therefore means recomputing the Border
 * array, whose order is left, bottom, right, top. Button is also the base of the shop's buttons,
 * so a change to it reaches that atlas too.
 */
using SkiaSharp;
using static Tumblewise.Content.ArtKit;

namespace Tumblewise.Content;

/// <summary>Stretchable frames and plain shapes of the interface: buttons, panels, bars, toast, discs.</summary>
internal static class UiSprites
{
    public static IEnumerable<SpriteDef> All()
    {
        yield return Button("button_green", new(0xFF86E86F), new(0xFF33B04A), new(0xFF23853A));
        yield return Button("button_orange", new(0xFFFFC654), new(0xFFFF8A1F), new(0xFFCC5E10));
        yield return Button("button_blue", new(0xFF62CCFF), new(0xFF2E84F0), new(0xFF1D5CBD));
        yield return Button("button_grey", new(0xFFDDE3EC), new(0xFFA5B1C1), new(0xFF7A8798));
        yield return Panel("panel", new(0xFFFFFFFF), new(0xFFEDF1F8), new(0xFFD3DBE8), 0x38);
        // The two fill colours carry alpha 0xF2, so this panel lets about 5% of what lies behind
        // it through.
        yield return Panel("panel_dark", new(0xF23A4683), new(0xF2222A56), new(0xFF56679F), 0x50);
        yield return new SpriteDef("dim", 1, 1, c => c.Clear(White));
        yield return new SpriteDef("circle", 128, 128, c =>
        {
            using var p = Fill(White);
            c.DrawCircle(64, 64, 62, p);
        });
        yield return new SpriteDef("ring", 128, 128, c =>
        {
            // A 12 px stroke on radius 56 covers 50 to 62, so the ring's outer edge matches that
            // of the filled circle.
            using var p = Stroke(White, 12);
            c.DrawCircle(64, 64, 56, p);
        });
        yield return ProgressBackground();
        yield return ProgressFill();
        yield return Toast();
        yield return Spinner();
        yield return Close();
    }

    // Height 140 with corner radius 64 leaves a 12 px band in the middle to stretch.
    public static SpriteDef Button(string name, SKColor top, SKColor bottom, SKColor lip) =>
        new(name, 256, 176, c =>
        {
            // Borders follow from this rectangle: left 12 + 64 = 76, bottom 176 - 150 + 64 = 90,
            // right 256 - 244 + 64 = 76, top 10 + 64 = 74. The sparkle lies inside the top left
            // corner piece and so keeps its shape when the button stretches.
            var rect = new SKRect(12, 10, 244, 150);
            using var body = RoundRect(rect, 64);
            using var sheen = RoundRect(new SKRect(26, 17, 230, 80), 46);
            Raised(c, body, 10, top, bottom, lip, sheen, 5, 0x44);
            Sparkle(c, 46, 34, 9, 0xD0);
        })
        { Border = [76, 90, 76, 74] };

    private static SpriteDef Panel(string name, SKColor top, SKColor bottom, SKColor edge, byte shadow) =>
        new(name, 192, 192, c =>
        {
            // Gives the borders 16 + 40 = 56 at the sides, 192 - 172 + 40 = 60 at the bottom and
            // 12 + 40 = 52 at the top. The bottom margin is larger than the top one, which leaves
            // room for the shadow's downward offset.
            var rect = new SKRect(16, 12, 176, 172);
            using var body = RoundRect(rect, 40);
            Shadow(c, body, 6, 8, shadow);
            using (var fill = FillVertical(rect, top, bottom))
                c.DrawPath(body, fill);
            using (var line = Stroke(edge, 2))
                c.DrawPath(body, line);
            // Inner highlight along the top edge.
            using var inner = RoundRect(new SKRect(19, 15, 173, 169), 37);
            // The highlight's path is inset by 3 px and its radius reduced by the same amount (40
            // to 37), so it runs parallel to the panel's edge around the corners.
            using var rim = Stroke(White, 2.5f);
            rim.Shader = Vertical(15, 70, White.Alpha(0xB0), White.Alpha(0));
            c.DrawPath(inner, rim);
        })
        { Border = [56, 60, 56, 52] };

    private static SpriteDef ProgressBackground() => new("progress_bg", 128, 56, c =>
    {
        // ProgressFill uses the same rectangle, radius and borders, so the two bars line up when
        // stretched to one size; keep them equal. The border is 4 + 22 = 26, which leaves a 4 px
        // strip of the height to stretch.
        var rect = new SKRect(4, 4, 124, 52);
        using var body = RoundRect(rect, 22);
        using (var fill = FillVertical(rect, new SKColor(0xD0151A33), new SKColor(0xC02A3463)))
            c.DrawPath(body, fill);
        InnerShadow(c, body);
        using var lowerRim = Stroke(White, 2);
        // The first two of the three stops are clear, so the light rim appears only towards the
        // bottom.
        lowerRim.Shader = Vertical(4, 52, White.Alpha(0), White.Alpha(0), White.Alpha(0x50));
        c.DrawPath(body, lowerRim);
    })
    { Border = [26, 26, 26, 26] };

    private static SpriteDef ProgressFill() => new("progress_fill", 128, 56, c =>
    {
        var rect = new SKRect(4, 4, 124, 52);
        using var body = RoundRect(rect, 22);
        using (var fill = FillVertical(rect, new SKColor(0xFFB4F566), new SKColor(0xFF6BD64A), new SKColor(0xFF36B23C)))
            c.DrawPath(body, fill);
        c.Save();
        // The dark band is a plain rectangle across the full width; the clip trims it to the
        // rounded ends.
        c.ClipPath(body, antialias: true);
        using (var band = FillVertical(new SKRect(0, 38, 0, 52), new SKColor(0x0028902E), new SKColor(0x9028902E)))
            c.DrawRect(new SKRect(0, 36, 128, 52), band);
        // The clip ends before the outline is drawn, since it would cut away the outer half of
        // that stroke.
        c.Restore();
        using var sheen = RoundRect(new SKRect(12, 8, 116, 25), 8.5f);
        Gloss(c, body, sheen, 0xA0, 0x28);
        using var edge = Stroke(new SKColor(0xB0248A2C), 2);
        c.DrawPath(body, edge);
    })
    { Border = [26, 26, 26, 26] };

    private static SpriteDef Toast() => new("toast_bg", 160, 120, c =>
    {
        // Gives the borders 12 + 34 = 46 at the sides, 120 - 104 + 34 = 50 at the bottom and 10 +
        // 34 = 44 at the top.
        var rect = new SKRect(12, 10, 148, 104);
        using var body = RoundRect(rect, 34);
        Shadow(c, body, 5, 6, 0x50);
        using (var fill = FillVertical(rect, new SKColor(0xEB262C48), new SKColor(0xEB141828)))
            c.DrawPath(body, fill);
        using var rim = Stroke(White, 2);
        rim.Shader = Vertical(10, 60, White.Alpha(0x40), White.Alpha(0x06));
        c.DrawPath(body, rim);
    })
    { Border = [46, 50, 46, 44] };

    private static SpriteDef Spinner() => new("spinner", 128, 128, c =>
    {
        var oval = new SKRect(14, 14, 114, 114);
        const float start = 20, sweep = 300;
        using var arc = Arc(oval, start, sweep);
        // Turns the arc's angles into gradient positions, with a full circle as 1: 20 degrees is
        // about 0.056 and 320 about 0.889. The gradient's seam lies at 0 degrees, and the start at
        // 20 keeps the tail's round cap off it, as 7 px on a radius of 50 takes up only about 8
        // degrees.
        float from = start / 360, to = (start + sweep) / 360;
        using (var shade = Stroke(SKColors.Black.Alpha(0x30), 16))
        {
            shade.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2.5f);
            shade.Shader = SKShader.CreateSweepGradient(new SKPoint(64, 64),
                [SKColors.Black.Alpha(0), SKColors.Black.Alpha(0x40)], [from, to]);
            // The shadow uses the same arc moved down by 2 px and goes on first, so the white arc
            // covers most of it.
            using var moved = Offset(arc, 0, 2);
            c.DrawPath(moved, shade);
        }
        using var pen = Stroke(White, 14);
        // The tail fades out so the spin reads from a still frame; the gradient clamps to clear before
        // the tail and to white past the head, so both round caps take the right colour.
        pen.Shader = SKShader.CreateSweepGradient(new SKPoint(64, 64),
            [White.Alpha(0), White.Alpha(0x70), White], [from, from + (to - from) * 0.5f, to]);
        c.DrawPath(arc, pen);
    });

    private static SpriteDef Close() => new("close", 112, 112, c =>
    {
        var centre = Badge(c, 56, 54, 42, new SKColor(0xFFFF8080), new SKColor(0xFFEB3C4F), new SKColor(0xFFB32234));
        const float d = 15;
        using var cross = Shape(p =>
        {
            // The second MoveTo starts a new contour; a LineTo there would join the two diagonals
            // with an extra stroke along the right side.
            p.MoveTo(centre.X - d, centre.Y - d);
            p.LineTo(centre.X + d, centre.Y + d);
            p.MoveTo(centre.X + d, centre.Y - d);
            p.LineTo(centre.X - d, centre.Y + d);
        });
        using var pen = Stroke(White, 11);
        // As with the shop's tick, the strokes become a fillable outline for Glyph, and a null
        // result turns into an empty path, which leaves the badge bare.
        using var glyph = pen.GetFillPath(cross) ?? new SKPath();
        Glyph(c, glyph, new SKColor(0x70951828));
    });
}
