using System.Numerics;
using System.Text;

namespace Engine.Input;

/// <summary>
/// What a backend saw since the previous frame. The input system clears it before each poll.
/// A pointer missing from <see cref="Pointers"/> has left (a lifted finger, a mouse outside the window).
/// </summary>
public sealed class InputFrame
{
    /// <summary>Pointer samples in the order they happened.</summary>
    public List<PointerSample> Pointers { get; } = new();

    /// <summary>Keys held at the end of the frame.</summary>
    public HashSet<Key> KeysHeld { get; } = new();

    /// <summary>Keys that went down during the frame (also when released again before its end).</summary>
    public List<Key> KeysPressed { get; } = new();

    /// <summary>Keys that went up during the frame.</summary>
    public List<Key> KeysReleased { get; } = new();

    /// <summary>Printable characters typed during the frame, in order.</summary>
    public StringBuilder Text { get; } = new();

    /// <summary>Gamepad buttons held at the end of the frame (the first gamepad).</summary>
    public HashSet<GamepadButton> PadHeld { get; } = new();

    /// <summary>Gamepad buttons that went down during the frame.</summary>
    public List<GamepadButton> PadPressed { get; } = new();

    /// <summary>The gamepad's left stick, each axis -1 to 1, +X right and +Y down.</summary>
    public Vector2 PadLeftStick { get; set; }

    /// <summary>The gamepad's triggers, 0 (let go) to 1 (pulled all the way).</summary>
    public float PadLeftTrigger { get; set; }
    public float PadRightTrigger { get; set; }

    /// <summary>Wheel movement in notches; positive Y is away from the user (scroll up).</summary>
    public Vector2 Scroll { get; set; }

    /// <summary>Where the wheel was turned, in game-area pixels.</summary>
    public Vector2 ScrollPosition { get; set; }

    /// <summary>
    /// Adds pasted text as if typed: line breaks and tabs become spaces (a one-line field would
    /// otherwise lose the words after them), other control characters are dropped.
    /// </summary>
    public void AppendPaste(string? pasted)
    {
        if (string.IsNullOrEmpty(pasted)) return;
        foreach (char ch in pasted)
        {
            if (ch is '\r' or '\n' or '\t') { if (Text.Length == 0 || Text[^1] != ' ') Text.Append(' '); }
            else if (!char.IsControl(ch)) Text.Append(ch);
        }
    }

    public void Clear()
    {
        Pointers.Clear();
        KeysHeld.Clear();
        KeysPressed.Clear();
        KeysReleased.Clear();
        Text.Clear();
        PadHeld.Clear();
        PadPressed.Clear();
        PadLeftStick = Vector2.Zero;
        PadLeftTrigger = PadRightTrigger = 0f;
        Scroll = Vector2.Zero;
        ScrollPosition = Vector2.Zero;
    }
}
