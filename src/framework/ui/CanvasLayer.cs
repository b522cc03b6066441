using Engine.Core;

namespace Common.GameCore;

/// <summary>
/// The views of one layer canvas, bottom first. With a capacity of 1 the layer shows one view at a
/// time: showing another hides the one it replaces.
/// </summary>
public class CanvasLayer
{
    public readonly List<IView> viewList = new();

    /// <summary>Most views the layer holds; 0 or less means unlimited.</summary>
    public int m_limit;

    /// <summary>The layer's canvas node.</summary>
    public GameObject? m_canvas;

    public CanvasLayer(int limit, GameObject? canvas)
    {
        m_limit = limit;
        m_canvas = canvas;
    }

    /// <summary>Shows <paramref name="view"/>; returns the view it replaced, the view itself when already on top, or null.</summary>
    public virtual IView? ShowView(IView view)
    {
        var last = GetLast();
        if (ReferenceEquals(last, view)) return last;
        if (last is not null)
        {
            last.Hide();
            viewList.Remove(last);
        }
        Add(view);
        return last;
    }

    public virtual IView? Add(IView view)
    {
        if (m_limit > 0 && viewList.Count >= m_limit) return null;
        viewList.Add(view);
        return view;
    }

    public virtual bool Remove(IView view) => viewList.Remove(view);

    public virtual void Clear(IView view) => viewList.Remove(view);

    public virtual IView? GetLast() => viewList.Count > 0 ? viewList[^1] : null;

    public virtual void Back() => GetLast()?.Back();

    public virtual void Update()
    {
        // A view may close another from its update; walk a snapshot (a reused one; a nested walk makes its own).
        var snapshot = _updating ?? new List<IView>();
        _updating = null;
        snapshot.AddRange(viewList);
        try
        {
            foreach (var view in snapshot)
                if (view.NeedUpdate) view.Update();
        }
        finally
        {
            snapshot.Clear();
            _updating = snapshot;
        }
    }

    private List<IView>? _updating;
}
