using Engine.Rendering;

namespace Engine.UI;

/// <summary>Switches of the pointer event dispatch, per world (a new world starts from these defaults).</summary>
public static class EventSystemSettings
{
    /// <summary>When off, no pointer events are dispatched; presses under way are cancelled.</summary>
    public static bool Enabled { get => UIWorldState.Current.Enabled; set => UIWorldState.Current.Enabled = value; }

    /// <summary>
    /// When off, a pointer that goes down while another is held is ignored until it is released:
    /// only one finger drives the interface and only it is reported as a touch.
    /// </summary>
    public static bool MultiTouch { get => UIWorldState.Current.MultiTouch; set => UIWorldState.Current.MultiTouch = value; }

    /// <summary>Distance a pressed pointer must move before a drag begins, in pixels at 96 dpi.</summary>
    public static float DragThreshold { get => UIWorldState.Current.DragThreshold; set => UIWorldState.Current.DragThreshold = Math.Max(0f, value); }

    /// <summary>The drag threshold in game-area pixels at the screen's density.</summary>
    public static float EffectiveDragThreshold => DragThreshold * Math.Max(1f, Screen.Dpi / 96f);

    /// <summary>Presses on the same object closer together than this count up <see cref="PointerEventData.ClickCount"/>.</summary>
    public static float ClickInterval { get => UIWorldState.Current.ClickInterval; set => UIWorldState.Current.ClickInterval = value; }

    /// <summary>Canvas units one wheel notch scrolls.</summary>
    public static float ScrollUnitsPerNotch { get => UIWorldState.Current.ScrollUnitsPerNotch; set => UIWorldState.Current.ScrollUnitsPerNotch = value; }
}
