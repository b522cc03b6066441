using SkiaSharp;
using static Tumblewise.Content.ArtKit;

namespace Tumblewise.Content;

/// <summary>
/// The rank list's country flags, "1" to "46" in the atlas folder Texture/Atlas/CountryFlag: simplified
/// national flags on a rounded card with the interface's gloss, so they read at row size.
/// </summary>
internal static class FlagSprites
{
    public const string AtlasFolder = "Texture/Atlas/CountryFlag";
    private const int W = 96, Ht = 64;

    private static readonly SKColor Red = new(0xFFD62B3A), Blue = new(0xFF1F4FA8), Navy = new(0xFF1C2F6E), Green = new(0xFF1E9A50),
        Yellow = new(0xFFFFCC2E), Black = new(0xFF22222A), Wh = new(0xFFFFFFFF), Orange = new(0xFFF38A1E), Sky = new(0xFF74ACDF),
        Maroon = new(0xFF9E3039);

    private static readonly Action<SKCanvas>[] Flags =
    [
        Stars(Striped(Red, Wh, 7), Navy),                       // 1 stripes and a starred canton
        Union,                                                   // 2 crosses on blue
        H(Black, Red, Yellow),                                   // 3
        V(Blue, Wh, Red),                                        // 4
        Disc(Wh, Red, 0f),                                       // 5
        CornerStar(Red, Yellow),                                 // 6
        Taeguk,                                                  // 7
        Bands((Red, 1), (Wh, 1), (Navy, 2), (Wh, 1), (Red, 1)),  // 8
        H(Wh, Blue, Red),                                        // 9
        Diamond,                                                 // 10
        Wheel,                                                   // 11
        Bands((Red, 1), (Yellow, 2), (Red, 1)),                  // 12
        V(Green, Wh, Red),                                       // 13
        Leaf,                                                    // 14
        Crest(V(Green, Wh, Red), new SKColor(0xFF8A5A2B)),       // 15
        H(Red, Wh),                                              // 16
        CentreStar(Red, Yellow),                                 // 17
        Hoist(H(Blue, Red), Wh),                                 // 18
        Crescent(Red),                                           // 19
        H(Red, Wh, Blue),                                        // 20
        Nordic(Blue, Yellow, null),                              // 21
        Nordic(Red, Wh, Blue),                                   // 22
        Nordic(Red, Wh, null),                                   // 23
        Nordic(Wh, Blue, null),                                  // 24
        H(Wh, Red),                                              // 25
        H(Blue, Yellow),                                         // 26
        H(Red, Wh, Red),                                         // 27
        V(Black, Yellow, Red),                                   // 28
        V(Green, Wh, Orange),                                    // 29
        Swiss,                                                   // 30
        Disc2(Green, Red, Yellow),                               // 31
        Crest(H(Sky, Wh, Sky), Yellow),                          // 32
        Bands((Yellow, 2), (Blue, 1), (Red, 1)),                 // 33
        ChileLike,                                               // 34
        V(Red, Wh, Red),                                         // 35
        V(Green, Wh, Green),                                     // 36
        Crest(H(Red, Wh, Black), new SKColor(0xFFC9A227)),       // 37
        H(Red, Wh, Green),                                       // 38
        Hoist(H(Wh, Red), Blue),                                 // 39
        Greek,                                                   // 40
        V(Blue, Yellow, Red),                                    // 41
        H(Wh, Green, Red),                                       // 42
        H(Blue, Black, Wh),                                      // 43
        H(Yellow, Green, Red),                                   // 44
        Nordic(Blue, Wh, Red),                                   // 45
        Bands((Maroon, 2), (Wh, 1), (Maroon, 2)),                // 46
    ];

    public static int Count => Flags.Length;

    public static IEnumerable<SpriteDef> All()
    {
        for (int i = 0; i < Flags.Length; i++)
        {
            var draw = Flags[i];
            yield return new SpriteDef((i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), W + 8, Ht + 10, c => Card(c, draw))
            { Folder = AtlasFolder };
        }
    }

    // The flag on a rounded card: a soft shadow, the pattern clipped, a top sheen and a thin dark rim.
    private static void Card(SKCanvas c, Action<SKCanvas> draw)
    {
        var rect = new SKRect(4, 3, 4 + W, 3 + Ht);
        using var card = RoundRect(rect, 9);
        Shadow(c, card, 3, 2.5f, 0x50);
        c.Save();
        c.ClipPath(card, antialias: true);
        c.Translate(rect.Left, rect.Top);
        draw(c);
        c.Restore();
        using var sheen = RoundRect(new SKRect(6, 4, 2 + W, 3 + Ht * 0.45f), 8);
        Gloss(c, card, sheen, 0x55, 0x00);
        using var rim = Stroke(SKColors.Black.Alpha(0x40), 1.5f);
        c.DrawPath(card, rim);
    }

    private static void Rect(SKCanvas c, SKColor color, float x, float y, float w, float h)
    {
        using var p = Fill(color);
        c.DrawRect(new SKRect(x, y, x + w, y + h), p);
    }

    private static Action<SKCanvas> H(params SKColor[] colors) => Bands(colors.Select(k => (k, 1)).ToArray());

    private static Action<SKCanvas> Bands(params (SKColor Color, int Weight)[] bands) => c =>
    {
        float total = bands.Sum(b => b.Weight), y = 0;
        foreach (var (color, weight) in bands)
        {
            float h = Ht * weight / total;
            Rect(c, color, 0, y, W, h + 0.5f);
            y += h;
        }
    };

    private static Action<SKCanvas> V(params SKColor[] colors) => c =>
    {
        float w = (float)W / colors.Length;
        for (int i = 0; i < colors.Length; i++) Rect(c, colors[i], i * w, 0, w + 0.5f, Ht);
    };

    private static Action<SKCanvas> Striped(SKColor a, SKColor b, int count) => c =>
    {
        float h = (float)Ht / count;
        for (int i = 0; i < count; i++) Rect(c, i % 2 == 0 ? a : b, 0, i * h, W, h + 0.5f);
    };

    private static void Star(SKCanvas c, SKColor color, float cx, float cy, float r)
    {
        var points = new SKPoint[10];
        for (int i = 0; i < 10; i++)
        {
            double a = -Math.PI / 2 + i * Math.PI / 5;
            float rr = i % 2 == 0 ? r : r * 0.42f;
            points[i] = new SKPoint(cx + rr * (float)Math.Cos(a), cy + rr * (float)Math.Sin(a));
        }
        using var star = Polygon(points);
        using var p = Fill(color);
        c.DrawPath(star, p);
    }

    private static Action<SKCanvas> Stars(Action<SKCanvas> field, SKColor canton) => c =>
    {
        field(c);
        Rect(c, canton, 0, 0, W * 0.42f, Ht * 4 / 7f);
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 4; col++)
                Star(c, Wh, 6 + col * 9.5f + (row % 2) * 4, 7 + row * 10, 3f);
    };

    private static void Union(SKCanvas c)
    {
        Rect(c, Navy, 0, 0, W, Ht);
        using (var white = Stroke(Wh, 13, round: false))
        {
            c.DrawLine(0, 0, W, Ht, white);
            c.DrawLine(W, 0, 0, Ht, white);
        }
        using (var red = Stroke(Red, 4, round: false))
        {
            c.DrawLine(0, 0, W, Ht, red);
            c.DrawLine(W, 0, 0, Ht, red);
        }
        Rect(c, Wh, W / 2f - 10, 0, 20, Ht);
        Rect(c, Wh, 0, Ht / 2f - 10, W, 20);
        Rect(c, Red, W / 2f - 6, 0, 12, Ht);
        Rect(c, Red, 0, Ht / 2f - 6, W, 12);
    }

    private static Action<SKCanvas> Disc(SKColor field, SKColor disc, float dx) => c =>
    {
        Rect(c, field, 0, 0, W, Ht);
        using var p = Fill(disc);
        c.DrawCircle(W / 2f + dx, Ht / 2f, Ht * 0.3f, p);
    };

    private static Action<SKCanvas> Disc2(SKColor hoist, SKColor fly, SKColor disc) => c =>
    {
        Rect(c, hoist, 0, 0, W * 0.4f, Ht);
        Rect(c, fly, W * 0.4f, 0, W * 0.6f, Ht);
        using var ring = Stroke(disc, 4);
        c.DrawCircle(W * 0.4f, Ht / 2f, 13, ring);
        using var p = Fill(Wh);
        c.DrawCircle(W * 0.4f, Ht / 2f, 7, p);
    };

    private static Action<SKCanvas> CornerStar(SKColor field, SKColor star) => c =>
    {
        Rect(c, field, 0, 0, W, Ht);
        Star(c, star, 18, 17, 11);
        Star(c, star, 34, 7, 3.5f);
        Star(c, star, 40, 14, 3.5f);
        Star(c, star, 40, 24, 3.5f);
        Star(c, star, 34, 31, 3.5f);
    };

    private static Action<SKCanvas> CentreStar(SKColor field, SKColor star) => c =>
    {
        Rect(c, field, 0, 0, W, Ht);
        Star(c, star, W / 2f, Ht / 2f + 2, 20);
    };

    private static void Taeguk(SKCanvas c)
    {
        Rect(c, Wh, 0, 0, W, Ht);
        var centre = new SKPoint(W / 2f, Ht / 2f);
        using (var red = Fill(Red)) c.DrawArc(new SKRect(centre.X - 16, centre.Y - 16, centre.X + 16, centre.Y + 16), 180, 180, true, red);
        using (var blue = Fill(Blue)) c.DrawArc(new SKRect(centre.X - 16, centre.Y - 16, centre.X + 16, centre.Y + 16), 0, 180, true, blue);
        using (var red = Fill(Red)) c.DrawCircle(centre.X - 8, centre.Y, 8, red);
        using (var blue = Fill(Blue)) c.DrawCircle(centre.X + 8, centre.Y, 8, blue);
        using var bar = Stroke(Black, 3, round: false);
        foreach (var (x, y) in new[] { (14f, 12f), (82f, 12f), (14f, 52f), (82f, 52f) })
            for (int i = -1; i <= 1; i++) c.DrawLine(x - 7, y + i * 4.5f, x + 7, y + i * 4.5f, bar);
    }

    private static void Diamond(SKCanvas c)
    {
        Rect(c, Green, 0, 0, W, Ht);
        using var d = Polygon(new(W / 2f, 6), new(W - 8, Ht / 2f), new(W / 2f, Ht - 6), new(8, Ht / 2f));
        using (var y = Fill(Yellow)) c.DrawPath(d, y);
        using var b = Fill(Navy);
        c.DrawCircle(W / 2f, Ht / 2f, 14, b);
        using var band = Stroke(Wh, 2.5f);
        c.DrawArc(new SKRect(W / 2f - 20, Ht / 2f - 8, W / 2f + 20, Ht / 2f + 30), 220, 100, false, band);
    }

    private static void Wheel(SKCanvas c)
    {
        H(Orange, Wh, Green)(c);
        using var ring = Stroke(Navy, 2);
        c.DrawCircle(W / 2f, Ht / 2f, 8.5f, ring);
        for (int i = 0; i < 12; i++)
        {
            double a = i * Math.PI / 6;
            c.DrawLine(W / 2f, Ht / 2f, W / 2f + 8 * (float)Math.Cos(a), Ht / 2f + 8 * (float)Math.Sin(a), ring);
        }
    }

    private static void Leaf(SKCanvas c)
    {
        Rect(c, Wh, 0, 0, W, Ht);
        Rect(c, Red, 0, 0, W / 4f, Ht);
        Rect(c, Red, W * 0.75f, 0, W / 4f, Ht);
        using var leaf = Polygon(new(48, 12), new(53, 22), new(60, 19), new(57, 33), new(66, 29), new(62, 40), new(51, 41), new(51, 52),
            new(45, 52), new(45, 41), new(34, 40), new(30, 29), new(39, 33), new(36, 19), new(43, 22));
        using var p = Fill(Red);
        c.DrawPath(leaf, p);
    }

    private static Action<SKCanvas> Crest(Action<SKCanvas> field, SKColor crest) => c =>
    {
        field(c);
        using var p = Fill(crest);
        c.DrawCircle(W / 2f, Ht / 2f, 8, p);
        using var ring = Stroke(crest.Alpha(0xC0), 2);
        c.DrawCircle(W / 2f, Ht / 2f, 12, ring);
    };

    private static Action<SKCanvas> Hoist(Action<SKCanvas> field, SKColor triangle) => c =>
    {
        field(c);
        using var t = Polygon(new(0, 0), new(W * 0.45f, Ht / 2f), new(0, Ht));
        using var p = Fill(triangle);
        c.DrawPath(t, p);
    };

    private static Action<SKCanvas> Crescent(SKColor field) => c =>
    {
        Rect(c, field, 0, 0, W, Ht);
        using var outer = Circle(38, Ht / 2f, 17);
        using var inner = Circle(43, Ht / 2f, 13.5f);
        using var moon = outer.Op(inner, SKPathOp.Difference);
        using var p = Fill(Wh);
        c.DrawPath(moon, p);
        Star(c, Wh, 62, Ht / 2f, 8);
    };

    private static Action<SKCanvas> Nordic(SKColor field, SKColor cross, SKColor? inner) => c =>
    {
        Rect(c, field, 0, 0, W, Ht);
        Rect(c, cross, 26, 0, 14, Ht);
        Rect(c, cross, 0, Ht / 2f - 7, W, 14);
        if (inner is { } i)
        {
            Rect(c, i, 30, 0, 6, Ht);
            Rect(c, i, 0, Ht / 2f - 3, W, 6);
        }
    };

    private static void Swiss(SKCanvas c)
    {
        Rect(c, Red, 0, 0, W, Ht);
        Rect(c, Wh, W / 2f - 6, Ht / 2f - 20, 12, 40);
        Rect(c, Wh, W / 2f - 20, Ht / 2f - 6, 40, 12);
    }

    private static void ChileLike(SKCanvas c)
    {
        Rect(c, Wh, 0, 0, W, Ht / 2f);
        Rect(c, Red, 0, Ht / 2f, W, Ht / 2f);
        Rect(c, Blue, 0, 0, Ht / 2f, Ht / 2f);
        Star(c, Wh, Ht / 4f, Ht / 4f + 1, 9);
    }

    private static void Greek(SKCanvas c)
    {
        Striped(Blue, Wh, 9)(c);
        float s = Ht * 5 / 9f;
        Rect(c, Blue, 0, 0, s, s);
        Rect(c, Wh, s / 2f - 3.5f, 0, 7, s);
        Rect(c, Wh, 0, s / 2f - 3.5f, s, 7);
    }
}
