/*
 * Draws the cash-out sprites and hands the build context a PNG and a JSON sidecar for each one.
 * Run first compares the currency table with the Methods list, then takes the definitions from
 * Catalog, renders them in parallel and adds the results one by one. A definition pairs a name and
 * canvas size with a drawing callback, so listing the catalog draws nothing by itself. The
 * selection mark is laid out around the payment card's rectangle purely by matching numbers, so
 * those two drawings have to change together.
 */
using System.Globalization;
using System.Text.Json;
using SkiaSharp;
using static Tumblewise.Content.ArtKit;

namespace Tumblewise.Content;

/// <summary>
/// The cash-out component's pictures, in the two atlas folders its views read: a card per payment
/// method ("Altas/Collection/method_{n}"), the six money-type icons, the selection mark and the guide
/// finger, and the three card-row backgrounds ("Altas/CollectionNew/cashout_bg_label_*"). Every
/// method the currency table offers must have a card, or the build stops.
/// </summary>
internal sealed class WithdrawArtStep : IContentStep
{
    /// <summary>
    /// Goes straight into the output paths, so the spelling has to match the folder that the views
    /// read.
    /// </summary>
    public const string Collection = "Altas/Collection";
    public const string CollectionNew = "Altas/CollectionNew";

    // Method number, the name on its card and the card's colour (top, bottom).
    private static readonly (int No, string Label, uint Top, uint Bottom)[] Methods =
    [
        (1, "PayPal", 0xFF2F8CE6, 0xFF1B4FA8), (2, "Amazon Pay", 0xFF36414F, 0xFF1C232C),
        (3, "LINE Pay", 0xFF3CD46A, 0xFF14A145), (4, "Alipay", 0xFF33A6FF, 0xFF1573D6),
        (5, "DANA", 0xFF3FA3F2, 0xFF1C6FC4), (6, "GCash", 0xFF2F7DF6, 0xFF1749B8),
        (7, "MoMo", 0xFFD8418E, 0xFFA31F66), (8, "PicPay", 0xFF3FD179, 0xFF1A9C52),
        (9, "QIWI", 0xFFFFA63D, 0xFFE36A12), (10, "TrueMoney", 0xFFFF8A3D, 0xFFE0531C),
        (11, "Bizum", 0xFF36C2C9, 0xFF168D96), (12, "Mobiamo", 0xFF8A6CF0, 0xFF5A3EC2),
        (13, "Multibanco", 0xFF3A79C9, 0xFF1F4D8F), (14, "Paylib", 0xFF37C2A4, 0xFF17917A),
        (15, "Sberbank", 0xFF3DBA5A, 0xFF1D8738), (16, "Worldpay", 0xFFE5484D, 0xFFB02530),
        (17, "PayPay", 0xFFFF4D4D, 0xFFCC2222), (18, "Omise", 0xFF3E6AF5, 0xFF2240C0),
        (19, "SiamPay", 0xFF2FB8A8, 0xFF158577), (20, "JKOPAY", 0xFFE84A7A, 0xFFB02552),
        (21, "Taiwan Pay", 0xFF3F9BE8, 0xFF1E66B5), (22, "Stripe", 0xFF7A6BFF, 0xFF4F3FD6),
        (23, "Fotumo", 0xFFF5B13D, 0xFFCF7F12), (24, "WeChat Pay", 0xFF3ED16B, 0xFF169C43),
        (25, "Braintree", 0xFF3B4B63, 0xFF1F2A3B), (26, "GoPay", 0xFF30BDE0, 0xFF1386AD),
        (27, "GrabPay", 0xFF2FC26A, 0xFF138F46), (28, "Paytm", 0xFF2FB3F0, 0xFF1578BF),
        (29, "Cashfree", 0xFF5D5CF0, 0xFF3635BE), (30, "MobiKwik", 0xFF3576E8, 0xFF1D48B0),
        (31, "FreeCharge", 0xFFFF7A45, 0xFFD94E1C), (32, "Rakuten Pay", 0xFFE8434A, 0xFFB11F27),
        (33, "Origami Pay", 0xFFF36C9D, 0xFFC83E71), (34, "Roblox", 0xFF4D5563, 0xFF2A2F38),
    ];

    public string Name => "withdraw";

    /// <summary>
    /// Definitions are made lazily and anew on each enumeration, which is why Run turns them into a
    /// list before indexing. The 34 methods, eight other Collection sprites and three row
    /// backgrounds give 45 entries.
    /// </summary>
    public static IEnumerable<(string Folder, SpriteDef Sprite)> Catalog()
    {
        foreach (var m in Methods)
            yield return (Collection, MethodCard(m.No, m.Label, new SKColor(m.Top), new SKColor(m.Bottom)));
        yield return (Collection, MoneyCoin());
        yield return (Collection, MoneyCash());
        yield return (Collection, MoneySevens());
        yield return (Collection, MoneyLetters());
        yield return (Collection, MoneyTicket());
        yield return (Collection, MoneyCrown());
        yield return (Collection, SelectMark());
        yield return (Collection, GuideFinger());
        yield return (CollectionNew, RowBackground("cashout_bg_label_blue", new(0xFF5FB6FF), new(0xFF2F78E0), new(0xFF1F56B0)));
        yield return (CollectionNew, RowBackground("cashout_bg_label_purple", new(0xFFB48CFF), new(0xFF7A4FE0), new(0xFF5634B0)));
        yield return (CollectionNew, RowBackground("cashout_bg_label_green", new(0xFF7EE38A), new(0xFF2FB065), new(0xFF1F8549)));
    }

    public string Run(StepContext context)
    {
        CheckCurrencyMethods(context);
        var sprites = Catalog().ToList();
        var images = new byte[sprites.Count][];
        // Each worker writes only the slot of its own index, so no lock is needed and the order in
        // which renders finish does not matter.
        Parallel.For(0, sprites.Count, i => images[i] = SpriteStep.Render(sprites[i].Sprite));
        for (int i = 0; i < sprites.Count; i++)
        {
            var (folder, sprite) = sprites[i];
            string origin = $"withdraw sprite '{sprite.Name}'";
            // Adding happens on one thread, in catalog order. Image and sidecar take the same
            // folder and name and differ only in extension, which is what pairs them.
            context.Add($"{folder}/{sprite.Name}.png", images[i], origin);
            context.Add($"{folder}/{sprite.Name}.json", SpriteStep.Sidecar(sprite), origin);
        }
        // Counts sprites, not files: 45 sprites mean 90 added files.
        return Plural.Of(sprites.Count, "sprite");
    }

    /// <summary>A method the currency table offers without a card would show an empty frame.</summary>
    private static void CheckCurrencyMethods(StepContext context)
    {
        string file = Path.Combine(context.SourceDir, "tables", "CurrencyCfg.json");
        // Without a table there is nothing to compare, so the check is skipped. A file that exists
        // but is not valid JSON, or whose root is not an array, throws instead.
        if (!File.Exists(file)) return;
        var drawn = Methods.Select(m => m.No).ToHashSet();
        using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
        foreach (var row in doc.RootElement.EnumerateArray())
        {
            // Rows that lack the property, or hold something other than a string such as null or a
            // number, offer no methods and are passed over.
            if (!row.TryGetProperty("country_method", out var list) || list.ValueKind != JsonValueKind.String) continue;
            // Blank pieces are dropped and spaces trimmed: "1, 3,,40" gives 1, 3 and 40, of which
            // only 40 has no card and is reported.
            foreach (string piece in list.GetString()!.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
            {
                // Pieces that are not whole numbers are ignored. The loop goes on after a problem,
                // so one run can report several missing cards, and a number used in two rows is
                // reported for both.
                if (int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out int no) && !drawn.Contains(no))
                    context.Problem($"{context.Describe(file)}: payment method {no} has no card picture (method_{no})");
            }
        }
    }

    // A bank card: colour gradient, a chip and the method's name fitted across it.
    private static SpriteDef MethodCard(int no, string label, SKColor top, SKColor bottom) =>
        new($"method_{no}", 240, 152, c =>
        {
            // Leaves 8 units free at the sides, 6 above and 10 below on the 240 by 152 canvas; the
            // larger gap below gives the shadow room. SelectMark frames this same rectangle.
            var rect = new SKRect(8, 6, 232, 142);
            using var body = RoundRect(rect, 22);
            Shadow(c, body, 4, 4, 0x40);
            using (var fill = FillVertical(rect, top, bottom))
                c.DrawPath(body, fill);
            // The two pale circles run past the card, the first as far as x = 280, so they are
            // clipped to its rounded outline. The clip must be lifted before the rim is drawn, or
            // the outer half of that stroke would be cut away.
            c.Save();
            c.ClipPath(body, antialias: true);
            using (var swoosh = Fill(White.Alpha(0x22)))
                c.DrawCircle(206, 18, 74, swoosh);
            using (var swoosh2 = Fill(White.Alpha(0x14)))
                c.DrawCircle(30, 150, 60, swoosh2);
            c.Restore();
            using (var chip = FillVertical(new SKRect(24, 24, 58, 50), new SKColor(0xFFFFE58A), new SKColor(0xFFE0A93A)))
                c.DrawRoundRect(new SKRect(24, 24, 58, 50), 6, 6, chip);
            using (var chipLine = Stroke(new SKColor(0x90A06A10), 1.5f))
            {
                // The lines cross at the chip's centre: (24 + 58) / 2 = 41 and (24 + 50) / 2 = 37.
                c.DrawLine(24, 37, 58, 37, chipLine);
                c.DrawLine(41, 24, 41, 50, chipLine);
            }
            // The box spans x 22 to 218 and y 65 to 119, which keeps even the longest name inside
            // the card and below the chip, whose lower edge is at 50.
            using var name = FittedText(label, 120, 92, 196, 54);
            if (name is not null) Glyph(c, name, Darker(bottom, 0.6f).Alpha(0xA0));
            else
            {
                // No font on this machine: stripes still tell the cards apart by colour.
                using var bar = Fill(White.Alpha(0xD0));
                c.DrawRoundRect(new SKRect(40, 84, 200, 100), 8, 8, bar);
            }
            using var rim = Stroke(White.Alpha(0x70), 2);
            c.DrawPath(body, rim);
        });

    /// <summary>Text centred on a point, scaled down to fit a box; null without a font.</summary>
    private static SKPath? FittedText(string text, float cx, float cy, float maxWidth, float maxHeight)
    {
        // Size 100 is only a starting point, since the outline is rescaled below. The caller owns
        // the returned path and disposes it.
        var path = TextPath(text, 100, 0, 0);
        if (path is null) return null;
        var b = path.TightBounds;
        // The tighter side decides, and short text is enlarged as well. In a 196 by 54 box, an
        // outline of 400 by 70 gets min(0.49, 0.77) = 0.49, while one of 100 by 70 gets 0.77. The
        // floor of 1 avoids dividing by zero when the outline is empty.
        float scale = Math.Min(maxWidth / Math.Max(1, b.Width), maxHeight / Math.Max(1, b.Height));
        path.Transform(SKMatrix.CreateScale(scale, scale));
        // Scaling about the origin also moves the outline, so it is measured again; the old bounds
        // would put the text off centre.
        b = path.TightBounds;
        path.Transform(SKMatrix.CreateTranslation(cx - b.MidX, cy - b.MidY));
        return path;
    }

    // Money type 1.
    private static SpriteDef MoneyCoin() => new("money_1", 128, 128, c =>
    {
        var centre = Badge(c, 64, 66, 52, new SKColor(0xFFFFE680), new SKColor(0xFFF7B52A), new SKColor(0xFFC47A0E));
        using var ring = Stroke(new SKColor(0xC0D08A14), 4);
        c.DrawCircle(centre.X, centre.Y, 38, ring);
        // The letter follows the centre that Badge returns, not the one passed in. A plain disc
        // stands in when TextPath gives null.
        using var mark = TextPath("C", 54, centre.X, centre.Y) ?? Circle(centre.X, centre.Y, 14);
        Glyph(c, mark, new SKColor(0xA0A65A04));
        Sparkle(c, 96, 30, 10);
    });

    // Money type 2, the game's cash: a banknote.
    private static SpriteDef MoneyCash() => new("money_2", 128, 128, c =>
    {
        var rect = new SKRect(10, 30, 118, 100);
        using var bill = RoundRect(rect, 12);
        // The second note is the same outline turned ten degrees about the canvas centre. It is
        // painted first so that the upright note covers most of it.
        using var back = Transformed(bill, SKMatrix.CreateRotationDegrees(-10, 64, 64));
        Shadow(c, back, 3, 3, 0x38);
        // The turned outline is taller than the upright rectangle, so the gradient takes its range
        // from the path's own bounds.
        using (var fill = FillVertical(back.Bounds, new SKColor(0xFF5CBF62), new SKColor(0xFF33914A)))
            c.DrawPath(back, fill);
        Shadow(c, bill, 4, 4, 0x48);
        using (var fill = FillVertical(rect, new SKColor(0xFF9AE27C), new SKColor(0xFF4DB25A)))
            c.DrawPath(bill, fill);
        using (var line = Stroke(new SKColor(0xFF2C873C), 3))
            c.DrawPath(bill, line);
        using (var seal = Fill(new SKColor(0xFF3E9E4F)))
            c.DrawCircle(64, 65, 22, seal);
        // (64, 65) is the middle of the note's rectangle and of the seal. Without a font the sign
        // is drawn as a shape.
        using var dollar = TextPath("$", 32, 64, 65) ?? DollarShape(64, 65, 28);
        using (var ink = Fill(White))
            c.DrawPath(dollar, ink);
    });

    // Money type 3: the lucky sevens.
    private static SpriteDef MoneySevens() => new("money_3", 128, 128, c =>
    {
        var centre = Badge(c, 64, 66, 52, new SKColor(0xFFFF7A7A), new SKColor(0xFFE02D4A), new SKColor(0xFFA3182F));
        // The fallback bar is centred on (64, 66), the point given to Badge, so the icon keeps a
        // mark in its middle without a font.
        using var sevens = TextPath("777", 40, centre.X, centre.Y) ?? RoundRect(new SKRect(36, 56, 92, 76), 6);
        Glyph(c, sevens, new SKColor(0xA07A0F22));
        Sparkle(c, 98, 28, 10);
    });

    // Money type 4: letter tiles.
    private static SpriteDef MoneyLetters() => new("money_4", 128, 128, c =>
    {
        var centre = Badge(c, 64, 66, 52, new SKColor(0xFF7FD3FF), new SKColor(0xFF2E84F0), new SKColor(0xFF1D5CBD));
        using var letters = TextPath("ABC", 36, centre.X, centre.Y) ?? RoundRect(new SKRect(36, 56, 92, 76), 6);
        Glyph(c, letters, new SKColor(0xA0123C80));
        Sparkle(c, 98, 28, 10);
    });

    // Money type 5: a ticket.
    private static SpriteDef MoneyTicket() => new("money_5", 128, 128, c =>
    {
        var rect = new SKRect(12, 34, 116, 96);
        using var plain = RoundRect(rect, 10);
        // Both notch circles are centred on the ticket's side edges at half its height, (34 + 96)
        // / 2 = 65, so half of each circle bites 12 units into the paper.
        using var notchL = Circle(12, 65, 12);
        using var notchR = Circle(116, 65, 12);
        // Op returns null when the path operation fails; the ticket then keeps the outline it had
        // before that cut.
        using var cut = plain.Op(notchL, SKPathOp.Difference) ?? plain;
        using var ticket = cut.Op(notchR, SKPathOp.Difference) ?? cut;
        Shadow(c, ticket, 4, 4, 0x44);
        using (var fill = FillVertical(rect, new SKColor(0xFFFFC654), new SKColor(0xFFFF8A1F)))
            c.DrawPath(ticket, fill);
        using (var dash = Stroke(White.Alpha(0xC0), 3))
        {
            // Six units on and six off over a length of 50 give four full dashes and a last one of
            // 2.
            dash.PathEffect = SKPathEffect.CreateDash([6, 6], 0);
            c.DrawLine(44, 40, 44, 90, dash);
        }
        // Ten points, 36 degrees apart, start straight up and alternate between radius 18 and 8.
        // Point 0 lands at (80, 47) and point 1 at about (84.7, 58.5).
        using var star = Polygon(Enumerable.Range(0, 10).Select(i =>
        {
            double a = -Math.PI / 2 + i * Math.PI / 5;
            float r = i % 2 == 0 ? 18 : 8;
            return new SKPoint(80 + r * (float)Math.Cos(a), 65 + r * (float)Math.Sin(a));
        }).ToArray());
        using (var ink = Fill(White))
            c.DrawPath(star, ink);
    });

    // Money type 6: a crown.
    private static SpriteDef MoneyCrown() => new("money_6", 128, 128, c =>
    {
        // The outline runs over the three spikes from left to right and closes along the base. It
        // mirrors about x = 64, as do the gems, so a moved point needs its partner moved too.
        using var crown = Polygon(new(16, 44), new(40, 64), new(64, 28), new(88, 64), new(112, 44), new(102, 100), new(26, 100));
        Shadow(c, crown, 4, 4, 0x48);
        using (var fill = FillVertical(crown.Bounds, new SKColor(0xFFE4B4FF), new SKColor(0xFF9B5CE6)))
            c.DrawPath(crown, fill);
        using (var edge = Stroke(new SKColor(0xFF6A36B0), 3))
            c.DrawPath(crown, edge);
        using (var gems = Fill(White))
        {
            c.DrawCircle(64, 84, 7, gems);
            c.DrawCircle(40, 88, 5, gems);
            c.DrawCircle(88, 88, 5, gems);
        }
        Sparkle(c, 64, 22, 9);
    });

    // The mark over the chosen payment card: a glowing frame with a tick badge in its corner.
    private static SpriteDef SelectMark() => new("pay_select", 240, 152, c =>
    {
        // Lies 3 units outside MethodCard's rectangle on all four sides, on a canvas of the same
        // size, so the mark fits when laid over a card.
        var rect = new SKRect(5, 3, 235, 145);
        using var frame = RoundRect(rect, 24);
        using (var glow = Stroke(new SKColor(0xFFFFD23A).Alpha(0x90), 10))
        {
            // Only the wide stroke beneath is blurred; the crisp line drawn next sits on top of
            // it.
            glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3);
            c.DrawPath(frame, glow);
        }
        using (var line = Stroke(new SKColor(0xFFFFC21A), 6))
            c.DrawPath(frame, line);
        var centre = Badge(c, 208, 120, 20, new SKColor(0xFF86E86F), new SKColor(0xFF33B04A), new SKColor(0xFF23853A));
        using var tick = Shape(p =>
        {
            // The tick is placed relative to the badge's centre, so it moves along with the badge.
            p.MoveTo(centre.X - 9, centre.Y);
            p.LineTo(centre.X - 2, centre.Y + 7);
            p.LineTo(centre.X + 10, centre.Y - 7);
        });
        using var pen = Stroke(White, 5);
        c.DrawPath(tick, pen);
    });

    // The game's pointing hand with a tap ripple; the pivot sits on the fingertip.
    private static SpriteDef GuideFinger() => new("guide_finger", 160, 200, c =>
    {
        // Both ripples are centred on (54, 30), and the pivot repeats that point as fractions: 54
        // / 160 = 0.3375 across and 1 - 30 / 200 = 0.85 up, because the canvas counts y downwards
        // and the pivot upwards. Moving the ripples means moving the pivot and the hand too.
        using (var ripple = Stroke(White.Alpha(0xB0), 5))
            c.DrawCircle(54, 30, 24, ripple);
        using (var ripple2 = Stroke(White.Alpha(0x60), 4))
            c.DrawCircle(54, 30, 38, ripple2);
        // The game's hand, moved so its fingertip sits in the ripples.
        c.Save();
        // Brings the point (64, 6) of the hand's own drawing to the ripple centre (54, 30).
        c.Translate(-10, 24);
        HintSprites.DrawHand(c);
        c.Restore();
    })
    { Pivot = [54f / 160f, 1f - 30f / 200f] };

    // A card row's backdrop: a raised rounded panel, stretchable in both directions.
    private static SpriteDef RowBackground(string name, SKColor top, SKColor bottom, SKColor lip) =>
        new(name, 200, 200, c =>
        {
            // With radius 40 the rounded corners reach 50 units in from the left and right canvas
            // edges, 48 from the top and 60 from the bottom. The border has to stay beyond those
            // distances, or stretching would distort the curves.
            var rect = new SKRect(10, 8, 190, 180);
            using var body = RoundRect(rect, 40);
            using var sheen = RoundRect(new SKRect(22, 14, 178, 70), 30);
            Raised(c, body, 8, top, bottom, lip, sheen, 5, 0x40);
        })
        { Border = [60, 64, 60, 56] };
}
