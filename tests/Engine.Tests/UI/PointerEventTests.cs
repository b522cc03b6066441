using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class PointerEventTests
{
    public PointerEventTests() => EventLog.All.Clear();

    private static Button MakeButton(Transform parent, string name, Vector2 position, Vector2 size, List<string> clicks)
    {
        var image = UIWorld.Box(name, parent, position, size);
        var button = image.GameObject.AddComponent<Button>();
        button.OnClick.AddListener(() => clicks.Add(name));
        return button;
    }

    [Fact]
    public void A_press_and_release_on_a_button_clicks_it_once()
    {
        using var w = new UIWorld();
        var canvas = UIWorld.Canvas("C");
        var clicks = new List<string>();
        var button = MakeButton(canvas.Transform, "ok", Vector2.Zero, new Vector2(200, 100), clicks);
        w.Frame();

        w.Input.PointerDown(0, UIWorld.ScreenOf(button));
        w.Frame();
        Assert.Equal(SelectionState.Pressed, button.CurrentState);
        Assert.Empty(clicks);
        w.Input.PointerUp(0);
        w.Frame();
        Assert.Equal(new[] { "ok" }, clicks);

        button.Interactable = false;
        w.Click(UIWorld.ScreenOf(button));
        Assert.Equal(new[] { "ok" }, clicks);
        Assert.Equal(SelectionState.Disabled, button.CurrentState);
    }

    [Fact]
    public void Releasing_off_the_button_gives_it_an_up_but_no_click()
    {
        using var w = new UIWorld();
        var canvas = UIWorld.Canvas("C");
        var clicks = new List<string>();
        var button = MakeButton(canvas.Transform, "ok", Vector2.Zero, new Vector2(200, 100), clicks);
        button.GameObject.AddComponent<EventLog>();
        w.Frame();

        w.Drag(UIWorld.ScreenOf(button), UIWorld.ScreenOf(button) + new Vector2(0, 200));

        Assert.Empty(clicks);
        var log = EventLog.Of("ok");
        Assert.DoesNotContain("Click0", log);
        Assert.True(log.IndexOf("Exit") < log.IndexOf("Up0"), string.Join(",", log));
    }

    [Fact]
    public void A_drag_that_starts_on_a_button_inside_a_scroll_area_scrolls_and_does_not_click()
    {
        using var w = new UIWorld();
        var canvas = UIWorld.Canvas("C");
        var (scroll, content) = ScrollRectTests.MakeScroll(canvas.Transform, new Vector2(600, 600), new Vector2(600, 2000));
        var clicks = new List<string>();
        var button = MakeButton(content, "row", new Vector2(0, 900), new Vector2(400, 150), clicks);
        w.Frame();
        var start = UIWorld.ScreenOf(button);
        float before = content.AnchoredPosition.Y;

        // Up the screen by 40 px = 80 canvas units; the button stays under the pointer all along.
        w.Drag(start, start + new Vector2(0, 40));

        Assert.Empty(clicks);
        Assert.True(content.AnchoredPosition.Y > before + 60, $"content moved to {content.AnchoredPosition.Y}");

        // A small wobble under the drag threshold still clicks.
        w.Drag(UIWorld.ScreenOf(button), UIWorld.ScreenOf(button) + new Vector2(3, 3), steps: 2);
        Assert.Equal(new[] { "row" }, clicks);
    }

    [Fact]
    public void Enter_and_exit_follow_the_pointer_up_to_the_common_parent()
    {
        using var w = new UIWorld();
        var canvas = UIWorld.Canvas("C");
        var parent = UIWorld.Box("parent", canvas.Transform, Vector2.Zero, new Vector2(800, 400));
        parent.GameObject.AddComponent<EventLog>();
        var a = UIWorld.Box("a", parent.Transform, new Vector2(-200, 0), new Vector2(200, 200));
        a.GameObject.AddComponent<EventLog>();
        var b = UIWorld.Box("b", parent.Transform, new Vector2(200, 0), new Vector2(200, 200));
        b.GameObject.AddComponent<EventLog>();

        w.Input.PointerMove(0, UIWorld.ScreenOf(a));
        w.Frame();
        w.Input.PointerMove(0, UIWorld.ScreenOf(b));
        w.Frame();
        w.Input.PointerMove(0, new Vector2(10, 10));
        w.Frame();

        Assert.Equal(new[] { "a:Enter", "parent:Enter", "a:Exit", "b:Enter", "b:Exit", "parent:Exit" }, EventLog.All);
    }

    [Fact]
    public void Each_pointer_is_tracked_on_its_own()
    {
        using var w = new UIWorld();
        var canvas = UIWorld.Canvas("C");
        var clicks = new List<string>();
        var a = MakeButton(canvas.Transform, "a", new Vector2(-200, 0), new Vector2(200, 200), clicks);
        var b = MakeButton(canvas.Transform, "b", new Vector2(200, 0), new Vector2(200, 200), clicks);
        w.Frame();

        w.Input.PointerDown(0, UIWorld.ScreenOf(a));
        w.Frame();
        w.Input.PointerDown(1, UIWorld.ScreenOf(b));
        w.Frame();
        Assert.Equal(2, Engine.Input.Input.TouchCount);
        Assert.Equal(new[] { 0, 1 }, Engine.Input.Input.Touches.Select(t => t.FingerId));
        Assert.True(a.IsPointerDown && b.IsPointerDown);

        w.Input.PointerUp(1);
        w.Frame();
        Assert.Equal(new[] { "b" }, clicks);
        Assert.True(a.IsPointerDown);

        w.Input.PointerUp(0);
        w.Frame();
        Assert.Equal(new[] { "b", "a" }, clicks);
    }

    [Fact]
    public void Without_multi_touch_a_second_finger_reaches_nothing()
    {
        using var w = new UIWorld();
        EventSystemSettings.MultiTouch = false;
        var canvas = UIWorld.Canvas("C");
        var clicks = new List<string>();
        var a = MakeButton(canvas.Transform, "a", new Vector2(-200, 0), new Vector2(200, 200), clicks);
        var b = MakeButton(canvas.Transform, "b", new Vector2(200, 0), new Vector2(200, 200), clicks);
        b.GameObject.AddComponent<EventLog>();
        w.Frame();

        w.Input.PointerDown(0, UIWorld.ScreenOf(a));
        w.Frame();
        w.Input.PointerDown(1, UIWorld.ScreenOf(b));
        w.Frame();
        Assert.Equal(1, Engine.Input.Input.TouchCount);
        w.Input.PointerUp(1);
        w.Input.PointerUp(0);
        w.Frame();

        Assert.Equal(new[] { "a" }, clicks);
        Assert.Empty(EventLog.Of("b"));

        // Alone, the same finger works again.
        w.Click(UIWorld.ScreenOf(b), pointer: 1);
        Assert.Equal(new[] { "a", "b" }, clicks);
    }

    private static (Camera Camera, BoxVolume Volume) MakeMaze()
    {
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -30);
        var touch = new GameObject("Touch");
        var volume = touch.AddComponent<BoxVolume>();
        volume.Size = new Vector3(10, 10, 10);
        touch.AddComponent<EventLog>();
        return (cam, volume);
    }

    [Fact]
    public void Dragging_on_a_box_volume_sends_down_drag_and_up_through_the_camera_ray()
    {
        using var w = new UIWorld();
        var (cam, volume) = MakeMaze();
        var centre = cam.WorldToScreenPoint(volume.Transform.Position);
        var from = new Vector2(centre.X + 60, centre.Y);
        var to = from + new Vector2(0, 80);

        w.Drag(from, to, steps: 8);

        var log = EventLog.Of("Touch");
        Assert.Equal(new[] { "Enter", "Down0", "BeginDrag0" }, log.Take(3));
        Assert.Equal(new[] { "Up0", "Click0", "EndDrag0" }, log.TakeLast(3));
        var drags = log.Count(s => s == "Drag0");
        Assert.InRange(drags, 6, 8);
        var data = volume.GetComponent<EventLog>()!.Drags[^1];
        Assert.Equal(to, data.Position);
        Assert.Equal(from, data.PressPosition);
        Assert.Same(cam, data.PressEventCamera);
    }

    [Fact]
    public void A_press_that_starts_on_a_button_never_reaches_the_volume_behind_it()
    {
        using var w = new UIWorld();
        var (cam, _) = MakeMaze();
        var canvas = UIWorld.Canvas("C");
        var clicks = new List<string>();
        var button = MakeButton(canvas.Transform, "pause", Vector2.Zero, new Vector2(100, 100), clicks);
        w.Frame();
        var start = UIWorld.ScreenOf(button);

        w.Input.PointerDown(0, start);
        w.Frame();
        Assert.True(EventSystem.IsPointerOverUI(0));
        for (int i = 1; i <= 10; i++)
        {
            w.Input.PointerMove(0, start + new Vector2(12 * i, 0));
            w.Frame();
        }
        Assert.False(EventSystem.IsPointerOverUI(0));
        w.Input.PointerUp(0);
        w.Frame();

        Assert.DoesNotContain(EventLog.Of("Touch"), e => e.StartsWith("Down") || e.StartsWith("Drag") || e.StartsWith("Up"));
        Assert.Empty(clicks);
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_others_still_run()
    {
        using var w = new UIWorld();
        var canvas = UIWorld.Canvas("C");
        var clicks = new List<string>();
        var button = MakeButton(canvas.Transform, "ok", Vector2.Zero, new Vector2(200, 100), clicks);
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.OnClick.AddListener(() => clicks.Add("after"));
        using var log = new Engine.Tests.Async.LogCapture();

        w.Click(UIWorld.ScreenOf(button));

        Assert.Equal(new[] { "ok", "after" }, clicks);
        Assert.Equal(1, log.Count("boom"));
    }
}
