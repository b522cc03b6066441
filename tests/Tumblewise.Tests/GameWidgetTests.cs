using System.Numerics;
using Common.GameCore;
using Engine.Core;
using Engine.UI;

namespace Tumblewise.Tests;

/// <summary>The on-screen wheel widgets, which scenes may place; the level uses neither.</summary>
public sealed class GameWidgetTests
{
    private static (GameObject Wheel, Vector2 Center) WheelWidget(GameWorld g)
    {
        var canvas = UIMgr.Instance.GetCanvasTrans(EViewType.Main)!;
        var go = new GameObject("Wheel", rect: true);
        go.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        var rt = go.RectTransform!;
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(600, 600);
        go.AddComponent<Image>();
        g.Frames(1);
        return (go, Engine.Hosting.InputDriver.ScreenPositionOf(go));
    }

    [Fact]
    public void The_car_wheel_stops_at_its_limit_and_springs_back_upright_when_released()
    {
        using var g = new GameWorld();
        var (go, center) = WheelWidget(g);
        var steer = go.AddComponent<CarSteer>();
        steer.rect = go.RectTransform;
        steer.wheelAngle = 0f;
        g.Frames(1);
        Assert.Equal(center.X, steer.centerPoint.X, 1);
        Assert.Equal(center.Y, steer.centerPoint.Y, 1);

        // Three quarters of a turn clockwise: held at the limit of 200 degrees.
        g.Input.PointerDown(0, center + new Vector2(1f, 120f));
        g.Frames(1);
        for (int i = 1; i <= 54; i++)
        {
            float a = (i * 5f + 0.5f) * MathUtil.Deg2Rad;
            g.Input.PointerMove(0, center + new Vector2(MathF.Sin(a), MathF.Cos(a)) * 120f);
            g.Frames(1);
        }
        Assert.Equal(200f, steer.wheelAngle, 1);
        Assert.Equal(MathUtil.Wrap(-200f), go.Transform.LocalEulerAngles.Z, 1);

        // Released, it turns back at 250 degrees a second and rests at 0.
        g.Input.PointerUp(0);
        g.Frames(1);
        g.Seconds(0.4f);
        Assert.InRange(steer.wheelAngle, 80f, 105f);
        g.Seconds(0.6f);
        Assert.Equal(0f, steer.wheelAngle);
    }
}
