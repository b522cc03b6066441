using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>The renderer draws the draw list front to back; the hit test must pick what lands on top.</summary>
public sealed class UIDrawListTests
{
    private static readonly Vector2 Centre = new(270, 480);

    /// <summary>Raycast targets of the draw list under the point, the last drawn first.</summary>
    private static List<string> DrawnOnTopFirst(Vector2 screen)
    {
        var names = new List<string>();
        var items = UIDrawList.Build();
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var rt = items[i].Graphic.GameObject.RectTransform!;
            if (items[i].Graphic.RaycastTarget && items[i].BlocksRaycasts && UIGeometry.ContainsScreenPoint(rt, screen)
                && (items[i].ClipRect is not { } clip || clip.Contains(screen)))
                names.Add(items[i].Graphic.GameObject.Name);
        }
        return names;
    }

    [Fact]
    public void What_is_drawn_on_top_receives_the_click()
    {
        using var w = new UIWorld();
        // The overlay comes first in the hierarchy but sorts above: drawn last, hit first.
        var overlay = UIWorld.Canvas("Overlay", sortingOrder: 20);
        var main = UIWorld.Canvas("Main", sortingOrder: 0);
        UIWorld.Box("popup", overlay.Transform, Vector2.Zero, new Vector2(100, 100));
        UIWorld.Box("panel", main.Transform, Vector2.Zero, new Vector2(400, 400));
        var first = UIWorld.Box("first", main.Transform, Vector2.Zero, new Vector2(300, 300));
        UIWorld.Box("later", main.Transform, Vector2.Zero, new Vector2(300, 300));
        UIWorld.Box("child", first.Transform, Vector2.Zero, new Vector2(200, 200));
        var nested = UIWorld.Canvas("Nested", sortingOrder: 10, parent: first.Transform, overrideSorting: true);
        UIWorld.Box("lifted", nested.Transform, Vector2.Zero, new Vector2(150, 150));

        var drawn = UIDrawList.Build().Select(i => i.Graphic.GameObject.Name).ToList();
        Assert.Equal(new[] { "panel", "first", "child", "later", "lifted", "popup" }, drawn);

        var hits = UIHitTest.RaycastUI(Centre).Select(h => h.GameObject!.Name).ToList();
        Assert.Equal(DrawnOnTopFirst(Centre), hits);
        Assert.Equal("popup", hits[0]);

        // Without the overlay the later sibling wins over the earlier one and its child, but not over
        // a canvas that sorts above their own.
        overlay.GameObject.SetActive(false);
        hits = UIHitTest.RaycastUI(Centre).Select(h => h.GameObject!.Name).ToList();
        Assert.Equal(new[] { "lifted", "later", "child", "first", "panel" }, hits);
        Assert.Equal(DrawnOnTopFirst(Centre), hits);

        // A point outside the lifted box goes to the later sibling, drawn over the child.
        var off = Centre + new Vector2(45, 0);
        Assert.Equal("later", UIHitTest.RaycastUI(off)[0].GameObject!.Name);
        Assert.Equal(DrawnOnTopFirst(off), UIHitTest.RaycastUI(off).Select(h => h.GameObject!.Name));
    }

    [Fact]
    public void Masks_hidden_graphics_and_second_graphics_agree_between_drawing_and_hits()
    {
        using var w = new UIWorld();
        var canvas = UIWorld.Canvas("C");
        var clipBox = UIWorld.Box("clip", canvas.Transform, Vector2.Zero, new Vector2(100, 100));
        var mask = clipBox.GameObject.AddComponent<Mask>();
        mask.ShowMaskGraphic = false;
        UIWorld.Box("wide", clipBox.Transform, Vector2.Zero, new Vector2(600, 600));
        clipBox.GameObject.AddComponent<RawImage>(); // a second graphic on one object neither draws nor takes hits

        var items = UIDrawList.Build();
        Assert.Equal(new[] { "clip", "wide" }, items.Select(i => i.Graphic.GameObject.Name));
        Assert.False(items[0].Visible); // the mask's own graphic is hidden yet still takes hits
        Assert.Null(items[0].ClipRect);
        Assert.True(items[1].ClipRect is { } r && r.Width > 0 && r.Width < 100);

        var outside = Centre + new Vector2(100, 0);
        Assert.Empty(UIHitTest.RaycastUI(outside)); // "wide" covers the point but is clipped there
        Assert.Equal(new[] { "wide", "clip" }, UIHitTest.RaycastUI(Centre).Select(h => h.GameObject!.Name));
        Assert.Equal(DrawnOnTopFirst(Centre), UIHitTest.RaycastUI(Centre).Select(h => h.GameObject!.Name));
    }
}
