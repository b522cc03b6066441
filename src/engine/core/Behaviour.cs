using System.Collections;
using Engine.Routines;

namespace Engine.Core;

/// <summary>
/// A component with an enabled switch, per-frame callbacks, timed routines and delayed invocation.
/// Game scripts derive from this and override the callbacks they need.
/// </summary>
public abstract partial class Behaviour : Component
{
    private bool _enabled = true;
    private bool _enabledCalled;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsGone) return;
            if (GameObject.ActiveInHierarchy && Awoken)
            {
                if (!value) RunDisable();
                else
                {
                    RunEnable();
                    // Switched off when its object woke: its Start comes now, before its first update.
                    if (!Started) World.CurrentOrNull?.QueueStart(this);
                }
            }
        }
    }

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    /// <summary>Called after this object or an ancestor moved to another parent.</summary>
    protected internal virtual void OnTransformParentChanged() { }

    internal override void RunAwake()
    {
        base.RunAwake();
        try { Awake(); } catch (Exception e) { Report(e, nameof(Awake)); }
        World.CurrentOrNull?.TrackBehaviour(this);
    }

    internal override void RunEnable()
    {
        if (_enabledCalled || !_enabled) return;
        _enabledCalled = true;
        EnabledChanged(true);
        try { OnEnable(); } catch (Exception e) { Report(e, nameof(OnEnable)); }
    }

    internal override void RunDisable()
    {
        if (!_enabledCalled) return;
        _enabledCalled = false;
        EnabledChanged(false);
        try { OnDisable(); } catch (Exception e) { Report(e, nameof(OnDisable)); }
    }

    /// <summary>Engine kinds that the world lists while enabled (see <see cref="ComponentRegistry{T}"/>) override this.</summary>
    internal virtual void EnabledChanged(bool enabled) { }

    /// <summary>Lists or unlists this behaviour in the current world's registry of <typeparamref name="T"/>.</summary>
    private protected void KeepListed<T>(T self, bool enabled) where T : Behaviour
    {
        if (World.CurrentOrNull is not { } world) return;
        var registry = world.Registry<T>();
        if (enabled) registry.Add(self); else registry.Remove(self);
    }

    internal override void RunDestroy()
    {
        StopAllCoroutines();
        CancelInvoke();
        if (Awoken) { try { OnDestroy(); } catch (Exception e) { Report(e, nameof(OnDestroy)); } }
    }

    internal void RunStart()
    {
        Started = true;
        try { Start(); } catch (Exception e) { Report(e, nameof(Start)); }
    }

    internal void Guard(Action a, string what)
    {
        try { a(); }
        catch (Exception e) { Report(e, what); }
    }

    // The life-cycle calls above catch in place: a delegate per call would allocate for every object made.
    internal void Report(Exception e, string what) =>
        Diagnostics.Log.Exception("Engine", e, $"{GetType().Name}.{what} on {GameObject.Name}");

    // ---- timed routines -------------------------------------------------------------------

    /// <summary>Runs an iterator routine owned by this behaviour; it stops when the behaviour is destroyed or its object deactivated.</summary>
    public Routine StartCoroutine(IEnumerator routine)
    {
        var world = World.Current;
        return world.Routines.Start(this, routine);
    }

    public void StopCoroutine(Routine? routine) => routine?.Stop();

    public void StopAllCoroutines() => World.CurrentOrNull?.Routines.StopAll(this);

    // ---- invoke by name after a delay ---------------------------------------------------------

    /// <summary>Calls the named parameterless method after <paramref name="delay"/> scaled seconds.</summary>
    public void Invoke(string method, float delay) => World.Current.Invokes.Schedule(this, method, delay, -1f);

    public void InvokeRepeating(string method, float delay, float interval) =>
        World.Current.Invokes.Schedule(this, method, delay, interval);

    public void CancelInvoke(string? method = null) => World.CurrentOrNull?.Invokes.Cancel(this, method);

    public bool IsInvoking(string? method = null) => World.CurrentOrNull?.Invokes.IsPending(this, method) ?? false;
}
