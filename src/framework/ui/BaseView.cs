using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Rendering;
using Engine.Routines;

namespace Common.GameCore;

/// <summary>
/// The life cycle every view shares: load the display node once (then <see cref="AdjustSafeArea"/>,
/// <see cref="Init"/>, <see cref="OnLanguage"/>), show, close, destroy; child lookup by path and
/// timed callbacks that run on the view manager, so they keep going while the view is closed.
/// </summary>
public abstract class BaseView : IView
{
    protected const string LogChannel = "UI";

    /// <summary>The display node, absent until the view is first opened.</summary>
    public GameObject? gameObject { get; private set; }

    public Type? BackFromView { get; set; }
    public Type? OpenFromView { get; set; }

    public abstract string Path { get; }
    public abstract EViewType ViewType { get; }
    public virtual bool NeedUpdate => false;
    public virtual bool ShowBanner => false;
    public virtual int order => 0;

    public Transform? root => HasNode ? gameObject!.Transform : null;

    /// <summary>Whether the display node exists (and has not been destroyed).</summary>
    protected bool HasNode => gameObject is not null && EngineObject.IsAlive(gameObject);

    public abstract void Init();
    public abstract void OnShow();
    public abstract void UpdateData(int code);
    public virtual void OnLanguage() { }
    public virtual void Update() { }
    public virtual void OnBack() { }
    public abstract void OnClose();
    public abstract void OnDestroy();

    /// <summary>Loads the display node if needed, then shows the view.</summary>
    public void Open()
    {
        if (!HasNode && !Load()) return;
        Show();
    }

    /// <summary>Loads and initialises the display node without showing it (kept inactive), so the first Open costs only the showing.</summary>
    public void Preload()
    {
        if (HasNode || !Load()) return;
        gameObject!.SetActive(false);
    }

    private bool Load()
    {
        gameObject = UIMgr.Instance.LoadView(this);
        if (gameObject is null) return false;
        AdjustSafeArea();
        Init();
        OnLanguage();
        return true;
    }

    public virtual void Show()
    {
        if (!ActivateOnTop()) return;
        UIMgr.Instance.ShowView(this);
        OnShow();
        NotifyOpened();
    }

    /// <summary>
    /// Tells listeners the view has finished opening, once a frame has run after this one: a node
    /// shown for the first time starts its components (texts from the language table among them)
    /// in the next frame. A view with an open animation calls it when that is over.
    /// </summary>
    protected void NotifyOpened()
    {
        if (World.CurrentOrNull is null) return;
        StartCoroutine(OpenedAfterAFrame(Engine.Time.Time.FrameCount));
    }

    private IEnumerator OpenedAfterAFrame(int shownInFrame)
    {
        while (Engine.Time.Time.FrameCount <= shownInFrame) yield return null;
        if (HasNode && gameObject!.ActiveInHierarchy) UIMgr.NotifyOpened(this);
    }

    /// <summary>
    /// The start of every Show: activates the display node and draws it above its siblings. Without a node it logs
    /// that Open() must be used and answers false.
    /// </summary>
    protected bool ActivateOnTop()
    {
        if (!HasNode)
        {
            Log.Error(LogChannel, $"{GetType().Name}.Show without a display node: use Open()");
            return false;
        }
        gameObject!.SetActive(true);
        gameObject.Transform.SetAsLastSibling();
        return true;
    }

    public virtual void Hide() => Close();

    public virtual void Close()
    {
        if (!HasNode) return;
        gameObject!.SetActive(false);
        UIMgr.Instance.CloseView(this);
        OnClose();
    }

    /// <summary>For binding to buttons; <paramref name="obj"/> is ignored.</summary>
    public void Close(object? obj) => Close();

    public virtual void Back() => OnBack();

    public void Destroy()
    {
        if (!HasNode)
        {
            gameObject = null;
            return;
        }
        OnDestroy();
        EngineObject.Destroy(gameObject);
        gameObject = null;
    }

    /// <summary>
    /// Full-screen and middle views keep their content (the template's first child) inside the
    /// device's safe area, away from notches and rounded corners.
    /// </summary>
    public virtual void AdjustSafeArea()
    {
        if (ViewType is not (EViewType.Main or EViewType.Middle) || !HasNode) return;
        if (gameObject!.Transform.ChildCount == 0 || gameObject.Transform.GetChild(0) is not RectTransform content) return;
        float scale = UIMgr.Instance.CanvasScaleFactor;
        if (scale <= 0) scale = 1f;
        var safe = Screen.SafeArea;
        var screen = new Vector2(Screen.Width, Screen.Height);
        SetOffsetMin(content, new Vector2(safe.X, safe.Y) / scale);
        SetOffsetMax(content, (new Vector2(safe.XMax, safe.YMax) - screen) / scale);
    }

    private static void SetOffsetMin(RectTransform rt, Vector2 value)
    {
        var current = rt.AnchoredPosition - rt.SizeDelta * rt.Pivot;
        var delta = value - current;
        rt.SizeDelta -= delta;
        rt.AnchoredPosition += delta * (Vector2.One - rt.Pivot);
    }

    private static void SetOffsetMax(RectTransform rt, Vector2 value)
    {
        var current = rt.AnchoredPosition + rt.SizeDelta * (Vector2.One - rt.Pivot);
        var delta = value - current;
        rt.SizeDelta += delta;
        rt.AnchoredPosition += delta * rt.Pivot;
    }

    // ---- child lookup ---------------------------------------------------------------------------

    /// <summary>The descendant of the display node at the slash-separated path, or null (logged).</summary>
    public GameObject? Find(string url) => Find(gameObject, url, false);

    /// <summary>The descendant of <paramref name="node"/> at the path, or null (logged unless <paramref name="ignoreError"/>).</summary>
    public GameObject? Find(GameObject? node, string url, bool ignoreError = false)
    {
        var found = node is not null && EngineObject.IsAlive(node) && !string.IsNullOrEmpty(url) ? node.Transform.Find(url) : null;
        if (found is null)
        {
            if (!ignoreError) Log.Error(LogChannel, $"{GetType().Name}: no child at '{url}'");
            return null;
        }
        return found.GameObject;
    }

    /// <summary>The component <typeparamref name="T"/> (or the transform) of the descendant at the path, or null (logged).</summary>
    public T? Find<T>(string url) where T : class => Find<T>(gameObject, url, false);

    public T? Find<T>(GameObject? node, string url, bool ignoreError = false) where T : class
    {
        var go = Find(node, url, ignoreError);
        if (go is null) return null;
        var result = go.Transform as T ?? go.GetComponent<T>();
        if (result is null && !ignoreError) Log.Error(LogChannel, $"{GetType().Name}: '{url}' has no {typeof(T).Name}");
        return result;
    }

    // ---- timed routines -----------------------------------------------------------------------

    /// <summary>Runs a routine on the view manager; null (logged) when there is none.</summary>
    public Routine? StartCoroutine(IEnumerator routine) => UIMgr.RunRoutine(routine);

    public void StopCoroutine(Routine? routine) => routine?.Stop();

    /// <summary>Calls <paramref name="cb"/> at the end of the current frame.</summary>
    public Routine? WaitForFrame(Action? cb) => StartCoroutine(Waits.EndOfFrame(cb));

    /// <summary>Calls <paramref name="action"/> after <paramref name="sec"/> seconds of game time.</summary>
    public Routine? WaitForSeconds(float sec, Action? action) => StartCoroutine(Waits.Seconds(sec, action));

    /// <summary>Calls <paramref name="action"/> once <paramref name="sec"/> seconds of unscaled time have passed.</summary>
    public Routine? WaitForRealSeconds(float sec, Action? action) => StartCoroutine(Waits.RealSeconds(sec, action));
}
