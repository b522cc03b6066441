using System.Numerics;
using Engine.Core;
using Engine.Input;

namespace Engine.UI;

/// <summary>
/// Turns pointer samples into handler calls, one state per pointer id: enter and exit as the
/// pointer moves over objects, down on the object under it (bubbling to the nearest handler),
/// a drag once it has moved past the threshold (the drag handler then takes the pointer from the
/// pressed object, which gets its up at once and no click), up on the pressed object, and a click
/// when released over the object that took the down.
/// </summary>
internal sealed class PointerEventProcessor
{
    private readonly Dictionary<int, PointerEventData> _data = new();
    private readonly List<PointerHit> _hits = new();

    public PointerEventData? Get(int id) => _data.GetValueOrDefault(id);

    public IReadOnlyCollection<int> PointerIds => _data.Keys;

    public void Process(PointerSample s)
    {
        if (!_data.TryGetValue(s.Id, out var data))
        {
            data = new PointerEventData(s.Id) { Position = s.Position };
            _data[s.Id] = data;
        }
        data.ResetUsed();
        data.Delta = s.Position - data.Position;
        data.Position = s.Position;
        data.CanvasPosition = s.Position / Canvas.DefaultScaleFactor;
        data.Button = s.Button;
        UIHitTest.Raycast(s.Position, _hits);
        data.PointerCurrentRaycast = _hits.Count > 0 ? _hits[0] : default;
        var target = data.PointerCurrentRaycast.GameObject;

        if (s.Pressed && !data.IsPressed) Press(data, target);
        if (!s.Pressed && data.IsPressed)
        {
            Release(data, target, normal: true);
            return;
        }
        EnterExit(data, target);
        if (data.IsPressed) Drag(data);
    }

    /// <summary>The pointer has gone (a lifted finger, a lost window): a press under way ends without a click.</summary>
    public void Remove(int id)
    {
        if (!_data.Remove(id, out var data)) return;
        if (data.IsPressed) Release(data, null, normal: false);
        EnterExit(data, null);
    }

    public void CancelAll()
    {
        foreach (var id in _data.Keys.ToArray()) Remove(id);
    }

    public void Scroll(Vector2 position, Vector2 delta)
    {
        var data = _data.GetValueOrDefault(0) ?? new PointerEventData(0) { Position = position };
        UIHitTest.Raycast(position, _hits);
        var hit = _hits.Count > 0 ? _hits[0] : default;
        var saved = (data.Position, data.PointerCurrentRaycast);
        data.Position = position;
        data.CanvasPosition = position / Canvas.DefaultScaleFactor;
        data.PointerCurrentRaycast = hit;
        data.ScrollDelta = delta;
        ExecuteEvents.ExecuteHierarchy(hit.GameObject, data, ExecuteEvents.ScrollHandler);
        data.ScrollDelta = Vector2.Zero;
        if (_data.ContainsKey(0)) (data.Position, data.PointerCurrentRaycast) = saved;
    }

    private static void Press(PointerEventData data, GameObject? target)
    {
        data.IsPressed = true;
        data.EligibleForClick = true;
        data.Delta = Vector2.Zero;
        data.Dragging = false;
        data.UseDragThreshold = true;
        data.PressPosition = data.Position;
        data.PointerPressRaycast = data.PointerCurrentRaycast;

        // Pressing anywhere but the selected object takes the selection away (ends text editing).
        var selectable = ExecuteEvents.GetEventHandler<ISelectHandler>(target);
        if (!ReferenceEquals(selectable, EventSystem.Selected)) EventSystem.SetSelected(null, data);

        EnterExit(data, target);

        var pressed = ExecuteEvents.ExecuteHierarchy(target, data, ExecuteEvents.PointerDownHandler)
                      ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(target);
        float now = Time.Time.UnscaledTime;
        if (pressed is not null && ReferenceEquals(pressed, data.LastPress) && now - data.ClickTime < EventSystemSettings.ClickInterval)
            data.ClickCount++;
        else
            data.ClickCount = 1;
        data.ClickTime = now;
        data.PointerPress = pressed;
        data.RawPointerPress = target;
        data.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(target);
        if (data.PointerDrag is not null)
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.InitializePotentialDragHandler);
    }

    private static void Release(PointerEventData data, GameObject? target, bool normal)
    {
        data.IsPressed = false;
        ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUpHandler);
        if (normal)
        {
            var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(target);
            if (data.PointerPress is not null && ReferenceEquals(data.PointerPress, clickHandler) && data.EligibleForClick)
                ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerClickHandler);
            if (data.PointerDrag is not null && data.Dragging)
                ExecuteEvents.ExecuteHierarchy(target, data, ExecuteEvents.DropHandler);
        }
        data.EligibleForClick = false;
        if (data.PointerPress is not null) data.LastPress = data.PointerPress;
        data.PointerPress = null;
        data.RawPointerPress = null;
        if (data.PointerDrag is not null && data.Dragging)
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.EndDragHandler);
        data.Dragging = false;
        data.PointerDrag = null;
        if (normal) EnterExit(data, target);
    }

    private static void Drag(PointerEventData data)
    {
        if (!data.IsPointerMoving || data.PointerDrag is null) return;
        if (!EngineObject.IsAlive(data.PointerDrag)) { data.PointerDrag = null; return; }
        if (!data.Dragging)
        {
            float threshold = EventSystemSettings.EffectiveDragThreshold;
            if (data.UseDragThreshold && Vector2.DistanceSquared(data.PressPosition, data.Position) < threshold * threshold) return;
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.BeginDragHandler);
            data.Dragging = true;
        }
        if (data.PointerPress is not null && !ReferenceEquals(data.PointerPress, data.PointerDrag))
        {
            // The drag takes the pointer over: the pressed object is released and will not click.
            ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUpHandler);
            data.EligibleForClick = false;
            data.LastPress = data.PointerPress;
            data.PointerPress = null;
            data.RawPointerPress = null;
        }
        ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.DragHandler);
    }

    /// <summary>Exit for the objects left (up to the common ancestor), enter for the objects come over.</summary>
    private static void EnterExit(PointerEventData data, GameObject? newEnter)
    {
        if (newEnter is not null && !EngineObject.IsAlive(newEnter)) newEnter = null;
        if (newEnter is null || data.PointerEnter is null || !EngineObject.IsAlive(data.PointerEnter))
        {
            // Innermost first: the entered object, then its ancestors, then anything left over.
            if (data.PointerEnter is { } old)
                for (var t = old.Transform; t is not null; t = t.Parent)
                    if (data.Hovered.Remove(t.GameObject)) ExecuteEvents.Execute(t.GameObject, data, ExecuteEvents.PointerExitHandler);
            foreach (var h in data.Hovered.ToArray()) ExecuteEvents.Execute(h, data, ExecuteEvents.PointerExitHandler);
            data.Hovered.Clear();
            data.PointerEnter = null;
            if (newEnter is null) return;
        }
        if (ReferenceEquals(data.PointerEnter, newEnter)) return;

        var common = CommonRoot(data.PointerEnter, newEnter);
        if (data.PointerEnter is not null)
        {
            for (var t = data.PointerEnter.Transform; t is not null; t = t.Parent)
            {
                if (common is not null && ReferenceEquals(common.Transform, t)) break;
                ExecuteEvents.Execute(t.GameObject, data, ExecuteEvents.PointerExitHandler);
                data.Hovered.Remove(t.GameObject);
            }
        }
        data.PointerEnter = newEnter;
        for (var t = newEnter.Transform; t is not null; t = t.Parent)
        {
            if (common is not null && ReferenceEquals(common.Transform, t)) break;
            ExecuteEvents.Execute(t.GameObject, data, ExecuteEvents.PointerEnterHandler);
            data.Hovered.Add(t.GameObject);
        }
    }

    private static GameObject? CommonRoot(GameObject? a, GameObject? b)
    {
        if (a is null || b is null) return null;
        for (var t = a.Transform; t is not null; t = t.Parent)
            if (b.Transform.IsChildOf(t)) return t.GameObject;
        return null;
    }
}
