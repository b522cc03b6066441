using System.Numerics;
using Common.GameCore;
using Engine.Core;
using Engine.UI;

namespace Framework.Tests;

public sealed class UIWidgetsTests : IDisposable
{
    private readonly UIWorld _ui = new();

    public void Dispose() => _ui.Dispose();

    private UIScrollBanner Banner(int pictures)
    {
        var view = UIMgr.GetView<FullA>();
        view.Open();
        var go = new GameObject("Banner", rect: true);
        go.Transform.SetParent(view.root!.GetChild(0), false);
        go.RectTransform!.SetSize(900, 300);
        go.AddComponent<Image>();
        RawImage Slot(string name, float x)
        {
            var s = new GameObject(name, rect: true);
            s.Transform.SetParent(go.Transform, false);
            s.RectTransform!.SetSize(300, 300);
            s.RectTransform.AnchoredPosition = new Vector2(x, 0);
            return s.AddComponent<RawImage>();
        }
        var banner = go.AddComponent<UIScrollBanner>();
        banner.m_BannerA = Slot("A", 0);
        banner.m_BannerB = Slot("B", 900);
        banner.TextureArray = Enumerable.Range(0, pictures).Select(i => new Sprite("p" + i, "Sprites/p" + i, 10, 10)).ToArray();
        _ui.Frames(1);
        return banner;
    }

    [Fact]
    public void A_carousel_with_one_picture_never_moves()
    {
        var banner = Banner(1);
        _ui.Seconds(12f);
        Assert.Equal(0f, banner.m_BannerA!.RectTransform.AnchoredPosition.X);
        Assert.Equal(0, banner.m_nextIndex);
    }

    [Fact]
    public void A_carousel_slides_the_next_picture_in_every_five_seconds_and_a_swipe_goes_back()
    {
        var banner = Banner(3);
        _ui.Seconds(4.9f);
        Assert.Equal(0, banner.m_nextIndex);

        _ui.Seconds(1.3f);
        Assert.Equal(1, banner.m_nextIndex);
        Assert.Equal("p1", banner.m_BannerB!.Texture!.Name);
        Assert.Equal(0f, banner.m_BannerB.RectTransform.AnchoredPosition.X, 2);
        Assert.Equal(-900f, banner.m_BannerA!.RectTransform.AnchoredPosition.X, 2);

        // A rightward swipe brings the previous picture in from the left.
        var centre = UIWorld.ScreenOf(banner.GameObject);
        _ui.Driver.Drag(centre, centre + new Vector2(120, 0));
        Assert.Equal(0, banner.m_nextIndex);
        _ui.Seconds(1.1f);
        Assert.Equal("p0", banner.m_BannerA.Texture!.Name);
        Assert.Equal(0f, banner.m_BannerA.RectTransform.AnchoredPosition.X, 2);
        Assert.Equal(900f, banner.m_BannerB.RectTransform.AnchoredPosition.X, 2);
    }

    [Fact]
    public void A_circle_image_draws_whole_sectors_and_refuses_touches_outside_its_circle()
    {
        var view = UIMgr.GetView<FullA>();
        view.Open();
        var go = new GameObject("Disc", rect: true);
        go.Transform.SetParent(view.root!.GetChild(0), false);
        go.RectTransform!.SetSize(200, 200);
        var disc = go.AddComponent<CircleImage>();
        disc.fillPercent = 0.77f;
        _ui.Frames(1);

        Assert.Equal(30, disc.DrawnSegments);
        Assert.Equal(0.75f, disc.FillAmount, 4);
        Assert.True(disc.IsRaycastLocationValid(new Vector2(60, 60)));
        Assert.False(disc.IsRaycastLocationValid(new Vector2(90, 90)));

        var positions = new List<Vector2>();
        disc.GetTriangles(positions, new List<Vector2>());
        Assert.Equal(30 * 3, positions.Count);
        disc.fill = false;
        disc.thickness = 20;
        disc.GetTriangles(positions, new List<Vector2>());
        Assert.Equal(30 * 6, positions.Count);
        Assert.All(positions, p => Assert.InRange(p.Length(), 79.9f, 100.1f));
        Assert.False(disc.IsRaycastLocationValid(new Vector2(10, 10)));
    }
}
