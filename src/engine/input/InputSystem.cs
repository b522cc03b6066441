using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.UI;

namespace Engine.Input;

/// <summary>
/// The input phase of the frame: polls the backend, keeps the key, touch and mouse state that
/// <see cref="Input"/> answers from, and dispatches pointer events to UI graphics and 3D
/// pointer volumes. Each pointer id is tracked on its own.
/// </summary>
public sealed class InputSystem : WorldSystem
{
    private static readonly WorldLocal<InputSystem?> _last = new();
    private readonly InputFrame _frame = new();
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _down = new();
    private readonly HashSet<Key> _up = new();
    private readonly HashSet<GamepadButton> _padHeld = new();
    private readonly HashSet<GamepadButton> _padDown = new();
    private readonly Dictionary<int, Track> _tracks = new();
    private readonly HashSet<int> _extraFingers = new();
    private readonly HashSet<int> _sittingOut = new();
    private readonly HashSet<int> _seen = new();
    private readonly List<Touch> _touches = new();
    private readonly PointerEventProcessor _events = new();
    private readonly List<int> _ids = new();
    private Func<int, PointerEventData?>? _pointerLookup;
    private bool _disposed;

    public InputSystem(IInputBackend backend)
    {
        Backend = backend ?? throw new ArgumentNullException(nameof(backend));
        _last.Value = this;
    }

    public IInputBackend Backend { get; set; }

    /// <summary>Runs before every other system's input phase.</summary>
    public override int Order => -1000;

    public string TypedText { get; private set; } = "";
    public Vector2 ScrollDelta { get; private set; }
    public Vector2 MousePosition { get; private set; }
    public IReadOnlyList<Touch> Touches => _touches;

    /// <summary>The input system of the current world, or null.</summary>
    internal static InputSystem? Current
    {
        get
        {
            var w = World.CurrentOrNull;
            if (w is null) return null;
            if (_last.Value is { _disposed: false } s && ReferenceEquals(s.World, w)) return s;
            _last.Value = w.GetSystem<InputSystem>();
            return _last.Value;
        }
    }

    public bool GetKey(Key key) => _held.Contains(key) || _down.Contains(key);
    public bool GetKeyDown(Key key) => _down.Contains(key);
    public bool GetKeyUp(Key key) => _up.Contains(key);
    public bool AnyKey => _held.Count > 0 || _down.Count > 0;
    public bool AnyKeyDown => _down.Count > 0;

    public bool GetPadButton(GamepadButton button) => _padHeld.Contains(button) || _padDown.Contains(button);
    public bool GetPadButtonDown(GamepadButton button) => _padDown.Contains(button);
    public Vector2 PadLeftStick { get; private set; }
    public float PadLeftTrigger { get; private set; }
    public float PadRightTrigger { get; private set; }

    public bool GetMouseButton(int button)
    {
        foreach (var t in _tracks.Values) if (!t.Ignored && t.Pressed && (int)t.Button == button) return true;
        return false;
    }

    public bool GetMouseButtonDown(int button)
    {
        foreach (var t in _tracks.Values) if (!t.Ignored && t.Began && (int)t.Button == button) return true;
        return false;
    }

    public bool GetMouseButtonUp(int button)
    {
        foreach (var t in _tracks.Values) if (!t.Ignored && t.Ended && (int)t.Button == button) return true;
        return false;
    }

    public PointerEventData? GetPointerData(int pointerId) => _events.Get(pointerId);

    public override void Input()
    {
        UIWorldState.Current.PointerLookup = _pointerLookup ??= _events.Get;
        _frame.Clear();
        try { Backend.Poll(_frame); }
        catch (Exception e) { Log.Exception("Input", e, "input backend poll"); }

        _down.Clear();
        _up.Clear();
        foreach (var k in _frame.KeysPressed) _down.Add(k);
        foreach (var k in _frame.KeysReleased) _up.Add(k);
        _held.Clear();
        foreach (var k in _frame.KeysHeld) _held.Add(k);
        _padDown.Clear();
        foreach (var b in _frame.PadPressed) _padDown.Add(b);
        _padHeld.Clear();
        foreach (var b in _frame.PadHeld) _padHeld.Add(b);
        PadLeftStick = _frame.PadLeftStick;
        PadLeftTrigger = Math.Clamp(_frame.PadLeftTrigger, 0f, 1f);
        PadRightTrigger = Math.Clamp(_frame.PadRightTrigger, 0f, 1f);
        TypedText = _frame.Text.ToString();
        ScrollDelta = _frame.Scroll;

        UpdatePointers();
        if (_frame.Scroll != Vector2.Zero && EventSystemSettings.Enabled)
            _events.Scroll(_frame.ScrollPosition, _frame.Scroll * EventSystemSettings.ScrollUnitsPerNotch);
        Selectable.RefreshAll();
    }

    private void UpdatePointers()
    {
        _ids.Clear();
        foreach (var (id, t) in _tracks)
            if (t.Gone) _ids.Add(id);
        foreach (var id in _ids) _tracks.Remove(id);
        foreach (var t in _tracks.Values)
        {
            t.Began = t.Ended = false;
            t.FrameStart = t.Position;
        }

        bool dispatch = EventSystemSettings.Enabled;
        if (!dispatch)
        {
            // Fingers held while events are off must not read as fresh presses when they come back.
            _events.CancelAll();
            foreach (var (id, t) in _tracks)
                if (t.Pressed) _sittingOut.Add(id);
        }
        bool multi = EventSystemSettings.MultiTouch;
        _seen.Clear();
        foreach (var s in _frame.Pointers)
        {
            _seen.Add(s.Id);
            if (!_tracks.TryGetValue(s.Id, out var t))
            {
                t = new Track { Position = s.Position, FrameStart = s.Position };
                _tracks[s.Id] = t;
            }
            if (s.Pressed && !t.Pressed)
            {
                t.Began = true;
                // Without multi-touch a finger that lands beside a held one is ignored until it lifts.
                if (!multi && AnotherFingerHeld(s.Id))
                    _extraFingers.Add(s.Id);
                // A press that starts while events are off gets no events until released.
                if (!dispatch) _sittingOut.Add(s.Id);
            }
            if (!s.Pressed && t.Pressed) t.Ended = true;
            t.Ignored = _extraFingers.Contains(s.Id);
            if (dispatch && !t.Ignored && !_sittingOut.Contains(s.Id)) _events.Process(s);
            t.Pressed = s.Pressed;
            t.Position = s.Position;
            t.Button = s.Button;
            if (!s.Pressed)
            {
                _extraFingers.Remove(s.Id);
                _sittingOut.Remove(s.Id);
            }
            if (s.Id == 0 || !_tracks.ContainsKey(0)) MousePosition = s.Position;
        }

        foreach (var (id, t) in _tracks)
        {
            if (_seen.Contains(id)) continue;
            t.Gone = true;
            if (t.Pressed) { t.Ended = true; t.Canceled = true; t.Pressed = false; }
            _extraFingers.Remove(id);
            _sittingOut.Remove(id);
            _events.Remove(id);
        }

        _touches.Clear();
        _ids.Clear();
        foreach (var id in _tracks.Keys) _ids.Add(id);
        _ids.Sort();
        foreach (var id in _ids)
        {
            var t = _tracks[id];
            if (t.Ignored || !(t.Pressed || t.Began || t.Ended)) continue;
            var delta = t.Position - t.FrameStart;
            var phase = t.Began ? TouchPhase.Began
                : t.Ended ? (t.Canceled ? TouchPhase.Canceled : TouchPhase.Ended)
                : delta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary;
            _touches.Add(new Touch(id, t.Position, delta, phase));
        }
    }

    private bool AnotherFingerHeld(int id)
    {
        foreach (var (other, t) in _tracks)
            if (other != id && t.Pressed && !_extraFingers.Contains(other)) return true;
        return false;
    }

    public override void Dispose()
    {
        _disposed = true;
        if (ReferenceEquals(_last.Value, this)) _last.Value = null;
    }

    private sealed class Track
    {
        public Vector2 Position;
        public Vector2 FrameStart;
        public bool Pressed;
        public bool Began;
        public bool Ended;
        public bool Canceled;
        public bool Gone;
        public bool Ignored;
        public PointerButton Button;
    }
}
