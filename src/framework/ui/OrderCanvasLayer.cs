namespace Common.GameCore;

/// <summary>
/// A layer that shows many views at once, kept sorted by <see cref="IView.order"/> in the list and in
/// the canvas's children; views of equal order keep the order in which they were shown.
/// </summary>
public class OrderCanvasLayer : CanvasLayer
{
    public OrderCanvasLayer(int limit, Engine.Core.GameObject? canvas) : base(limit, canvas) { }

    public override IView? ShowView(IView view)
    {
        var last = GetLast();
        if (!ReferenceEquals(view, last))
        {
            // Shown again while below others: take its old place out so it is listed once.
            viewList.Remove(view);
            Add(view);
        }
        return last;
    }

    public override IView? Add(IView view)
    {
        if (m_limit > 0 && viewList.Count >= m_limit) return null;
        int at = viewList.FindIndex(v => v.order > view.order);
        if (at < 0)
        {
            viewList.Add(view);
            return view;
        }
        if (view.root is { } node && viewList[at].root is { } above && ReferenceEquals(node.Parent, above.Parent))
            node.SetSiblingIndex(above.GetSiblingIndex());
        viewList.Insert(at, view);
        return view;
    }
}
