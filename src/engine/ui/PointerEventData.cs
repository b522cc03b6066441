using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// The state of one pointer as handlers see it: positions, what it went down on, what it drags,
/// what is under it. One instance per pointer id lives while the pointer exists.
/// </summary>
public sealed class PointerEventData
{
    public PointerEventData(int pointerId) { PointerId = pointerId; }

    public int PointerId { get; }
    public PointerButton Button { get; set; }

    /// <summary>Game-area pixels, origin bottom-left.</summary>
    public Vector2 Position { get; set; }

    /// <summary><see cref="Position"/> in reference canvas units (1080 x 1920 space, origin bottom-left).</summary>
    public Vector2 CanvasPosition { get; set; }

    /// <summary>Movement since the previous sample, in pixels.</summary>
    public Vector2 Delta { get; set; }
    public Vector2 PressPosition { get; set; }

    /// <summary>Wheel movement in canvas units (positive Y: wheel turned away from the user).</summary>
    public Vector2 ScrollDelta { get; set; }

    public GameObject? PointerEnter { get; set; }

    /// <summary>The object that received the down (or would receive the click); cleared on release or when a drag takes over.</summary>
    public GameObject? PointerPress { get; set; }

    /// <summary>The object actually under the pointer at the press, handler or not.</summary>
    public GameObject? RawPointerPress { get; set; }
    public GameObject? LastPress { get; set; }
    public GameObject? PointerDrag { get; set; }
    public PointerHit PointerCurrentRaycast { get; set; }
    public PointerHit PointerPressRaycast { get; set; }

    /// <summary>Objects the pointer is over (the entered object and its ancestors).</summary>
    public List<GameObject> Hovered { get; } = new();

    public bool IsPressed { get; set; }
    public bool EligibleForClick { get; set; }
    public int ClickCount { get; set; }
    public float ClickTime { get; set; }
    public bool Dragging { get; set; }

    /// <summary>A drag handler may turn this off in its potential-drag callback to drag from the first movement.</summary>
    public bool UseDragThreshold { get; set; } = true;

    public Camera? PressEventCamera => PointerPressRaycast.Camera;
    public Camera? EnterEventCamera => PointerCurrentRaycast.Camera;
    public bool IsPointerMoving => Delta.LengthSquared() > 0f;

    /// <summary>Set by a handler that consumed the event; informative only.</summary>
    public bool Used { get; private set; }
    public void Use() => Used = true;
    internal void ResetUsed() => Used = false;

    public override string ToString() =>
        $"pointer {PointerId} at {Position} press={PointerPress?.Name} drag={PointerDrag?.Name} dragging={Dragging}";
}
