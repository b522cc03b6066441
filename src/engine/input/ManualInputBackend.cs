using System.Numerics;

namespace Engine.Input;

/// <summary>
/// Input from code: tests and bots queue pointer and key actions, and the next frame's input phase
/// applies them in order. Pointers behave like fingers: a pointer exists from its first down or
/// move until its up.
/// </summary>
public sealed class ManualInputBackend : IInputBackend
{
    private readonly Dictionary<int, (Vector2 Position, bool Pressed, PointerButton Button)> _pointers = new();
    // A move (the bot's finger every frame) is queued as plain values, any other action as a call.
    private List<(Action<InputFrame>? Action, int MoveId, Vector2 MoveTo)> _queue = new();
    private List<(Action<InputFrame>? Action, int MoveId, Vector2 MoveTo)> _applying = new();
    private readonly HashSet<Key> _held = new();
    private readonly List<Key> _releaseNext = new();
    private readonly HashSet<int> _sampled = new();
    private readonly HashSet<GamepadButton> _padHeld = new();
    private readonly List<GamepadButton> _padReleaseNext = new();
    private Vector2 _stick;
    private float _leftTrigger, _rightTrigger;

    /// <summary>Actions waiting for the next frame.</summary>
    public int PendingCount => _queue.Count;

    /// <summary>Whether the pointer is currently down, as of the last applied action.</summary>
    public bool IsDown(int id) => _pointers.TryGetValue(id, out var p) && p.Pressed;

    public void PointerDown(int id, Vector2 position, PointerButton button = PointerButton.Left) => Queue(frame =>
    {
        _pointers[id] = (position, true, button);
        Sample(frame, id);
    });

    /// <summary>Moves a pressed pointer (a drag), or a hovering one (it appears if unknown).</summary>
    public void PointerMove(int id, Vector2 position) => _queue.Add((null, id, position));

    private void ApplyMove(InputFrame frame, int id, Vector2 position)
    {
        var p = _pointers.TryGetValue(id, out var old) ? old : (Position: position, Pressed: false, Button: PointerButton.Left);
        _pointers[id] = (position, p.Pressed, p.Button);
        Sample(frame, id);
    }

    private void Queue(Action<InputFrame> action) => _queue.Add((action, 0, default));

    /// <summary>Releases a pointer where it is; it then leaves, as a lifted finger does.</summary>
    public void PointerUp(int id) => Queue(frame =>
    {
        if (!_pointers.TryGetValue(id, out var p)) return;
        frame.Pointers.Add(new PointerSample(id, p.Position, false, p.Button));
        _pointers.Remove(id);
        _sampled.Add(id);
    });

    /// <summary>Press and release at one place in the same frame.</summary>
    public void Click(Vector2 position, int id = 0)
    {
        PointerDown(id, position);
        PointerUp(id);
    }

    /// <summary>Holds a key until <see cref="KeyUp"/>.</summary>
    public void KeyDown(Key key) => Queue(frame =>
    {
        if (_held.Add(key)) frame.KeysPressed.Add(key);
    });

    public void KeyUp(Key key) => Queue(frame =>
    {
        if (_held.Remove(key)) frame.KeysReleased.Add(key);
    });

    /// <summary>Down in the next frame, up in the frame after.</summary>
    public void PressKey(Key key) => Queue(frame =>
    {
        if (_held.Add(key)) frame.KeysPressed.Add(key);
        _releaseNext.Add(key);
    });

    /// <summary>Holds a gamepad button until <see cref="GamepadButtonUp"/>.</summary>
    public void GamepadButtonDown(GamepadButton button) => Queue(frame =>
    {
        if (_padHeld.Add(button)) frame.PadPressed.Add(button);
    });

    public void GamepadButtonUp(GamepadButton button) => Queue(_ => _padHeld.Remove(button));

    /// <summary>A gamepad button down in the next frame, up in the frame after.</summary>
    public void PressGamepadButton(GamepadButton button) => Queue(frame =>
    {
        if (_padHeld.Add(button)) frame.PadPressed.Add(button);
        _padReleaseNext.Add(button);
    });

    /// <summary>Where the left stick stays from the next frame on (each axis -1 to 1).</summary>
    public void SetGamepadStick(Vector2 stick) => Queue(_ => _stick = stick);

    /// <summary>How far the triggers stay pulled from the next frame on (0 to 1).</summary>
    public void SetGamepadTriggers(float left, float right) => Queue(_ => (_leftTrigger, _rightTrigger) = (left, right));

    public void TypeText(string text) => Queue(frame => frame.Text.Append(text));

    /// <summary>Turns the wheel by <paramref name="notches"/> (positive: away from the user) at a screen position.</summary>
    public void Scroll(Vector2 position, float notches) => Queue(frame =>
    {
        frame.Scroll += new Vector2(0, notches);
        frame.ScrollPosition = position;
    });

    public void Poll(InputFrame frame)
    {
        foreach (var key in _releaseNext)
            if (_held.Remove(key)) frame.KeysReleased.Add(key);
        _releaseNext.Clear();
        foreach (var b in _padReleaseNext) _padHeld.Remove(b);
        _padReleaseNext.Clear();

        _sampled.Clear();
        // The lists swap roles: actions queued while these apply wait for the next frame.
        (_applying, _queue) = (_queue, _applying);
        try
        {
            foreach (var (action, id, to) in _applying)
            {
                if (action is not null) action(frame);
                else ApplyMove(frame, id, to);
            }
        }
        finally { _applying.Clear(); }

        foreach (var (id, p) in _pointers)
            if (!_sampled.Contains(id)) frame.Pointers.Add(new PointerSample(id, p.Position, p.Pressed, p.Button));
        foreach (var k in _held) frame.KeysHeld.Add(k);
        foreach (var b in _padHeld) frame.PadHeld.Add(b);
        frame.PadLeftStick = _stick;
        frame.PadLeftTrigger = _leftTrigger;
        frame.PadRightTrigger = _rightTrigger;
    }

    private void Sample(InputFrame frame, int id)
    {
        var p = _pointers[id];
        frame.Pointers.Add(new PointerSample(id, p.Position, p.Pressed, p.Button));
        _sampled.Add(id);
    }
}
