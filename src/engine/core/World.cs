using Engine.Diagnostics;
using Engine.Routines;
using Engine.Scenes;
using Engine.Time;

namespace Engine.Core;

/// <summary>
/// One game world: clocks, scenes, behaviours, routines and the systems of the frame loop.
/// Exactly one world is current in a <see cref="WorldState"/>; tests make a fresh one each.
/// </summary>
public sealed class World : IDisposable
{
    private readonly List<Behaviour?> _behaviours = new();
    private readonly Dictionary<Behaviour, int> _behaviourIndex = new(ReferenceEqualityComparer.Instance);
    private List<Behaviour> _pendingStart = new();
    private List<Behaviour> _startBatch = new();
    private readonly List<(EngineObject Obj, double At)> _delayedDestroy = new();
    private readonly List<EngineObject> _destroyQueue = new();
    private readonly List<WorldSystem> _systems = new();
    private readonly int _maxFixedSteps;
    private int _holes;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Clock = options.Clock ?? new SystemClockSource();
        Time = new WorldTime(Clock);
        Seed = options.Seed;
#pragma warning disable RS0030 // the world owns its one seeded random source
        Random = new Random(options.Seed);
#pragma warning restore RS0030
        DataDirectory = options.DataDirectory ?? DataPaths.DefaultDataDirectory();
        _maxFixedSteps = Math.Max(1, options.MaxFixedStepsPerFrame);
        State = WorldState.Current;
        State.World?.Dispose();
        State.World = this;
        Scenes = new SceneManager(this);
        Routines = new RoutineScheduler(Time);
        Invokes = new InvokeScheduler(Time);
    }

    public static World Current => WorldState.Current.World ?? throw new InvalidOperationException("no world is running");
    public static World? CurrentOrNull => WorldState.Current.World;

    /// <summary>The services and switches this world runs with (the state it was made in).</summary>
    public WorldState State { get; }

    public IClockSource Clock { get; }
    public WorldTime Time { get; }
    public int Seed { get; }

    /// <summary>The world's one random source.</summary>
    public Random Random { get; private set; }

#pragma warning disable RS0030 // the world owns its one seeded random source
    internal void ReSeed(int seed) => Random = new Random(seed);
#pragma warning restore RS0030

    public string DataDirectory { get; }
    public MainThreadQueue MainThread { get; } = new();
    public SceneManager Scenes { get; }
    public RoutineScheduler Routines { get; }
    public InvokeScheduler Invokes { get; }
    public bool IsDisposed { get; private set; }

    /// <summary>Set when something (a window close, a quit call) asks the loop to end.</summary>
    public bool QuitRequested { get; private set; }
    public event Action? Quitting;

    public void RequestQuit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        try { Quitting?.Invoke(); }
        catch (Exception e) { Log.Exception("Engine", e, "quit handler"); }
    }

    // ---- systems ---------------------------------------------------------------------------

    public T AddSystem<T>(T system) where T : WorldSystem
    {
        system.World = this;
        _systems.Add(system);
        _systems.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        return system;
    }

    public T? GetSystem<T>() where T : WorldSystem
    {
        foreach (var s in _systems) if (s is T t) return t;
        return null;
    }

    public IReadOnlyList<WorldSystem> Systems => _systems;

    // ---- registries of enabled behaviours ------------------------------------------------

    private readonly Dictionary<Type, object> _registries = new();

    /// <summary>The enabled behaviours of type <typeparamref name="T"/> that keep themselves listed (cameras, canvases, pointer volumes).</summary>
    public ComponentRegistry<T> Registry<T>() where T : Behaviour
    {
        if (!_registries.TryGetValue(typeof(T), out var r)) _registries[typeof(T)] = r = new ComponentRegistry<T>();
        return (ComponentRegistry<T>)r;
    }

    // ---- the frame loop --------------------------------------------------------------------

    /// <summary>
    /// One frame: input, fixed steps (physics, triggers, fixed updates), updates, routines,
    /// delayed calls, late updates, tweens and layout, drawing, end-of-frame routines, then
    /// deferred destruction and scene switches.
    /// </summary>
    public void Frame()
    {
        if (IsDisposed) return;
        Time.BeginFrame();
        MainThread.Pump();
        RunSystems(Phase.Input);
        RunPendingStarts();

        float fixedDt = Time.FixedDeltaTime;
        int steps = 0;
        while (Time.FixedAccumulator >= fixedDt - 1e-7 && steps < _maxFixedSteps)
        {
            Time.FixedAccumulator -= fixedDt;
            steps++;
            InFixedStep = true;
            foreach (var s in _systems) { try { s.FixedStep(fixedDt); } catch (Exception e) { Log.Exception("Engine", e, $"{s.GetType().Name} fixed step"); } }
            ForEachBehaviour(static b => b.FixedUpdate());
            InFixedStep = false;
            Routines.TickFixed();
        }
        if (steps == _maxFixedSteps && Time.FixedAccumulator > fixedDt) Time.FixedAccumulator = 0;

        ForEachBehaviour(static b => b.Update());
        Routines.TickFrame();
        Invokes.Tick();
        ForEachBehaviour(static b => b.LateUpdate());
        RunSystems(Phase.LateFrame);
        RunSystems(Phase.Draw);
        Routines.TickEndOfFrame();
        FlushDestroyed();
        Scenes.ProcessPending();
        RunSystems(Phase.EndFrame);
        CompactBehaviours();
    }

    /// <summary>True while fixed steps run (physics callbacks, fixed updates).</summary>
    public bool InFixedStep { get; private set; }

    private enum Phase { Input, LateFrame, Draw, EndFrame }

    // A plain loop with a switch: no delegates are made per frame.
    private void RunSystems(Phase phase)
    {
        for (int i = 0; i < _systems.Count; i++)
        {
            var s = _systems[i];
            try
            {
                switch (phase)
                {
                    case Phase.Input: s.Input(); break;
                    case Phase.LateFrame: s.LateFrame(); break;
                    case Phase.Draw: s.Draw(); break;
                    case Phase.EndFrame: s.EndFrame(); break;
                }
            }
            catch (Exception e) { Log.Exception("Engine", e, $"{s.GetType().Name} {phase}"); }
        }
    }

    private void ForEachBehaviour(Action<Behaviour> call)
    {
        int n = _behaviours.Count;
        for (int i = 0; i < n; i++)
        {
            var b = _behaviours[i];
            if (b is null || !b.Started || !b.IsActiveAndEnabled) continue;
            try { call(b); }
            catch (Exception e) { Log.Exception("Engine", e, $"{b.GetType().Name} on {b.GameObject.Name}"); }
        }
    }

    private void RunPendingStarts()
    {
        // Starts may add components that want starting too; those wait for the next pass.
        // The two lists swap roles so that a frame with nothing new to start allocates nothing.
        // A behaviour that is off here is queued again when it is switched on (or its object is),
        // so one that stays off costs nothing frame after frame.
        while (_pendingStart.Count > 0)
        {
            (_startBatch, _pendingStart) = (_pendingStart, _startBatch);
            for (int i = 0; i < _startBatch.Count; i++)
            {
                var b = _startBatch[i];
                if (b.Started || b.IsDestroyed || !b.IsActiveAndEnabled) continue;
                b.RunStart();
            }
            _startBatch.Clear();
        }
    }

    internal void QueueStart(Behaviour b) { if (!b.Started) _pendingStart.Add(b); }

    internal void TrackBehaviour(Behaviour b)
    {
        if (_behaviourIndex.ContainsKey(b)) return;
        _behaviourIndex[b] = _behaviours.Count;
        _behaviours.Add(b);
    }

    internal void UntrackBehaviour(Behaviour b)
    {
        if (!_behaviourIndex.Remove(b, out int i)) return;
        _behaviours[i] = null;
        _holes++;
    }

    private void CompactBehaviours()
    {
        if (_holes < 64 || _holes * 4 < _behaviours.Count) return;
        _behaviours.RemoveAll(static b => b is null);
        _behaviourIndex.Clear();
        for (int i = 0; i < _behaviours.Count; i++) _behaviourIndex[_behaviours[i]!] = i;
        _holes = 0;
    }

    public int BehaviourCount => _behaviourIndex.Count;

    // ---- destruction -----------------------------------------------------------------------

    internal void ScheduleDestroy(EngineObject obj, float delay)
    {
        if (delay > 0) _delayedDestroy.Add((obj, Time.GameTime + delay));
        else _destroyQueue.Add(obj);
    }

    private void FlushDestroyed()
    {
        if (_delayedDestroy.Count > 0)
        {
            for (int i = _delayedDestroy.Count - 1; i >= 0; i--)
            {
                if (Time.GameTime < _delayedDestroy[i].At) continue;
                _destroyQueue.Add(_delayedDestroy[i].Obj);
                _delayedDestroy.RemoveAt(i);
            }
        }
        // Mark first so that everything destroyed this frame reads as gone to the others' OnDestroy.
        foreach (var o in _destroyQueue) o.IsDestroyed = true;
        while (_destroyQueue.Count > 0)
        {
            var batch = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var o in batch) o.DestroyNow();
        }
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        foreach (var root in Scenes.AllRoots().ToArray())
        {
            try { root.DestroyNow(); } catch (Exception e) { Log.Exception("Engine", e, "world teardown"); }
        }
        foreach (var s in _systems) { try { s.Dispose(); } catch (Exception e) { Log.Exception("Engine", e, "system dispose"); } }
        if (State.World == this) State.World = null;
    }
}
