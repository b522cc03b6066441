using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Records every pointer event it receives as "name:Event".</summary>
internal sealed class EventLog : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerEnterHandler, IPointerExitHandler
{
    // Each test keeps its own record: the test classes run side by side.
    public static List<string> All => s_all.Value;
    private static readonly WorldLocal<List<string>> s_all = new(() => new List<string>());
    public readonly List<PointerEventData> Drags = new();

    private void Add(string what) => All.Add($"{GameObject.Name}:{what}");

    public void OnPointerDown(PointerEventData e) => Add($"Down{e.PointerId}");
    public void OnPointerUp(PointerEventData e) => Add($"Up{e.PointerId}");
    public void OnPointerClick(PointerEventData e) => Add($"Click{e.PointerId}");
    public void OnBeginDrag(PointerEventData e) => Add($"BeginDrag{e.PointerId}");
    public void OnDrag(PointerEventData e) { Drags.Add(e); Add($"Drag{e.PointerId}"); }
    public void OnEndDrag(PointerEventData e) => Add($"EndDrag{e.PointerId}");
    public void OnPointerEnter(PointerEventData e) => Add("Enter");
    public void OnPointerExit(PointerEventData e) => Add("Exit");

    public static List<string> Of(string name) => All.Where(s => s.StartsWith(name + ":", StringComparison.Ordinal)).Select(s => s[(name.Length + 1)..]).ToList();
}
