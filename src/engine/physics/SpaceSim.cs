using System.Numerics;
using Engine.Core;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using Vector3 = System.Numerics.Vector3;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AetherCollision = nkast.Aether.Physics2D.Collision.Collision;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using BodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using Contact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;
using Fixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using SolverIterations = nkast.Aether.Physics2D.Dynamics.SolverIterations;
using Transform = Engine.Core.Transform;
using Vector2 = System.Numerics.Vector2;

namespace Engine.Physics;

/// <summary>
/// The simulation of one space: a library world whose coordinates are the space transform's local
/// x/y times <see cref="Scale"/> ("simulation units"). Each step reads game-code moves from the
/// transforms, turns world gravity into the frame, steps, writes poses back and works out which
/// overlaps began, continue and ended.
/// </summary>
internal sealed class SpaceSim
{
    private const float PositionTolerance = 1e-5f;
    private const float AngleTolerance = 1e-5f;

    // Broad-phase grid cell and fat-box margin in simulation units (a game ball is about 2 across).
    private const float BroadPhaseCell = 4f;
    private const float BroadPhaseMargin = 0.1f;

    public readonly PhysicsSystem System;
    public readonly PhysicsSpace? Owner;
    public readonly AWorld World;
    public readonly List<PhysicsBody> Bodies = new();

    /// <summary>The balls, simulated apart from the library's world.</summary>
    public readonly BallCrowd Crowd;

    /// <summary>Simulation units per local unit.</summary>
    public readonly float Scale;

    // The frame as sampled by the last step and by the last step of an earlier frame, with game times.
    private Matrix4x4 _stepFrame = Matrix4x4.Identity;
    private Matrix4x4 _prevStepFrame = Matrix4x4.Identity;
    private double _stepTime;
    private double _prevStepTime;
    private bool _frameKnown;
    private float _stepDt = 1f / 60f;
    private AVector2 _gravity;
    private bool _gravityKnown;
    private int _steps;

    private List<TrackedPair> _pairs = new();
    private List<TrackedPair> _nextPairs = new();
    private HashSet<long> _keys = new();
    private HashSet<long> _nextKeys = new();
    private readonly List<PhysicsBody> _watched = new();
    private readonly List<(Contact Contact, AVector2 VelocityA, AVector2 VelocityB)> _impacts = new();

    // One-entry cache of a parent's matrix relative to the frame (siblings come in runs).
    private Transform? _chainParent;
    private int _chainVersion;
    private Matrix4x4 _chain;
    private bool _chainIdentity;
    private bool _chainInverseReady;
    private Matrix4x4 _chainInverse;
    private Quaternion _chainRotationInverse;

    // Query state (reused delegates, no allocation per query).
    private readonly nkast.Aether.Physics2D.Dynamics.QueryReportFixtureDelegate _pointQuery;
    private readonly nkast.Aether.Physics2D.Dynamics.QueryReportFixtureDelegate _circleQuery;
    private readonly CircleShape _probe = new(1f, 0f);
    private AVector2 _queryPoint;
    private ATransform _queryTransform;
    private bool _queryTriggers;
    private List<Collider>? _queryResults;

    public SpaceSim(PhysicsSystem system, PhysicsSpace? owner)
    {
        System = system;
        Owner = owner;
        Scale = system.SimulationScale;
        World = new AWorld(new GridBroadPhase(BroadPhaseCell, BroadPhaseMargin)) { Tag = this };
        _pointQuery = PointQuery;
        _circleQuery = CircleQuery;
        World.ContactManager.BeginContact = OnBeginContact;
        Crowd = new BallCrowd(this);
    }

    /// <summary>Notes the velocities at the moment of impact (the solver changes them later in the step).</summary>
    private bool OnBeginContact(Contact c)
    {
        if (c.FixtureA.IsSensor || c.FixtureB.IsSensor) return true;
        if (c.FixtureA.Tag is Collider a && c.FixtureB.Tag is Collider b && (a.ReportsCollisions || b.ReportsCollisions))
            _impacts.Add((c, c.FixtureA.Body.LinearVelocity, c.FixtureB.Body.LinearVelocity));
        return true;
    }

    public Matrix4x4 FrameNow => Owner is null ? Matrix4x4.Identity : Owner.Transform.LocalToWorld;

    public Vector2 LocalGravity => new(_gravity.X / Scale, _gravity.Y / Scale);

    public bool Runnable => Owner is null ? System.SimulateOutsideSpaces : Owner.IsActiveAndEnabled;

    public Matrix4x4 InverseOf(in Matrix4x4 m) => Matrix4x4.Invert(m, out var inv) ? inv : Matrix4x4.Identity;

    private Vector3 WorldGravity => Owner is null ? System.Gravity * System.GravityScale : Owner.Gravity * Owner.GravityScale;

    /// <summary>
    /// Velocity of a frame-fixed point due to the frame's own motion: the change since the last
    /// step when the frame has moved since, otherwise the change over the last step.
    /// </summary>
    public Vector3 FrameVelocity(Vector3 local, in Matrix4x4 now)
    {
        if (!_frameKnown) return Vector3.Zero;
        Matrix4x4 a, b;
        double seconds;
        if (now != _stepFrame)
        {
            a = _stepFrame;
            b = now;
            // Moved since the last step: over the time since that step's frame, or this frame's length.
            seconds = GameTime - _stepTime;
            if (seconds <= 0) seconds = System.World?.Time.DeltaTime ?? 0f;
        }
        else
        {
            a = _prevStepFrame;
            b = _stepFrame;
            seconds = _stepTime - _prevStepTime;
        }
        if (a == b) return Vector3.Zero;
        if (seconds <= 1e-6) seconds = _stepDt;
        var v = (Vector3.Transform(local, b) - Vector3.Transform(local, a)) / (float)seconds;
        return PlanarMath.IsFinite(v) ? v : Vector3.Zero;
    }

    private double GameTime => System.World?.Time.GameTime ?? 0;

    // ---- membership -----------------------------------------------------------------------------

    public void Add(PhysicsBody pb, Vector3? worldVelocity, float angularVelocity)
    {
        pb.Space = this;
        pb.IndexInSpace = Bodies.Count;
        Bodies.Add(pb);

        var t = pb.Transform;
        var m = Relative(t);
        PlanarMath.Decompose(m, out var pos, out float angle, out var scale);
        Remember(pb, t);
        pb.RelPosition = new Vector3(pos.X * Scale, pos.Y * Scale, pos.Z);
        pb.RelAngle = angle;
        pb.SetRest(PlanarMath.RotationOf(m), angle);
        pb.RelScale = scale;
        pb.RefreshShapes();

        var p = new AVector2(pb.RelPosition.X, pb.RelPosition.Y);
        bool first = !pb.EverPlaced;
        if (first) pb.Serial = System.NextSerial();
        if (first && pb.Kind == BodyKind.Dynamic) p += Jitter(pb.Serial, System.SpawnJitter * Scale);
        if (BallCrowd.Fits(pb))
        {
            // A new body wakes the balls it joins, whether its shapes came before it or after it.
            if (first) Crowd.WakeAll();
            Crowd.Add(pb, p, angle, AVector2.Zero, 0f, awake: true);
        }
        else
        {
            pb.Body.Position = p;
            pb.Body.Rotation = angle;
            pb.Body.LinearVelocity = AVector2.Zero;
            pb.Body.AngularVelocity = 0f;
            World.Add(pb.Body);
        }
        pb.ApplyKind();
        pb.SyncedVersion = t.Version;
        pb.EverPlaced = true;

        var v = worldVelocity ?? pb.PendingWorldVelocity;
        pb.PendingWorldVelocity = null;
        if (v is { } vel) pb.SetWorldVelocity(vel);
        if (pb.Body.BodyType != BodyType.Static) pb.AngularVelocity = angularVelocity;
        pb.WakeUp();
    }

    /// <summary>Moves a body between the crowd and the library when a change made it fit or not fit the crowd.</summary>
    public void Reconsider(PhysicsBody pb)
    {
        if (pb.Space != this) return;
        bool inCrowd = pb.Crowd == Crowd;
        bool inWorld = pb.Body.World == World;
        if (!inCrowd && !inWorld) return;
        bool fits = BallCrowd.Fits(pb);
        if (fits && inCrowd)
        {
            Crowd.Refresh(pb);
            return;
        }
        if (!fits && inWorld) return;
        if (fits)
        {
            var body = pb.Body;
            var p = body.Position;
            float a = body.Rotation;
            var v = body.LinearVelocity;
            float w = body.AngularVelocity;
            bool awake = body.Awake;
            World.Remove(body);
            Crowd.Add(pb, p, a, v, w, awake);
        }
        else
        {
            int i = pb.CrowdIndex;
            var p = Crowd.Position(i);
            float a = Crowd.Angle(i);
            var v = Crowd.Velocity(i);
            float w = Crowd.Spin(i);
            bool awake = Crowd.IsAwake(i);
            Crowd.Remove(pb);
            var body = pb.Body;
            body.Position = p;
            body.Rotation = a;
            World.Add(body);
            pb.ApplyKind();
            if (body.BodyType != BodyType.Static)
            {
                body.LinearVelocity = v;
                body.AngularVelocity = w;
                body.Awake = awake;
            }
        }
    }

    public void Remove(PhysicsBody pb)
    {
        if (pb.Space != this) return;
        pb.WakeTouching();
        if (pb.Crowd == Crowd) Crowd.Remove(pb);
        else if (pb.Body.World == World) World.Remove(pb.Body);
        int i = pb.IndexInSpace;
        int last = Bodies.Count - 1;
        if (i >= 0 && i <= last && Bodies[i] == pb)
        {
            Bodies[i] = Bodies[last];
            Bodies[i].IndexInSpace = i;
            Bodies.RemoveAt(last);
        }
        pb.Space = null;
        pb.IndexInSpace = -1;
        pb.HasMoveTarget = pb.HasMoveAngle = pb.MovedThisStep = false;
    }

    private static AVector2 Jitter(int serial, float size)
    {
        // A tiny, reproducible offset so that bodies made at one point get distinct contact normals.
        uint h = (uint)serial * 2654435761u;
        h ^= h >> 15; h *= 2246822519u; h ^= h >> 13;
        float a = (h & 0xFFFF) / 65536f * 2f * MathF.PI;
        return new AVector2(MathF.Cos(a) * size, MathF.Sin(a) * size);
    }

    // ---- pose relative to the frame -------------------------------------------------------------

    private bool IsFrameParent(Transform? p) => Owner is null ? p is null : p == Owner.Transform;

    private Matrix4x4 ParentChain(Transform? parent)
    {
        if (parent is null || IsFrameParent(parent)) return Matrix4x4.Identity;
        if (parent == _chainParent && parent.Version == _chainVersion) return _chain;
        _chainParent = parent;
        _chainVersion = parent.Version;
        _chain = Owner is null ? parent.LocalToWorld : PlanarMath.ChainTo(parent, Owner.Transform);
        _chainIdentity = _chain.IsIdentity;
        _chainInverseReady = false;
        return _chain;
    }

    private void EnsureChainInverse()
    {
        if (_chainInverseReady) return;
        _chainInverse = InverseOf(_chain);
        _chainRotationInverse = Quaternion.Inverse(PlanarMath.RotationOf(_chain));
        _chainInverseReady = true;
    }

    private Matrix4x4 Relative(Transform t)
    {
        var parent = t.Parent;
        return IsFrameParent(parent) ? t.LocalMatrix : t.LocalMatrix * ParentChain(parent);
    }

    private void Remember(PhysicsBody pb, Transform t)
    {
        pb.LastParent = t.Parent;
        pb.LastParentChain = ParentChain(t.Parent);
        pb.LastLocalPosition = t.LocalPosition;
        pb.LastLocalRotation = t.LocalRotation;
        pb.LastLocalScale = t.LocalScale;
    }

    /// <summary>Reads a pose that game code changed: teleports the body and resizes its shapes.</summary>
    private void ReadMoved(PhysicsBody pb)
    {
        var t = pb.Transform;
        var m = Relative(t);
        PlanarMath.Decompose(m, out var pos, out float angle, out var scale);
        Remember(pb, t);
        if (!PlanarMath.IsFinite(pos) || !float.IsFinite(angle)) return;

        float turn = PlanarMath.DeltaAngle(pb.RelAngle, angle);
        var sim = new Vector2(pos.X * Scale, pos.Y * Scale);
        var d = new Vector2(sim.X - pb.RelPosition.X, sim.Y - pb.RelPosition.Y);
        float tol = PositionTolerance * (Scale + Math.Abs(sim.X) + Math.Abs(sim.Y));
        if (d.LengthSquared() > tol * tol || Math.Abs(turn) > AngleTolerance)
        {
            float current = pb.SimAngle;
            float newAngle = current + PlanarMath.DeltaAngle(current, angle);
            var p = new AVector2(sim.X, sim.Y);
            if (pb.Crowd is { } crowd) crowd.Teleport(pb.CrowdIndex, p, newAngle);
            else pb.Body.SetTransformIgnoreContacts(ref p, newAngle);
            pb.RelAngle = newAngle;
            pb.SetRest(PlanarMath.RotationOf(m), newAngle);
            pb.RelPosition = new Vector3(sim, pos.Z);
            pb.WakeUp();
        }
        pb.RelPosition.Z = pos.Z;

        var ds = scale - pb.RelScale;
        float stol = 1e-5f * (1f + Math.Max(scale.X, scale.Y));
        if (Math.Abs(ds.X) > stol || Math.Abs(ds.Y) > stol)
        {
            pb.RelScale = scale;
            pb.RefreshShapes();
        }
    }

    // ---- the step -------------------------------------------------------------------------------

    public void Step(float dt, List<PhysicsEvent> events)
    {
        var frame = FrameNow;
        double now = GameTime;
        if (!_frameKnown)
        {
            _prevStepFrame = frame;
            _prevStepTime = now;
        }
        else if (now > _stepTime)
        {
            // Game code moves the frame between frames, so its motion is measured frame to frame
            // (a frame may run no step, or two).
            _prevStepFrame = _stepFrame;
            _prevStepTime = _stepTime;
        }
        _stepFrame = frame;
        _stepTime = now;
        _frameKnown = true;
        _stepDt = dt;

        var g3 = Vector3.TransformNormal(WorldGravity, InverseOf(frame));
        var g = PlanarMath.IsFinite(g3) ? new AVector2(g3.X * Scale, g3.Y * Scale) : AVector2.Zero;
        bool gravityChanged = !_gravityKnown || g != _gravity;
        if (gravityChanged)
        {
            World.Gravity = g;
            _gravity = g;
            _gravityKnown = true;
            Crowd.WakeAll();
        }

        _steps++;
        float invDt = 1f / dt;
        Crowd.BeginStep();
        try
        {
            StepBodies(dt, invDt, events, gravityChanged);
        }
        finally
        {
            Crowd.EndStep();
        }
    }

    private void StepBodies(float dt, float invDt, List<PhysicsEvent> events, bool gravityChanged)
    {
        int bullets = 0;
        int n = Bodies.Count;
        bool split = ShareOut(n, _syncBalls ??= SyncBalls);
        for (int i = 0; i < n; i++)
        {
            if (split && !_later[i]) continue;
            var pb = Bodies[i];
            SyncIn(pb, invDt, gravityChanged);
            if (pb.Body.IsBullet) bullets++;
        }

        nkast.Aether.Physics2D.Settings.ContinuousPhysics = bullets > 0;
        var iterations = new SolverIterations
        {
            VelocityIterations = System.VelocityIterations,
            PositionIterations = System.PositionIterations,
            TOIVelocityIterations = 8,
            TOIPositionIterations = 20,
            AutoClearForces = true,
        };
        _impacts.Clear();
        World.Step(dt, ref iterations);
        // The balls after the rest of the world, meeting its bodies where this step left them.
        Crowd.Step(dt, _gravity, System.SpeedLimitFactor, System.VelocityIterations, System.PositionIterations);
        WriteBackAll();
        CollectPairs(events);
    }

    /// <summary>Takes in what game code did to the transforms since the last step (queries want it too).</summary>
    public void SyncPoses()
    {
        for (int i = 0; i < Bodies.Count; i++) SyncPose(Bodies[i]);
    }

    /// <summary>True when the transform's version moved but not its pose relative to the frame (an ancestor outside the frame moved).</summary>
    private bool Unmoved(PhysicsBody pb, Transform t)
    {
        var parent = t.Parent;
        return parent == pb.LastParent
            && t.LocalPosition == pb.LastLocalPosition
            && t.LocalRotation == pb.LastLocalRotation
            && t.LocalScale == pb.LastLocalScale
            && ParentChain(parent) == pb.LastParentChain;
    }

    private void SyncPose(PhysicsBody pb)
    {
        var t = pb.Transform;
        if (t.Version != pb.SyncedVersion)
        {
            if (!Unmoved(pb, t)) ReadMoved(pb);
            pb.SyncedVersion = t.Version;
        }
        var colliders = pb.Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.Transform != t && c.Transform.Version != c.SyncedVersion)
            {
                c.SyncedVersion = c.Transform.Version;
                pb.RefreshShapes();
            }
        }
    }

    /// <summary>Whether anyone listens to the body's touches (a trigger, or a behaviour with collision callbacks).</summary>
    private bool Watched(PhysicsBody pb)
    {
        var colliders = pb.Colliders;
        bool watched = false;
        // Behaviours added later may listen for collisions; looked for every few steps (staggered).
        bool look = ((_steps + pb.Serial) & 7) == 0;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (look || c.ComponentsSeen < 0)
            {
                int n = c.GameObject.Components.Count;
                if (pb.Rigidbody is { } owner && owner.GameObject != c.GameObject) n += owner.GameObject.Components.Count << 16;
                if (n != c.ComponentsSeen)
                {
                    c.ComponentsSeen = n;
                    c.ReportsCollisions = CallbackTable.WantsCollisions(c.GameObject)
                        || (pb.Rigidbody is { } r && r.GameObject != c.GameObject && CallbackTable.WantsCollisions(r.GameObject));
                }
            }
            watched |= c.IsTrigger || c.ReportsCollisions;
        }
        return watched;
    }

    private void SyncIn(PhysicsBody pb, float invDt, bool wake)
    {
        SyncPose(pb);
        bool watched = Watched(pb);
        if (pb.Crowd is { } crowd)
        {
            // A ball's touches come from the crowd; it only needs to know whether anyone listens.
            crowd.SetReports(pb.CrowdIndex, watched);
            return;
        }
        if (watched) _watched.Add(pb);

        var body = pb.Body;
        switch (body.BodyType)
        {
            case BodyType.Dynamic:
                {
                    if (wake && !body.Awake) body.Awake = true;
                    if (!body.Awake || !body.Enabled) break;
                    var rb = pb.Rigidbody!;
                    if (rb.GravityScale != 1f && rb.GravityScale != 0f)
                        body.ApplyForce(_gravity * (rb.GravityScale * body.Mass), body.WorldCenter);
                    if (rb.LimitSpeed && !body.IsBullet)
                    {
                        float cap = rb.MaxSpeed > 0f ? rb.MaxSpeed * Scale : pb.SpeedLimitLength * System.SpeedLimitFactor * invDt;
                        if (cap > 0f)
                        {
                            var v = body.LinearVelocity;
                            float sq = v.LengthSquared();
                            if (sq > cap * cap) body.LinearVelocity = v * (cap / MathF.Sqrt(sq));
                        }
                    }
                    break;
                }
            case BodyType.Kinematic:
                {
                    if (pb.HasMoveTarget)
                    {
                        var p = body.Position;
                        body.LinearVelocity = new AVector2((pb.MoveTarget.X - p.X) * invDt, (pb.MoveTarget.Y - p.Y) * invDt);
                        pb.HasMoveTarget = false;
                        pb.MovedThisStep = true;
                    }
                    if (pb.HasMoveAngle)
                    {
                        body.AngularVelocity = PlanarMath.DeltaAngle(body.Rotation, pb.MoveAngle) * invDt;
                        pb.HasMoveAngle = false;
                        pb.MovedThisStep = true;
                    }
                    break;
                }
        }
    }

    /// <summary>
    /// Runs <paramref name="work"/> over the first <paramref name="n"/> bodies on the step's cores
    /// when the crowd splits its step and its balls share one parent; true when it did, and then
    /// <c>_later</c> marks the bodies it left for the caller's pass in order.
    /// </summary>
    private bool ShareOut(int n, Action<int, int> work)
    {
        if (!Crowd.Splits || !ShareCrowdParent()) return false;
        if (_later.Length < n) _later = new bool[Math.Max(n, _later.Length * 2)];
        Crowd.ForBlocks(n, work);
        return true;
    }

    private void WriteBackAll()
    {
        int n = Bodies.Count;
        bool split = ShareOut(n, _writeBackBalls ??= WriteBackBalls);
        for (int i = 0; i < n; i++)
        {
            if (split && !_later[i]) continue;
            var pb = Bodies[i];
            if (pb.Crowd is { } crowd)
            {
                crowd.Pose(pb.CrowdIndex, out var p, out float a, out float cos, out float sin);
                WriteBack(pb, new AVector2(p.X, p.Y), a, cos, sin);
                continue;
            }
            var body = pb.Body;
            if (pb.MovedThisStep)
            {
                body.LinearVelocity = AVector2.Zero;
                body.AngularVelocity = 0f;
                pb.MovedThisStep = false;
            }
            if (body.BodyType == BodyType.Static) continue;
            body.GetTransform(out var xf);
            WriteBack(pb, xf.p, body.Rotation, xf.q.R, xf.q.i);
        }
    }

    // ---- balls in parallel ------------------------------------------------------------------------
    //
    // The balls of a crowd stepped over cores are read in and written back on the same cores: a
    // ball that is a leaf under the crowd's one parent, with its one collider on its own object,
    // reads and writes only its own transform, body and collider, and its parent's chain comes
    // from the cache, filled before. A ball that game code moved, and every other body, is done
    // in order after them, as before.

    private bool[] _later = [];
    private Transform? _crowdParent;
    private Action<int, int>? _syncBalls, _writeBackBalls;

    private bool ShareCrowdParent()
    {
        _crowdParent = null;
        foreach (var pb in Bodies)
        {
            if (pb.Crowd is null) continue;
            var parent = pb.Transform.Parent;
            if (parent is null) return false;
            if (!IsFrameParent(parent))
            {
                ParentChain(parent);
                if (!_chainIdentity) EnsureChainInverse();
            }
            _crowdParent = parent;
            return true;
        }
        return false;
    }

    private bool Alone(PhysicsBody pb)
    {
        var t = pb.Transform;
        return pb.Crowd is not null && t.Parent == _crowdParent && t.ChildCount == 0 && t.GetType() == typeof(Transform)
            && pb.Colliders.Count == 1 && pb.Colliders[0].Transform == t;
    }

    private void SyncBalls(int lo, int hi)
    {
        for (int i = lo; i < hi; i++)
        {
            var pb = Bodies[i];
            var t = pb.Transform;
            bool alone = Alone(pb) && (t.Version == pb.SyncedVersion || Unmoved(pb, t));
            _later[i] = !alone;
            if (!alone) continue;
            pb.SyncedVersion = t.Version;
            pb.Crowd!.SetReports(pb.CrowdIndex, Watched(pb));
        }
    }

    private void WriteBackBalls(int lo, int hi)
    {
        for (int i = lo; i < hi; i++)
        {
            var pb = Bodies[i];
            bool alone = Alone(pb);
            _later[i] = !alone;
            if (!alone) continue;
            pb.Crowd!.Pose(pb.CrowdIndex, out var p, out float a, out float cos, out float sin);
            WriteBack(pb, new AVector2(p.X, p.Y), a, cos, sin);
        }
    }

    private void WriteBack(PhysicsBody pb, AVector2 p, float a, float cos, float sin)
    {
        bool moved = p.X != pb.RelPosition.X || p.Y != pb.RelPosition.Y;
        bool turned = a != pb.RelAngle;
        if (!moved && !turned) return;
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(a)) return;

        var t = pb.Transform;
        var parent = t.Parent;
        bool direct = IsFrameParent(parent);
        if (!direct)
        {
            ParentChain(parent);
            direct = _chainIdentity;
            if (!direct) EnsureChainInverse();
        }
        if (moved)
        {
            var rel = new Vector3(p.X / Scale, p.Y / Scale, pb.RelPosition.Z);
            t.LocalPosition = direct ? rel : Vector3.Transform(rel, _chainInverse);
            pb.RelPosition = new Vector3(p.X, p.Y, pb.RelPosition.Z);
        }
        if (turned)
        {
            // The turn since the rest pose, from the body's own cosine and sine (no trigonometry):
            // Δ = angle − rest as a unit complex number, then its half angle for the quaternion.
            float c = cos * pb.RestCos + sin * pb.RestSin;
            float s = sin * pb.RestCos - cos * pb.RestSin;
            float w = MathF.Sqrt(MathF.Max(0f, (1f + c) * 0.5f));
            float z = w > 0.5f ? s / (2f * w) : MathF.CopySign(MathF.Sqrt(MathF.Max(0f, (1f - c) * 0.5f)), s);
            var q = new Quaternion(0f, 0f, z, w);
            if (!pb.RestIsIdentity) q *= pb.RestRotation;
            t.LocalRotation = direct ? q : _chainRotationInverse * q;
            pb.RelAngle = a;
        }
        pb.LastParent = parent;
        pb.LastParentChain = IsFrameParent(parent) ? Matrix4x4.Identity : _chain;
        pb.LastLocalPosition = t.LocalPosition;
        pb.LastLocalRotation = t.LocalRotation;
        pb.LastLocalScale = t.LocalScale;
        pb.SyncedVersion = t.Version;
        var colliders = pb.Colliders;
        for (int i = 0; i < colliders.Count; i++) colliders[i].SyncedVersion = colliders[i].Transform.Version;
    }

    // ---- overlap bookkeeping --------------------------------------------------------------------

    private static long PairKey(Collider a, Collider b, bool trigger)
    {
        int lo = Math.Min(a.Id, b.Id), hi = Math.Max(a.Id, b.Id);
        long key = ((long)lo << 32) | (uint)hi;
        return trigger ? key | long.MinValue : key;
    }

    private void CollectPairs(List<PhysicsEvent> events)
    {
        _nextPairs.Clear();
        _nextKeys.Clear();
        // Only bodies with a trigger or a collision listener can be part of a reported pair; walking
        // their contacts is far cheaper than walking every contact of a crowded space.
        for (int i = 0; i < _watched.Count; i++)
        {
            for (var edge = _watched[i].Body.ContactList; edge is not null; edge = edge.Next)
            {
                var c = edge.Contact;
                if (!c.IsTouching) continue;
                if (c.FixtureA.Tag is not Collider ca || c.FixtureB.Tag is not Collider cb) continue;
                bool trigger = c.FixtureA.IsSensor || c.FixtureB.IsSensor;
                if (!trigger && !ca.ReportsCollisions && !cb.ReportsCollisions) continue;
                long key = PairKey(ca, cb, trigger);
                if (!_nextKeys.Add(key)) continue;
                _nextPairs.Add(new TrackedPair(key, ca, cb, trigger, c));
            }
        }
        _watched.Clear();
        var hits = Crowd.Hits;
        for (int i = 0; i < hits.Count; i++)
        {
            var h = hits[i];
            long key = PairKey(h.A, h.B, h.Trigger);
            if (!_nextKeys.Add(key)) continue;
            _nextPairs.Add(new TrackedPair(key, h.A, h.B, h.Trigger, null, i));
        }

        foreach (var old in _pairs)
        {
            if (_nextKeys.Contains(old.Key)) continue;
            if (old.Trigger) events.Add(new PhysicsEvent(PhysicsEventKind.TriggerExit, old.A, old.B, null, null));
            else events.Add(new PhysicsEvent(PhysicsEventKind.CollisionExit, old.A, old.B, ExitInfo(old.B, old.A), ExitInfo(old.A, old.B)));
        }
        for (int i = 0; i < _nextPairs.Count; i++)
        {
            var p = _nextPairs[i];
            bool known = _keys.Contains(p.Key);
            if (p.Trigger)
                events.Add(new PhysicsEvent(known ? PhysicsEventKind.TriggerStay : PhysicsEventKind.TriggerEnter, p.A, p.B, null, null));
            else if (!known)
                EnterInfo(p, events);
            _nextPairs[i] = p with { Contact = null, Hit = -1 };
        }

        (_pairs, _nextPairs) = (_nextPairs, _pairs);
        (_keys, _nextKeys) = (_nextKeys, _keys);
    }

    private void EnterInfo(in TrackedPair p, List<PhysicsEvent> events)
    {
        if (p.Hit >= 0)
        {
            // A ball's touch: the normal points from A to B, velocities are from before the solve.
            var h = Crowd.Hits[p.Hit];
            var hn = Vector3.TransformNormal(new Vector3(h.Normal.X, h.Normal.Y, 0), _stepFrame);
            if (hn.LengthSquared() > 0) hn = Vector3.Normalize(hn);
            var hp = Vector3.Transform(new Vector3(h.Point.X / Scale, h.Point.Y / Scale, 0), _stepFrame);
            var ha = Vector3.TransformNormal(new Vector3(h.VelocityA.X / Scale, h.VelocityA.Y / Scale, 0), _stepFrame);
            var hb = Vector3.TransformNormal(new Vector3(h.VelocityB.X / Scale, h.VelocityB.Y / Scale, 0), _stepFrame);
            events.Add(new PhysicsEvent(PhysicsEventKind.CollisionEnter, p.A, p.B,
                new Collision(p.B, hp, -hn, hb - ha),
                new Collision(p.A, hp, hn, ha - hb)));
            return;
        }
        var contact = p.Contact!;
        contact.GetWorldManifold(out var normal, out var points);
        var n = Vector3.TransformNormal(new Vector3(normal.X, normal.Y, 0), _stepFrame);
        if (n.LengthSquared() > 0) n = Vector3.Normalize(n);
        var point = contact.Manifold.PointCount > 0
            ? Vector3.Transform(new Vector3(points[0].X / Scale, points[0].Y / Scale, 0), _stepFrame)
            : Vector3.Zero;
        // The library's A and B are the fixtures' order; the pair keeps the same order.
        bool sameOrder = contact.FixtureA.Tag == p.A;
        var nA = sameOrder ? -n : n;
        var va = VelocityOf(p.A);
        var vb = VelocityOf(p.B);
        foreach (var impact in _impacts)
        {
            if (impact.Contact != contact) continue;
            var (first, second) = sameOrder ? (impact.VelocityA, impact.VelocityB) : (impact.VelocityB, impact.VelocityA);
            va = Vector3.TransformNormal(new Vector3(first.X / Scale, first.Y / Scale, 0), _stepFrame);
            vb = Vector3.TransformNormal(new Vector3(second.X / Scale, second.Y / Scale, 0), _stepFrame);
            break;
        }
        events.Add(new PhysicsEvent(PhysicsEventKind.CollisionEnter, p.A, p.B,
            new Collision(p.B, point, nA, vb - va),
            new Collision(p.A, point, -nA, va - vb)));
    }

    private Collision ExitInfo(Collider other, Collider self) => new(other, Vector3.Zero, Vector3.Zero, VelocityOf(other) - VelocityOf(self));

    private Vector3 VelocityOf(Collider c)
    {
        if (c.Attached is not { } pb || pb.Space != this) return Vector3.Zero;
        var v = pb.LinearVelocity;
        return Vector3.TransformNormal(new Vector3(v.X / Scale, v.Y / Scale, 0), _stepFrame);
    }

    /// <summary>Forgets the overlaps (the space is going away; nobody is told).</summary>
    /// <summary>Room ahead for <paramref name="balls"/> balls: the crowd's, and the overlaps they may report.</summary>
    public void Reserve(int balls)
    {
        Crowd.Reserve(balls);
        _pairs.EnsureCapacity(balls);
        _nextPairs.EnsureCapacity(balls);
        _keys.EnsureCapacity(balls);
        _nextKeys.EnsureCapacity(balls);
    }

    public void Clear()
    {
        while (Bodies.Count > 0) Remove(Bodies[^1]);
        _pairs.Clear();
        _keys.Clear();
    }

    // ---- queries --------------------------------------------------------------------------------

    public int OverlapPoint(Vector3 worldPoint, List<Collider> results, bool includeTriggers)
    {
        SyncPoses();
        var local = Vector3.Transform(worldPoint, InverseOf(FrameNow));
        if (!PlanarMath.IsFinite(local)) return 0;
        int before = results.Count;
        _queryPoint = new AVector2(local.X * Scale, local.Y * Scale);
        _queryTriggers = includeTriggers;
        _queryResults = results;
        var d = new AVector2(nkast.Aether.Physics2D.Settings.Epsilon, nkast.Aether.Physics2D.Settings.Epsilon);
        var box = new AABB(_queryPoint - d, _queryPoint + d);
        World.QueryAABB(_pointQuery, ref box);
        Crowd.Query(new Vector2(_queryPoint.X, _queryPoint.Y), 0f, results);
        _queryResults = null;
        return results.Count - before;
    }

    public int OverlapCircle(Vector3 worldCenter, float radius, List<Collider> results, bool includeTriggers)
    {
        SyncPoses();
        var frame = FrameNow;
        var local = Vector3.Transform(worldCenter, InverseOf(frame));
        if (!PlanarMath.IsFinite(local) || !float.IsFinite(radius)) return 0;
        PlanarMath.Decompose(frame, out _, out _, out var frameScale);
        float s = (frameScale.X + frameScale.Y) * 0.5f;
        float r = Math.Max(Math.Abs(radius) * Scale / (s > 1e-12f ? s : 1f), nkast.Aether.Physics2D.Settings.Epsilon);
        int before = results.Count;
        _probe.Radius = r;
        var c = new AVector2(local.X * Scale, local.Y * Scale);
        _queryTransform = new ATransform(c, 0f);
        _queryTriggers = includeTriggers;
        _queryResults = results;
        var box = new AABB(c - new AVector2(r, r), c + new AVector2(r, r));
        World.QueryAABB(_circleQuery, ref box);
        Crowd.Query(new Vector2(c.X, c.Y), r, results);
        _queryResults = null;
        return results.Count - before;
    }

    private bool PointQuery(Fixture fixture)
    {
        if (!_queryTriggers && fixture.IsSensor) return true;
        if (fixture.Tag is Collider c && fixture.TestPoint(ref _queryPoint) && !_queryResults!.Contains(c)) _queryResults.Add(c);
        return true;
    }

    private bool CircleQuery(Fixture fixture)
    {
        if (!_queryTriggers && fixture.IsSensor) return true;
        if (fixture.Tag is not Collider c || _queryResults!.Contains(c)) return true;
        fixture.Body.GetTransform(out var xf);
        for (int i = 0; i < fixture.Shape.ChildCount; i++)
        {
            if (!AetherCollision.TestOverlap(_probe, 0, fixture.Shape, i, ref _queryTransform, ref xf)) continue;
            _queryResults.Add(c);
            break;
        }
        return true;
    }
}
