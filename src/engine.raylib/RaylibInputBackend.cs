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

    internal RaylibInputBackend(RaylibWindowHost host) => _host = host;

    /// <summary>Last pointer position reported, in game-area pixels.</summary>
    public Vector2 LastPointerPosition { get; private set; }

    public void Poll(InputFrame frame)
    {
        if (!_host.IsOpen) return;
        PollPointer(frame);
        PollKeys(frame);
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

    private void PollPointer(InputFrame frame)
    {
        var pos = _host.WindowToGame(RL.GetMousePosition());
        LastPointerPosition = pos;
        var area = _host.GameArea;
        bool inside = pos.X >= 0 && pos.Y >= 0 && pos.X < area.Width && pos.Y < area.Height && RL.IsCursorOnScreen();

        // The first held button decides which button pointer 0 stands for.
        PointerButton button = PointerButton.Left;
        bool down = false, pressed = false, released = false;
        foreach (var (rl, b) in Buttons)
        {
            bool d = RL.IsMouseButtonDown(rl), p = RL.IsMouseButtonPressed(rl), r = RL.IsMouseButtonReleased(rl);
            if (!(d || p || r)) continue;
            button = b;
            down = d; pressed = p; released = r;
            break;
        }

        if (pressed && !down)
        {
            // Pressed and let go between two frames: still a click.
            frame.Pointers.Add(new PointerSample(0, pos, true, button));
            frame.Pointers.Add(new PointerSample(0, pos, false, button));
        }
        else if (down || released)
        {
            frame.Pointers.Add(new PointerSample(0, pos, down, button));
        }
        else if (inside)
        {
            frame.Pointers.Add(new PointerSample(0, pos, false, button));
        }

        var wheel = RL.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero && inside)
        {
            frame.Scroll = wheel;
            frame.ScrollPosition = pos;
        }
    }

    private static void PollKeys(InputFrame frame)
    {
        foreach (var (key, rl) in RaylibKeyMap.Pairs)
        {
            if (RL.IsKeyDown(rl)) frame.KeysHeld.Add(key);
            if (RL.IsKeyPressed(rl)) frame.KeysPressed.Add(key);
            if (RL.IsKeyReleased(rl)) frame.KeysReleased.Add(key);
        }
    }
}
