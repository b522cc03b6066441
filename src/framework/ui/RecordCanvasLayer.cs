namespace Common.GameCore;

/// <summary>
/// The full-screen layer: one view at a time plus a history of view classes, so that closing a view
/// reopens the one it covered.
/// </summary>
public class RecordCanvasLayer : CanvasLayer
{
    public readonly Stack<Type> m_recordStack = new();

    public RecordCanvasLayer(int limit, Engine.Core.GameObject? canvas) : base(limit, canvas) { }

    public override IView? ShowView(IView view)
    {
        var type = view.GetType();
        if (m_recordStack.Count == 0 || m_recordStack.Peek() != type)
        {
            if (m_recordStack.Count > 0)
            {
                view.OpenFromView = m_recordStack.Peek();
                view.BackFromView = null;
            }
            else view.OpenFromView = null;
            m_recordStack.Push(type);
        }
        return base.ShowView(view);
    }

    public override bool Remove(IView view)
    {
        bool had = viewList.Remove(view);
        if (m_recordStack.Count >= 2 && m_recordStack.Peek() == view.GetType())
        {
            var popped = m_recordStack.Pop();
            var previous = UIMgr.GetView(m_recordStack.Peek());
            previous.BackFromView = popped;
            previous.Open();
        }
        return had;
    }

    /// <summary>Starts a new history with <paramref name="view"/> as its only entry.</summary>
    public virtual void ShowHome(IView view)
    {
        if (m_recordStack.Count > 0) view.BackFromView = m_recordStack.Peek();
        m_recordStack.Clear();
        ShowView(view);
    }
}
