using System.Numerics;
using Common.GameCore;
using Engine.Core;
using Engine.Input;
using Tumblewise.UI;

namespace Tumblewise.Tests;

/// <summary>Keys and a gamepad, fed through the input back-end: turning the maze, answering dialogs, the back key.</summary>
[Collection("World")]
public sealed class KeyboardPadTests
{
    private static float MazeTurn(GameWorld g) =>
        MathUtil.DeltaAngle(0f, MathUtil.ToEulerDegrees(g.Maze.Transform.Rotation).Z);

    public static TheoryData<string, float> Turners => new()
    {
        // name, expected maze turn after a second (negative is clockwise)
        { "right arrow", -180f },
        { "left arrow", 180f },
        { "stick right", -180f },
        { "stick half left", 180f * 0.375f },
        { "right shoulder", -180f },
        { "right trigger", -180f },
        { "left trigger", 180f },
        { "stick resting wobble", 0f },
    };

    private static (Action Hold, Action Let) Inputs(ManualInputBackend input, string name) => name switch
    {
        "right arrow" => (() => input.KeyDown(Key.RightArrow), () => input.KeyUp(Key.RightArrow)),
        "left arrow" => (() => input.KeyDown(Key.LeftArrow), () => input.KeyUp(Key.LeftArrow)),
        "stick right" => (() => input.SetGamepadStick(new Vector2(1f, 0f)), () => input.SetGamepadStick(Vector2.Zero)),
        "stick half left" => (() => input.SetGamepadStick(new Vector2(-0.5f, 0f)), () => input.SetGamepadStick(Vector2.Zero)),
        "right shoulder" => (() => input.GamepadButtonDown(GamepadButton.RightShoulder), () => input.GamepadButtonUp(GamepadButton.RightShoulder)),
        "right trigger" => (() => input.SetGamepadTriggers(0f, 1f), () => input.SetGamepadTriggers(0f, 0f)),
        "left trigger" => (() => input.SetGamepadTriggers(1f, 0f), () => input.SetGamepadTriggers(0f, 0f)),
        "stick resting wobble" => (() => input.SetGamepadStick(new Vector2(0.15f, -0.1f)), () => input.SetGamepadStick(Vector2.Zero)),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Turners))]
    public void Holding_a_key_or_the_gamepad_for_a_second_turns_the_maze_and_letting_go_keeps_it(string name, float expected)
    {
        using var g = new GameWorld();
        g.StartLevelWith(new GameTestMaze(start: 1).Pocket(Vector2.Zero, 1f));
        g.Frames(2);
        var (hold, let) = Inputs(g.Input, name);
        hold();
        g.Seconds(1f);
        let();
        g.Frames(3);
        // The turn the maze takes, not wrapped to half a turn; the maze's rotation follows it.
        var touch = g.Maze.GetComponentInChildren<PanelCollider>()!;
        Assert.InRange(touch.eulerAngle.Z, expected - 4f, expected + 4f);
        Assert.InRange(MathUtil.DeltaAngle(touch.eulerAngle.Z, MazeTurn(g)), -0.5f, 0.5f);
        g.Seconds(0.5f);
        Assert.InRange(touch.eulerAngle.Z, expected - 4f, expected + 4f);
        Assert.Equal(expected != 0f, g.Logs.Contains("maze turned"));
        if (expected != 0f) Assert.True(g.Logs.Contains(expected < 0 ? "degrees clockwise" : "degrees anticlockwise"));
    }

    [Fact]
    public void Keys_turn_nothing_while_a_dialog_is_open()
    {
        using var g = new GameWorld();
        var view = g.OpenFromScreen<UISetting>("Panel/BottomPanel/SettingBt");
        float before = MazeTurn(g);
        g.Input.KeyDown(Key.RightArrow);
        g.Seconds(1f);
        g.Input.KeyUp(Key.RightArrow);
        g.Frames(2);
        Assert.Equal(before, MazeTurn(g));
        Assert.Equal(EViewState.Open, UIMgr.GetState<UISetting>());
        Assert.NotNull(view.root);
    }

    [Fact]
    public void A_dialog_answers_to_Tab_and_Enter_alone_starting_on_its_main_button()
    {
        using var g = new GameWorld();
        g.OpenFromScreen<UISetting>("Panel/BottomPanel/SettingBt");
        var main = UIMgr.Instance.FocusedButton;
        Assert.NotNull(main);
        Assert.NotEqual("CloseBt", main!.GameObject.Name);
        int presses = 0;
        ((Engine.UI.Button)main).OnClick.AddListener(() => presses++);

        // Enter presses the focused button as a click would, once.
        g.Input.PressKey(Key.Enter);
        g.Frames(3);
        Assert.Equal(1, presses);

        // Tab goes round every button and comes back; a focus frame is drawn on the focused one.
        var seen = new List<string>();
        for (int i = 0; i < 10 && !seen.Contains("CloseBt"); i++)
        {
            g.Input.PressKey(Key.Tab);
            g.Frames(2);
            var f = UIMgr.Instance.FocusedButton!;
            seen.Add(f.GameObject.Name);
            Assert.NotNull(f.Transform.Find("FocusRing"));
        }
        Assert.Contains("CloseBt", seen);
        g.Input.PressKey(Key.Enter);
        Assert.True(g.Until(() => UIMgr.GetState<UISetting>() != EViewState.Open, 2f), "Enter on the close button closes the dialog");
    }

    [Fact]
    public void Gamepad_d_pad_and_A_press_the_focused_button_and_B_is_the_back_key()
    {
        using var g = new GameWorld();
        g.OpenFromScreen<UISetting>("Panel/BottomPanel/SettingBt");
        var first = UIMgr.Instance.FocusedButton;
        g.Input.PressGamepadButton(GamepadButton.DpadDown);
        g.Frames(2);
        Assert.NotSame(first, UIMgr.Instance.FocusedButton);
        g.Input.PressGamepadButton(GamepadButton.DpadUp);
        g.Frames(2);
        Assert.Same(first, UIMgr.Instance.FocusedButton);

        Assert.NotNull(first);
        var pressed = new List<string>();
        ((Engine.UI.Button)first!).OnClick.AddListener(() => pressed.Add(first.GameObject.Name));
        g.Input.PressGamepadButton(GamepadButton.A);
        g.Frames(2);
        Assert.Equal([first.GameObject.Name], pressed);

        g.Input.PressGamepadButton(GamepadButton.B);
        Assert.True(g.Until(() => UIMgr.GetState<UISetting>() != EViewState.Open, 2f), "B closes the dialog as the back key does");
    }
}
