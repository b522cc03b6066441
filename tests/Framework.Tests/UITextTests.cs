using System.Numerics;
using Common.GameCore;
using Engine.Core;
using Engine.UI;

namespace Framework.Tests;

public sealed class UITextTests : IDisposable
{
    private static readonly Color Blue = Color.FromBytes(0x12, 0x34, 0x56);
    private readonly UIWorld _ui = new();

    public void Dispose() => _ui.Dispose();

    private NewLinkText OpenLinks(string markup)
    {
        var view = UIMgr.GetView<LinksView>();
        view.Open();
        var link = view.Find<NewLinkText>("Content/Link")!;
        link.linkTextColor = Blue;
        link.Value = markup;
        _ui.Frames(1);
        return link;
    }

    [Theory]
    [InlineData(true, "Go <a href=shop>to the shop</a> now", "Go <color=#123456FF>to the shop</color> now")]
    [InlineData(false, "Go <a href=shop>to the shop</a> now", "Go to the shop now")]
    [InlineData(true, "<a href=x><color=#FF0000>red</color></a>", "<color=#FF0000>red</color>")]
    [InlineData(true, "<a href=x><AddUnderLineDistance>low</a>", "<color=#123456FF>low</color>")]
    [InlineData(true, "<a href=x>two\nlines</a>, <a href=y>b</a>", "<color=#123456FF>two\nlines</color>, <color=#123456FF>b</color>")]
    public void Links_are_replaced_by_their_inner_text_in_the_link_colour(bool needColor, string markup, string output)
    {
        var link = OpenLinks("");
        link.SetNeedUnderLineAndTextColor(needColor, true);
        link.text = markup;
        Assert.Equal(output, link.OutputText);
    }

    [Fact]
    public void Link_records_carry_name_colour_range_and_the_drawn_form_spells_out_the_look()
    {
        const string markup = "A <a href=one>b</a> <a href=two><color=#FF0000FF>c</color></a> <a href=\"three\"><AddUnderLineDistance>d</a>";
        var link = OpenLinks(markup);
        var infos = link.HrefInfos;

        Assert.Equal(new[] { "one", "two", "\"three\"" }, infos.Select(i => i.name));
        Assert.Equal(Blue, infos[0].linkTextColor);
        Assert.Equal(Color.Red, infos[1].linkTextColor);
        Assert.Equal(new[] { false, false, true }, infos.Select(i => i.isAddUnderLineDistance));
        Assert.Equal("<color=#123456FF>b</color>", link.OutputText[infos[0].charStartIndex..infos[0].charEndIndex]);
        Assert.Equal(infos[0].charStartIndex * 4, infos[0].startIndex);
        Assert.Equal("A <a href=one><color=#123456FF>b</color></a> <a href=two><color=#FF0000FF>c</color></a> <a href=\"three\"><AddUnderLineDistance><color=#123456FF>d</color></a>", link.Value);

        link.SetNeedUnderLineAndTextColor(false, false);
        Assert.StartsWith($"A <a href=one color={link.Color.ToHex()} underline=false>b</a>", link.Value);
        Assert.Equal(markup, link.text);
    }

    [Fact]
    public void Tapping_a_link_raises_its_name_and_tapping_beside_it_does_nothing()
    {
        // 40 px glyphs are 22 units wide here, 45 to a 1000-unit line: the second link wraps.
        var link = OpenLinks("Read the <a href=terms>terms</a> and the <a href=privacy>privacy notice of this game</a> too.");
        var names = new List<string>();
        link.onHrefClick.AddListener(names.Add);
        var rt = link.GameObject.RectTransform!;

        var privacy = link.HrefInfos.Single(i => i.name == "privacy");
        Assert.Equal(2, privacy.boxes.Count);
        Assert.True(privacy.boxes[1].Y < privacy.boxes[0].Y, "the second box is on the next line");

        _ui.Driver.ClickAt(UIGeometry.LocalToScreen(rt, privacy.boxes[1].Center));
        _ui.Driver.ClickAt(UIGeometry.LocalToScreen(rt, link.HrefInfos[0].boxes[0].Center));
        _ui.Driver.ClickAt(UIGeometry.LocalToScreen(rt, new Vector2(rt.LocalRect.X + 30, rt.LocalRect.YMax - 24)));
        _ui.Driver.ClickAt(UIGeometry.LocalToScreen(rt, new Vector2(rt.LocalRect.X + 30, rt.LocalRect.Y + 10)));

        Assert.Equal(new[] { "privacy", "terms" }, names);
    }

    [Fact]
    public void Pictures_sit_after_the_character_before_them_and_push_the_text_on()
    {
        var view = UIMgr.GetView<LinksView>();
        view.Open();
        var go = new GameObject("Pictures", rect: true);
        go.Transform.SetParent(view.root, false);
        go.RectTransform!.SetSize(1000, 200);
        var text = go.AddComponent<NewLinkImageText>();
        text.FontSize = 40;
        var coin = new Sprite("coin", "Sprites/coin", 100, 50);
        text.placeHolder = new[] { new Sprite("first", "Sprites/x", 10, 10), new Sprite("fallback", "Sprites/x", 10, 10) };
        text.funLoadSprite = name => name == "coin" ? coin : null;

        text.text = "Win <quad name=\"coin\" width=50 offset=-5></quad> 120 <quad name=\"gem\" width=10% offset=0,10></quad>!";
        _ui.Frames(1);

        Assert.Equal("Win  120 !", text.FinalText);
        var pictures = text.Pictures;
        Assert.Equal(2, pictures.Count);
        Assert.Same(coin, pictures[0].Sprite);
        Assert.Equal("fallback", pictures[1].Sprite!.Name);
        Assert.Equal(new Vector2(50, 25), pictures[0].RectTransform.SizeDelta);
        Assert.Equal(new Vector2(4, 4), pictures[1].RectTransform.SizeDelta);

        float em = 0.55f * 40, left = go.RectTransform.LocalRect.X, bottom = go.RectTransform.LocalRect.YMax - 48;
        Assert.Equal(left + 4 * em + 25, pictures[0].RectTransform.AnchoredPosition.X, 2);
        Assert.Equal(bottom + 12.5f - 5, pictures[0].RectTransform.AnchoredPosition.Y, 2);
        Assert.Equal(left + 4 * em + 50 + 5 * em + 10 + 2, pictures[1].RectTransform.AnchoredPosition.X, 2);
        Assert.Equal(10 * em + 50 + 4 + 10, text.preferredWidth, 2);
        Assert.Contains("<quad width=50 height=0 offset=0,0></quad>", text.Value);

        // Fewer pictures: the spare pool image is put away, the first keeps its sprite.
        text.text = "Only <quad name=\"coin\" width=50 offset=0></quad>";
        _ui.Frames(1);
        Assert.Single(text.Pictures);
        Assert.Equal(2, go.Transform.ChildCount);
        Assert.False(go.Transform.GetChild(1).GameObject.ActiveSelf);
    }
}
