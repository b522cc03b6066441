using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class UIImageGeometryTests
{
    private static readonly Rect Box = new(0, 0, 100, 100);

    private static float Area(UIQuad q) =>
        // two triangles: P0 P1 P2 and P0 P2 P3 (a fan's repeated corner adds nothing)
        MathF.Abs(Cross(q.P1 - q.P0, q.P2 - q.P0)) / 2 + MathF.Abs(Cross(q.P2 - q.P0, q.P3 - q.P0)) / 2;

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    [Theory]
    // width, height, fill centre => quads, left column width
    [InlineData(100, 100, true, 9, 10)]
    [InlineData(100, 100, false, 8, 10)]
    [InlineData(10, 100, true, 6, 5)] // narrower than two borders: the borders shrink, the middle column goes
    public void Nine_slices_keep_the_corners_and_stretch_the_rest(float width, float height, bool fillCenter, int quads, float left)
    {
        var list = new List<UIQuad>();
        // 64 px texture, 10 px borders, one pixel per unit
        UIImageGeometry.Sliced(new Rect(0, 0, width, height), UIUv.Full, new Vector4(10), 64, 64, 1f, fillCenter, list);

        Assert.Equal(quads, list.Count);
        var bottomLeft = list[0];
        Assert.Equal(left, bottomLeft.P2.X - bottomLeft.P1.X, 3);
        Assert.Equal(10f / 64, bottomLeft.T2.X, 4); // the corner shows the border's pixels only
        Assert.Equal(width * height - (fillCenter ? 0 : (width - 20) * (height - 20)), list.Sum(Area), 1);
    }

    [Fact]
    public void Tiles_repeat_from_the_bottom_left_and_cut_the_last_row_and_column()
    {
        var list = new List<UIQuad>();
        UIImageGeometry.Tiled(new Rect(0, 0, 100, 50), UIUv.Full, 40, 40, list);

        Assert.Equal(6, list.Count); // 3 columns x 2 rows
        var last = list[^1];
        Assert.Equal(new Vector2(100, 50), last.P3);
        Assert.Equal(0.5f, last.T2.X, 4); // 20 of 40 units shown: half the picture across
        Assert.Equal(1f - 0.25f, last.T3.Y, 4); // 10 of 40 up: a quarter of the picture from the bottom
        Assert.Equal(5000f, list.Sum(Area), 1);

        // Too many tiles stretch one picture instead.
        list.Clear();
        UIImageGeometry.Tiled(new Rect(0, 0, 10000, 10000), UIUv.Full, 1, 1, list);
        Assert.Single(list);
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.3f, 3000f)]
    [InlineData(FillMethod.Vertical, 1, 0.3f, 3000f)]
    [InlineData(FillMethod.Radial90, 0, 0.5f, 5000f)]
    [InlineData(FillMethod.Radial180, 2, 0.5f, 5000f)]
    [InlineData(FillMethod.Radial360, 0, 0.25f, 2500f)]
    [InlineData(FillMethod.Radial360, 3, 0.75f, 7500f)]
    [InlineData(FillMethod.Radial360, 0, 1f, 10000f)]
    [InlineData(FillMethod.Radial360, 0, 0f, 0f)]
    public void Fills_cover_their_share_of_the_rectangle(FillMethod method, int origin, float amount, float area)
    {
        var list = new List<UIQuad>();
        UIImageGeometry.Filled(Box, UIUv.Full, method, origin, amount, clockwise: true, list);

        Assert.Equal(area, list.Sum(Area), 0);
        foreach (var q in list)
            foreach (var (p, t) in new[] { (q.P0, q.T0), (q.P1, q.T1), (q.P2, q.T2), (q.P3, q.T3) })
            {
                Assert.InRange(p.X, 0, 100);
                Assert.InRange(p.Y, 0, 100);
                // texture coordinates follow the position: u across, t down from the top
                Assert.Equal(p.X / 100, t.X, 3);
                Assert.Equal(1 - p.Y / 100, t.Y, 3);
            }
    }

    [Fact]
    public void Horizontal_fill_from_the_right_keeps_the_right_part_of_the_picture()
    {
        var list = new List<UIQuad>();
        UIImageGeometry.Filled(Box, UIUv.Full, FillMethod.Horizontal, 1, 0.25f, true, list);

        var q = Assert.Single(list);
        Assert.Equal(75f, q.P0.X, 3);
        Assert.Equal(0.75f, q.T0.X, 3);
    }

    [Theory]
    [InlineData(2f, 0, 25, 100, 50)]
    [InlineData(0.5f, 25, 0, 50, 100)]
    public void Preserved_aspect_centres_the_largest_fitting_rectangle(float aspect, float x, float y, float w, float h)
    {
        var r = UIImageGeometry.FitAspect(Box, aspect);
        Assert.Equal(new Rect(x, y, w, h), r);
    }
}
