namespace Engine.Core;

/// <summary>
/// A piece of behaviour or data on a scene object. Life cycle, in order: Awake (when first active),
/// OnEnable, Start (before the first update), Update / FixedUpdate / LateUpdate every frame,
/// OnDisable, OnDestroy (at the end of the frame that asked for destruction).
/// </summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("component is not attached");
    public Transform Transform => GameObject.Transform;
    public new string Name { get => GameObject.Name; set => GameObject.Name = value; }
    public string Tag { get => GameObject.Tag; set => GameObject.Tag = value; }

    internal void Attach(GameObject go) => _gameObject = go;
    internal bool Awoken;
    internal bool Started;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public bool CompareTag(string tag) => GameObject.Tag == tag;

    public void SendMessage(string method, object? arg = null, bool requireReceiver = false) =>
        GameObject.SendMessage(method, arg, requireReceiver);

    internal virtual void RunAwake() { Awoken = true; }
    internal virtual void RunEnable() { }
    internal virtual void RunDisable() { }
    internal virtual void RunDestroy() { }

    internal override void DestroyNow()
    {
        if (IsGone) return;
        IsDestroyed = true;
        _gameObject?.RemoveComponent(this);
        IsGone = true;
    }
}
