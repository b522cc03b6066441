using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class LayoutTests
{
    private static RectTransform Child(Transform parent, string name, Vector2 size, float? preferredHeight = null, float? flexibleWidth = null)
    {
        var rt = UIWorld.Rect(name, parent, Vector2.Zero, size);
        rt.GameObject.AddComponent<Image>();
        if (preferredHeight is not null || flexibleWidth is not null)
        {
            var le = rt.GameObject.AddComponent<LayoutElement>();
            if (preferredHeight is { } h) le.PreferredHeight = h;
            if (flexibleWidth is { } f) le.FlexibleWidth = f;
        }
        return rt;
    }

    private static Rect CanvasRect(RectTransform rt)
    {
        var c = rt.GetWorldCorners();
        return new Rect(c[0].X, c[0].Y, c[2].X - c[0].X, c[2].Y - c[0].Y);
    }

    [Fact]
    public void A_column_stacks_its_children_from_the_top_and_a_fitter_sizes_it_to_them()
    {
        using var w = new UIWorld();
        var canvas = UIWorld.Canvas("C");
        var column = UIWorld.Rect("Column", canvas.Transform, Vector2.Zero, new Vector2(400, 10));
        column.AnchorMin = column.AnchorMax = column.Pivot = new Vector2(0, 1);
        var group = column.GameObject.AddComponent<VerticalLayoutGroup>();
        group.Padding = new RectOffset(10, 10, 20, 30);
        group.Spacing = 5;
        group.ChildControlHeight = true;
        group.ChildForceExpandHeight = false;
        column.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var a = Child(column, "a", new Vector2(100, 10), preferredHeight: 50);
        var b = Child(column, "b", new Vector2(100, 10), preferredHeight: 70);
        var hidden = Child(column, "hidden", new Vector2(100, 10), preferredHeight: 500);
        hidden.GameObject.SetActive(false);
        var ignored = Child(column, "ignored", new Vector2(100, 10), preferredHeight: 500);
        ignored.GameObject.GetComponent<LayoutElement>()!.IgnoreLayout = true;

        w.Frame();

        Assert.Equal(20 + 50 + 5 + 70 + 30, column.Size.Y, 2);
        // The column's top-left is the canvas's top-left corner (0, 1920).
        var ra = CanvasRect(a);
        var rb = CanvasRect(b);
        Assert.Equal(new Rect(10, 1920 - 20 - 50, 100, 50), ra);
        Assert.Equal(new Rect(10, 1920 - 20 - 50 - 5 - 70, 100, 70), rb);
    }

    [Fact]
    public void A_row_shares_spare_width_by_flexibility_and_aligns_across()
    {
        using var w = new UIWorld();
        var canvas = UIWorld.Canvas("C");
        var row = UIWorld.Rect("Row", canvas.Transform, Vector2.Zero, new Vector2(600, 200));
        var group = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        group.ChildControlWidth = true;
        group.ChildForceExpandWidth = false;
        group.ChildForceExpandHeight = false;
        group.ChildAlignment = TextAnchor.MiddleCenter;
        var fixedWidth = Child(row, "fixed", new Vector2(100, 40));
        fixedWidth.GameObject.AddComponent<LayoutElement>().PreferredWidth = 100;
        var one = Child(row, "one", new Vector2(10, 40), flexibleWidth: 1);
        var three = Child(row, "three", new Vector2(10, 40), flexibleWidth: 3);

        w.Frame();

        Assert.Equal(100, fixedWidth.Size.X, 2);
        Assert.Equal(125, one.Size.X, 2);
        Assert.Equal(375, three.Size.X, 2);
        // Row spans x 240..840 and y 860..1060 in the canvas; children of height 40 sit in its middle.
        Assert.Equal(new Rect(340, 940, 125, 40), CanvasRect(one));
    }

    [Fact]
    public void A_fitted_text_takes_its_preferred_size_and_wraps_at_its_width()
    {
        using var w = new UIWorld();
        var canvas = UIWorld.Canvas("C");
        var label = UIWorld.Rect("Label", canvas.Transform, Vector2.Zero, new Vector2(10, 10)).GameObject.AddComponent<Text>();
        label.FontSize = 40;
        label.Value = "<color=#ff0000>abcd</color> efgh";
        var fitter = label.GameObject.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = FitMode.PreferredSize;
        fitter.VerticalFit = FitMode.PreferredSize;

        w.Frame();
        // Tags take no room: 9 characters at 0.55 em, one 1.2 em line.
        Assert.Equal(9 * 0.55f * 40, label.RectTransform.Size.X, 2);
        Assert.Equal(1.2f * 40, label.RectTransform.Size.Y, 2);

        fitter.HorizontalFit = FitMode.Unconstrained;
        label.RectTransform.SetSize(5 * 0.55f * 40, 10);
        w.Frame();
        Assert.Equal(2 * 1.2f * 40, label.RectTransform.Size.Y, 2);
    }
}
