using System.Numerics;
using Engine.Input;
using RL = Raylib_cs.Raylib;
using Raylib_cs;

namespace Engine.Raylib;

/// <summary>
/// The window's mouse and keyboard as engine input: the mouse is pointer 0 in game-area pixels
/// (origin bottom-left); it leaves when it is outside the game area with no button held.
/// </summary>
public sealed class RaylibInputBackend : IInputBackend
{
    private static readonly (MouseButton Raylib, PointerButton Button)[] Buttons =
        [(MouseButton.Left, PointerButton.Left), (MouseButton.Right, PointerButton.Right), (MouseButton.Middle, PointerButton.Middle)];

    private readonly RaylibWindowHost _host;
    private readonly List<WindowPointerEvent> _events = new();
    private bool _held;
    private PointerButton _heldButton = PointerButton.Left;

    internal RaylibInputBackend(RaylibWindowHost host) => _host = host;

    /// <summary>Last pointer position reported, in game-area pixels.</summary>
    public Vector2 LastPointerPosition { get; private set; }

    public void Poll(InputFrame frame)
    {
        if (!_host.IsOpen) return;
        PollPointer(frame);
        PollKeys(frame);
        PollGamepad(frame);
        // F11 and Alt+Enter belong to the window: fullscreen on and off, and nothing else.
        if (TakeFullscreenKeys(frame)) _host.RequestFullscreenToggle();
        for (int c = RL.GetCharPressed(); c > 0; c = RL.GetCharPressed())
        {
            if (c < 0x20 || c == 0x7F || c > 0x10FFFF || (c >= 0xD800 && c <= 0xDFFF)) continue;
            frame.Text.Append(char.ConvertFromUtf32(c));
        }
        bool ctrl = frame.KeysHeld.Contains(Key.LeftControl) || frame.KeysHeld.Contains(Key.RightControl);
        bool shift = frame.KeysHeld.Contains(Key.LeftShift) || frame.KeysHeld.Contains(Key.RightShift);
        if ((ctrl && frame.KeysPressed.Contains(Key.V)) || (shift && frame.KeysPressed.Contains(Key.Insert)))
            frame.AppendPaste(RL.GetClipboardText_());
    }

    /// <summary>
    /// Whether F11 or Alt+Enter was pressed (taken out of the frame). Alt counts when held, let go
    /// this frame, or pressed before Enter in this frame's queue: a quick chord arrives in one poll.
    /// </summary>
    internal static bool TakeFullscreenKeys(InputFrame frame)
    {
        static bool IsAlt(Key k) => k is Key.LeftAlt or Key.RightAlt;
        bool alt = frame.KeysHeld.Any(IsAlt) || frame.KeysReleased.Any(IsAlt);
        bool toggle = false;
        for (int i = 0; i < frame.KeysPressed.Count; i++)
        {
            var k = frame.KeysPressed[i];
            if (IsAlt(k)) alt = true;
            if (k is Key.F11 || (alt && k is Key.Enter or Key.KeypadEnter))
            {
                toggle = true;
                frame.KeysPressed.RemoveAt(i--);
            }
        }
        return toggle;
    }

    private void PollPointer(InputFrame frame)
    {
        var pos = _host.WindowToGame(RL.GetMousePosition());
        LastPointerPosition = pos;
        var area = _host.GameArea;
        bool inside = pos.X >= 0 && pos.Y >= 0 && pos.X < area.Width && pos.Y < area.Height && RL.IsCursorOnScreen();

        if (X11ButtonEvents.Active) ApplyEvents(frame);
        // The states after the poll have the last word: they also cover a release the event queue
        // never saw (a grab taken by the window manager).
        var (button, down) = HeldButton();
        if (down != _held || (down && button != _heldButton))
        {
            if (_held && (!down || button != _heldButton)) frame.Pointers.Add(new PointerSample(0, pos, false, _heldButton));
            if (down) frame.Pointers.Add(new PointerSample(0, pos, true, button));
            _held = down;
            _heldButton = button;
        }
        else if (down || inside)
        {
            frame.Pointers.Add(new PointerSample(0, pos, down, _heldButton));
        }

        var wheel = RL.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero && inside)
        {
            frame.Scroll = wheel;
            frame.ScrollPosition = pos;
        }
    }

    /// <summary>The window's button and move events since the last frame, as pointer samples in their order.</summary>
    private void ApplyEvents(InputFrame frame)
    {
        _events.Clear();
        X11ButtonEvents.Drain(_events);
        foreach (var e in _events)
        {
            var at = _host.WindowToGame(e.Position);
            switch (e.Kind)
            {
                case WindowPointerEventKind.Press when !_held && ToButton(e.Button) is { } b:
                    _held = true;
                    _heldButton = b;
                    frame.Pointers.Add(new PointerSample(0, at, true, b));
                    break;
                case WindowPointerEventKind.Release when _held && ToButton(e.Button) == _heldButton:
                    _held = false;
                    frame.Pointers.Add(new PointerSample(0, at, false, _heldButton));
                    break;
                case WindowPointerEventKind.Move when _held:
                    frame.Pointers.Add(new PointerSample(0, at, true, _heldButton));
                    break;
            }
        }
    }

    private static PointerButton? ToButton(int x11Button) => x11Button switch
    {
        1 => PointerButton.Left,
        2 => PointerButton.Middle,
        3 => PointerButton.Right,
        _ => null,
    };

    /// <summary>The first held button (it decides which button pointer 0 stands for), by the per-frame states.</summary>
    private (PointerButton Button, bool Down) HeldButton()
    {
        if (_held && RL.IsMouseButtonDown(ToRaylib(_heldButton))) return (_heldButton, true);
        foreach (var (rl, b) in Buttons)
            if (RL.IsMouseButtonDown(rl)) return (b, true);
        return (_heldButton, false);
    }

    private static MouseButton ToRaylib(PointerButton b)
    {
        foreach (var (rl, pb) in Buttons)
            if (pb == b) return rl;
        return MouseButton.Left;
    }

    private static readonly (Raylib_cs.GamepadButton Raylib, Engine.Input.GamepadButton Button)[] PadButtons =
    [
        (Raylib_cs.GamepadButton.RightFaceDown, Engine.Input.GamepadButton.A), (Raylib_cs.GamepadButton.RightFaceRight, Engine.Input.GamepadButton.B),
        (Raylib_cs.GamepadButton.RightFaceLeft, Engine.Input.GamepadButton.X), (Raylib_cs.GamepadButton.RightFaceUp, Engine.Input.GamepadButton.Y),
        (Raylib_cs.GamepadButton.LeftTrigger1, Engine.Input.GamepadButton.LeftShoulder), (Raylib_cs.GamepadButton.RightTrigger1, Engine.Input.GamepadButton.RightShoulder),
        (Raylib_cs.GamepadButton.LeftFaceUp, Engine.Input.GamepadButton.DpadUp), (Raylib_cs.GamepadButton.LeftFaceDown, Engine.Input.GamepadButton.DpadDown),
        (Raylib_cs.GamepadButton.LeftFaceLeft, Engine.Input.GamepadButton.DpadLeft), (Raylib_cs.GamepadButton.LeftFaceRight, Engine.Input.GamepadButton.DpadRight),
        (Raylib_cs.GamepadButton.MiddleRight, Engine.Input.GamepadButton.Start), (Raylib_cs.GamepadButton.MiddleLeft, Engine.Input.GamepadButton.Back),
    ];

    /// <summary>The first gamepad through the library's gamepad API (its standard mapping).</summary>
    private static void PollGamepad(InputFrame frame)
    {
        if (!RL.IsGamepadAvailable(0)) return;
        foreach (var (rl, b) in PadButtons)
        {
            if (RL.IsGamepadButtonDown(0, rl)) frame.PadHeld.Add(b);
            if (RL.IsGamepadButtonPressed(0, rl)) frame.PadPressed.Add(b);
        }
        frame.PadLeftStick = new Vector2(RL.GetGamepadAxisMovement(0, GamepadAxis.LeftX), RL.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
        // The library reports a trigger from -1 (let go) to 1.
        frame.PadLeftTrigger = (RL.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger) + 1f) / 2f;
        frame.PadRightTrigger = (RL.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) + 1f) / 2f;
    }

    private static void PollKeys(InputFrame frame)
    {
        foreach (var (key, rl) in RaylibKeyMap.Pairs)
        {
            if (RL.IsKeyDown(rl)) frame.KeysHeld.Add(key);
            if (RL.IsKeyReleased(rl)) frame.KeysReleased.Add(key);
        }
        // The library's queue keeps every press in order, also one let go before the frame ends
        // (its per-frame states would miss it).
        for (int k = RL.GetKeyPressed(); k > 0; k = RL.GetKeyPressed())
        {
            if (!RaylibKeyMap.ToKey.TryGetValue((KeyboardKey)k, out var key)) continue;
            frame.KeysPressed.Add(key);
            if (!frame.KeysHeld.Contains(key) && !frame.KeysReleased.Contains(key)) frame.KeysReleased.Add(key);
        }
    }
}
