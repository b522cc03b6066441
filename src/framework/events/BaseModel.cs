using Engine.Diagnostics;
using Engine.Core;

namespace Common.GameCore;

/// <summary>
/// Base of the data models: one instance per model class, and the views to refresh when its data
/// changes (<see cref="DataUpdate"/> with a code the views understand).
/// </summary>
public abstract class BaseModel<T> where T : BaseModel<T>, new()
{
    static BaseModel() => Singletons.Register(() => ResetInstance());

    private static T? instance { get => instanceLocal.Value; set => instanceLocal.Value = value; }
    private static readonly WorldLocal<T?> instanceLocal = new();

    private readonly List<IView> m_DataUpdateViews = new();

    public static T Instance => instance ??= new T();

    /// <summary>Forgets the model (a new run in tests).</summary>
    public static void ResetInstance() => instance = null;

    public void RegisterDataUpdate(IView? view)
    {
        if (view is null || m_DataUpdateViews.Contains(view)) return;
        m_DataUpdateViews.Add(view);
    }

    public void UnRegisterDataUpdate(IView? view)
    {
        if (view is not null) m_DataUpdateViews.Remove(view);
    }

    /// <summary>Calls <see cref="IView.UpdateData"/> on every registered view; one view's error does not stop the others.</summary>
    public void DataUpdate(int code)
    {
        // Views that (un)register while being told are seen from the next update on.
        foreach (var view in m_DataUpdateViews.ToArray())
        {
            try
            {
                view.UpdateData(code);
            }
            catch (Exception e)
            {
                Log.Exception("Model", e, $"{typeof(T).Name}.DataUpdate({code}) in {view.GetType().Name}");
            }
        }
    }
}
