using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class UIHitTestTests
{
    private static readonly Vector2 Centre = new(270, 480);

    private static List<string> NamesAt(Vector2 screen) => UIHitTest.Raycast(screen).Select(h => h.GameObject!.Name).ToList();

    [Fact]
    public void Hits_come_front_first_by_canvas_order_then_draw_order()
    {
        using var w = new UIWorld();
        var back = UIWorld.Canvas("Back", sortingOrder: 0);
        var front = UIWorld.Canvas("Front", sortingOrder: 5);
        var a1 = UIWorld.Box("a1", back.Transform, Vector2.Zero, new Vector2(400, 400));
        UIWorld.Box("a1child", a1.Transform, Vector2.Zero, new Vector2(300, 300));
        UIWorld.Box("a2", back.Transform, Vector2.Zero, new Vector2(200, 200));
        UIWorld.Box("f", front.Transform, Vector2.Zero, new Vector2(100, 100));

        Assert.Equal(new[] { "f", "a2", "a1child", "a1" }, NamesAt(Centre));

        // Raising the back canvas above the front one puts all of its graphics first.
        back.SortingOrder = 9;
        Assert.Equal(new[] { "a2", "a1child", "a1", "f" }, NamesAt(Centre));
    }

    [Theory]
    [InlineData(true, new[] { "n", "f", "a" })]
    [InlineData(false, new[] { "f", "n", "a" })]
    public void A_nested_canvas_sorts_on_its_own_only_when_overriding(bool overrideSorting, string[] expected)
    {
        using var w = new UIWorld();
        var back = UIWorld.Canvas("Back", sortingOrder: 0);
        var front = UIWorld.Canvas("Front", sortingOrder: 5);
        UIWorld.Box("a", back.Transform, Vector2.Zero, new Vector2(400, 400));
        var nested = UIWorld.Canvas("Nested", sortingOrder: 10, parent: back.Transform, overrideSorting: overrideSorting);
        UIWorld.Box("n", nested.Transform, Vector2.Zero, new Vector2(300, 300));
        UIWorld.Box("f", front.Transform, Vector2.Zero, new Vector2(100, 100));

        Assert.Equal(expected, NamesAt(Centre));
    }

    [Fact]
    public void Canvas_groups_that_let_pointers_through_hide_their_subtree_unless_a_group_below_ignores_them()
    {
        using var w = new UIWorld();
        var canvas = UIWorld.Canvas("C");
        UIWorld.Box("under", canvas.Transform, Vector2.Zero, new Vector2(400, 400));
        var panel = UIWorld.Box("panel", canvas.Transform, Vector2.Zero, new Vector2(300, 300));
        var inner = UIWorld.Box("inner", panel.Transform, Vector2.Zero, new Vector2(200, 200));
        var group = panel.GameObject.AddComponent<CanvasGroup>();

        group.BlocksRaycasts = false;
        Assert.Equal(new[] { "under" }, NamesAt(Centre));

        var own = inner.GameObject.AddComponent<CanvasGroup>();
        own.IgnoreParentGroups = true;
        Assert.Equal(new[] { "inner", "under" }, NamesAt(Centre));

        group.Enabled = false;
        own.Enabled = false;
        Assert.Equal(new[] { "inner", "panel", "under" }, NamesAt(Centre));
    }

    [Fact]
    public void Inactive_objects_disabled_graphics_and_non_targets_are_not_hit()
    {
        using var w = new UIWorld();
        var canvas = UIWorld.Canvas("C");
        UIWorld.Box("under", canvas.Transform, Vector2.Zero, new Vector2(400, 400));
        var parent = UIWorld.Box("inactiveParent", canvas.Transform, Vector2.Zero, new Vector2(300, 300));
        UIWorld.Box("childOfInactive", parent.Transform, Vector2.Zero, new Vector2(300, 300));
        parent.GameObject.SetActive(false);
        UIWorld.Box("disabled", canvas.Transform, Vector2.Zero, new Vector2(300, 300)).Enabled = false;
        UIWorld.Box("notTarget", canvas.Transform, Vector2.Zero, new Vector2(300, 300)).RaycastTarget = false;
        UIWorld.Box("zeroScale", canvas.Transform, Vector2.Zero, new Vector2(300, 300)).Transform.LocalScale = Vector3.Zero;
        var offCanvas = UIWorld.Canvas("Off", sortingOrder: 3);
        UIWorld.Box("onDisabledCanvas", offCanvas.Transform, Vector2.Zero, new Vector2(300, 300));
        offCanvas.Enabled = false;

        Assert.Equal(new[] { "under" }, NamesAt(Centre));
    }

    [Theory]
    [InlineData(typeof(Mask))]
    [InlineData(typeof(RectMask))]
    public void A_point_outside_a_mask_does_not_hit_its_children(Type maskType)
    {
        using var w = new UIWorld();
        var canvas = UIWorld.Canvas("C");
        var clip = UIWorld.Rect("clip", canvas.Transform, Vector2.Zero, new Vector2(200, 200));
        clip.GameObject.AddComponent(maskType);
        UIWorld.Box("content", clip, Vector2.Zero, new Vector2(800, 800));

        Assert.Equal(new[] { "content" }, NamesAt(Centre + new Vector2(40, 40)));
        Assert.Empty(NamesAt(Centre + new Vector2(60, 0)));

        var item = UIDrawList.Build().Single(i => i.Graphic.GameObject.Name == "content");
        Assert.Equal(new Rect(220, 430, 100, 100), item.ClipRect);
    }

    [Fact]
    public void Volumes_are_hit_after_the_interface_nearest_first_along_the_camera_ray()
    {
        using var w = new UIWorld();
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        var near = new GameObject("near").AddComponent<BoxVolume>();
        near.Size = new Vector3(2, 2, 2);
        var far = new GameObject("far").AddComponent<CapsuleVolume>();
        far.Transform.Position = new Vector3(0, 0, 5);
        far.Direction = CapsuleDirection.Z;
        far.Radius = 1;
        far.Height = 4;

        var hits = UIHitTest.Raycast(Centre);
        Assert.Equal(new[] { "near", "far" }, hits.Select(h => h.GameObject!.Name));
        // Distances run from the ray's origin on the near plane, 0.1 in front of the camera.
        Assert.Equal(8.9f, hits[0].Distance, 3);
        Assert.Equal(12.9f, hits[1].Distance, 3); // the capsule's cap begins at z = 3
        Assert.Equal(new Vector3(0, 0, -1), hits[0].WorldPosition, new Vec3Comparer());

        var canvas = UIWorld.Canvas("C");
        UIWorld.Box("button", canvas.Transform, Vector2.Zero, new Vector2(100, 100));
        Assert.Equal(new[] { "button", "near", "far" }, NamesAt(Centre));
        Assert.True(UIHitTest.IsOverUI(Centre));
    }

    [Fact]
    public void A_volume_takes_its_transform_rotation_and_scale()
    {
        using var w = new UIWorld();
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        var box = new GameObject("box").AddComponent<BoxVolume>();
        box.Size = new Vector3(4, 0.2f, 1);
        var above = cam.WorldToScreenPoint(new Vector3(0, 1.5f, 0));
        var beside = cam.WorldToScreenPoint(new Vector3(1.5f, 0, 0));
        Vector2 Above() => new(above.X, above.Y);
        Vector2 Beside() => new(beside.X, beside.Y);

        Assert.Empty(UIHitTest.Raycast(Above()));
        Assert.Single(UIHitTest.Raycast(Beside()));

        box.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        Assert.Single(UIHitTest.Raycast(Above()));
        Assert.Empty(UIHitTest.Raycast(Beside()));

        box.Transform.LocalScale = new Vector3(0.5f, 1, 1);
        Assert.Empty(UIHitTest.Raycast(Above()));
    }
}

internal sealed class Vec3Comparer : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;
    public int GetHashCode(Vector3 v) => 0;
}
