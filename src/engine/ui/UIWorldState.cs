using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Per-world UI state behind the static facades (selection, event switches), so that every new
/// world starts from the defaults and tests do not leak into each other.
/// </summary>
internal sealed class UIWorldState
{
    private static readonly WorldLocal<UIWorldState> Detached = new(() => new UIWorldState());
    private static readonly WorldLocal<World?> _world = new();
    private static readonly WorldLocal<UIWorldState?> _state = new();

    public static UIWorldState Current
    {
        get
        {
            var w = World.CurrentOrNull;
            if (w is null) return Detached.Value;
            if (!ReferenceEquals(w, _world.Value) || _state.Value is null)
            {
                _world.Value = w;
                _state.Value = new UIWorldState();
            }
            return _state.Value;
        }
    }

    public bool Enabled = true;
    public bool MultiTouch = true;
    public float DragThreshold = 10f;
    public float ClickInterval = 0.3f;
    public float ScrollUnitsPerNotch = 100f;
    public GameObject? Selected;
    public Func<int, PointerEventData?>? PointerLookup;
    public readonly HashSet<Selectable> Selectables = new(ReferenceEqualityComparer.Instance);
}
