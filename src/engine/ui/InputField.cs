using System.Text;
using Engine.Core;
using Engine.Input;

namespace Engine.UI;

/// <summary>
/// A one-line text entry. A click focuses it; while focused it takes the characters typed (or pasted) on the
/// input backend (filtered by <see cref="ContentType"/>, cut at <see cref="CharacterLimit"/>),
/// Backspace deletes the last one, Enter or a press elsewhere ends the edit and raises
/// <see cref="OnEndEdit"/>. The label shows the text (asterisks for passwords and PINs), the
/// placeholder shows while the text is empty.
/// </summary>
public class InputField : Selectable, IPointerClickHandler, ISelectHandler, IDeselectHandler
{
    private string _text = "";

    /// <summary>The label that shows the text.</summary>
    public Text? TextComponent;

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder;

    /// <summary>Most characters accepted; 0 for no limit.</summary>
    public int CharacterLimit;
    public InputContentType ContentType = InputContentType.Standard;
    public bool ReadOnly;
    public char AsteriskChar = '*';

    /// <summary>Caret blinks per second, for the renderer.</summary>
    public float CaretBlinkRate = 0.85f;

    [NonCloned] private UIEvent<string> _onValueChanged = new();
    [NonCloned] private UIEvent<string> _onEndEdit = new();
    [NonCloned] private bool _focused;
    [NonCloned] private float _focusTime;

    public UIEvent<string> OnValueChanged { get => _onValueChanged; set => _onValueChanged = value ?? new UIEvent<string>(); }
    public UIEvent<string> OnEndEdit { get => _onEndEdit; set => _onEndEdit = value ?? new UIEvent<string>(); }

    /// <summary>The text; setting it filters and cuts it like typing would and raises <see cref="OnValueChanged"/> on a change.</summary>
    public string Text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    public bool IsFocused => _focused;

    /// <summary>Whether a caret should be drawn now (focused, in the visible half of the blink).</summary>
    public bool CaretVisible => _focused && (CaretBlinkRate <= 0 || ((Time.Time.UnscaledTime - _focusTime) * CaretBlinkRate * 2f) % 2f < 1f);

    /// <summary>The text as the label shows it.</summary>
    public string DisplayText => ContentType is InputContentType.Password or InputContentType.Pin ? new string(AsteriskChar, _text.Length) : _text;

    protected override bool IsSelectedState => _focused;

    /// <summary>Focuses the field (it becomes the selected object).</summary>
    public void ActivateInputField()
    {
        if (_focused || !IsActiveAndEnabled || !IsInteractable()) return;
        _focused = true;
        _focusTime = Time.Time.UnscaledTime;
        EventSystem.SetSelected(GameObject);
        ApplyTransition();
    }

    /// <summary>Ends the edit: focus goes, <see cref="OnEndEdit"/> is raised with the text.</summary>
    public void DeactivateInputField()
    {
        if (!_focused) return;
        _focused = false;
        if (ReferenceEquals(EventSystem.Selected, GameObject)) EventSystem.SetSelected(null);
        ApplyTransition();
        _onEndEdit.Invoke(_text);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        ActivateInputField();
    }

    public void OnSelect(PointerEventData? eventData) => ActivateInputField();

    public void OnDeselect(PointerEventData? eventData) => DeactivateInputField();

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateLabel();
    }

    protected override void OnDisable()
    {
        DeactivateInputField();
        base.OnDisable();
    }

    protected internal override void Update()
    {
        if (!_focused) return;
        if (!IsInteractable()) { DeactivateInputField(); return; }
        if (!ReadOnly)
        {
            var typed = Engine.Input.Input.InputString;
            if (typed.Length > 0) SetText(_text + typed, notify: true);
            if (Engine.Input.Input.GetKeyDown(Key.Backspace) && _text.Length > 0)
            {
                // Remove the last character as the reader sees it: a whole emoji sequence or a letter with its marks.
                int last = 0;
                for (int i = 0; i < _text.Length; i += Math.Max(1, System.Globalization.StringInfo.GetNextTextElementLength(_text, i))) last = i;
                SetText(_text[..last], notify: true);
            }
        }
        if (Engine.Input.Input.GetKeyDown(Key.Enter) || Engine.Input.Input.GetKeyDown(Key.KeypadEnter) || Engine.Input.Input.GetKeyDown(Key.Escape))
            DeactivateInputField();
    }

    private void SetText(string? value, bool notify)
    {
        var filtered = Filter(value ?? "");
        if (filtered == _text) { UpdateLabel(); return; }
        _text = filtered;
        UpdateLabel();
        if (notify) _onValueChanged.Invoke(_text);
    }

    private void UpdateLabel()
    {
        if (TextComponent is { } label && EngineObject.IsAlive(label)) label.Value = DisplayText;
        if (Placeholder is { } ph && EngineObject.IsAlive(ph))
        {
            bool show = _text.Length == 0;
            if (ph.Enabled != show) ph.Enabled = show;
        }
    }

    /// <summary>Keeps the characters the content type accepts, in order, up to the character limit.</summary>
    private string Filter(string input)
    {
        var sb = new StringBuilder(input.Length);
        for (int i = 0; i < input.Length; i++)
        {
            char ch = input[i];
            // A character outside the basic plane is a surrogate pair: kept or cut as one.
            bool pair = char.IsHighSurrogate(ch) && i + 1 < input.Length && char.IsLowSurrogate(input[i + 1]);
            if (char.IsSurrogate(ch) && !pair) continue;
            if (CharacterLimit > 0 && sb.Length + (pair ? 2 : 1) > CharacterLimit) break;
            if (pair)
            {
                if (ContentType == InputContentType.Standard) sb.Append(ch).Append(input[i + 1]);
                i++;
            }
            else if (Accepts(sb, ch)) sb.Append(ch);
        }
        return sb.ToString();
    }

    private bool Accepts(StringBuilder soFar, char ch)
    {
        if (char.IsControl(ch)) return false;
        switch (ContentType)
        {
            case InputContentType.IntegerNumber:
                return char.IsAsciiDigit(ch) || (ch == '-' && soFar.Length == 0);
            case InputContentType.DecimalNumber:
                if (char.IsAsciiDigit(ch) || (ch == '-' && soFar.Length == 0)) return true;
                return ch == '.' && !soFar.ToString().Contains('.');
            case InputContentType.Pin:
                return char.IsAsciiDigit(ch);
            case InputContentType.Alphanumeric:
                return char.IsAsciiLetterOrDigit(ch);
            case InputContentType.Email:
                if (char.IsAsciiLetterOrDigit(ch)) return true;
                if (ch == '@') return !soFar.ToString().Contains('@');
                if (ch == '.') return soFar.Length == 0 || soFar[^1] != '.';
                return "!#$%&'*+-/=?^_`{|}~".Contains(ch);
            default:
                return true;
        }
    }
}
