using System.Numerics;
using Common.GameCore;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;

namespace Tumblewise.Tests;

/// <summary>Turning the maze with a finger through the real input path (pointer events on the touch volume).</summary>
public sealed class GameControlTests
{
    private const float Radius = 150f;

    private static (GameWorld World, PanelCollider Touch, Vector2 Center) Start()
    {
        var g = new GameWorld();
        g.StartLevelWith(new GameTestMaze(start: 1).Pocket(Vector2.Zero, 1f));
        g.Frames(2);
        var touch = g.Maze.GetComponentInChildren<PanelCollider>()!;
        var c = Camera.Main!.WorldToScreenPoint(g.Maze.Transform.Position);
        return (g, touch, new Vector2(c.X, c.Y));
    }

    /// <summary>
    /// Screen points round a circle, clockwise (screen y is up) or counter-clockwise, from just
    /// beside the top. The finger crosses the vertical through the centre closely on both sides, as
    /// a continuous sweep does: the rule measures angles from "up" without sign, so a sample step
    /// that jumps across that line is not counted.
    /// </summary>
    private static List<Vector2> Circle(Vector2 center, bool clockwise, int steps = 72, float turns = 1f)
    {
        const float hug = 0.05f;
        var degrees = new List<float> { hug };
        float end = 360f * turns, step = 360f / steps;
        for (float d = step; d < end - 1e-3f; d += step)
        {
            if (d % 180f == 0f) { degrees.Add(d - hug); degrees.Add(d + hug); }
            else degrees.Add(d);
        }
        if (turns == 1f) { degrees.Add(360f - hug); degrees.Add(360f + hug); }
        else degrees.Add(end);
        return degrees.Select(d =>
        {
            float a = d * MathUtil.Deg2Rad * (clockwise ? 1f : -1f);
            return center + new Vector2(MathF.Sin(a), MathF.Cos(a)) * Radius;
        }).ToList();
    }

    private static void Drag(GameWorld g, IReadOnlyList<Vector2> points)
    {
        g.Input.PointerDown(0, points[0]);
        g.Frames(1);
        for (int i = 1; i < points.Count; i++)
        {
            g.Input.PointerMove(0, points[i]);
            g.Frames(1);
        }
        g.Input.PointerUp(0);
        g.Frames(3);
    }

    private static float MazeTurn(GameWorld g) =>
        MathUtil.DeltaAngle(0f, MathUtil.ToEulerDegrees(g.Maze.Transform.Rotation).Z);

    [Fact]
    public void A_full_clockwise_circle_turns_the_maze_288_degrees_clockwise_and_back()
    {
        var (g, touch, center) = Start();
        using var _ = g;
        Drag(g, Circle(center, clockwise: true));
        Assert.InRange(touch.WheelAngle, 359.5f, 360.5f);
        Assert.InRange(touch.eulerAngle.Z, -288.4f, -287.6f);
        // 288 degrees clockwise leave the maze where 72 degrees counter-clockwise would.
        Assert.InRange(MazeTurn(g), 71.6f, 72.4f);

        Drag(g, Circle(center, clockwise: false));
        Assert.InRange(touch.WheelAngle, -0.5f, 0.5f);
        Assert.InRange(MazeTurn(g), -0.4f, 0.4f);
    }

    [Fact]
    public void A_clockwise_quarter_turns_the_maze_clockwise_one_frame_behind_the_finger()
    {
        var (g, touch, center) = Start();
        using var _ = g;
        var points = Circle(center, clockwise: true, steps: 18, turns: 0.25f);
        g.Input.PointerDown(0, points[0]);
        g.Frames(1);
        for (int i = 1; i < points.Count; i++)
        {
            g.Input.PointerMove(0, points[i]);
            g.Frames(1);
        }
        float shown = MazeTurn(g);
        g.Frames(1);
        Assert.InRange(MazeTurn(g), -72.4f, -71.6f);
        Assert.True(shown > -72f + 0.5f, "the maze trails the finger by a frame");
        var top = Camera.Main!.WorldToScreenPoint(g.Maze.Transform.TransformPoint(new Vector3(0, 2f, 0)));
        Assert.True(top.X > center.X + 50f, "the maze's top went to the right: clockwise, as the finger went");
        g.Input.PointerUp(0);
        g.Frames(3);
        Assert.InRange(MazeTurn(g), -72.4f, -71.6f);
        Assert.False(touch.Wheelbeingheld);
    }

    [Fact]
    public void Moving_through_the_centre_never_makes_the_maze_jump()
    {
        var (g, touch, center) = Start();
        using var _ = g;
        var line = Enumerable.Range(0, 61).Select(i => center + new Vector2(3f, Radius - i * 5f)).ToList();
        Drag(g, line);
        Assert.InRange(touch.WheelAngle, -20f, 20f);
    }

    [Fact]
    public void A_press_without_movement_changes_nothing()
    {
        var (g, touch, center) = Start();
        using var _ = g;
        Drag(g, new[] { center + new Vector2(0, Radius) });
        Assert.Equal(0f, touch.WheelAngle);
        Assert.Equal(0f, MazeTurn(g));
        Assert.True(touch.isControl);
    }

    [Fact]
    public void A_press_that_starts_on_a_button_never_turns_the_maze()
    {
        var (g, touch, center) = Start();
        using var _ = g;
        var button = UIMgr.GetView<UIGame>().root!.Find("Panel/BottomPanel/RestartBt")!.GameObject;
        var onButton = InputDriver.ScreenPositionOf(button);
        var level = g.Level;
        var path = new List<Vector2> { onButton };
        path.AddRange(Circle(center, clockwise: true));
        Drag(g, path);
        Assert.Equal(0f, touch.WheelAngle);
        Assert.Equal(0f, MazeTurn(g));
        Assert.Same(level, GameManager.instance);
    }

    [Fact]
    public void The_start_hint_goes_at_the_first_press()
    {
        var (g, _, center) = Start();
        using var __ = g;
        var hint = g.Level.Transform.GetChild(0).GameObject;
        Assert.True(hint.ActiveSelf);
        Drag(g, new[] { center + new Vector2(0, Radius) });
        Assert.False(hint.ActiveSelf);
    }
}
