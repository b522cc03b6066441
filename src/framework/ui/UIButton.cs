using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;

namespace Common.GameCore;

/// <summary>
/// The button every view uses: a click sound, an analytics tag taken from its place in the
/// interface, a disabled state that still takes clicks (and shows why it is disabled as a toast),
/// an optional timed re-enable, and an optional long press.
/// </summary>
public class UIButton : Button
{
    /// <summary>How long a press lasts before the long-press indication starts.</summary>
    public const float LongPressLead = 0.2f;

    [NonCloned] public Action<UIButton>? m_onClick;

    /// <summary>Sound played on every click (0 plays sound 1).</summary>
    public int SoundId;

    /// <summary>Free identifier for the owner.</summary>
    public int Key;

    /// <summary>Seconds a disabled button waits before enabling itself again (with auto-enable).</summary>
    public float CDTime;

    public bool m_disabled;

    /// <summary>Message key shown as a toast when the disabled button is clicked.</summary>
    public string? msg_key;

    /// <summary>Analytics tag, derived from the node path when a click handler is set.</summary>
    public string tag = "";

    public bool EnableLongPress;
    public bool ListenLongPress;
    public bool longpressStart;
    [NonCloned] public Action<UIButton>? onLongPress;
    [NonCloned] public Action<bool>? onLongPressIng;

    /// <summary><see cref="LongPressTime"/> + 0.2, set when the button starts.</summary>
    public float TrueLongPressTime;

    /// <summary>Long-press duration as set on the template.</summary>
    public float LongPressTime = 1f;

    public float longPressTimeStartTime;

    /// <summary>How long the current press has lasted.</summary>
    public float timer;

    public int LongPressSoundId;

    public bool LongpressStart => longpressStart;

    /// <summary>Long press is on and the current press has lasted long enough.</summary>
    public bool ReachLongPress => EnableLongPress && timer >= TrueLongPressTime;

    protected override void Awake()
    {
        base.Awake();
        TrueLongPressTime = LongPressTime + LongPressLead;
    }

    protected override void Start() => TrueLongPressTime = LongPressTime + LongPressLead;

    // ---- settings (chainable) -----------------------------------------------------------------

    /// <summary>Sets what a click does, and takes the analytics tag from the node path.</summary>
    public new UIButton OnClick(Action<UIButton>? handler)
    {
        m_onClick = handler;
        tag = TagFromPath(Transform.GetPath(), tag);
        return this;
    }

    public UIButton OnLongPress(Action<UIButton>? handler)
    {
        onLongPress = handler;
        return this;
    }

    public UIButton OnLongPressIng(Action<bool>? handler)
    {
        onLongPressIng = handler;
        return this;
    }

    public UIButton SetCDTime(float seconds)
    {
        CDTime = seconds;
        return this;
    }

    public UIButton SetSoundId(int id)
    {
        SoundId = id;
        return this;
    }

    public UIButton SetKey(int key)
    {
        Key = key;
        return this;
    }

    /// <summary>
    /// The tag for a node path: past 15 characters, the first 16 (the interface root and canvas)
    /// and the layer name are dropped and the remaining slashes become dashes; shorter paths keep
    /// <paramref name="current"/>.
    /// </summary>
    public static string TagFromPath(string path, string current)
    {
        if (path.Length <= 15) return current;
        var rest = path[Math.Min(16, path.Length)..];
        rest = rest[(rest.IndexOf('/') + 1)..];
        return rest.Replace('/', '-');
    }

    // ---- enabled state ------------------------------------------------------------------------

    /// <summary>
    /// Disables the button: a click then shows the message <paramref name="key"/>. With
    /// <paramref name="grey"/> every graphic under it turns grey; with <paramref name="autoEnable"/>
    /// and a positive <see cref="CDTime"/> it enables itself after that long.
    /// </summary>
    public UIButton SetDisabled(string? key, bool autoEnable = false, bool grey = false)
    {
        m_disabled = true;
        msg_key = key;
        if (grey) ToGrey();
        CancelInvoke(nameof(AutoEnable));
        if (autoEnable && CDTime > 0) Invoke(nameof(AutoEnable), CDTime);
        return this;
    }

    private void AutoEnable() => SetEnabled();

    public UIButton SetEnabled()
    {
        m_disabled = false;
        CancelInvoke(nameof(AutoEnable));
        ToColor();
        return this;
    }

    /// <summary>Enables the button and gives its own target graphic <paramref name="material"/>, taking it from the others.</summary>
    public UIButton SetEnabled(Material? material)
    {
        m_disabled = false;
        CancelInvoke(nameof(AutoEnable));
        var mgr = UIMgr.InstanceOrNull;
        var own = TargetGraphic ?? GetComponent<Graphic>();
        foreach (var g in GetComponentsInChildren<Graphic>(includeInactive: true))
        {
            if (ReferenceEquals(g, own)) { if (mgr is null) g.Grey = false; else mgr.ResetGraphic(g, material); }
            else if (mgr is null) g.Grey = false;
            else mgr.ResetGraphic(g);
        }
        return this;
    }

    public bool GetEnabled() => !m_disabled;

    /// <summary>Every graphic under the button turns grey.</summary>
    public void ToGrey()
    {
        foreach (var g in GetComponentsInChildren<Graphic>(includeInactive: true))
            if (UIMgr.InstanceOrNull is { } mgr) mgr.SetToGrey(g); else g.Grey = true;
    }

    /// <summary>Every graphic under the button gets its colours back.</summary>
    public void ToColor()
    {
        foreach (var g in GetComponentsInChildren<Graphic>(includeInactive: true))
            if (UIMgr.InstanceOrNull is { } mgr) mgr.ResetGraphic(g); else g.Grey = false;
    }

    // ---- press, long press, click ---------------------------------------------------------------

    private bool CanAct => !m_disabled && IsInteractable();

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.Button != PointerButton.Left) return;
        EndIndication();
        if (CanAct && EnableLongPress)
        {
            timer = 0f;
            ListenLongPress = true;
        }
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        if (eventData.Button != PointerButton.Left) return;
        // The press is over: a long press can no longer complete (the click, if any, comes next).
        ListenLongPress = false;
        EndIndication();
    }

    protected override void Update()
    {
        if (!CanAct || !EnableLongPress || !ListenLongPress) return;
        timer += Engine.Time.Time.DeltaTime;
        if (!longpressStart && timer > LongPressLead)
        {
            longpressStart = true;
            onLongPressIng?.Invoke(true);
            PlaySound(LongPressSoundId);
        }
        if (timer >= TrueLongPressTime)
        {
            ListenLongPress = false;
            EndIndication();
            onLongPress?.Invoke(this);
        }
    }

    public override void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        EndIndication();
        if (EnableLongPress)
        {
            // The press became a long press: its release is not a click.
            if (timer >= TrueLongPressTime) return;
            timer = 0f;
            ListenLongPress = false;
        }
        base.OnPointerClick(eventData);
        PlaySound(SoundId);
        if (CanAct && IsActiveAndEnabled) m_onClick?.Invoke(this);
        else if (!string.IsNullOrEmpty(msg_key)) UIMgr.GetView<Toast>().Open(msg_key);
        if (!string.IsNullOrEmpty(tag)) AppFace.Self.iFace.Upload("all_button_click", tag, "", "", "");
    }

    private void EndIndication()
    {
        if (!longpressStart) return;
        longpressStart = false;
        onLongPressIng?.Invoke(false);
    }

    private static void PlaySound(int id) => AudioMgr.Instance?.PlayClipById(id);
}
