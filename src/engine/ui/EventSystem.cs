using Engine.Core;
using Engine.Diagnostics;

namespace Engine.UI;

/// <summary>Pointer and selection queries of the current world.</summary>
public static class EventSystem
{
    /// <summary>The selected object (a focused input field), or null.</summary>
    public static GameObject? Selected
    {
        get
        {
            var s = UIWorldState.Current;
            if (s.Selected is { } go && !EngineObject.IsAlive(go)) s.Selected = null;
            return s.Selected;
        }
    }

    /// <summary>Makes <paramref name="go"/> the selected object: the old one is told it lost selection, the new one that it has it.</summary>
    public static void SetSelected(GameObject? go, PointerEventData? eventData = null)
    {
        var state = UIWorldState.Current;
        var old = Selected;
        if (ReferenceEquals(old, go)) return;
        state.Selected = go;
        if (old is not null)
            foreach (var h in old.GetComponents<IDeselectHandler>()) Guard(() => h.OnDeselect(eventData), old);
        if (go is not null && ReferenceEquals(state.Selected, go))
            foreach (var h in go.GetComponents<ISelectHandler>()) Guard(() => h.OnSelect(eventData), go);
    }

    /// <summary>The live state of a pointer, or null when it is not down or hovering.</summary>
    public static PointerEventData? GetPointerData(int pointerId) => UIWorldState.Current.PointerLookup?.Invoke(pointerId);

    /// <summary>Whether the pointer's last position was over a UI graphic that takes pointer input.</summary>
    public static bool IsPointerOverUI(int pointerId = 0) => GetPointerData(pointerId)?.PointerCurrentRaycast.IsUI ?? false;

    private static void Guard(Action a, GameObject go)
    {
        try { a(); }
        catch (Exception e) { Log.Exception("UI", e, $"selection change on {go.Name}"); }
    }
}
