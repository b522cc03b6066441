using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Input;
using Engine.Rendering;
using Engine.Routines;
using Engine.UI;

namespace Common.GameCore;

/// <summary>
/// Owns the user interface: a root canvas "UICanvas" with ten layer canvases (one per
/// <see cref="EViewType"/>, higher kinds drawn on top), one view object per view class, and the
/// layer rules that decide which views are visible together. Turns the back key into a Back on the
/// topmost view, reports every shown view, and can filter touches to one finger.
/// </summary>
public sealed class UIMgr : Behaviour
{
    public const string RootName = "UIRoot";
    public const string CanvasName = "UICanvas";

    /// <summary>Sorting order of the ground layer; each higher kind draws 10 above the one below.</summary>
    public const int BaseSortingOrder = 1000;

    private static UIMgr? _instance { get => _instanceLocal.Value; set => _instanceLocal.Value = value; }
    private static readonly WorldLocal<UIMgr?> _instanceLocal = new();

    /// <summary>
    /// Told when a view has finished opening: shown, and its pop-in (if it has one) over. Screenshots
    /// and tests of a live moment wait for it.
    /// </summary>
    public static event Action<IView>? ViewOpened { add => ViewOpenedLocal.Value += value; remove => ViewOpenedLocal.Value -= value; }
    private static readonly WorldLocal<Action<IView>?> ViewOpenedLocal = new();

    public GameObject? GroundCanvas, InGameCanvas, MainCanvas, SubDialogCanvas, MiddleCanvas,
        DialogCanvas, GuideCanvas, TransitionCanvas, OtherCanvas, ToastCanvas;

    /// <summary>Kept for templates; the grey look of a disabled widget is the graphic's grey flag.</summary>
    public Material? mat_Shadow, mat_Grey, mat_Default;

    [NonCloned] private readonly Dictionary<EViewType, CanvasLayer> m_CurrentViewDict = new();
    [NonCloned] private readonly List<CanvasLayer> m_UpdateLayers = new();
    [NonCloned] private float m_scaleFactor = 1f;
    [NonCloned] private UIEventFilter? m_UIEventFilter;
    [NonCloned] private Canvas? m_UICanvas;
    [NonCloned] private Camera? uiCamera;
    [NonCloned] public Action<GameObject>? CreateHandler;
    [NonCloned] public Action<IView>? ShowHandler;
    [NonCloned] public Action<IView>? CloseHandler;
    [NonCloned] private readonly Dictionary<string, IView> m_AllViewDict = new(StringComparer.Ordinal);
    [NonCloned] private bool _ready;

    private static readonly EViewType[] BackOrder =
    {
        EViewType.Other, EViewType.Transition, EViewType.Guide, EViewType.Dialog,
        EViewType.Middle, EViewType.SubDialog, EViewType.Main, EViewType.InGame,
    };

    /// <summary>The manager; made with the standard canvases (<see cref="Create"/>) when there is none yet.</summary>
    public static UIMgr Instance
    {
        get
        {
            if (_instance is { } live && EngineObject.IsAlive(live) && live._ready) return live;
            _instance = null;
            return Create();
        }
    }

    /// <summary>The manager if one is running, else null.</summary>
    public static UIMgr? InstanceOrNull => _instance is { } live && EngineObject.IsAlive(live) && live._ready ? live : null;

    /// <summary>Screen pixels per canvas unit; follows the window when it is resized.</summary>
    public float CanvasScaleFactor => m_UICanvas is { } c && EngineObject.IsAlive(c) ? c.ScaleFactor : m_scaleFactor;
    public UIEventFilter? EventFilter => m_UIEventFilter;
    public IReadOnlyDictionary<string, IView> AllViewDict => m_AllViewDict;

    public Canvas? UICanvas
    {
        get => m_UICanvas;
        set => m_UICanvas = value;
    }

    /// <summary>
    /// Builds the standard interface root in the current world: "UIRoot" (kept across scene loads)
    /// with the manager, the root canvas "UICanvas" and the ten layer canvases "GroundCanvas" …
    /// "ToastCanvas" stretched over it, each with its own sorting order. A second call while a
    /// manager runs returns that one.
    /// </summary>
    public static UIMgr Create()
    {
        if (InstanceOrNull is { } running) return running;
        _ = World.Current;
        var root = new GameObject(RootName);
        var canvasGo = new GameObject(CanvasName, rect: true);
        canvasGo.Transform.SetParent(root.Transform, worldPositionStays: false);
        var canvas = canvasGo.AddComponent<Canvas>();
        canvas.SortingOrder = BaseSortingOrder;

        var layers = new GameObject[10];
        foreach (EViewType type in Enum.GetValues<EViewType>())
        {
            var layer = new GameObject(type + "Canvas", rect: true);
            layer.Transform.SetParent(canvasGo.Transform, worldPositionStays: false);
            layer.RectTransform!.Stretch();
            var layerCanvas = layer.AddComponent<Canvas>();
            layerCanvas.OverrideSorting = true;
            layerCanvas.SortingOrder = BaseSortingOrder + 10 * (int)type;
            layers[(int)type] = layer;
        }
        var mgr = new UIMgr
        {
            GroundCanvas = layers[0],
            InGameCanvas = layers[1],
            MainCanvas = layers[2],
            SubDialogCanvas = layers[3],
            MiddleCanvas = layers[4],
            DialogCanvas = layers[5],
            GuideCanvas = layers[6],
            TransitionCanvas = layers[7],
            OtherCanvas = layers[8],
            ToastCanvas = layers[9],
            mat_Default = new Material("UIDefault", Color.White) { Unlit = true, Transparent = true },
            mat_Grey = new Material("UIGrey", Color.Grey) { Unlit = true, Transparent = true },
            mat_Shadow = new Material("UIShadow", new Color(0, 0, 0, 0.5f)) { Unlit = true, Transparent = true },
        };
        // Adding it wakes it: it becomes the instance and is kept across scene loads.
        root.AddComponent(mgr);
        return mgr;
    }

    protected override void Awake()
    {
        if (_instance is { } other && EngineObject.IsAlive(other) && !ReferenceEquals(other, this) && other._ready)
        {
            Destroy(GameObject);
            return;
        }
        _instance = this;
        GameObject.DontDestroyOnLoad(GameObject);
        EventSystemSettings.MultiTouch = false;
        m_UICanvas ??= Transform.Find(CanvasName)?.GameObject.GetComponent<Canvas>();
        if (m_UICanvas is null) Log.Error("UI", $"UIMgr: no root canvas '{CanvasName}' under {GameObject.Name}");
        m_scaleFactor = m_UICanvas?.ScaleFactor ?? 1f;
        uiCamera = m_UICanvas?.WorldCamera;
        foreach (EViewType type in Enum.GetValues<EViewType>())
        {
            var node = GetCanvasTrans(type);
            m_CurrentViewDict[type] = type switch
            {
                EViewType.Ground or EViewType.InGame or EViewType.Middle or EViewType.Other => new OrderCanvasLayer(0, node),
                EViewType.Main => new RecordCanvasLayer(1, node),
                _ => new CanvasLayer(1, node),
            };
        }
        _ready = true;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    // ---- static entry points ------------------------------------------------------------------

    public static T GetView<T>() where T : class, IView => (T)Instance.getView(typeof(T));

    public static IView GetView(Type type) => Instance.getView(type);

    public static EViewState GetState<T>() where T : IView => GetState(typeof(T));

    public static EViewState GetState(Type type) => Instance.getState(type);

    public static void DelView<T>() where T : IView => DelView(typeof(T));

    public static void DelView(Type type) => Instance.delView(type);

    /// <summary>Changes the node's active flag only when it differs.</summary>
    public static void SetActive(GameObject? node, bool isActive)
    {
        if (node is null || !EngineObject.IsAlive(node) || node.ActiveSelf == isActive) return;
        node.SetActive(isActive);
    }

    /// <summary>Runs a routine on the manager, so it outlives any view; null (logged) without a world.</summary>
    internal static Routine? RunRoutine(IEnumerator routine)
    {
        if (World.CurrentOrNull is null)
        {
            Log.Error("UI", "no world: a timed callback cannot start");
            return null;
        }
        return Instance.StartCoroutine(routine);
    }

    // ---- the registry -------------------------------------------------------------------------

    private IView getView(Type type)
    {
        if (!typeof(IView).IsAssignableFrom(type)) throw new ArgumentException($"{type.Name} is not a view", nameof(type));
        if (m_AllViewDict.TryGetValue(type.Name, out var view)) return view;
        view = (IView)Activator.CreateInstance(type, nonPublic: true)!;
        m_AllViewDict[type.Name] = view;
        return view;
    }

    private EViewState getState(Type type)
    {
        if (!m_AllViewDict.TryGetValue(type.Name, out var view)) return EViewState.None;
        var node = view.root;
        if (node is null || !EngineObject.IsAlive(node.GameObject)) return EViewState.None;
        return node.GameObject.ActiveSelf ? EViewState.Open : EViewState.Close;
    }

    private void delView(Type type)
    {
        var state = getState(type);
        if (state == EViewState.None) return;
        var view = m_AllViewDict[type.Name];
        if (state == EViewState.Open)
        {
            view.root!.GameObject.SetActive(false);
            view.OnClose();
        }
        m_CurrentViewDict[view.ViewType].Clear(view);
        view.Destroy();
        m_AllViewDict.Remove(type.Name);
    }

    // ---- canvases -----------------------------------------------------------------------------

    public Camera? GetCamera() => uiCamera ??= m_UICanvas?.WorldCamera;

    public void SetCamera(Camera? camera, float distance)
    {
        if (m_UICanvas is null) return;
        m_UICanvas.WorldCamera = camera;
        m_UICanvas.PlaneDistance = distance;
        uiCamera = camera;
    }

    public void SetResolution(float width, float height, CanvasScreenMatchMode matchMode)
    {
        if (m_UICanvas is null) return;
        m_UICanvas.ReferenceResolution = new Vector2(width, height);
        m_UICanvas.ScreenMatchMode = matchMode;
        m_scaleFactor = m_UICanvas.ScaleFactor;
    }

    /// <summary>
    /// Lets only the first finger drive the interface: multi-touch input on, and a full-screen
    /// invisible touch target with the filter over everything (in its own canvas above the toasts).
    /// </summary>
    public void SetCanvasTouchFilter()
    {
        EventSystemSettings.MultiTouch = true;
        if (m_UIEventFilter is not null && EngineObject.IsAlive(m_UIEventFilter)) return;
        var parent = GetCanvasTrans(EViewType.Toast);
        var go = new GameObject("UIEventFilter", rect: true);
        go.Transform.SetParent(parent?.Transform ?? Transform, worldPositionStays: false);
        go.RectTransform!.Stretch();
        var canvas = go.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = BaseSortingOrder + 10 * (int)EViewType.Toast + 5;
        go.AddComponent<UIBlank>();
        m_UIEventFilter = go.AddComponent<UIEventFilter>();
    }

    public GameObject? GetCanvas(IView view) => GetCanvasTrans(view.ViewType);

    /// <summary>The canvas node of a kind; a kind not listed gets the main canvas.</summary>
    public GameObject? GetCanvasTrans(EViewType viewType) => viewType switch
    {
        EViewType.Ground => GroundCanvas,
        EViewType.InGame => InGameCanvas,
        EViewType.SubDialog => SubDialogCanvas,
        EViewType.Middle => MiddleCanvas,
        EViewType.Dialog => DialogCanvas,
        EViewType.Guide => GuideCanvas,
        EViewType.Transition => TransitionCanvas,
        EViewType.Other => OtherCanvas,
        EViewType.Toast => ToastCanvas,
        _ => MainCanvas,
    };

    public Canvas? GetCanvas(EViewType viewType) => GetCanvasTrans(viewType)?.GetComponent<Canvas>();

    public void SetCanvas(EViewType viewType, Canvas? canvas)
    {
        var node = canvas?.GameObject;
        switch (viewType)
        {
            case EViewType.Ground: GroundCanvas = node; break;
            case EViewType.InGame: InGameCanvas = node; break;
            case EViewType.SubDialog: SubDialogCanvas = node; break;
            case EViewType.Middle: MiddleCanvas = node; break;
            case EViewType.Dialog: DialogCanvas = node; break;
            case EViewType.Guide: GuideCanvas = node; break;
            case EViewType.Transition: TransitionCanvas = node; break;
            case EViewType.Other: OtherCanvas = node; break;
            case EViewType.Toast: ToastCanvas = node; break;
            default: MainCanvas = node; break;
        }
        if (m_CurrentViewDict.TryGetValue(viewType, out var layer)) layer.m_canvas = node;
    }

    // ---- loading and showing ------------------------------------------------------------------

    /// <summary>Loads the UI template at <paramref name="path"/> and instantiates it under <paramref name="parent"/>; null (logged) when missing.</summary>
    public GameObject? LoadTemplate(string path, Transform? parent)
    {
        var template = ResMgr.Instance.LoadUI(path);
        if (template is null)
        {
            Log.Error("UI", $"UI template '{path}' not found");
            return null;
        }
        return CreateInstantiate(template, parent);
    }

    private GameObject CreateInstantiate(GameObject template, Transform? parent)
    {
        CreateHandler?.Invoke(template);
        return GameObject.Instantiate(template, parent);
    }

    /// <summary>
    /// Makes a view's display node from its template under its layer's canvas, named after the last
    /// part of its path. A dialog gets the dimming mask as its first child and the touch blocker as
    /// its last, so its own frame sits between them.
    /// </summary>
    public GameObject? LoadView(IView view)
    {
        var node = LoadTemplate(view.Path, GetCanvasTrans(view.ViewType)?.Transform ?? Transform);
        if (node is null) return null;
        int slash = view.Path.LastIndexOf('/');
        node.Name = slash >= 0 ? view.Path[(slash + 1)..] : view.Path;
        if (view is Dialog)
        {
            LoadTemplate("Common/UI/Mask", node.Transform)?.Transform.SetAsFirstSibling();
            LoadTemplate("Common/UI/Blank", node.Transform)?.Transform.SetAsLastSibling();
        }
        return node;
    }

    /// <summary>Reports the view, then lets its layer show it; returns the view the layer replaced (or the view itself when already on top).</summary>
    public IView? ShowView(IView view)
    {
        AppFace.Self.iFace.Upload("all_interface_show", view.GetType().Name, "", "", "");
        ShowHandler?.Invoke(view);
        return m_CurrentViewDict[view.ViewType].ShowView(view);
    }

    public void ShowHome(IView view)
    {
        if (m_CurrentViewDict[view.ViewType] is not RecordCanvasLayer record)
        {
            ShowView(view);
            return;
        }
        AppFace.Self.iFace.Upload("all_interface_show", view.GetType().Name, "", "", "");
        ShowHandler?.Invoke(view);
        record.ShowHome(view);
    }

    /// <summary>A view has finished opening (called by the view bases).</summary>
    internal static void NotifyOpened(IView view)
    {
        Log.Info("UI", $"view {view.GetType().Name} opened");
        try { ViewOpenedLocal.Value?.Invoke(view); }
        catch (Exception e) { Log.Exception("UI", e, $"view-opened listener of {view.GetType().Name}"); }
    }

    public void CloseView(IView view)
    {
        m_CurrentViewDict[view.ViewType].Remove(view);
        Log.Info("UI", $"closed {view.GetType().Name}");
        CloseHandler?.Invoke(view);
    }

    public IView? GetLast(EViewType viewType) => m_CurrentViewDict[viewType].GetLast();

    /// <summary>The layer of a kind (for inspection).</summary>
    public CanvasLayer GetLayer(EViewType viewType) => m_CurrentViewDict[viewType];

    /// <summary>Removes every view but those in <paramref name="exclude"/>, as a timed routine that ends after this frame.</summary>
    public Routine Clear(IEnumerable<Type>? exclude = null) => StartCoroutine(ClearRoutine(exclude?.ToArray() ?? Array.Empty<Type>()));

    private IEnumerator ClearRoutine(Type[] exclude)
    {
        foreach (var view in m_AllViewDict.Values.ToArray())
        {
            var type = view.GetType();
            if (exclude.Contains(type)) continue;
            delView(type);
        }
        // Pointer dispatch needs no per-canvas receivers here; the frame boundary is kept so callers
        // that wait for the clear see the destroyed nodes gone.
        yield return WaitForEndOfFrame.Instance;
    }

    // ---- looks --------------------------------------------------------------------------------

    public void SetToGrey(Graphic? graphic)
    {
        if (graphic is not null) graphic.Grey = true;
    }

    public void ResetGraphic(Graphic? graphic)
    {
        if (graphic is not null) graphic.Grey = false;
    }

    public void ResetGraphic(Graphic? graphic, Material? material)
    {
        if (graphic is not null) graphic.Grey = material is not null && ReferenceEquals(material, mat_Grey);
    }

    /// <summary>False switches pointer dispatch off (presses under way are cancelled); true switches it back on.</summary>
    public void SetEnable(bool enable) => EventSystemSettings.Enabled = enable;

    // ---- every frame --------------------------------------------------------------------------

    private readonly DialogFocus _focus = new();

    /// <summary>The button of the open dialog that Enter (or a gamepad's A) presses, or null.</summary>
    public UIButton? FocusedButton => _focus.Focused;

    protected override void Update()
    {
        _focus.Update(GetLast(EViewType.Dialog));
        if (Input.BackKeyDown)
        {
            foreach (var type in BackOrder)
            {
                var layer = m_CurrentViewDict[type];
                if (layer.GetLast() is null) continue;
                layer.Back();
                break;
            }
        }
        // A reused copy: a layer's update may open or close views.
        m_UpdateLayers.Clear();
        m_UpdateLayers.AddRange(m_CurrentViewDict.Values);
        foreach (var layer in m_UpdateLayers) layer.Update();
        m_UpdateLayers.Clear();
    }
}
