using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Tests.UI;
using Engine.UI;

namespace Engine.Tests.Input;

public sealed class InputStateTests
{
    [Fact]
    public void A_pressed_key_is_down_for_one_frame_held_until_released_and_up_once()
    {
        using var w = new UIWorld();
        w.Input.PressKey(Key.Escape);
        w.Input.KeyDown(Key.A);
        w.Frame();
        Assert.True(Engine.Input.Input.GetKeyDown(Key.Escape));
        Assert.True(Engine.Input.Input.BackKeyDown);
        Assert.True(Engine.Input.Input.GetKey(Key.A));
        Assert.True(Engine.Input.Input.GetKeyDown(Key.A));

        w.Frame();
        Assert.False(Engine.Input.Input.GetKeyDown(Key.Escape));
        Assert.True(Engine.Input.Input.GetKeyUp(Key.Escape));
        Assert.False(Engine.Input.Input.GetKey(Key.Escape));
        Assert.True(Engine.Input.Input.GetKey(Key.A));
        Assert.False(Engine.Input.Input.GetKeyDown(Key.A));

        w.Input.KeyUp(Key.A);
        w.Frame();
        Assert.True(Engine.Input.Input.GetKeyUp(Key.A));
        w.Frame();
        Assert.False(Engine.Input.Input.AnyKey);
        Assert.False(Engine.Input.Input.GetKeyUp(Key.A));
    }

    [Fact]
    public void Typed_text_is_there_for_the_frame_it_was_typed_in()
    {
        using var w = new UIWorld();
        w.Input.TypeText("ab");
        w.Input.TypeText("ç");
        w.Frame();
        Assert.Equal("abç", Engine.Input.Input.InputString);
        w.Frame();
        Assert.Equal("", Engine.Input.Input.InputString);
    }

    [Fact]
    public void Touches_go_through_began_moved_stationary_and_ended()
    {
        using var w = new UIWorld();
        var phases = new List<TouchPhase>();
        void Step()
        {
            w.Frame();
            Assert.True(Engine.Input.Input.TouchCount <= 1);
            if (Engine.Input.Input.TouchCount == 1) phases.Add(Engine.Input.Input.GetTouch(0).Phase);
        }

        w.Input.PointerDown(3, new Vector2(100, 100));
        Step();
        Assert.True(Engine.Input.Input.GetMouseButtonDown(0));
        w.Input.PointerMove(3, new Vector2(110, 90));
        Step();
        Assert.Equal(new Vector2(10, -10), Engine.Input.Input.GetTouch(0).DeltaPosition);
        Assert.True(Engine.Input.Input.GetMouseButton(0));
        Step();
        w.Input.PointerUp(3);
        Step();
        Assert.True(Engine.Input.Input.GetMouseButtonUp(0));
        Step();

        Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Moved, TouchPhase.Stationary, TouchPhase.Ended }, phases);
        Assert.Equal(0, Engine.Input.Input.TouchCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => Engine.Input.Input.GetTouch(0));
        Assert.Equal(new Vector2(110, 90), Engine.Input.Input.MousePosition);
    }

    [Fact]
    public void Switching_events_off_cancels_a_press_and_a_held_finger_does_not_press_again_when_they_return()
    {
        using var w = new UIWorld();
        var canvas = UIWorld.Canvas("C");
        var box = UIWorld.Box("b", canvas.Transform, Vector2.Zero, new Vector2(200, 200));
        var button = box.GameObject.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var at = UIWorld.ScreenOf(box);

        w.Input.PointerDown(0, at);
        w.Frame();
        Assert.True(button.IsPointerDown);
        EventSystemSettings.Enabled = false;
        w.Frame();
        Assert.False(button.IsPointerDown);
        Assert.True(Engine.Input.Input.GetMouseButton(0));
        EventSystemSettings.Enabled = true;
        w.Frame();
        Assert.False(button.IsPointerDown);
        w.Input.PointerUp(0);
        w.Frame();
        Assert.Equal(0, clicks);

        w.Click(at);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Without_an_input_system_everything_reads_idle()
    {
        using var world = new World(new WorldOptions { Clock = new Engine.Time.ManualClockSource() });
        Assert.False(Engine.Input.Input.GetKey(Key.Escape));
        Assert.Equal(0, Engine.Input.Input.TouchCount);
        Assert.Equal("", Engine.Input.Input.InputString);
        Assert.False(EventSystem.IsPointerOverUI(0));
    }
}
