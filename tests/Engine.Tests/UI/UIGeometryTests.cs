using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class UIGeometryTests
{
    // Canvas 1080 x 1920 units on a 540 x 960 screen: one unit is half a pixel.
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Placements => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta => screen rect
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new Rect(0, 0, 540, 960) },
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-100, -200), new Rect(25, 50, 490, 860) },
        { Vector2.One, Vector2.One, Vector2.One, new(-10, -20), new(200, 100), new Rect(435, 900, 100, 50) },
        { Vector2.Zero, Vector2.Zero, Vector2.Zero, new(50, 60), new(100, 100), new Rect(25, 30, 50, 50) },
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 200), new Rect(220, 430, 100, 100) },
        // top-stretched bar 300 high, 40 in from the sides
        { new(0, 1), Vector2.One, new(0.5f, 1), Vector2.Zero, new(-80, 300), new Rect(20, 810, 500, 150) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Anchors_and_pivot_place_the_rectangle(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 sizeDelta, Rect expected)
    {
        using var w = new UIWorld();
        var canvas = UIWorld.Canvas("C");
        var rt = UIWorld.Rect("R", canvas.Transform, Vector2.Zero, Vector2.Zero);
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.AnchoredPosition = position;
        rt.SizeDelta = sizeDelta;

        AssertRect(expected, UIGeometry.GetScreenRect(rt));
    }

    [Fact]
    public void A_nested_rectangle_is_placed_within_its_parent()
    {
        using var w = new UIWorld();
        var canvas = UIWorld.Canvas("C");
        var parent = UIWorld.Rect("P", canvas.Transform, new Vector2(100, 100), new Vector2(400, 400));
        parent.AnchorMin = parent.AnchorMax = parent.Pivot = Vector2.Zero;
        var child = UIWorld.Rect("Child", parent, Vector2.Zero, new Vector2(100, 50));
        child.AnchorMin = child.AnchorMax = child.Pivot = Vector2.One;

        AssertRect(new Rect(200, 225, 50, 25), UIGeometry.GetScreenRect(child));

        parent.SizeDelta = new Vector2(600, 400);
        AssertRect(new Rect(300, 225, 50, 25), UIGeometry.GetScreenRect(child));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(720, 1280)]
    [InlineData(600, 960)]
    public void The_root_canvas_covers_the_whole_game_area(int width, int height)
    {
        using var w = new UIWorld();
        Screen.SetSize(width, height);
        var canvas = UIWorld.Canvas("C");
        var full = UIWorld.Rect("Full", canvas.Transform, Vector2.Zero, Vector2.Zero);
        full.Stretch();

        AssertRect(new Rect(0, 0, width, height), UIGeometry.GetScreenRect(full));
        Assert.Equal(canvas.CanvasToScreen(canvas.ScreenToCanvas(new Vector2(123, 456))), new Vector2(123, 456), new Vec2Comparer());
    }

    [Fact]
    public void Screen_and_local_points_convert_both_ways_through_rotation_and_scale()
    {
        using var w = new UIWorld();
        var canvas = UIWorld.Canvas("C");
        var a = UIWorld.Rect("A", canvas.Transform, new Vector2(40, -30), new Vector2(500, 300));
        a.LocalScale = new Vector3(1.5f, 0.75f, 1);
        a.LocalEulerAngles = new Vector3(0, 0, 30);
        var b = UIWorld.Rect("B", a, new Vector2(-20, 10), new Vector2(100, 80));
        b.Pivot = new Vector2(0.2f, 0.9f);
        b.LocalEulerAngles = new Vector3(0, 0, -75);

        foreach (var local in new[] { Vector2.Zero, new Vector2(10, -40), new Vector2(-33, 7) })
        {
            var screen = UIGeometry.LocalToScreen(b, local);
            Assert.True(UIGeometry.ScreenToLocal(b, screen, out var back));
            Assert.Equal(local, back, new Vec2Comparer());
        }

        // A quarter turn maps the rectangle's local +X onto the screen's +Y.
        var c = UIWorld.Rect("Q", canvas.Transform, Vector2.Zero, new Vector2(100, 100));
        c.LocalEulerAngles = new Vector3(0, 0, 90);
        var origin = UIGeometry.LocalToScreen(c, Vector2.Zero);
        Assert.Equal(origin + new Vector2(0, 5), UIGeometry.LocalToScreen(c, new Vector2(10, 0)), new Vec2Comparer());
    }

    [Fact]
    public void A_rectangle_scaled_to_zero_has_no_local_space()
    {
        using var w = new UIWorld();
        var canvas = UIWorld.Canvas("C");
        var rt = UIWorld.Rect("R", canvas.Transform, Vector2.Zero, new Vector2(100, 100));
        rt.LocalScale = Vector3.Zero;
        Assert.False(UIGeometry.ScreenToLocal(rt, new Vector2(270, 480), out _));
        Assert.False(UIGeometry.ContainsScreenPoint(rt, new Vector2(270, 480)));
    }

    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }
}

internal sealed class Vec2Comparer : IEqualityComparer<Vector2>
{
    public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1e-3f;
    public int GetHashCode(Vector2 v) => 0;
}
