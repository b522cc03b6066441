using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Per-world UI state behind the static facades (selection, event switches), so that every new
/// world starts from the defaults and tests do not leak into each other.
/// </summary>
internal sealed class UIWorldState
{
    private static readonly UIWorldState Detached = new();
    private static World? _world;
    private static UIWorldState? _state;

    public static UIWorldState Current
    {
        get
        {
            var w = World.CurrentOrNull;
            if (w is null) return Detached;
            if (!ReferenceEquals(w, _world) || _state is null)
            {
                _world = w;
                _state = new UIWorldState();
            }
            return _state;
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
