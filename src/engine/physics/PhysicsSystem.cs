using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Core;
using Engine.Diagnostics;

namespace Engine.Physics;

/// <summary>
/// Runs the planar physics of a world. Each fixed step: every active space steps (game-code moves
/// are read from the transforms first, poses are written back after), then the trigger and collision
/// events of all spaces are delivered. Event handlers run outside the library's step, so they may
/// create, destroy, switch and re-parent bodies; the changes take effect at once and show in the
/// next step. The first physics component of a world adds a system if none was added.
/// </summary>
public sealed class PhysicsSystem : WorldSystem
{
    private static readonly ConditionalWeakTable<World, PhysicsSystem> Pending = new();

    private readonly List<SpaceSim> _sims = new();
    private readonly List<PhysicsBody> _homeless = new();
    private List<PhysicsEvent> _events = new();
    private List<PhysicsEvent> _delivering = new();
    private readonly Stack<List<Behaviour>> _receiverLists = new();
    private nkast.Aether.Physics2D.Dynamics.World? _limbo;
    private SpaceSim? _root;
    private bool _simulateOutside;
    private int _serial;
    private int _velocityIterations = 8;
    private int _positionIterations = 3;
    private float _minimumColliderSize = 0.01f;
    private float _speedLimitFactor = 1f;
    private float _simulationScale = 10f;

    public override int Order => -100;

    /// <summary>Velocity solver passes per step (more: stiffer stacks, slower steps).</summary>
    public int VelocityIterations
    {
        get => _velocityIterations;
        set => _velocityIterations = Math.Clamp(value, 1, 100);
    }

    /// <summary>
    /// Cores the ball solver may use (the contact search and the contact passes of a large crowd).
    /// The result of a step is the same at any count; only its time changes.
    /// </summary>
    public int Threads
    {
        get => _threads;
        set => _threads = Math.Clamp(value, 1, 64);
    }

    private int _threads = Math.Clamp(Environment.ProcessorCount, 1, 8);

    /// <summary>Ball contacts solved in the last step, over every space.</summary>
    public int BallContacts
    {
        get
        {
            int n = 0;
            foreach (var sim in _sims) n += sim.Crowd.ContactCount;
            return n;
        }
    }

    /// <summary>Position (overlap) correction passes per step.</summary>
    public int PositionIterations
    {
        get => _positionIterations;
        set => _positionIterations = Math.Clamp(value, 0, 100);
    }

    /// <summary>Smallest radius or side a collider takes (a scale of zero gives this size, never nothing).</summary>
    public float MinimumColliderSize
    {
        get => _minimumColliderSize;
        set => _minimumColliderSize = float.IsFinite(value) ? Math.Clamp(value, 1e-4f, 1f) : _minimumColliderSize;
    }

    /// <summary>
    /// How far a speed-limited body may travel in one step, as a fraction of its smallest collider
    /// (radius of a circle, half the thinner side of a box). 1 keeps a ball from crossing a wall's
    /// surface by more than its radius in a step, so it cannot tunnel without continuous collision.
    /// </summary>
    public float SpeedLimitFactor
    {
        get => _speedLimitFactor;
        set => _speedLimitFactor = float.IsFinite(value) && value > 0f ? value : _speedLimitFactor;
    }

    /// <summary>A world with nothing in it, lent to bodies outside every simulation while their fixtures change.</summary>
    internal nkast.Aether.Physics2D.Dynamics.World Limbo => _limbo ??= new nkast.Aether.Physics2D.Dynamics.World();

    /// <summary>
    /// Simulation units per space unit, for spaces made from now on. The library's fixed margins and
    /// tolerances suit shapes of about 0.1 to 10 of its units, so game-sized balls (radius ~0.1)
    /// are simulated ten times larger: fewer stray contacts, steadier piles, cheaper steps. The
    /// library also moves nothing faster than 2 of its units per step, that is 120 / scale space
    /// units a second at 60 steps a second (12 at the default).
    /// </summary>
    public float SimulationScale
    {
        get => _simulationScale;
        set => _simulationScale = float.IsFinite(value) ? Math.Clamp(value, 0.01f, 1000f) : _simulationScale;
    }

    /// <summary>The next body's place in the order of bodies (taken when a body first joins a simulation).</summary>
    internal int NextSerial() => ++_serial;

    /// <summary>Offset given to each new dynamic body so that bodies made at one point separate in all directions.</summary>
    internal float SpawnJitter => _minimumColliderSize * 0.01f;

    /// <summary>
    /// Simulate bodies that are outside every space in world x/y (with <see cref="Gravity"/>).
    /// Off by default: a body that leaves all spaces stops simulating until it enters one.
    /// </summary>
    public bool SimulateOutsideSpaces
    {
        get => _simulateOutside;
        set
        {
            if (_simulateOutside == value) return;
            _simulateOutside = value;
            if (value)
            {
                _root ??= AddSim(null);
                foreach (var pb in _homeless.ToArray()) Place(pb);
            }
            else if (_root is { } root)
            {
                foreach (var pb in root.Bodies.ToArray()) Place(pb);
            }
        }
    }

    /// <summary>World gravity of the outside-spaces simulation.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    public float GravityScale { get; set; } = 1f;

    /// <summary>Spaces with a simulation, in the order they step.</summary>
    public IReadOnlyList<PhysicsSpace> Spaces => _sims.Where(s => s.Owner is not null).Select(s => s.Owner!).ToArray();

    /// <summary>Colliders of the outside-spaces simulation containing a world point.</summary>
    public List<Collider> OverlapPoint(Vector3 worldPoint, bool includeTriggers = true)
    {
        var list = new List<Collider>();
        _root?.OverlapPoint(worldPoint, list, includeTriggers);
        return list;
    }

    /// <summary>Colliders of the outside-spaces simulation overlapping a world disc.</summary>
    public List<Collider> OverlapCircle(Vector3 worldCenter, float radius, bool includeTriggers = true)
    {
        var list = new List<Collider>();
        _root?.OverlapCircle(worldCenter, radius, list, includeTriggers);
        return list;
    }

    /// <summary>The world's system; one is added (at the start of the next frame) when there is none.</summary>
    internal static PhysicsSystem? For(World? world)
    {
        if (world is null || world.IsDisposed) return null;
        var system = world.GetSystem<PhysicsSystem>();
        if (system is not null) return system;
        if (Pending.TryGetValue(world, out system)) return system;
        // Systems may not be added while the loop walks them (a component can wake inside any
        // phase), so the new system joins at the start of the next frame.
        system = new PhysicsSystem { World = world };
        Pending.AddOrUpdate(world, system);
        var made = system;
        world.MainThread.Post(() =>
        {
            Pending.Remove(world);
            if (world.GetSystem<PhysicsSystem>() is null) world.AddSystem(made);
            else Log.Warning("Physics", "a physics system was added after physics components had made one; theirs is dropped");
        });
        return system;
    }

    // ---- the step -------------------------------------------------------------------------------

    public override void FixedStep(float dt)
    {
        if (!(dt > 0f) || !float.IsFinite(dt)) return;
        for (int i = 0; i < _sims.Count; i++)
        {
            var sim = _sims[i];
            if (!sim.Runnable) continue;
            try { sim.Step(dt, _events); }
            catch (Exception e) { Log.Exception("Physics", e, "step of " + (sim.Owner?.GameObject.Name ?? "outside spaces")); }
        }
        if (_events.Count == 0) return;
        // Handlers may raise more physics work; it shows in the next step.
        // The two event lists swap roles, so delivery reuses them.
        (_delivering, _events) = (_events, _delivering);
        try
        {
            for (int i = 0; i < _delivering.Count; i++) Deliver(_delivering[i]);
        }
        finally { _delivering.Clear(); }
    }

    private void Deliver(in PhysicsEvent e)
    {
        switch (e.Kind)
        {
            case PhysicsEventKind.TriggerEnter:
            case PhysicsEventKind.TriggerStay:
            case PhysicsEventKind.CollisionEnter:
                // Nothing begins or lasts with an object that is going away.
                if (e.A.IsDestroyed || e.B.IsDestroyed) return;
                break;
        }
        Deliver(e.Kind, e.A, e.B, e.ForA);
        Deliver(e.Kind, e.B, e.A, e.ForB);
    }

    private void Deliver(PhysicsEventKind kind, Collider self, Collider other, Collision? info)
    {
        if (self.IsDestroyed) return;
        var go = self.GameObject;
        if (go.IsDestroyed || !go.ActiveInHierarchy) return;
        // A list per delivery under way (a handler may end up delivering too), reused afterwards.
        var receivers = _receiverLists.Count > 0 ? _receiverLists.Pop() : new List<Behaviour>();
        try { Deliver(kind, go, self, other, info, receivers); }
        finally
        {
            receivers.Clear();
            _receiverLists.Push(receivers);
        }
    }

    private static void Deliver(PhysicsEventKind kind, GameObject go, Collider self, Collider other, Collision? info, List<Behaviour> receivers)
    {
        Collect(go, receivers);
        if (self.AttachedRigidbody is { } rb && rb.GameObject != go && !rb.GameObject.IsDestroyed && rb.GameObject.ActiveInHierarchy) Collect(rb.GameObject, receivers);
        foreach (var b in receivers)
        {
            if (b.IsDestroyed || b.GameObject.IsDestroyed || !b.GameObject.ActiveInHierarchy) continue;
            try
            {
                switch (kind)
                {
                    case PhysicsEventKind.TriggerEnter: b.OnTriggerEnter(other); break;
                    case PhysicsEventKind.TriggerStay: b.OnTriggerStay(other); break;
                    case PhysicsEventKind.TriggerExit: b.OnTriggerExit(other); break;
                    case PhysicsEventKind.CollisionEnter: b.OnCollisionEnter(info!); break;
                    case PhysicsEventKind.CollisionExit: b.OnCollisionExit(info!); break;
                }
            }
            catch (Exception ex)
            {
                Log.Exception("Engine", ex, $"{b.GetType().Name}.{kind} on {b.GameObject.Name}");
            }
        }
    }

    private static void Collect(GameObject go, List<Behaviour> into)
    {
        foreach (var c in go.Components)
            if (c is Behaviour b && !b.IsDestroyed) into.Add(b);
    }

    // ---- spaces ---------------------------------------------------------------------------------

    private SpaceSim AddSim(PhysicsSpace? owner)
    {
        var sim = new SpaceSim(this, owner);
        if (_ballReserve > 0) sim.Reserve(_ballReserve);
        _sims.Add(sim);
        return sim;
    }

    private int _ballReserve;

    /// <summary>
    /// Makes room ahead, in every simulation and in those made later, for <paramref name="balls"/>
    /// balls and their contacts, so play that brings them allocates nothing; a level says it when it
    /// loads. Changes no result.
    /// </summary>
    public void ReserveBalls(int balls)
    {
        _ballReserve = Math.Max(0, balls);
        foreach (var sim in _sims) sim.Reserve(_ballReserve);
        // Each ball may begin and end a touch in one step.
        _events.EnsureCapacity(2 * _ballReserve);
        _delivering.EnsureCapacity(2 * _ballReserve);
    }

    private SpaceSim SimOf(PhysicsSpace space)
    {
        space.System = this;
        return space.Sim ??= AddSim(space);
    }

    internal void SpaceEnabled(PhysicsSpace space)
    {
        SimOf(space);
        // Bodies already below (the space came later than they did) move in.
        foreach (var rb in space.GetComponentsInChildren<Rigidbody>())
            if (rb.Body is { } pb) Place(pb);
        foreach (var c in space.GetComponentsInChildren<Collider>())
            if (c.OwnStatic is { } pb) Place(pb);
    }

    internal void SpaceDestroyed(PhysicsSpace space)
    {
        if (space.Sim is not { } sim) return;
        space.Sim = null;
        _sims.Remove(sim);
        // Each body moves to the space above (keeping its world velocity) or leaves the simulation.
        foreach (var pb in sim.Bodies.ToArray()) Place(pb);
        sim.Clear();
    }

    /// <summary>The simulation a body under <paramref name="t"/> belongs to: the nearest space strictly above it.</summary>
    private SpaceSim? ResolveSpace(Transform t)
    {
        for (var p = t.Parent; p is not null; p = p.Parent)
        {
            if (p.GameObject.IsDestroyed) continue;
            var s = p.GameObject.GetComponent<PhysicsSpace>();
            if (s is not null) return SimOf(s);
        }
        return _simulateOutside ? _root ??= AddSim(null) : null;
    }

    /// <summary>The body a collider moves with: the nearest rigid body at or above it, not beyond its space.</summary>
    private static Rigidbody? ResolveRigidbody(Collider c)
    {
        var start = c.Transform;
        for (var t = start; t is not null; t = t.Parent)
        {
            if (t != start && t.GameObject.GetComponent<PhysicsSpace>() is not null) return null;
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb is not null) return rb;
        }
        return null;
    }

    /// <summary>Puts a body into the simulation it belongs to now, keeping its world position and velocity.</summary>
    internal void Place(PhysicsBody? pb)
    {
        if (pb is null) return;
        bool wants = pb.WantsSimulation;
        var target = wants ? ResolveSpace(pb.Transform) : null;
        if (target != pb.Space)
        {
            Vector3? velocity = null;
            float spin = 0f;
            if (pb.Space is { } old)
            {
                if (wants) { velocity = pb.WorldVelocity(); spin = pb.AngularVelocity; }
                old.Remove(pb);
            }
            if (!wants) pb.PendingWorldVelocity = null;
            if (target is not null) target.Add(pb, velocity, spin);
            else if (velocity is { } v) pb.PendingWorldVelocity = v;
        }
        bool homeless = wants && pb.Space is null;
        if (homeless != pb.Homeless)
        {
            pb.Homeless = homeless;
            if (homeless) _homeless.Add(pb); else _homeless.Remove(pb);
        }
    }

    // ---- rigid bodies ---------------------------------------------------------------------------

    private PhysicsBody BodyOf(Rigidbody rb)
    {
        rb.System = this;
        return rb.Body ??= new PhysicsBody(this, rb.Transform, rb, null);
    }

    internal void RigidbodyEnabled(Rigidbody rb)
    {
        var pb = BodyOf(rb);
        // Colliders that woke before this body (or were static until now) join it.
        AttachColliders(rb.GameObject, rb, pb);
        pb.ApplyKind();
        Place(pb);
    }

    /// <summary>The colliders at and below <paramref name="go"/> that move with <paramref name="rb"/>, in tree order, walked without collecting them.</summary>
    private void AttachColliders(GameObject go, Rigidbody rb, PhysicsBody pb)
    {
        if (!go.ActiveInHierarchy && go.IsLive) return;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Collider { IsDestroyed: false } c && c.Awoken && c.IsActiveAndEnabled && ResolveRigidbody(c) == rb) Attach(c, pb);
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) AttachColliders(children[i].GameObject, rb, pb);
    }

    internal void RigidbodyDisabled(Rigidbody rb) => Place(rb.Body);

    internal void RigidbodyDestroyed(Rigidbody rb)
    {
        if (rb.Body is not { } pb) return;
        Place(pb);
        // The library body is dropped; colliders that stay on (the body alone was removed) become static or join an ancestor's body.
        foreach (var c in pb.Colliders.ToArray())
        {
            pb.ForgetCollider(c);
            if (c.IsActiveAndEnabled) ColliderEnabled(c);
        }
        rb.Body = null;
    }

    // ---- colliders ------------------------------------------------------------------------------

    internal void ColliderEnabled(Collider c)
    {
        c.System = this;
        var rb = ResolveRigidbody(c);
        if (rb is not null)
        {
            Attach(c, BodyOf(rb));
            return;
        }
        var own = c.OwnStatic ??= new PhysicsBody(this, c.Transform, null, c);
        Attach(c, own);
        Place(own);
    }

    internal void ColliderDisabled(Collider c)
    {
        if (c.Attached is { } pb)
        {
            pb.RemoveCollider(c);
            pb.WakeUp();
        }
        if (c.OwnStatic is { } own) Place(own);
    }

    internal void ColliderMoved(Collider c)
    {
        var rb = ResolveRigidbody(c);
        var wanted = rb is not null ? BodyOf(rb) : c.OwnStatic ??= new PhysicsBody(this, c.Transform, null, c);
        if (c.Attached != wanted) Attach(c, wanted);
        else if (c.Transform != wanted.Transform) wanted.RebuildCollider(c);
        if (c.OwnStatic is { } own) Place(own);
    }

    private void Attach(Collider c, PhysicsBody pb)
    {
        if (c.Attached == pb) return;
        var previous = c.Attached;
        pb.AddCollider(c);
        previous?.WakeUp();
        // A collider that joins a rigid body leaves its own static body behind.
        if (previous is not null && previous == c.OwnStatic) Place(previous);
        pb.WakeUp();
    }

    public override void Dispose()
    {
        foreach (var sim in _sims) sim.Clear();
        _sims.Clear();
        _homeless.Clear();
        _events.Clear();
        _root = null;
    }
}
