/*
 * Checks how TextLayout.Create turns markup into shown text, coloured and sized runs, links with
 * hit boxes, underlines and reserved picture space. Tags are removed from layout.Text, so the
 * positions stored in links, quads and clusters index the shown text and not the markup. Links
 * produce Boxes for hit testing and Decorations for their underlines, while quads reserve a gap
 * and report its rectangle. Most tests inspect the layout directly; the colour tests also
 * rasterise it and count pixels.
 */
namespace Engine.Text.Tests;

public class RichTextTests
{
    private static readonly TextStyle Style = new() { FontSize = 32 };

    /// <summary>
    /// A tag that parses vanishes, a quad leaves one U+FFFC in its place, and a tag with a bad part
    /// stays as typed together with its closing tag. The unclosed cases differ: a color tag runs to
    /// the end of the text, while a link without its end stays literal. A tab becomes a space, and
    /// the other control characters tried here are dropped.
    /// </summary>
    [Theory]
    [InlineData("<color=#FF0000>red</color> plain", "red plain")]
    [InlineData("<color=red>a</color><color=#00FF0080>b</color><color=\"blue\">c</color>", "abc")]
    [InlineData("<size=40>big</size><size=150%>bigger</size>", "bigbigger")]
    [InlineData("<b>bold</b> <i>slanted</i>", "bold slanted")]
    [InlineData("<a href=terms>Terms</a>", "Terms")]
    [InlineData("x<quad name=\"coin\" width=30 offset=0,4></quad>y", "x\uFFFCy")]
    [InlineData("<COLOR=RED>loud</COLOR>", "loud")]
    // Unknown or malformed tags stay literal.
    [InlineData("<foo>bar</foo>", "<foo>bar</foo>")]
    [InlineData("<color=zz>x</color>", "<color=zz>x</color>")]
    [InlineData("<size=abc>x</size>", "<size=abc>x</size>")]
    [InlineData("<a>x</a>", "<a>x</a>")]
    [InlineData("<a href=x underline=maybe>y</a>", "<a href=x underline=maybe>y</a>")]
    [InlineData("<a href=x color=#GG0000>y</a>", "<a href=x color=#GG0000>y</a>")]
    [InlineData("<a href=x>never closed", "<a href=x>never closed")]
    [InlineData("</color></b></a>", "</color></b></a>")]
    [InlineData("a < b > c", "a < b > c")]
    [InlineData("<color=red", "<color=red")]
    [InlineData("<quad width=big>", "<quad width=big>")]
    [InlineData("<>", "<>")]
    // An opening tag without its end applies to the end of the text.
    [InlineData("<color=red>to the end", "to the end")]
    // A literal object-replacement character cannot pose as a picture.
    [InlineData("a\uFFFCb", "a\uFFFDb")]
    [InlineData("a\tb\u0001c\u007F", "a bc")]
    public void Markup_becomes_plain_text(string markup, string shown)
    {
        Assert.Equal(shown, TextLayout.Create(markup, Style).Text);
    }

    [Fact]
    public void Markup_is_shown_literally_when_rich_text_is_off()
    {
        const string markup = "<color=red>x</color> <a href=y>z</a>";
        var layout = TextLayout.Create(markup, Style with { Rich = false });

        // With Rich off nothing is parsed, so even the valid link stays text and creates no entry
        // in Links.
        Assert.Equal(markup, layout.Text);
        Assert.Empty(layout.Links);
    }

    [Fact]
    public void Random_markup_never_throws()
    {
        // The pieces include half a surrogate pair, a Thai mark that may lack a base and parts of
        // tags, so random joins produce broken text as well as broken markup.
        var pieces = new[] { "<", ">", "/", "=", "\"", "#", "color", "size", "a href", "quad", " name=", " width=", "%", ",", "-1", "12",
            "FF00FF", "red", "</a>", "</color>", "<b>", "</i>", "\n", "\r", "ก", "ั", "語", "\uD83D\uDE00", "\uD83D", " ", "x" };
        // The fixed seed gives the same 500 texts on each run, so a failure can be repeated.
        var random = new Random(1234);
        for (var n = 0; n < 500; n++)
        {
            var text = string.Concat(Enumerable.Range(0, random.Next(1, 30)).Select(_ => pieces[random.Next(pieces.Length)]));
            var layout = TextLayout.Create(text, Style with { MaxWidth = 120, LinkColor = TextColor.White });
            TextRasterizer.Render(layout);
            Assert.All(layout.Links, l => Assert.InRange(l.Start + l.Length, 0, layout.Text.Length));
        }
    }

    [Fact]
    public void Colour_spans_draw_in_their_colour()
    {
        var red = new TextColor(255, 0, 0);
        var green = new TextColor(0, 200, 0);
        // The eight-digit form ends in alpha: 00C800FF is (0, 200, 0) fully opaque, as C8 is 200.
        var bitmap = TextRasterizer.Render(TextLayout.Create("<color=#FF0000>MMM</color> <color=#00C800FF>MMM</color> MMM", Style));

        Assert.True(Pixels.CountNear(bitmap, red, 0) > 50);
        Assert.True(Pixels.CountNear(bitmap, green, 0) > 50);
        Assert.True(Pixels.CountNear(bitmap, TextColor.Black, 0) > 50);
        Assert.Equal(0, Pixels.CountNear(bitmap, new TextColor(0, 0, 255), 40));
    }

    [Fact]
    public void Size_tags_change_the_line_height()
    {
        var layout = TextLayout.Create("small\n<size=64>large</size>\nsmall", Style);

        // 64 is twice the base size of 32, so the line should be about twice as high; 1.8 leaves
        // some slack.
        Assert.True(layout.Lines[1].Height > layout.Lines[0].Height * 1.8f);
        Assert.Equal(layout.Lines[0].Height, layout.Lines[2].Height, 3);
        Assert.Equal(64f, layout.Lines[1].Runs[0].FontSize);
    }

    [Fact]
    public void Bold_uses_the_bold_face()
    {
        var run = TextLayout.Create("<b>Bold</b>", Style).Lines[0].Runs[0];

        // A face without a bold weight may be thickened artificially instead, so either sign
        // counts.
        Assert.True(run.Typeface.FontWeight >= 600 || run.FakeBold);
    }

    [Fact]
    public void Hit_test_returns_the_href_under_the_point()
    {
        var layout = TextLayout.Create("Read the <a href=\"terms\">terms of use</a> and <a href=privacy>privacy</a>.", Style);

        var terms = layout.Links.Single(l => l.Href == "terms");
        // Start and Length count shown characters: "Read the " has 9, so this link starts at 9 and
        // is 12 long.
        Assert.Equal("terms of use", layout.Text.Substring(terms.Start, terms.Length));
        var box = Assert.Single(terms.Boxes);
        Assert.Equal("terms", layout.HitTest(box.X + box.Width / 2, box.Y + box.Height / 2));
        var privacy = Assert.Single(layout.Links.Single(l => l.Href == "privacy").Boxes);
        Assert.Equal("privacy", layout.HitTest(privacy.X + 1, privacy.Y + 1));
        Assert.True(privacy.X > box.Right);
        // x = 2 lies in the text before the link, and the next point lies below its box; both must
        // miss.
        Assert.Null(layout.HitTest(2, box.Y + box.Height / 2));
        Assert.Null(layout.HitTest(box.X + 1, box.Bottom + 5));
    }

    [Fact]
    public void A_link_over_two_lines_has_a_box_on_each()
    {
        var layout = TextLayout.Create("Tap <a href=more>here to read much more about it</a>", Style with { MaxWidth = 260 });

        var link = Assert.Single(layout.Links);
        Assert.True(link.Boxes.Count >= 2);
        Assert.All(link.Boxes, b => Assert.Equal("more", layout.HitTest(b.X + 2, b.Y + b.Height / 2)));
        // Each box gets its own underline, so a wrapped link is underlined on every line it
        // covers.
        Assert.Equal(link.Boxes.Count, layout.Decorations.Count);
    }

    [Fact]
    public void Links_take_the_link_colour_unless_they_bring_their_own()
    {
        var blue = new TextColor(0, 0, 255);
        var style = Style with { LinkColor = blue };
        var layout = TextLayout.Create("<a href=a>plain</a> <a href=b><color=#00FF00>own</color></a>", style);

        // LinkColor applies where the link has no colour of its own; a color tag inside the link
        // overrides it, for the link entry, its text and its underline alike.
        Assert.Equal(blue, layout.Links[0].Color);
        Assert.Equal(new TextColor(0, 255, 0), layout.Links[1].Color);
        var runs = layout.Lines[0].Runs;
        Assert.Contains(runs, r => r.Color == blue);
        Assert.Contains(runs, r => r.Color == new TextColor(0, 255, 0));
        // Underlines follow each link's colour and sit below the baseline.
        Assert.Equal([blue, new TextColor(0, 255, 0)], layout.Decorations.Select(d => d.Color));
        Assert.All(layout.Decorations, d => Assert.True(d.Rect.Y > layout.Lines[0].Baseline));
        var bitmap = TextRasterizer.Render(layout);
        Assert.True(Pixels.CountNear(bitmap, blue, 0) > 50);
    }

    [Fact]
    public void A_link_can_set_its_own_colour_and_underline()
    {
        var red = new TextColor(255, 0, 0);
        var layout = TextLayout.Create("<a href=a color=#FF0000 underline=false>own</a> <a href=b>default</a>",
            Style with { LinkColor = new TextColor(0, 0, 255) });

        Assert.Equal(red, layout.Links[0].Color);
        Assert.False(layout.Links[0].Underline);
        Assert.True(layout.Links[1].Underline);
        Assert.Equal(red, layout.Lines[0].Runs[0].Color);
        // The first link switched its underline off, so the only decoration must start where the
        // second link's box starts.
        var underline = Assert.Single(layout.Decorations);
        Assert.Equal(layout.Links[1].Boxes[0].X, underline.Rect.X);
    }

    [Fact]
    public void Underlines_can_be_switched_off_and_moved_lower()
    {
        var none = TextLayout.Create("<a href=x>link</a>", Style with { LinkUnderline = false });
        var normal = TextLayout.Create("<a href=x>link</a>", Style);
        var lower = TextLayout.Create("<a href=x><AddUnderLineDistance>link</a>", Style);

        Assert.Empty(none.Decorations);
        Assert.Equal("link", lower.Text);
        Assert.True(lower.Links[0].ExtraUnderlineDistance);
        Assert.True(lower.Decorations[0].Rect.Y > normal.Decorations[0].Rect.Y + 5);
        // The underline's thickness is 0.15 of the font size, so 32 gives 4.8.
        Assert.Equal(32 * 0.15f, normal.Decorations[0].Rect.Height, 3);
    }

    [Fact]
    public void Quads_reserve_their_width_and_report_their_rectangle()
    {
        var plain = TextLayout.Create("Get 100 now", Style);
        var withIcon = TextLayout.Create("Get 100<quad name=\"cash\" width=40 offset=5,6></quad> now", Style);

        // The second offset number is extra room: 40 wide plus 6 gives 46. The first, 5, only
        // raises the picture and does not change the width.
        Assert.Equal(plain.Width + 46, withIcon.Width, 1);
        var quad = Assert.Single(withIcon.Quads);
        Assert.Equal("cash", quad.Name);
        Assert.Equal(40f, quad.Rect.Width);
        Assert.Equal(40f, quad.Rect.Height);
        Assert.Equal(6f, quad.ExtraX);
        // It sits right after "100" (plus its extra room), and the text after it moves right.
        var glyphs = withIcon.Lines[0].Runs.SelectMany(r => r.Clusters.Zip(r.Positions)).ToList();
        // Clusters hold each glyph's index in the shown text, so pairing them with positions finds
        // the glyphs on either side of the picture.
        var afterIcon = glyphs.First(g => g.First > quad.Index).Second.X;
        Assert.True(quad.Rect.X >= glyphs.Last(g => g.First < quad.Index).Second.X);
        Assert.True(afterIcon >= quad.Rect.Right);
        // Raised by its vertical offset compared with an unraised one.
        var flat = TextLayout.Create("Get 100<quad name=cash width=40></quad> now", Style).Quads[0];
        // Y grows downwards, so raising by 5 gives a smaller Y.
        Assert.Equal(flat.Rect.Y - 5, quad.Rect.Y, 3);
    }

    [Fact]
    public void Quad_size_sets_its_height_and_percent_follows_the_font()
    {
        var quad = TextLayout.Create("<quad name=gem size=20 width=50>", Style).Quads[0];
        var relative = TextLayout.Create("<quad name=gem width=150%/>", Style).Quads[0];

        // A size sets the height on its own; without one the height equals the width. A percentage
        // is taken of the font size: 150% of 32 is 48.
        Assert.Equal((50f, 20f), (quad.Rect.Width, quad.Rect.Height));
        Assert.Equal((48f, 48f), (relative.Rect.Width, relative.Rect.Height));
    }

    [Fact]
    public void A_picture_at_the_start_still_pushes_the_text()
    {
        var layout = TextLayout.Create("<quad name=coin width=30></quad>100", Style);

        Assert.Equal(0f, layout.Quads[0].Rect.X, 3);
        Assert.True(layout.Lines[0].Runs[0].Positions[0].X >= 30f);
    }
}
