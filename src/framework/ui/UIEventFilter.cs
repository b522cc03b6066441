using Engine.Core;
using Engine.UI;

namespace Common.GameCore;

/// <summary>
/// Sits on a full-screen touch target above every other canvas, so it receives each pointer event
/// first, and passes it on to the element right below it. Only the first finger (pointer 0) gets
/// through; an up goes to the element the down went to, and a click only reaches that element too.
/// </summary>
public sealed class UIEventFilter : Behaviour,
    IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler,
    IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    [NonCloned] private GameObject? _pressed;

    /// <summary>The element the current press went to, or null.</summary>
    public GameObject? PressedObject => _pressed is not null && EngineObject.IsAlive(_pressed) ? _pressed : null;

    /// <summary>Whether a press is under way.</summary>
    public bool alreadySelecting => PressedObject is not null;

    public static bool IsFirstPointer(int pointerId) => pointerId == 0;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!IsFirstPointer(eventData.PointerId)) return;
        var target = TargetBelow(eventData);
        ExecuteEvents.ExecuteHierarchy(target, eventData, ExecuteEvents.PointerDownHandler);
        _pressed = target;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (!IsFirstPointer(eventData.PointerId)) return;
        if (PressedObject is { } pressed) ExecuteEvents.ExecuteHierarchy(pressed, eventData, ExecuteEvents.PointerUpHandler);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsFirstPointer(eventData.PointerId)) return;
        var target = TargetBelow(eventData);
        // The same clickable element as the press: a finger that slid from a button's picture onto its label still clicks it.
        var handler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(target);
        if (handler is not null && ReferenceEquals(handler, ExecuteEvents.GetEventHandler<IPointerClickHandler>(PressedObject)))
            ExecuteEvents.Execute(handler, eventData, ExecuteEvents.PointerClickHandler);
        _pressed = null;
    }

    public void OnPointerEnter(PointerEventData eventData) => Forward(eventData, ExecuteEvents.PointerEnterHandler);
    public void OnPointerExit(PointerEventData eventData) => Forward(eventData, ExecuteEvents.PointerExitHandler);
    public void OnInitializePotentialDrag(PointerEventData eventData) => Forward(eventData, ExecuteEvents.InitializePotentialDragHandler);
    public void OnBeginDrag(PointerEventData eventData) => Forward(eventData, ExecuteEvents.BeginDragHandler);
    public void OnDrag(PointerEventData eventData) => Forward(eventData, ExecuteEvents.DragHandler);
    public void OnEndDrag(PointerEventData eventData) => Forward(eventData, ExecuteEvents.EndDragHandler);
    public void OnScroll(PointerEventData eventData) => Forward(eventData, ExecuteEvents.ScrollHandler);

    private void Forward<T>(PointerEventData eventData, Action<T, PointerEventData> functor) where T : class, IEventSystemHandler
    {
        if (!IsFirstPointer(eventData.PointerId)) return;
        ExecuteEvents.ExecuteHierarchy(TargetBelow(eventData), eventData, functor);
    }

    /// <summary>The interface element directly under the filter at the pointer, or null.</summary>
    private GameObject? TargetBelow(PointerEventData eventData)
    {
        var hits = UIHitTest.RaycastUI(eventData.Position);
        int own = hits.FindIndex(h => ReferenceEquals(h.GameObject, GameObject));
        int below = own >= 0 ? own + 1 : 1;
        return below < hits.Count ? hits[below].GameObject : null;
    }
}
