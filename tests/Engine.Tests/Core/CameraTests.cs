using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Tests.Core;

public sealed class CameraTests
{
    [Fact]
    public void A_camera_looking_along_z_sees_x_to_the_right_and_y_up_and_rays_invert_projection()
    {
        using var f = new WorldFixture();
        Screen.SetSize(540, 960);
        var go = new GameObject("Cam");
        go.Transform.Position = new Vector3(0, 0, -10);
        var cam = go.AddComponent<Camera>();

        var right = cam.WorldToScreenPoint(new Vector3(2, 0, 0));
        var up = cam.WorldToScreenPoint(new Vector3(0, 2, 0));
        Assert.True(right.X > 270, $"+X should be right of centre, was {right.X}");
        Assert.Equal(480f, right.Y, 2);
        Assert.True(up.Y > 480, $"+Y should be above centre, was {up.Y}");
        Assert.Equal(10f, right.Z, 3);

        var ray = cam.ScreenPointToRay(new Vector2(right.X, right.Y));
        float t = (0 - ray.Origin.Z) / ray.Direction.Z;
        var hit = ray.GetPoint(t);
        Assert.Equal(2f, hit.X, 3);
        Assert.Equal(0f, hit.Y, 3);
    }
}
