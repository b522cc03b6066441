using System.Buffers;
using System.Numerics;

namespace Engine.Core;

/// <summary>
/// A scene object: name, tag, active flag, a transform and components. Objects created while a
/// world exists join its active scene as roots; prefab trees (templates) live outside any world.
/// </summary>
public sealed class GameObject : EngineObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private bool _activeInHierarchy;

    public GameObject(string name = "GameObject") : this(name, rect: false, world: World.CurrentOrNull) { }

    /// <summary>Creates an object; with <paramref name="rect"/> its transform is a UI rectangle.</summary>
    public GameObject(string name, bool rect) : this(name, rect, World.CurrentOrNull) { }

    internal GameObject(string name, bool rect, World? world)
    {
        Name = name;
        Transform = rect ? new RectTransform(this) : new Transform(this);
        if (world is not null)
        {
            Scene = world.Scenes.ActiveSceneForNewObjects;
            Scene.AddRoot(this);
            _activeInHierarchy = true;
        }
    }

    /// <summary>Creates an object outside any world (prefab trees); it wakes only when instantiated.</summary>
    public static GameObject CreateDetached(string name, bool rect = false) => new(name, rect, null);

    public Transform Transform { get; }
    public RectTransform? RectTransform => Transform as RectTransform;
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public Scenes.Scene? Scene { get; internal set; }

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;
    public ReadOnlyListView<Component> Components => new(_components);

    /// <summary>True for objects in a live scene (not prefab trees).</summary>
    public bool IsLive => Scene is not null;

    // ---- components ------------------------------------------------------------------------

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type");
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>Attaches a component made elsewhere (templates set its fields first).</summary>
    public Component AddComponent(Component component, bool wake = true)
    {
        component.Attach(this);
        _components.Add(component);
        if (wake && _activeInHierarchy && IsLive) WakeComponent(component);
        return component;
    }

    private static void WakeComponent(Component c)
    {
        if (!c.Awoken) c.RunAwake();
        if (c.IsDestroyed) return;
        c.RunEnable();
        if (c is Behaviour b) World.CurrentOrNull?.QueueStart(b);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components) if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class =>
        _components.Where(c => !c.IsDestroyed).OfType<T>().ToArray();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && IsLive) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        Collect(this, result, includeInactive);
        return result.ToArray();

        static void Collect(GameObject go, List<T> into, bool inactive)
        {
            if (!inactive && !go._activeInHierarchy && go.IsLive) return;
            foreach (var c in go._components) if (c is T t && !c.IsDestroyed) into.Add(t);
            foreach (var child in go.Transform.Children) Collect(child.GameObject, into, inactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    internal void RemoveComponent(Component c)
    {
        if (!_components.Contains(c)) return;
        if (_activeInHierarchy) c.RunDisable();
        c.RunDestroy();
        _components.Remove(c);
        if (c is Behaviour b) World.CurrentOrNull?.UntrackBehaviour(b);
    }

    // ---- activation ------------------------------------------------------------------------

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        RefreshActive();
    }

    internal void RefreshActive()
    {
        bool parentActive = Transform.Parent?.GameObject._activeInHierarchy ?? IsLive;
        bool now = _activeSelf && parentActive && IsLive && !IsDestroyed;
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        // Callbacks may add components or children; those added meanwhile are handled by their own activation.
        int n = _components.Count;
        if (now)
        {
            for (int i = 0; i < n && i < _components.Count; i++) if (!_components[i].IsDestroyed) WakeComponent(_components[i]);
        }
        else
        {
            for (int i = 0; i < n && i < _components.Count; i++) _components[i].RunDisable();
            World.CurrentOrNull?.Routines.StopAllOn(this);
        }
        var children = Transform.Children;
        int m = children.Count;
        for (int i = 0; i < m && i < children.Count; i++) children[i].GameObject.RefreshActive();
    }

    /// <summary>Sets the active flag without waking anything (copies of prefab trees).</summary>
    internal void SetActiveSilently(bool value) => _activeSelf = value;

    /// <summary>Brings a detached tree into the world: under its live parent, or as a root of the active scene.</summary>
    internal void JoinWorld(World world)
    {
        if (Transform.Parent is { } p) AdoptScene(p.GameObject.Scene);
        else
        {
            var scene = world.Scenes.ActiveSceneForNewObjects;
            AdoptScene(scene);
            scene.AddRoot(this);
        }
        RefreshActive();
    }

    internal void OnParentChanged(Transform? oldParent)
    {
        if (Transform.Parent is { } p)
        {
            if (oldParent is null) Scene?.RemoveRoot(this);
            AdoptScene(p.GameObject.Scene);
        }
        else if (oldParent is not null && oldParent.GameObject.Scene is { } s)
        {
            AdoptScene(s);
            s.AddRoot(this);
        }
        RefreshActive();
        NotifyParentChanged(this);
    }

    /// <summary>
    /// Tells every behaviour at and below <paramref name="go"/>, parents first. Each object's
    /// components, then its children, are copied (into pooled arrays) as the walk reaches them,
    /// since a handler may add, remove or move objects.
    /// </summary>
    private static void NotifyParentChanged(GameObject go)
    {
        int n = go._components.Count;
        if (n > 0)
        {
            var comps = ArrayPool<Component>.Shared.Rent(n);
            go._components.CopyTo(comps);
            try
            {
                for (int i = 0; i < n; i++)
                {
                    if (comps[i] is not Behaviour b || b.IsDestroyed) continue;
                    try { b.OnTransformParentChanged(); }
                    catch (Exception e) { Diagnostics.Log.Exception("Engine", e, $"{b.GetType().Name}.{nameof(Behaviour.OnTransformParentChanged)} on {b.GameObject.Name}"); }
                }
            }
            finally { ArrayPool<Component>.Shared.Return(comps, clearArray: true); }
        }
        var children = go.Transform.Children;
        int m = children.Count;
        if (m == 0) return;
        var copy = ArrayPool<Transform>.Shared.Rent(m);
        for (int i = 0; i < m; i++) copy[i] = children[i];
        try
        {
            for (int i = 0; i < m; i++) NotifyParentChanged(copy[i].GameObject);
        }
        finally { ArrayPool<Transform>.Shared.Return(copy, clearArray: true); }
    }

    private void AdoptScene(Scenes.Scene? scene)
    {
        Scene = scene;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].GameObject.AdoptScene(scene);
    }

    // ---- messages --------------------------------------------------------------------------

    /// <summary>Calls the named method on every behaviour of this object (with one argument or none).</summary>
    public void SendMessage(string method, object? arg = null, bool requireReceiver = false)
    {
        bool received = false;
        foreach (var c in _components.ToArray())
        {
            if (c.IsDestroyed || c is not Behaviour b || !b.IsActiveAndEnabled && IsLive) continue;
            received |= MethodCache.TryCall(c, method, arg);
        }
        if (!received && requireReceiver)
            Diagnostics.Log.Warning("Engine", $"SendMessage {method} on {Name} has no receiver");
    }

    /// <summary>SendMessage on this object and every descendant.</summary>
    public void BroadcastMessage(string method, object? arg = null)
    {
        foreach (var t in Transform.DescendantsAndSelf()) t.GameObject.SendMessage(method, arg);
    }

    // ---- lookup ----------------------------------------------------------------------------

    /// <summary>Finds an active object by path "Root/Child/..." across the loaded scenes.</summary>
    public static GameObject? Find(string path)
    {
        var world = World.CurrentOrNull;
        if (world is null || string.IsNullOrEmpty(path)) return null;
        var trimmed = path.TrimStart('/');
        int slash = trimmed.IndexOf('/');
        string rootName = slash < 0 ? trimmed : trimmed[..slash];
        foreach (var root in world.Scenes.AllRoots())
        {
            if (root.Name != rootName || root.IsDestroyed) continue;
            var t = slash < 0 ? root.Transform : root.Transform.Find(trimmed[(slash + 1)..]);
            if (t is not null && t.GameObject.ActiveInHierarchy) return t.GameObject;
        }
        if (slash < 0)
        {
            // a bare name matches any active object, as game code expects of name lookup
            foreach (var root in world.Scenes.AllRoots())
                foreach (var t in root.Transform.DescendantsAndSelf())
                    if (t.GameObject.Name == rootName && t.GameObject.ActiveInHierarchy && !t.GameObject.IsDestroyed)
                        return t.GameObject;
        }
        return null;
    }

    public static GameObject? FindWithTag(string tag) =>
        World.CurrentOrNull?.Scenes.AllRoots().SelectMany(r => r.Transform.DescendantsAndSelf())
            .Select(t => t.GameObject).FirstOrDefault(g => g.Tag == tag && g.ActiveInHierarchy && !g.IsDestroyed);

    public static T? FindObjectOfType<T>() where T : class =>
        World.CurrentOrNull?.Scenes.AllRoots().Select(r => r.GetComponentInChildren<T>()).FirstOrDefault(c => c is not null);

    // ---- instantiation ---------------------------------------------------------------------

    /// <summary>Copies this tree (components with their fields, references inside the tree remapped).</summary>
    public static GameObject Instantiate(GameObject original, Transform? parent = null, bool worldPositionStays = false) =>
        ObjectCloner.Clone(original, parent, worldPositionStays, null, null);

    public static GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        ObjectCloner.Clone(original, parent, false, position, rotation);

    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        var copy = Instantiate(original.GameObject, parent);
        int index = original.GameObject.Components.ToList().IndexOf(original);
        return (T)copy.Components[index];
    }

    // ---- persistence across scene loads ----------------------------------------------------

    /// <summary>Keeps this root object alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject go)
    {
        var root = go.Transform.Root.GameObject;
        var world = World.CurrentOrNull;
        if (world is null || root.Scene is null) return;
        root.Scene.RemoveRoot(root);
        root.AdoptScene(world.Scenes.Persistent);
        world.Scenes.Persistent.AddRoot(root);
    }

    internal int RootIndex() => Scene?.RootIndexOf(this) ?? 0;
    internal void SetRootIndex(int i) => Scene?.SetRootIndex(this, i);

    internal override void DestroyNow()
    {
        if (IsGone) return;
        IsDestroyed = true;
        foreach (var child in Transform.Children.ToArray()) child.GameObject.DestroyNow();
        bool wasActive = _activeInHierarchy;
        _activeInHierarchy = false;
        World.CurrentOrNull?.Routines.StopAllOn(this);
        foreach (var c in _components.ToArray())
        {
            if (wasActive) c.RunDisable();
            c.IsDestroyed = true;
            c.RunDestroy();
            c.IsGone = true;
            if (c is Behaviour b) World.CurrentOrNull?.UntrackBehaviour(b);
        }
        _components.Clear();
        if (Transform.Parent is null) Scene?.RemoveRoot(this);
        Transform.DetachForDestroy();
        Scene = null;
        IsGone = true;
    }
}
