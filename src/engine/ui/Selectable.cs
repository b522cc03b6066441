using System.Numerics;
using Engine.Core;
using Engine.Input;

namespace Engine.UI;

/// <summary>
/// Base of the controls (button, toggle, input field): interactable switch, the state under the
/// pointer (normal, highlighted, pressed, disabled) and its look on the target graphic. A
/// control is interactable when <see cref="Interactable"/> is on and no canvas group above
/// switches interaction off. Subclasses overriding OnEnable or OnDisable call the base.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool _interactable = true;

    public SelectableTransition Transition = SelectableTransition.ColorTint;

    /// <summary>The graphic tinted by the transition; the graphic on this object when not set.</summary>
    public Graphic? TargetGraphic;
    public ColorBlock Colors = ColorBlock.Default;

    /// <summary>Scale of the target while pressed, for the scale transitions.</summary>
    public float PressedScale = 0.95f;

    /// <summary>What the scale transition scales; the target graphic's object when not set.</summary>
    public Transform? ScaleTarget;

    [NonCloned] private bool _pointerDown;
    [NonCloned] private bool _pointerInside;
    [NonCloned] private bool _scaled;
    [NonCloned] private Vector3 _restScale;
    [NonCloned] private Transform? _scaledTransform;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            ApplyTransition();
        }
    }

    /// <summary>The graphic the transition acts on.</summary>
    public Graphic? EffectiveTargetGraphic => TargetGraphic ?? GetComponent<Graphic>();

    public bool IsPointerDown => _pointerDown;
    public bool IsPointerInside => _pointerInside;

    /// <summary>Interactable here and not switched off by a canvas group above.</summary>
    public bool IsInteractable() => _interactable && CanvasGroup.AllowsInteraction(Transform);

    public SelectionState CurrentState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (_pointerDown) return SelectionState.Pressed;
            if (IsSelectedState) return SelectionState.Selected;
            return _pointerInside ? SelectionState.Highlighted : SelectionState.Normal;
        }
    }

    /// <summary>Whether this control counts as selected for its look (a focused input field).</summary>
    protected virtual bool IsSelectedState => false;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        _pointerDown = true;
        ApplyTransition();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        _pointerDown = false;
        ApplyTransition();
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        _pointerInside = true;
        ApplyTransition();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        _pointerInside = false;
        ApplyTransition();
    }

    protected override void OnEnable()
    {
        UIWorldState.Current.Selectables.Add(this);
        ApplyTransition();
    }

    protected override void OnDisable()
    {
        UIWorldState.Current.Selectables.Remove(this);
        _pointerDown = false;
        _pointerInside = false;
        RestoreScale();
        if (EffectiveTargetGraphic is { } g) g.TintColor = Color.White;
    }

    /// <summary>Brings the look in line with the state (also run every input phase, for canvas group changes).</summary>
    public void ApplyTransition()
    {
        var state = CurrentState;
        bool tint = Transition is SelectableTransition.ColorTint or SelectableTransition.ColorTintAndScale;
        bool scale = Transition is SelectableTransition.Scale or SelectableTransition.ColorTintAndScale;
        var target = EffectiveTargetGraphic;
        if (target is { } g)
        {
            var c = tint ? Colors.For(state) : Color.White;
            if (g.TintColor != c) g.TintColor = c;
        }
        if (scale && state == SelectionState.Pressed)
        {
            var t = ScaleTarget ?? target?.Transform ?? Transform;
            if (!_scaled)
            {
                _scaledTransform = t;
                _restScale = t.LocalScale;
                _scaled = true;
                t.LocalScale = _restScale * PressedScale;
            }
        }
        else RestoreScale();
    }

    private void RestoreScale()
    {
        if (!_scaled) return;
        _scaled = false;
        if (_scaledTransform is { } t && EngineObject.IsAlive(t.GameObject)) t.LocalScale = _restScale;
        _scaledTransform = null;
    }

    [ThreadStatic, ProcessWide("per-thread scratch, emptied after each use by whichever world runs on the thread")] private static List<Selectable>? t_refresh;

    internal static void RefreshAll()
    {
        // A reused copy: a transition may add or remove selectables.
        var all = t_refresh ?? new List<Selectable>();
        t_refresh = null;
        all.AddRange(UIWorldState.Current.Selectables);
        try
        {
            foreach (var s in all)
            {
                if (!EngineObject.IsAlive(s)) { UIWorldState.Current.Selectables.Remove(s); continue; }
                s.ApplyTransition();
            }
        }
        finally
        {
            all.Clear();
            t_refresh = all;
        }
    }
}
