using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Resources;
using Engine.UI;

namespace Common.GameCore;

/// <summary>
/// Keyboard and gamepad in a dialog: Tab, the arrows or the d-pad move a focus between the
/// dialog's buttons (Shift+Tab, Up, Left go back), Enter, Space or the gamepad's A press the
/// focused one as a click would. The dialog's main button (its largest) has the focus first, so
/// Enter alone answers a dialog. The focus is drawn as a frame round the button once the player
/// moves it, and hidden again when the mouse is used. While one of its text fields is being typed
/// into, the keys are the field's.
/// </summary>
internal sealed class DialogFocus
{
    private const float RingWidth = 10f, RingGap = 12f;
    private static readonly Color RingColor = Color.FromBytes(255, 214, 74);

    private IView? _dialog;
    private UIButton? _focused;
    private GameObject? _ring;
    private bool _visible;

    /// <summary>The button that Enter would press, or null.</summary>
    public UIButton? Focused => _focused;

    public void Update(IView? top)
    {
        if (top is not Dialog || top.root is not { } root || !root.GameObject.ActiveInHierarchy)
        {
            Reset();
            return;
        }
        if (!ReferenceEquals(top, _dialog))
        {
            Reset();
            _dialog = top;
            _focused = MainButton(Buttons(root));
        }
        if (Input.GetMouseButtonDown(0)) _visible = false;
        // Keys typed into one of the dialog's text fields are the field's (a space, the arrows).
        if (root.GameObject.GetComponentsInChildren<InputField>().Any(f => f.IsFocused))
        {
            ShowRing();
            return;
        }

        bool shift = Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);
        bool tab = Input.GetKeyDown(Key.Tab);
        bool next = (tab && !shift) || Input.GetKeyDown(Key.DownArrow) || Input.GetKeyDown(Key.RightArrow)
            || Input.GetGamepadButtonDown(GamepadButton.DpadDown) || Input.GetGamepadButtonDown(GamepadButton.DpadRight);
        bool previous = (tab && shift) || Input.GetKeyDown(Key.UpArrow) || Input.GetKeyDown(Key.LeftArrow)
            || Input.GetGamepadButtonDown(GamepadButton.DpadUp) || Input.GetGamepadButtonDown(GamepadButton.DpadLeft);
        if (next != previous)
        {
            var buttons = Buttons(root);
            if (buttons.Count > 0)
            {
                int at = _focused is null ? -1 : buttons.IndexOf(_focused);
                at = at < 0 ? (next ? 0 : buttons.Count - 1) : (at + (next ? 1 : -1) + buttons.Count) % buttons.Count;
                _focused = buttons[at];
                _visible = true;
            }
        }
        if (_focused is { } f && !Usable(f)) _focused = MainButton(Buttons(root));
        ShowRing();

        bool press = Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.KeypadEnter) || Input.GetKeyDown(Key.Space)
            || Input.GetGamepadButtonDown(GamepadButton.A);
        if (press && _focused is { } button)
            button.OnPointerClick(new PointerEventData(0) { Button = PointerButton.Left, Position = Vector2.Zero });
    }

    /// <summary>The dialog's buttons that can take a press, in the order the dialog lays them out.</summary>
    private static List<UIButton> Buttons(Transform root) =>
        root.GameObject.GetComponentsInChildren<UIButton>().Where(Usable).ToList();

    private static bool Usable(UIButton b) => EngineObject.IsAlive(b.GameObject) && b.IsActiveAndEnabled && b.IsInteractable();

    /// <summary>The largest button: the one a dialog's design makes the answer (close buttons are small).</summary>
    private static UIButton? MainButton(List<UIButton> buttons)
    {
        UIButton? best = null;
        float area = -1f;
        foreach (var b in buttons)
        {
            if (b.Transform is not RectTransform rt) continue;
            var size = rt.Size;
            float a = MathF.Abs(size.X * size.Y);
            if (a > area) { area = a; best = b; }
        }
        return best;
    }

    private void ShowRing()
    {
        if (!_visible || _focused is null)
        {
            _ring?.SetActive(false);
            return;
        }
        if (_ring is null || !EngineObject.IsAlive(_ring) || !ReferenceEquals(_ring.Transform.Parent, _focused.Transform))
        {
            if (_ring is not null && EngineObject.IsAlive(_ring)) EngineObject.Destroy(_ring);
            _ring = BuildRing(_focused.Transform);
        }
        _ring.SetActive(true);
        _ring.Transform.SetAsLastSibling();
    }

    /// <summary>Four bars just outside the button's edges, drawn over it, taking no clicks.</summary>
    private static GameObject BuildRing(Transform button)
    {
        var ring = new GameObject("FocusRing", rect: true);
        ring.Transform.SetParent(button, worldPositionStays: false);
        var rt = (RectTransform)ring.Transform;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = new Vector2(2 * RingGap, 2 * RingGap);
        var sprite = Resources.Load<Sprite>("Sprites/dim");
        (Vector2 Min, Vector2 Max, Vector2 Size)[] bars =
        [
            (new(0, 1), new(1, 1), new(0, RingWidth)), (new(0, 0), new(1, 0), new(0, RingWidth)),
            (new(0, 0), new(0, 1), new(RingWidth, 0)), (new(1, 0), new(1, 1), new(RingWidth, 0)),
        ];
        foreach (var (min, max, size) in bars)
        {
            var bar = new GameObject("Bar", rect: true);
            bar.Transform.SetParent(ring.Transform, worldPositionStays: false);
            var b = (RectTransform)bar.Transform;
            b.AnchorMin = min;
            b.AnchorMax = max;
            b.SizeDelta = size;
            var image = bar.AddComponent<Image>();
            image.Sprite = sprite;
            image.Color = RingColor;
            image.RaycastTarget = false;
        }
        return ring;
    }

    private void Reset()
    {
        if (_ring is not null && EngineObject.IsAlive(_ring)) EngineObject.Destroy(_ring);
        _ring = null;
        _dialog = null;
        _focused = null;
    }
}
