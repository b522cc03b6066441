using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using nkast.Aether.Physics2D.Collision.Shapes;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using Body = nkast.Aether.Physics2D.Dynamics.Body;
using BodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using Vector2 = System.Numerics.Vector2;

namespace Engine.Physics;

/// <summary>
/// The balls of one space, simulated apart from the library: plain structs in arrays, a grid
/// rebuilt by counting sort each step, one contact list solved the way the library solves its
/// contacts (warm-started sequential impulses, then position passes, with its tolerances), and no
/// islands: the crowd sleeps as one. Everything else in the space (walls, kinematic parts,
/// non-ball bodies) stays in the library's world and meets the balls here as obstacles; a
/// dynamic obstacle takes the balls' impulses back. Work is split over cores only where each
/// piece writes its own slots, so a run does the same arithmetic in the same order every time.
/// </summary>
internal sealed class BallCrowd
{
    // The library's tolerances, so balls behave as they did when it simulated them.
    private const float LinearSlop = 0.005f;
    private const float Baumgarte = 0.2f;
    private const float MaxLinearCorrection = 0.2f;
    private const float VelocityThreshold = 1f;
    private const float MaxTranslation = 2f;
    private const float MaxRotation = 0.5f * MathF.PI;
    private const float TimeToSleep = 0.5f;
    private const float LinearSleepTolerance = 0.01f;
    private const float AngularSleepTolerance = 2f / 180f * MathF.PI;
    private const float ObstacleCell = 4f;
    private const int WarmSlots = 8;

    private struct Ball
    {
        public Vector2 P, V, Force;
        public float W, Torque, Angle, Cos, Sin;
        public float R, InvMass, InvInertia, Mass, Friction, Restitution, LinearDamping, AngularDamping, GravityScale;
        public float MaxSpeed, LimitLength;
        public float SleepTime;
        public int Id, Category, Mask;
        public bool Awake, CanSleep, LimitSpeed, Reports;
    }

    private struct Obstacle
    {
        public Shape Shape;
        public int Child;
        public ATransform Xf;
        public Vector2 V, Center;
        public Vector2 Lo, Hi;
        public int Body, Category, Mask;
        public long Key;
        public float Friction, Restitution;
        public bool Sensor, Moving, Reports;
        public Collider? Collider;
    }

    private struct ObstacleBody
    {
        public Body Body;
        public Vector2 V, V0;
        public float W, W0;
        public bool Dynamic;
    }

    private struct Contact
    {
        public int A, B;            // B is a ball; A a ball, or an obstacle when Obstacle ≥ 0
        public int SA, SB;          // slots among the solver bodies: grid ranks of balls, obstacle bodies after them
        public int Obstacle;
        public Vector2 N, RA, RB, Surface;
        public float Friction, Bias, NormalMass, TangentMass, Ni, Ti;
        public long Key;
    }

    private struct Warm
    {
        public long Key;
        public float Ni, Ti;
    }

    /// <summary>A touching pair that someone listens to, or a ball inside a trigger.</summary>
    public struct Hit
    {
        public Collider A, B;
        public bool Trigger;
        public Vector2 Point, Normal, VelocityA, VelocityB;
    }

    private readonly SpaceSim _sim;
    private Ball[] _balls = new Ball[64];
    private PhysicsBody[] _bodies = new PhysicsBody[64];
    private int _count;

    private Warm[] _warm = new Warm[64 * WarmSlots];
    private Warm[] _warmNext = new Warm[64 * WarmSlots];
    private byte[] _warmCount = new byte[64];
    private byte[] _warmNextCount = new byte[64];

    // Grid of balls: cell of each ball, then balls sorted by cell.
    private int[] _cellOf = new int[64];
    private int[] _order = new int[64];
    private int[] _cellStart = new int[1];
    private int _cols, _rows;
    private float _cellSize, _invCell;
    private Vector2 _origin;

    private Obstacle[] _obstacles = new Obstacle[16];
    private int _obstacleCount;
    private ObstacleBody[] _obstacleBodies = new ObstacleBody[16];
    private int _obstacleBodyCount;
    private readonly Dictionary<Body, int> _obstacleBodyIndex = new();
    private int[] _obstacleCellStart = new int[1];
    private int[] _obstacleCells = new int[16];
    private int _obstacleCols, _obstacleRows;
    private Vector2 _obstacleOrigin;
    private float _obstacleCellSize = ObstacleCell;
    private int[] _obstacleFill = new int[1];
    private int[] _fill = new int[1];

    private Contact[] _contacts = new Contact[256];
    private int _contactCount;
    private Chunk[] _chunks = Array.Empty<Chunk>();
    private readonly List<Hit> _hits = new();
    private readonly List<(int Ball, int Obstacle)> _touches = new();
    private readonly List<Contact> _resting = new();

    public BallCrowd(SpaceSim sim) => _sim = sim;

    public int Count => _count;

    public List<Hit> Hits => _hits;

    // ---- membership -----------------------------------------------------------------------------

    /// <summary>True for a dynamic body with one solid circle at its origin: the crowd can simulate it.</summary>
    public static bool Fits(PhysicsBody pb)
    {
        if (pb.Rigidbody is not { } rb || rb.Kind != BodyKind.Dynamic || !rb.Simulated || rb.IsBullet) return false;
        if (pb.Colliders.Count != 1) return false;
        var c = pb.Colliders[0];
        if (c.IsTrigger || c.Fixtures.Count != 1) return false;
        return c.Fixtures[0].Shape is CircleShape circle && circle.Position.X == 0f && circle.Position.Y == 0f;
    }

    public void Add(PhysicsBody pb, AVector2 p, float angle, AVector2 v, float w, bool awake)
    {
        if (_count == _balls.Length) Grow(_count * 2);
        int i = _count++;
        _bodies[i] = pb;
        pb.Crowd = this;
        pb.CrowdIndex = i;
        _balls[i] = new Ball
        {
            P = new Vector2(p.X, p.Y),
            V = new Vector2(v.X, v.Y),
            W = w,
            Angle = angle,
            Cos = MathF.Cos(angle),
            Sin = MathF.Sin(angle),
            Id = pb.Serial,
            Awake = awake,
        };
        _warmCount[i] = 0;
        Refresh(pb);
    }

    public void Remove(PhysicsBody pb)
    {
        int i = pb.CrowdIndex;
        if (pb.Crowd != this || i < 0 || i >= _count || _bodies[i] != pb) return;
        int last = --_count;
        if (i != last)
        {
            _balls[i] = _balls[last];
            _bodies[i] = _bodies[last];
            _bodies[i].CrowdIndex = i;
            Array.Copy(_warm, last * WarmSlots, _warm, i * WarmSlots, WarmSlots);
            _warmCount[i] = _warmCount[last];
        }
        _bodies[last] = null!;
        pb.Crowd = null;
        pb.CrowdIndex = -1;
        WakeAll();
    }

    /// <summary>Takes in the body's mass, size, material and flags after one of them changed.</summary>
    public void Refresh(PhysicsBody pb)
    {
        ref var b = ref _balls[pb.CrowdIndex];
        var body = pb.Body;
        var rb = pb.Rigidbody!;
        var c = pb.Colliders[0];
        var f = c.Fixtures[0];
        b.R = f.Shape.Radius;
        b.Mass = body.Mass > 0f ? body.Mass : 1f;
        b.InvMass = 1f / b.Mass;
        b.InvInertia = body.FixedRotation || body.Inertia <= 0f ? 0f : 1f / body.Inertia;
        b.Friction = f.Friction;
        b.Restitution = f.Restitution;
        b.LinearDamping = body.LinearDamping;
        b.AngularDamping = body.AngularDamping;
        b.GravityScale = rb.GravityScale;
        b.LimitSpeed = rb.LimitSpeed;
        b.MaxSpeed = rb.MaxSpeed;
        b.LimitLength = pb.SpeedLimitLength;
        b.CanSleep = body.SleepingAllowed;
        b.Category = (int)f.CollisionCategories;
        b.Mask = (int)f.CollidesWith;
        if (!b.CanSleep) b.Awake = true;
    }

    public void SetReports(int i, bool reports) => _balls[i].Reports = reports;

    // ---- state the body's accessors read and write ----------------------------------------------

    public AVector2 Position(int i) => new(_balls[i].P.X, _balls[i].P.Y);

    public float Angle(int i) => _balls[i].Angle;

    public AVector2 Velocity(int i) => new(_balls[i].V.X, _balls[i].V.Y);

    public void SetVelocity(int i, AVector2 v)
    {
        ref var b = ref _balls[i];
        b.V = new Vector2(v.X, v.Y);
        if (b.V != Vector2.Zero) Wake(ref b);
    }

    public float Spin(int i) => _balls[i].W;

    public void SetSpin(int i, float w)
    {
        ref var b = ref _balls[i];
        b.W = b.InvInertia > 0f ? w : 0f;
        if (w != 0f) Wake(ref b);
    }

    public float Mass(int i) => _balls[i].Mass;

    public float Inertia(int i) => _balls[i].InvInertia > 0f ? 1f / _balls[i].InvInertia : 0f;

    public bool IsAwake(int i) => _balls[i].Awake;

    public void SetAwake(int i, bool awake)
    {
        ref var b = ref _balls[i];
        if (awake) Wake(ref b);
        else
        {
            b.Awake = false;
            b.V = Vector2.Zero;
            b.W = 0f;
            b.Force = Vector2.Zero;
            b.Torque = 0f;
            b.SleepTime = 0f;
        }
    }

    public void ApplyForce(int i, AVector2 f)
    {
        ref var b = ref _balls[i];
        b.Force += new Vector2(f.X, f.Y);
        Wake(ref b);
    }

    public void ApplyImpulse(int i, AVector2 impulse)
    {
        ref var b = ref _balls[i];
        b.V += new Vector2(impulse.X, impulse.Y) * b.InvMass;
        Wake(ref b);
    }

    public void ApplyTorque(int i, float t)
    {
        ref var b = ref _balls[i];
        b.Torque += t;
        Wake(ref b);
    }

    public void ApplyAngularImpulse(int i, float impulse)
    {
        ref var b = ref _balls[i];
        b.W += impulse * b.InvInertia;
        Wake(ref b);
    }

    /// <summary>Places a ball (game code moved it).</summary>
    public void Teleport(int i, AVector2 p, float angle)
    {
        ref var b = ref _balls[i];
        b.P = new Vector2(p.X, p.Y);
        b.Angle = angle;
        b.Cos = MathF.Cos(angle);
        b.Sin = MathF.Sin(angle);
        _warmCount[i] = 0;
        Wake(ref b);
    }

    public void WakeAll()
    {
        for (int i = 0; i < _count; i++) Wake(ref _balls[i]);
    }

    private static void Wake(ref Ball b)
    {
        b.Awake = true;
        b.SleepTime = 0f;
    }

    /// <summary>Pose for writing back: position, angle and its cosine and sine.</summary>
    public void Pose(int i, out Vector2 p, out float angle, out float cos, out float sin)
    {
        ref var b = ref _balls[i];
        p = b.P;
        angle = b.Angle;
        cos = b.Cos;
        sin = b.Sin;
    }

    // ---- the step -------------------------------------------------------------------------------

    public void Step(float dt, AVector2 gravity, float speedLimitFactor, int velocityIterations, int positionIterations)
    {
        _hits.Clear();
        _touches.Clear();
        _resting.Clear();
        CollectObstacles();
        if (_count == 0) return;
        StepBalls(dt, new Vector2(gravity.X, gravity.Y), speedLimitFactor, velocityIterations, positionIterations);
    }

    /// <summary>
    /// Takes cores for the space's step when the crowd is large enough to gain from them: from here
    /// to <see cref="EndStep"/> the crowd's step and <see cref="ForBlocks"/> split their work.
    /// </summary>
    public void BeginStep()
    {
        EndStep();
        int threads = Math.Max(1, _sim.System.Threads);
        _crew = threads > 1 && _count >= CrewMin && SolverCrew.Shared.TryBegin(threads) ? SolverCrew.Shared : null;
        _threads = _crew is null ? 1 : threads;
    }

    /// <summary>True from <see cref="BeginStep"/> until <see cref="EndStep"/> when the step splits its work over cores.</summary>
    public bool Splits => _crew is not null;

    /// <summary>
    /// Runs <paramref name="body"/> over the items [0, <paramref name="items"/>) cut into blocks
    /// (lo, hi), on the cores this step has, after the step and before <see cref="EndStep"/>.
    /// Each block must write only its own items' state.
    /// </summary>
    public void ForBlocks(int items, Action<int, int> body)
    {
        _forBlocks = body;
        try
        {
            Plan();
            AddStage(Work.Hand, items, BallBlock);
            RunStages();
        }
        finally
        {
            _forBlocks = null;
        }
    }

    private Action<int, int>? _forBlocks;

    /// <summary>Frees the cores taken for the step.</summary>
    public void EndStep()
    {
        _crew?.End();
        _crew = null;
        _threads = 1;
    }

    private void StepBalls(float dt, Vector2 gravity, float speedLimitFactor, int velocityIterations, int positionIterations)
    {
        _dt = dt;
        _gravity = gravity;
        _speedLimitFactor = speedLimitFactor;

        // Velocities (gravity, forces, damping) and the crowd's extent, then the grid.
        Plan();
        AddStage(Work.Velocities, _count, BallBlock);
        RunStages();
        BuildGrid();

        // What the search and the velocity passes read, packed in grid order; the contact search.
        Plan();
        AddStage(Work.Pack, _count, BallBlock);
        AddStage(Work.Search, _count, SearchBlock);
        RunStages();
        JoinContacts();
        Plan();
        AddStage(Work.Prepare, _chunkCount, 1);
        RunStages();
        CollectHits();
        ColorRows();

        // The solve: rows in colour order, warm start, velocity passes, the move, position passes.
        Plan();
        AddStage(Work.LoadRows, _contactCount, RowBlock);
        AddPasses(Work.WarmStart, 1);
        AddPasses(Work.Velocity, velocityIterations);
        AddStage(Work.Integrate, _count, BallBlock);
        AddPasses(Work.Position, positionIterations, positions: true);
        AddStage(Work.Finish, _count, BallBlock);
        RunStages();

        for (int k = 0; k < _obstacleBodyCount; k++)
        {
            _obstacleBodies[k].V = _solver[_count + k].V;
            _obstacleBodies[k].W = _solver[_count + k].W;
        }
        StoreImpulses();
        ReturnObstacleVelocities();
        Sleep();
    }

    private float _dt, _speedLimitFactor;
    private Vector2 _gravity;

    /// <summary>Gravity, forces and damping of balls [lo, hi); the speed limit first, as it was applied before the library's step.</summary>
    private void Accelerate(int block, int lo, int hi)
    {
        float dt = _dt, invDt = 1f / dt;
        var g = _gravity;
        var low = new Vector2(float.MaxValue);
        var high = new Vector2(float.MinValue);
        float maxR = 0f;
        bool reports = false;
        for (int i = lo; i < hi; i++)
        {
            ref var b = ref _balls[i];
            reports |= b.Reports;
            low = Vector2.Min(low, b.P);
            high = Vector2.Max(high, b.P);
            if (b.R > maxR) maxR = b.R;
            if (!b.Awake) continue;
            if (b.LimitSpeed)
            {
                float cap = b.MaxSpeed > 0f ? b.MaxSpeed * _sim.Scale : b.LimitLength * _speedLimitFactor * invDt;
                float sq = b.V.LengthSquared();
                if (cap > 0f && sq > cap * cap) b.V *= cap / MathF.Sqrt(sq);
            }
            b.V += dt * (b.GravityScale * g + b.InvMass * b.Force);
            b.W += dt * b.InvInertia * b.Torque;
            b.V *= 1f / (1f + dt * b.LinearDamping);
            b.W *= 1f / (1f + dt * b.AngularDamping);
            b.Force = Vector2.Zero;
            b.Torque = 0f;
        }
        _extents[block] = new Extent { Lo = low, Hi = high, MaxR = maxR, Reports = reports };
    }

    private struct Extent
    {
        public Vector2 Lo, Hi;
        public float MaxR;
        public bool Reports;
    }

    private Extent[] _extents = new Extent[16];
    private int _extentCount;

    // ---- obstacles ------------------------------------------------------------------------------

    private void CollectObstacles()
    {
        _obstacleCount = 0;
        _obstacleBodyCount = 0;
        _obstacleListened = false;
        _obstacleBodyIndex.Clear();
        var lo = new Vector2(float.MaxValue);
        var hi = new Vector2(float.MinValue);
        AWorld world = _sim.World;
        foreach (var body in world.BodyList)
        {
            if (!body.Enabled || body.FixtureList.Count == 0) continue;
            body.GetTransform(out var xf);
            int bodyIndex = -1;
            bool moving = body.BodyType != BodyType.Static;
            foreach (var f in body.FixtureList)
            {
                var shape = f.Shape;
                for (int child = 0; child < shape.ChildCount; child++)
                {
                    if (bodyIndex < 0) bodyIndex = ObstacleBodyOf(body);
                    if (_obstacleCount == _obstacles.Length) Array.Resize(ref _obstacles, _obstacleCount * 2);
                    shape.ComputeAABB(out var box, ref xf, child);
                    // The library's boxes of edges leave out their skin; a resting ball sits inside it.
                    float pad = shape.Radius + LinearSlop;
                    var collider = f.Tag as Collider;
                    ref var o = ref _obstacles[_obstacleCount++];
                    var w = body.WorldCenter;
                    o = new Obstacle
                    {
                        Shape = shape,
                        Child = child,
                        Xf = xf,
                        Lo = new Vector2(box.LowerBound.X - pad, box.LowerBound.Y - pad),
                        Hi = new Vector2(box.UpperBound.X + pad, box.UpperBound.Y + pad),
                        Body = bodyIndex,
                        Center = new Vector2(w.X, w.Y),
                        Category = (int)f.CollisionCategories,
                        Mask = (int)f.CollidesWith,
                        Key = ((long)(collider?.Id ?? 0) << 32) | ((long)(collider?.Fixtures.IndexOf(f) ?? 0) << 20) | (uint)child,
                        Friction = f.Friction,
                        Restitution = f.Restitution,
                        Sensor = f.IsSensor,
                        Moving = moving,
                        Collider = collider,
                        Reports = collider?.ReportsCollisions ?? false,
                    };
                    lo = Vector2.Min(lo, o.Lo);
                    hi = Vector2.Max(hi, o.Hi);
                    _obstacleListened |= o.Reports;
                }
            }
        }
        BinObstacles(lo, hi);
    }

    private int ObstacleBodyOf(Body body)
    {
        if (_obstacleBodyIndex.TryGetValue(body, out int k)) return k;
        if (_obstacleBodyCount == _obstacleBodies.Length) Array.Resize(ref _obstacleBodies, _obstacleBodyCount * 2);
        k = _obstacleBodyCount++;
        var v = body.LinearVelocity;
        bool dynamic = body.BodyType == BodyType.Dynamic;
        _obstacleBodies[k] = new ObstacleBody
        {
            Body = body,
            V = new Vector2(v.X, v.Y),
            V0 = new Vector2(v.X, v.Y),
            W = body.AngularVelocity,
            W0 = body.AngularVelocity,
            Dynamic = dynamic,
        };
        _obstacleBodyIndex[body] = k;
        return k;
    }

    private void BinObstacles(Vector2 lo, Vector2 hi)
    {
        if (_obstacleCount == 0) { _obstacleCols = _obstacleRows = 0; return; }
        _obstacleOrigin = lo;
        float cell = ObstacleCell;
        var span = hi - lo;
        // A few far-flung shapes widen the cells rather than the table.
        while ((span.X / cell + 1) * (span.Y / cell + 1) > 65536) cell *= 2f;
        _obstacleCellSize = cell;
        _obstacleCols = (int)(span.X / cell) + 1;
        _obstacleRows = (int)(span.Y / cell) + 1;
        int cells = _obstacleCols * _obstacleRows;
        // The cell tables grow by doubling: the crowd's extent changes a little every step.
        if (_obstacleCellStart.Length < cells + 1) _obstacleCellStart = new int[Math.Max(cells + 1, _obstacleCellStart.Length * 2)];
        else Array.Clear(_obstacleCellStart, 0, cells + 1);
        for (int pass = 0; pass < 2; pass++)
        {
            for (int k = 0; k < _obstacleCount; k++)
            {
                ObstacleRange(_obstacles[k].Lo, _obstacles[k].Hi, out int x0, out int y0, out int x1, out int y1);
                for (int y = y0; y <= y1; y++)
                    for (int x = x0; x <= x1; x++)
                    {
                        int c = y * _obstacleCols + x;
                        if (pass == 0) _obstacleCellStart[c + 1]++;
                        else _obstacleCells[_obstacleFill[c]++] = k;
                    }
            }
            if (pass == 0)
            {
                for (int c = 0; c < cells; c++) _obstacleCellStart[c + 1] += _obstacleCellStart[c];
                int total = _obstacleCellStart[cells];
                if (_obstacleCells.Length < total) _obstacleCells = new int[Math.Max(total, _obstacleCells.Length * 2)];
                if (_obstacleFill.Length < cells) _obstacleFill = new int[Math.Max(cells, _obstacleFill.Length * 2)];
                Array.Copy(_obstacleCellStart, _obstacleFill, cells);
            }
        }
    }

    private void ObstacleRange(Vector2 lo, Vector2 hi, out int x0, out int y0, out int x1, out int y1)
    {
        float inv = 1f / _obstacleCellSize;
        x0 = ClampCell((lo.X - _obstacleOrigin.X) * inv, _obstacleCols);
        y0 = ClampCell((lo.Y - _obstacleOrigin.Y) * inv, _obstacleRows);
        x1 = ClampCell((hi.X - _obstacleOrigin.X) * inv, _obstacleCols);
        y1 = ClampCell((hi.Y - _obstacleOrigin.Y) * inv, _obstacleRows);
    }

    private static int ClampCell(float v, int n)
    {
        if (!(v > 0f)) return 0;
        return v >= n - 1 ? n - 1 : (int)v;
    }

    // ---- grid and contacts ----------------------------------------------------------------------

    private void BuildGrid()
    {
        var lo = new Vector2(float.MaxValue);
        var hi = new Vector2(float.MinValue);
        float maxR = 0f;
        _listened = _obstacleListened;
        for (int k = 0; k < _extentCount; k++)
        {
            ref var e = ref _extents[k];
            lo = Vector2.Min(lo, e.Lo);
            hi = Vector2.Max(hi, e.Hi);
            maxR = Math.Max(maxR, e.MaxR);
            _listened |= e.Reports;
        }
        float cell = Math.Max(2f * maxR, 1e-3f) * 1.01f;
        var span = hi - lo;
        if (!float.IsFinite(span.X) || !float.IsFinite(span.Y)) span = Vector2.Zero;
        long limit = Math.Max(4096, 4L * _count);
        while ((long)(span.X / cell + 1) * (long)(span.Y / cell + 1) > limit) cell *= 2f;
        _cellSize = cell;
        _invCell = 1f / cell;
        _origin = lo;
        _cols = (int)(span.X * _invCell) + 1;
        _rows = (int)(span.Y * _invCell) + 1;
        int cells = _cols * _rows;
        if (_cellStart.Length < cells + 1) _cellStart = new int[Math.Max(cells + 1, _cellStart.Length * 2)];
        else Array.Clear(_cellStart, 0, cells + 1);
        Plan();
        AddStage(Work.Cells, _count, BallBlock);
        RunStages();
        for (int i = 0; i < _count; i++) _cellStart[_cellOf[i] + 1]++;
        for (int c = 0; c < cells; c++) _cellStart[c + 1] += _cellStart[c];
        if (_fill.Length < cells) _fill = new int[Math.Max(cells, _fill.Length * 2)];
        Array.Copy(_cellStart, _fill, cells);
        for (int i = 0; i < _count; i++) _order[_fill[_cellOf[i]]++] = i;

        if (_probes.Length < _count)
        {
            _probes = new Probe[_balls.Length];
            _positions = new Vector2[_balls.Length];
            _positionMass = new float[_balls.Length];
            _radii = new float[_balls.Length];
        }
        int slots = _count + _obstacleBodyCount;
        if (_solver.Length < slots) _solver = new SolverBody[Math.Max(slots, _solver.Length * 2)];
        for (int k = 0; k < _obstacleBodyCount; k++)
        {
            ref var ob = ref _obstacleBodies[k];
            bool dynamic = ob.Dynamic;
            _solver[_count + k] = new SolverBody
            {
                V = ob.V,
                W = ob.W,
                InvMass = dynamic && ob.Body.Mass > 0f ? 1f / ob.Body.Mass : 0f,
                InvInertia = dynamic ? InvInertiaOf(ob.Body) : 0f,
            };
        }
    }

    /// <summary>The grid cell of balls [lo, hi).</summary>
    private void Cells(int lo, int hi)
    {
        for (int i = lo; i < hi; i++)
        {
            ref var b = ref _balls[i];
            int cx = ClampCell((b.P.X - _origin.X) * _invCell, _cols);
            int cy = ClampCell((b.P.Y - _origin.Y) * _invCell, _rows);
            _cellOf[i] = cy * _cols + cx;
        }
    }

    /// <summary>
    /// Balls of grid ranks [lo, hi) packed in grid order, so neighbours in space are neighbours in
    /// memory: what the contact search reads, and what the velocity passes read and write.
    /// </summary>
    private void Pack(int lo, int hi)
    {
        for (int r = lo; r < hi; r++)
        {
            int i = _order[r];
            ref var b = ref _balls[i];
            _probes[r] = new Probe
            {
                P = b.P,
                R = b.R,
                Category = b.Category,
                Mask = b.Mask,
                Friction = b.Friction,
                Restitution = b.Restitution,
                Id = b.Id,
                Cell = _cellOf[i],
                Awake = b.Awake,
                Reports = b.Reports,
            };
            _solver[r] = new SolverBody { V = b.V, W = b.W, InvMass = b.InvMass, InvInertia = b.InvInertia };
        }
    }

    private struct Probe
    {
        public Vector2 P;
        public float R, Friction, Restitution;
        public int Category, Mask, Id, Cell;
        public bool Awake, Reports;
    }

    private Probe[] _probes = new Probe[64];

    /// <summary>Work of one slice of the sorted balls: its contacts and hits, joined in slice order.</summary>
    private sealed class Chunk
    {
        public Contact[] Contacts = new Contact[256];
        public int Count, Offset;
        // Touches between sleepers that someone listens to: reported, not solved.
        public readonly List<Contact> Resting = new();
        public readonly List<(int Ball, int Obstacle)> Touches = new();
        public int[] Stamp = new int[16];
        public int StampValue;
        public readonly List<int> Wakes = new();

        public void Reserve(int contacts, int balls)
        {
            if (Contacts.Length < contacts) Contacts = new Contact[contacts];
            Resting.EnsureCapacity(balls);
            Touches.EnsureCapacity(balls);
            Wakes.EnsureCapacity(balls);
        }

        public void Add(in Contact c)
        {
            if (Count == Contacts.Length) Array.Resize(ref Contacts, Count * 2);
            Contacts[Count++] = c;
        }
    }

    /// <summary>The contacts of the balls of grid ranks [lo, hi), into the block's own lists.</summary>
    private void Search(int block, int lo, int hi)
    {
        var chunk = _chunks[block];
        chunk.Count = 0;
        chunk.Touches.Clear();
        chunk.Wakes.Clear();
        chunk.Resting.Clear();
        if (chunk.Stamp.Length < _obstacleCount) chunk.Stamp = new int[Math.Max(_obstacleCount, chunk.Stamp.Length * 2)];
        for (int r = lo; r < hi; r++) Around(r, chunk);
    }

    /// <summary>
    /// The blocks' findings joined in block order: the same lists however the ranks were cut. Each
    /// block's contacts get their place in the one list here; they are copied there as they are
    /// prepared.
    /// </summary>
    private void JoinContacts()
    {
        _contactCount = 0;
        for (int k = 0; k < _chunkCount; k++)
        {
            var chunk = _chunks[k];
            chunk.Offset = _contactCount;
            _contactCount += chunk.Count;
            _touches.AddRange(chunk.Touches);
            _resting.AddRange(chunk.Resting);
            foreach (int i in chunk.Wakes) Wake(ref _balls[i]);
        }
        if (_contacts.Length < _contactCount) _contacts = new Contact[Math.Max(_contacts.Length * 2, _contactCount)];
        if (_rowSlots.Length < _contactCount) _rowSlots = new (int, int)[_contacts.Length];
    }

    private (int A, int B)[] _rowSlots = new (int, int)[256];

    private int _chunkCount;
    // Whether a ball or an obstacle of this step reports its collisions.
    private bool _listened, _obstacleListened;

    /// <summary>The contacts of search blocks [lo, hi) into their places, with what the passes need of them.</summary>
    private void Prepare(int lo, int hi)
    {
        for (int k = lo; k < hi; k++)
        {
            var chunk = _chunks[k];
            Array.Copy(chunk.Contacts, 0, _contacts, chunk.Offset, chunk.Count);
            for (int c = chunk.Offset, end = chunk.Offset + chunk.Count; c < end; c++)
            {
                ref var contact = ref _contacts[c];
                Prepare(ref contact);
                ref var a = ref _solver[contact.SA];
                // What the colouring reads of a row, packed: its two slots, or its ball alone against a wall.
                _rowSlots[c] = a.InvMass == 0f && a.InvInertia == 0f ? (-1, contact.SB) : (contact.SA, contact.SB);
            }
        }
    }

    /// <summary>Contacts of the ball of grid rank <paramref name="r"/> with the balls after it in the grid and with obstacles.</summary>
    private void Around(int r, Chunk chunk)
    {
        ref var b = ref _probes[r];
        int i = _order[r];
        int c = b.Cell;
        int cx = c % _cols, cy = c / _cols;
        // Each pair once: this cell (balls sorted after this one) and four of the eight neighbours.
        for (int n = 0; n < 5; n++)
        {
            int x = cx + (n switch { 1 => 1, 2 => -1, 3 => 0, 4 => 1, _ => 0 });
            int y = cy + (n switch { 0 => 0, 1 => 0, _ => 1 });
            if (x < 0 || x >= _cols || y >= _rows) continue;
            int cell = y * _cols + x;
            int start = _cellStart[cell], end = _cellStart[cell + 1];
            for (int s = start; s < end; s++)
            {
                if (n == 0 && s <= r) continue;
                int j = _order[s];
                ref var o = ref _probes[s];
                bool resting = !b.Awake && !o.Awake;
                if (resting && !b.Reports && !o.Reports) continue;
                if ((b.Category & o.Mask) == 0 || (o.Category & b.Mask) == 0) continue;
                var d = b.P - o.P;
                float rr = b.R + o.R;
                float sq = d.LengthSquared();
                if (sq > rr * rr) continue;
                if (resting)
                {
                    float gap = MathF.Sqrt(sq);
                    chunk.Resting.Add(new Contact { A = j, B = i, SA = s, SB = r, Obstacle = -1, N = gap > 1e-6f ? d / gap : Vector2.UnitY });
                    continue;
                }
                if (!b.Awake) chunk.Wakes.Add(i);
                if (!o.Awake) chunk.Wakes.Add(j);
                float dist = MathF.Sqrt(sq);
                var normal = dist > 1e-6f ? d / dist : Vector2.UnitY;
                // The pair: the other ball is A, this one B, the normal from A to B.
                chunk.Add(new Contact
                {
                    A = j,
                    B = i,
                    SA = s,
                    SB = r,
                    Obstacle = -1,
                    N = normal,
                    RA = normal * (o.R + 0.5f * (dist - rr)),
                    RB = -normal * (b.R + 0.5f * (dist - rr)),
                    Friction = MathF.Sqrt(b.Friction * o.Friction),
                    Bias = Math.Max(b.Restitution, o.Restitution),
                    Key = BallKey(b.Id, o.Id),
                });
            }
        }
        if (_obstacleCols == 0) return;

        if (++chunk.StampValue == int.MaxValue) { Array.Clear(chunk.Stamp); chunk.StampValue = 1; }
        var reach = new Vector2(b.R);
        ObstacleRange(b.P - reach, b.P + reach, out int x0, out int y0, out int x1, out int y1);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                int cell = y * _obstacleCols + x;
                for (int s = _obstacleCellStart[cell], end = _obstacleCellStart[cell + 1]; s < end; s++)
                {
                    int k = _obstacleCells[s];
                    if (chunk.Stamp[k] == chunk.StampValue) continue;
                    chunk.Stamp[k] = chunk.StampValue;
                    ref var ob = ref _obstacles[k];
                    if (b.P.X + b.R < ob.Lo.X || b.P.X - b.R > ob.Hi.X || b.P.Y + b.R < ob.Lo.Y || b.P.Y - b.R > ob.Hi.Y) continue;
                    if ((b.Category & ob.Mask) == 0 || (ob.Category & b.Mask) == 0) continue;
                    if (!Touch(ref ob, b.P, b.R, out var normal, out float sep)) continue;
                    if (ob.Sensor)
                    {
                        chunk.Touches.Add((i, k));
                        continue;
                    }
                    if (!b.Awake)
                    {
                        ref var body = ref _obstacleBodies[ob.Body];
                        if (!ob.Moving || (body.V0 == Vector2.Zero && body.W0 == 0f && !(body.Dynamic && body.Body.Awake)))
                        {
                            if (b.Reports || ob.Reports) chunk.Resting.Add(new Contact { A = k, B = i, SB = r, Obstacle = k, N = normal });
                            continue;
                        }
                        chunk.Wakes.Add(i);
                    }
                    var surface = b.P - normal * (b.R + sep);
                    chunk.Add(new Contact
                    {
                        A = k,
                        B = i,
                        SB = r,
                        Obstacle = k,
                        N = normal,
                        RA = surface - ob.Center,
                        RB = -normal * (b.R + 0.5f * sep),
                        Surface = surface,
                        Friction = MathF.Sqrt(b.Friction * ob.Friction),
                        Bias = Math.Max(b.Restitution, ob.Restitution),
                        Key = ob.Key,
                    });
                }
            }
    }

    private static long BallKey(int a, int b) => long.MinValue | ((long)Math.Min(a, b) << 31) | (uint)Math.Max(a, b);

    /// <summary>Circle against one obstacle child: the normal from the obstacle to the circle and the gap (negative: overlap).</summary>
    private static bool Touch(ref Obstacle o, Vector2 center, float radius, out Vector2 normal, out float separation)
    {
        normal = default;
        separation = 0f;
        var pc = ATransform.Divide(new AVector2(center.X, center.Y), ref o.Xf);
        var p = new Vector2(pc.X, pc.Y);
        Vector2 n;
        float sep;
        switch (o.Shape)
        {
            case CircleShape circle:
                {
                    var d = p - new Vector2(circle.Position.X, circle.Position.Y);
                    float rr = radius + circle.Radius;
                    float sq = d.LengthSquared();
                    if (sq > rr * rr) return false;
                    float dist = MathF.Sqrt(sq);
                    n = dist > 1e-6f ? d / dist : Vector2.UnitY;
                    sep = dist - rr;
                    break;
                }
            case PolygonShape poly:
                {
                    var verts = poly.Vertices;
                    var norms = poly.Normals;
                    float rr = radius + poly.Radius;
                    int count = verts.Count;
                    int best = 0;
                    float most = float.MinValue;
                    for (int i = 0; i < count; i++)
                    {
                        var vi = verts[i];
                        var ni = norms[i];
                        float s = ni.X * (p.X - vi.X) + ni.Y * (p.Y - vi.Y);
                        if (s > rr) return false;
                        if (s > most) { most = s; best = i; }
                    }
                    var v1 = ToV(verts[best]);
                    var v2 = ToV(verts[best + 1 < count ? best + 1 : 0]);
                    var face = ToV(norms[best]);
                    if (most < 1e-7f)
                    {
                        n = face;
                        sep = most - rr;
                        break;
                    }
                    float u1 = Vector2.Dot(p - v1, v2 - v1);
                    float u2 = Vector2.Dot(p - v2, v1 - v2);
                    if (u1 <= 0f || u2 <= 0f)
                    {
                        var corner = u1 <= 0f ? v1 : v2;
                        var d = p - corner;
                        float sq = d.LengthSquared();
                        if (sq > rr * rr) return false;
                        float dist = MathF.Sqrt(sq);
                        n = dist > 1e-6f ? d / dist : face;
                        sep = dist - rr;
                    }
                    else
                    {
                        n = face;
                        sep = most - rr;
                    }
                    break;
                }
            case EdgeShape edge:
                if (!Segment(p, ToV(edge.Vertex1), ToV(edge.Vertex2), radius + edge.Radius, out n, out sep)) return false;
                break;
            case ChainShape chain:
                {
                    var vs = chain.Vertices;
                    int segments = chain.ChildCount;
                    var a = ToV(vs[o.Child]);
                    var b2 = ToV(vs[(o.Child + 1) % vs.Count]);
                    // A joint between two segments belongs to one of them, or a ball on a flat chain
                    // would feel the tilted normal of the corner and roll off it.
                    bool loop = segments == vs.Count || (segments == vs.Count - 1 && vs.Count > 2 && vs[0] == vs[^1] && segments > 1);
                    var e = b2 - a;
                    float t = Vector2.Dot(p - a, e);
                    if (t >= e.LengthSquared() && (loop || o.Child + 1 < segments)) return false;
                    if (t <= 0f && (loop || o.Child > 0))
                    {
                        int prev = o.Child > 0 ? o.Child - 1 : segments - 1;
                        var pa = ToV(vs[prev]);
                        var pe = ToV(vs[(prev + 1) % vs.Count]) - pa;
                        if (Vector2.Dot(p - pa, pe) < pe.LengthSquared()) return false;
                    }
                    if (!Segment(p, a, b2, radius + chain.Radius, out n, out sep)) return false;
                    break;
                }
            default:
                return false;
        }
        var q = o.Xf.q;
        normal = new Vector2(q.R * n.X - q.i * n.Y, q.i * n.X + q.R * n.Y);
        separation = sep;
        return true;
    }

    private static bool Segment(Vector2 p, Vector2 a, Vector2 b, float rr, out Vector2 n, out float sep)
    {
        n = default;
        sep = 0f;
        var e = b - a;
        float len2 = e.LengthSquared();
        float t = len2 > 0f ? Math.Clamp(Vector2.Dot(p - a, e) / len2, 0f, 1f) : 0f;
        var d = p - (a + t * e);
        float sq = d.LengthSquared();
        if (sq > rr * rr) return false;
        float dist = MathF.Sqrt(sq);
        n = dist > 1e-6f ? d / dist : (len2 > 0f ? Vector2.Normalize(new Vector2(-e.Y, e.X)) : Vector2.UnitY);
        sep = dist - rr;
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector2 ToV(AVector2 v) => new(v.X, v.Y);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector2 Cross(float w, Vector2 r) => new(-w * r.Y, w * r.X);

    private void Prepare(ref Contact c)
    {
        ref var b = ref _balls[c.B];
        float mA, iA;
        Vector2 vA;
        float wA;
        if (c.Obstacle >= 0)
        {
            ref var o = ref _obstacles[c.Obstacle];
            ref var ob = ref _obstacleBodies[o.Body];
            mA = ob.Dynamic && ob.Body.Mass > 0f ? 1f / ob.Body.Mass : 0f;
            iA = ob.Dynamic ? InvInertiaOf(ob.Body) : 0f;
            c.SA = _count + o.Body;
            vA = ob.V;
            wA = ob.W;
        }
        else
        {
            ref var a = ref _balls[c.A];
            mA = a.InvMass;
            iA = a.InvInertia;
            vA = a.V;
            wA = a.W;
        }
        var t = new Vector2(c.N.Y, -c.N.X);
        float rnA = Cross(c.RA, c.N), rnB = Cross(c.RB, c.N);
        float kN = mA + b.InvMass + iA * rnA * rnA + b.InvInertia * rnB * rnB;
        c.NormalMass = kN > 0f ? 1f / kN : 0f;
        float rtA = Cross(c.RA, t), rtB = Cross(c.RB, t);
        float kT = mA + b.InvMass + iA * rtA * rtA + b.InvInertia * rtB * rtB;
        c.TangentMass = kT > 0f ? 1f / kT : 0f;
        var dv = b.V + Cross(b.W, c.RB) - vA - Cross(wA, c.RA);
        float vn = Vector2.Dot(dv, c.N);
        c.Bias = vn < -VelocityThreshold ? -c.Bias * vn : 0f;

        // Last step's impulses of the same pair, from either ball's record.
        c.Ni = c.Ti = 0f;
        if (!Recall(c.B, c.Key, ref c) && c.Obstacle < 0) Recall(c.A, c.Key, ref c);
    }

    private static float InvInertiaOf(Body body) => body.Inertia > 0f && !body.FixedRotation ? 1f / body.Inertia : 0f;

    private bool Recall(int ball, long key, ref Contact c)
    {
        int start = ball * WarmSlots, n = _warmCount[ball];
        for (int s = 0; s < n; s++)
        {
            ref var w = ref _warm[start + s];
            if (w.Key != key) continue;
            c.Ni = w.Ni;
            c.Ti = w.Ti;
            return true;
        }
        return false;
    }

    private void StoreImpulses()
    {
        Array.Clear(_warmNextCount, 0, _count);
        for (int k = 0; k < _contactCount; k++)
        {
            ref var c = ref _contacts[k];
            int ball = c.B;
            int n = _warmNextCount[ball];
            if (n == WarmSlots)
            {
                if (c.Obstacle >= 0) continue;
                ball = c.A;
                n = _warmNextCount[ball];
                if (n == WarmSlots) continue;
            }
            int row = _rowOf[k];
            _warmNext[ball * WarmSlots + n] = row >= 0
                ? new Warm { Key = c.Key, Ni = _pairRows[row].Ni, Ti = _pairRows[row].Ti }
                : new Warm { Key = c.Key, Ni = _wallRows[~row].Ni, Ti = _wallRows[~row].Ti };
            _warmNextCount[ball] = (byte)(n + 1);
        }
        (_warm, _warmNext) = (_warmNext, _warm);
        (_warmCount, _warmNextCount) = (_warmNextCount, _warmCount);
    }

    private void CollectHits()
    {
        foreach (var (ball, sensor) in _touches)
            if (_obstacles[sensor].Collider is { } trigger)
                _hits.Add(new Hit { A = trigger, B = _bodies[ball].Colliders[0], Trigger = true });
        // Collision hits: every contact with a listener on either side (contacts are in a fixed order).
        if (!_listened) return;
        var resting = CollectionsMarshal.AsSpan(_resting);
        for (int k = 0; k < _contactCount + resting.Length; k++)
        {
            ref var c = ref k < _contactCount ? ref _contacts[k] : ref resting[k - _contactCount];
            ref var b = ref _balls[c.B];
            bool reports = b.Reports || (c.Obstacle >= 0 ? _obstacles[c.Obstacle].Reports : _balls[c.A].Reports);
            if (!reports) continue;
            Collider? other;
            Vector2 vA;
            if (c.Obstacle >= 0)
            {
                ref var o = ref _obstacles[c.Obstacle];
                other = o.Collider;
                vA = _obstacleBodies[o.Body].V;
            }
            else
            {
                other = _bodies[c.A].Colliders[0];
                vA = _balls[c.A].V;
            }
            if (other is null) continue;
            var self = _bodies[c.B].Colliders[0];
            _hits.Add(new Hit
            {
                A = other,
                B = self,
                Point = b.P - c.N * b.R,
                Normal = c.N,
                VelocityA = vA,
                VelocityB = b.V,
            });
        }
    }

    // ---- solver ---------------------------------------------------------------------------------

    /// <summary>What the velocity passes touch, packed: the balls in grid order, then one slot per obstacle body.</summary>
    private struct SolverBody
    {
        public Vector2 V;
        public float W, InvMass, InvInertia;
    }

    private SolverBody[] _solver = new SolverBody[64];

    /// <summary>A contact between two movable bodies, as the velocity passes read it.</summary>
    private struct PairRow
    {
        public int SA, SB;
        public Vector2 N, RA, RB;
        public float Friction, Bias, NormalMass, TangentMass, Ni, Ti;
    }

    /// <summary>A ball against something that does not give way; its surface velocity at the contact is fixed for the step.</summary>
    private struct WallRow
    {
        public int SB;
        public Vector2 N, RB, VA;
        public float Friction, Bias, NormalMass, TangentMass, Ni, Ti;
    }

    private PairRow[] _pairRows = new PairRow[256];
    private WallRow[] _wallRows = new WallRow[256];
    private int _pairRowCount, _wallRowCount;

    /// <summary>The rows of contacts [lo, hi), each into the place its colour gave it.</summary>
    private void LoadRows(int lo, int hi)
    {
        var sb = _solver;
        for (int k = lo; k < hi; k++)
        {
            ref var c = ref _contacts[k];
            int row = _rowOf[k], color = _rowColor[k];
            if (row < 0)
            {
                int w = ~row;
                ref var a = ref sb[c.SA];
                _wallRows[w] = new WallRow
                {
                    SB = c.SB,
                    N = c.N,
                    RB = c.RB,
                    VA = a.V + Cross(a.W, c.RA),
                    Friction = c.Friction,
                    Bias = c.Bias,
                    NormalMass = c.NormalMass,
                    TangentMass = c.TangentMass,
                    Ni = c.Ni,
                    Ti = c.Ti,
                };
                _contactOrder[_orderStart[color] + _pairStart[color + 1] - _pairStart[color] + w - _wallStart[color]] = k;
            }
            else
            {
                _pairRows[row] = new PairRow
                {
                    SA = c.SA,
                    SB = c.SB,
                    N = c.N,
                    RA = c.RA,
                    RB = c.RB,
                    Friction = c.Friction,
                    Bias = c.Bias,
                    NormalMass = c.NormalMass,
                    TangentMass = c.TangentMass,
                    Ni = c.Ni,
                    Ti = c.Ti,
                };
                _contactOrder[_orderStart[color] + row - _pairStart[color]] = k;
            }
        }
    }

    /// <summary>Last step's impulses of the rows given, applied to their bodies.</summary>
    private void WarmStart(int pairLo, int pairHi, int wallLo, int wallHi)
    {
        var sb = _solver;
        for (int k = pairLo; k < pairHi; k++)
        {
            ref var c = ref _pairRows[k];
            if (c.Ni == 0f && c.Ti == 0f) continue;
            var impulse = c.Ni * c.N + c.Ti * new Vector2(c.N.Y, -c.N.X);
            ref var a = ref sb[c.SA];
            ref var b = ref sb[c.SB];
            a.V -= a.InvMass * impulse;
            a.W -= a.InvInertia * Cross(c.RA, impulse);
            b.V += b.InvMass * impulse;
            b.W += b.InvInertia * Cross(c.RB, impulse);
        }
        for (int k = wallLo; k < wallHi; k++)
        {
            ref var c = ref _wallRows[k];
            if (c.Ni == 0f && c.Ti == 0f) continue;
            var impulse = c.Ni * c.N + c.Ti * new Vector2(c.N.Y, -c.N.X);
            ref var b = ref sb[c.SB];
            b.V += b.InvMass * impulse;
            b.W += b.InvInertia * Cross(c.RB, impulse);
        }
    }

    // ---- colours: the contact passes over cores -----------------------------------------------
    //
    // A pass of sequential impulses visits rows one after the other, and each row reads what the
    // rows before it wrote to its two bodies; rows that share no body can be visited in any order,
    // or at once, with the same result. So each contact row takes the first colour none of its
    // bodies has yet (a wall row has one body), rows are placed by colour (keeping their order
    // inside it), and a pass visits the colours one after the other. Inside a colour the rows are
    // cut into blocks that may run in any order on any number of cores, since no two rows of a
    // colour touch one body. Rows that find no free colour (a body in more than Colors contacts: a
    // dynamic obstacle under a heap) are solved last, as one block, in their order. The colouring
    // is one pass over the rows in their order, so it, and with it every result, is the same at any
    // thread count.

    private const int Colors = 32;
    private const int Overflow = Colors;

    private uint[] _slotColors = new uint[64];
    private byte[] _rowColor = new byte[256];
    // Each contact's row: its index among the pair rows, or the complement of its index among the wall rows.
    private int[] _rowOf = new int[256];
    private readonly int[] _pairStart = new int[Colors + 2], _wallStart = new int[Colors + 2];
    // Contact indices in colour order (each colour's pair rows, then its wall rows), for the position passes.
    private int[] _contactOrder = new int[256];
    private readonly int[] _orderStart = new int[Colors + 2];

    /// <summary>Contacts solved in the last step.</summary>
    public int ContactCount => _contactCount;

    private void ColorRows()
    {
        int n = _contactCount;
        int slots = _count + _obstacleBodyCount;
        if (_slotColors.Length < slots) _slotColors = new uint[Math.Max(slots, _slotColors.Length * 2)];
        Array.Clear(_slotColors, 0, slots);
        if (_rowOf.Length < n)
        {
            int size = Math.Max(n, _rowOf.Length * 2);
            _rowOf = new int[size];
            _rowColor = new byte[size];
            _contactOrder = new int[size];
            _pairRows = new PairRow[size];
            _wallRows = new WallRow[size];
        }
        Span<int> pairCount = stackalloc int[Colors + 1];
        Span<int> wallCount = stackalloc int[Colors + 1];
        pairCount.Clear();
        wallCount.Clear();
        var sc = _slotColors;
        var rows = _rowSlots;
        // Pair rows first, then wall rows, each in contact order.
        for (int k = 0; k < n; k++)
        {
            var (sa, sb) = rows[k];
            if (sa < 0) continue;
            uint used = sc[sa] | sc[sb];
            int color = used == uint.MaxValue ? Overflow : System.Numerics.BitOperations.TrailingZeroCount(~used);
            if (color < Colors)
            {
                uint bit = 1u << color;
                sc[sa] |= bit;
                sc[sb] |= bit;
            }
            _rowColor[k] = (byte)color;
            pairCount[color]++;
        }
        for (int k = 0; k < n; k++)
        {
            var (sa, slot) = rows[k];
            if (sa >= 0) continue;
            uint used = sc[slot];
            int color = used == uint.MaxValue ? Overflow : System.Numerics.BitOperations.TrailingZeroCount(~used);
            if (color < Colors) sc[slot] |= 1u << color;
            _rowColor[k] = (byte)color;
            wallCount[color]++;
        }

        _pairStart[0] = _wallStart[0] = 0;
        for (int c = 0; c <= Colors; c++)
        {
            _pairStart[c + 1] = _pairStart[c] + pairCount[c];
            _wallStart[c + 1] = _wallStart[c] + wallCount[c];
        }
        for (int c = 0; c <= Colors + 1; c++) _orderStart[c] = _pairStart[c] + _wallStart[c];
        _pairRowCount = _pairStart[Colors + 1];
        _wallRowCount = _wallStart[Colors + 1];
        // Each row's place: after the rows of lower colours and the rows of its colour before it.
        Span<int> nextPair = stackalloc int[Colors + 1];
        Span<int> nextWall = stackalloc int[Colors + 1];
        _pairStart.AsSpan(0, Colors + 1).CopyTo(nextPair);
        _wallStart.AsSpan(0, Colors + 1).CopyTo(nextWall);
        for (int k = 0; k < n; k++)
        {
            int color = _rowColor[k];
            _rowOf[k] = rows[k].A >= 0 ? nextPair[color]++ : ~nextWall[color]++;
        }
    }

    // ---- stages: one hand-out to the cores for each phase of the step ----------------------------
    //
    // A phase is a list of stages: a loop over balls or contacts, or one colour of one contact pass.
    // Each stage is cut into blocks that write their own slots. Every participant (the stepping
    // thread, and the crew's helpers that are free) walks the same list: it takes the stage's
    // blocks one at a time, from its own run of them first and then from the others' runs, and,
    // when none is left, waits until every block of the stage is finished before it starts the
    // next. The runs are the same in every pass, so a core keeps meeting the same rows and balls
    // (in grid order: one region of the crowd). A participant that comes late finds stages
    // already done and goes straight on; one alone does all of it. Which core solves a block never
    // changes what the block computes, and how a stage is cut never changes it either: blocks of a
    // colour share no body, and the blocks of the contact search are joined in order.

    private enum Work : byte { Velocities, Cells, Pack, Search, Prepare, LoadRows, WarmStart, Velocity, Integrate, Position, Finish, Hand }

    // A stage has cache lines of its own: its counter is written by every core.
    [StructLayout(LayoutKind.Sequential, Size = 128)]
    private struct Stage
    {
        public int Done, Blocks, Size, Items, Color, Pass;
        public Work Work;
    }

    // The crew is worth waking from this many balls (at 1000 it gained nothing when measured);
    // smaller crowds step on one thread.
    private const int CrewMin = 1500;
    // The least work of a block (balls, or rows); a core takes up to BlocksPerThread blocks of a stage.
    private const int BallBlock = 256;
    private const int SearchBlock = 256;
    private const int RowBlock = 64;
    private const int BlocksPerThread = 4;

    private SolverCrew? _crew;
    private int _threads = 1;
    private Stage[] _stages = new Stage[64];
    private int _stageCount;
    private Action<int>? _participate;
    // Each stage's blocks are shared out in fixed runs, one per participant, so a core meets the same
    // rows and balls in every pass; a participant takes from its own run first, then from the
    // others'. The counter of each run has a cache line of its own.
    private int[] _claims = new int[64];
    private const int ClaimStride = 16;
    // The least separation seen in each position pass (float bits): the passes stop once every contact is close.
    private int[] _least = new int[4];

    private void Plan() => _stageCount = 0;

    private void AddStage(Work work, int items, int least, int color = 0, int pass = 0)
    {
        if (_stageCount == _stages.Length) Array.Resize(ref _stages, _stageCount * 2);
        int size = items, blocks = items == 0 ? 0 : 1;
        if (_threads > 1 && items >= 2 * least)
        {
            blocks = Math.Min(items / least, _threads * BlocksPerThread);
            size = (items + blocks - 1) / blocks;
            blocks = (items + size - 1) / size;
        }
        _stages[_stageCount++] = new Stage { Blocks = blocks, Size = size, Items = items, Color = color, Pass = pass, Work = work };
        // Stages whose blocks each leave a result of their own: a slot for each block.
        if (work == Work.Velocities)
        {
            _extentCount = blocks;
            if (_extents.Length < blocks) _extents = new Extent[Math.Max(blocks, _extents.Length * 2)];
        }
        if (work == Work.Finish)
        {
            _drowsyCount = blocks;
            if (_drowsy.Length < blocks) _drowsy = new (float, bool)[Math.Max(blocks, _drowsy.Length * 2)];
        }
        if (work == Work.Search) _chunkCount = blocks;
        if (work == Work.Search && _chunks.Length < blocks)
        {
            int had = _chunks.Length;
            Array.Resize(ref _chunks, blocks);
            for (int k = had; k < blocks; k++) _chunks[k] = new Chunk();
        }
    }

    /// <summary>A stage per colour of each of <paramref name="passes"/> passes; the overflow as one block.</summary>
    private void AddPasses(Work work, int passes, bool positions = false)
    {
        if (positions)
        {
            if (_least.Length < passes) _least = new int[passes];
            Array.Clear(_least, 0, passes);
        }
        for (int pass = 0; pass < passes; pass++)
            for (int color = 0; color <= Colors; color++)
            {
                int rows = _orderStart[color + 1] - _orderStart[color];
                if (rows > 0) AddStage(work, rows, color == Overflow ? int.MaxValue / 2 : RowBlock, color, pass);
            }
    }

    /// <summary>Runs the planned stages: on this thread alone, or with the crew, with the same result.</summary>
    private void RunStages()
    {
        bool split = false;
        for (int st = 0; st < _stageCount && !split; st++) split = _stages[st].Blocks > 1;
        int claims = _stageCount * _threads * ClaimStride;
        if (_claims.Length < claims) _claims = new int[Math.Max(claims, _claims.Length * 2)];
        else Array.Clear(_claims, 0, claims);
        if (_crew is null || !split) Participate(0);
        else _crew.Run(_participate ??= Participate);
    }

    private void Participate(int id)
    {
        var stages = _stages;
        for (int st = 0; st < _stageCount; st++)
        {
            ref var s = ref stages[st];
            if (s.Work == Work.Position && s.Pass > 0 && Settled(s.Pass - 1)) continue;
            int blocks = s.Blocks, shares = _threads;
            // Its own share first, then what is left of the others'.
            for (int j = 0; j < shares; j++)
            {
                int share = (id + j) % shares;
                int from = share * blocks / shares, count = (share + 1) * blocks / shares - from;
                ref int next = ref _claims[(st * shares + share) * ClaimStride];
                if (Volatile.Read(ref next) >= count) continue;
                while (true)
                {
                    int k = Interlocked.Increment(ref next) - 1;
                    if (k >= count) break;
                    int block = from + k, lo = block * s.Size;
                    Do(ref s, block, lo, Math.Min(lo + s.Size, s.Items));
                    Interlocked.Increment(ref s.Done);
                }
            }
            int turns = 0;
            while (Volatile.Read(ref s.Done) < blocks)
            {
                SolverCrew.Pause(ref turns);
                if ((turns & 1023) == 0) _crew?.ThrowIfFaulted();
            }
        }
    }

    private void Do(ref Stage s, int block, int lo, int hi)
    {
        switch (s.Work)
        {
            case Work.Velocities:
                Accelerate(block, lo, hi);
                break;
            case Work.Cells:
                Cells(lo, hi);
                break;
            case Work.Pack:
                Pack(lo, hi);
                break;
            case Work.Search:
                Search(block, lo, hi);
                break;
            case Work.Prepare:
                Prepare(lo, hi);
                break;
            case Work.LoadRows:
                LoadRows(lo, hi);
                break;
            case Work.WarmStart:
            case Work.Velocity:
                {
                    // A colour's pair rows, then its wall rows, as one run of items.
                    int color = s.Color;
                    int pairLo = _pairStart[color], pairs = _pairStart[color + 1] - pairLo, wallLo = _wallStart[color];
                    int pairFrom = pairLo + Math.Min(lo, pairs), pairTo = pairLo + Math.Min(hi, pairs);
                    int wallFrom = wallLo + Math.Max(lo, pairs) - pairs, wallTo = wallLo + Math.Max(hi, pairs) - pairs;
                    if (s.Work == Work.WarmStart) WarmStart(pairFrom, pairTo, wallFrom, wallTo);
                    else SolveVelocityRange(pairFrom, pairTo, wallFrom, wallTo);
                    break;
                }
            case Work.Integrate:
                Integrate(lo, hi);
                break;
            case Work.Position:
                Lower(ref _least[s.Pass], SolvePositionRange(_orderStart[s.Color] + lo, hi - lo));
                break;
            case Work.Finish:
                Finish(block, lo, hi);
                break;
            case Work.Hand:
                _forBlocks!(lo, hi);
                break;
        }
    }

    /// <summary>Lowers a shared minimum (float bits): the same whichever core saw its value first.</summary>
    private static void Lower(ref int bits, float value)
    {
        int seen = Volatile.Read(ref bits);
        while (value < BitConverter.Int32BitsToSingle(seen))
        {
            int was = Interlocked.CompareExchange(ref bits, BitConverter.SingleToInt32Bits(value), seen);
            if (was == seen) break;
            seen = was;
        }
    }

    /// <summary>True once a position pass found every contact within three slops: the passes after it are skipped.</summary>
    private bool Settled(int pass) => BitConverter.Int32BitsToSingle(Volatile.Read(ref _least[pass])) >= -3f * LinearSlop;

    private void SolveVelocityRange(int pairLo, int pairHi, int wallLo, int wallHi)
    {
        var sb = _solver;
        var pairs = _pairRows;
        for (int k = pairLo; k < pairHi; k++)
        {
            ref var c = ref pairs[k];
            ref var a = ref sb[c.SA];
            ref var b = ref sb[c.SB];
            var n = c.N;
            var t = new Vector2(n.Y, -n.X);

            // Friction first, bounded by the normal impulse of the last pass.
            var dv = b.V + Cross(b.W, c.RB) - a.V - Cross(a.W, c.RA);
            float lambda = -c.TangentMass * Vector2.Dot(dv, t);
            float max = c.Friction * c.Ni;
            float ti = Math.Clamp(c.Ti + lambda, -max, max);
            lambda = ti - c.Ti;
            c.Ti = ti;
            var p = lambda * t;
            a.V -= a.InvMass * p;
            a.W -= a.InvInertia * Cross(c.RA, p);
            b.V += b.InvMass * p;
            b.W += b.InvInertia * Cross(c.RB, p);

            dv = b.V + Cross(b.W, c.RB) - a.V - Cross(a.W, c.RA);
            lambda = -c.NormalMass * (Vector2.Dot(dv, n) - c.Bias);
            float ni = Math.Max(c.Ni + lambda, 0f);
            lambda = ni - c.Ni;
            c.Ni = ni;
            p = lambda * n;
            a.V -= a.InvMass * p;
            a.W -= a.InvInertia * Cross(c.RA, p);
            b.V += b.InvMass * p;
            b.W += b.InvInertia * Cross(c.RB, p);
        }
        var walls = _wallRows;
        for (int k = wallLo; k < wallHi; k++)
        {
            ref var c = ref walls[k];
            ref var b = ref sb[c.SB];
            var n = c.N;
            var t = new Vector2(n.Y, -n.X);
            var dv = b.V + Cross(b.W, c.RB) - c.VA;
            float lambda = -c.TangentMass * Vector2.Dot(dv, t);
            float max = c.Friction * c.Ni;
            float ti = Math.Clamp(c.Ti + lambda, -max, max);
            lambda = ti - c.Ti;
            c.Ti = ti;
            var p = lambda * t;
            b.V += b.InvMass * p;
            b.W += b.InvInertia * Cross(c.RB, p);

            dv = b.V + Cross(b.W, c.RB) - c.VA;
            lambda = -c.NormalMass * (Vector2.Dot(dv, n) - c.Bias);
            float ni = Math.Max(c.Ni + lambda, 0f);
            lambda = ni - c.Ni;
            c.Ni = ni;
            p = lambda * n;
            b.V += b.InvMass * p;
            b.W += b.InvInertia * Cross(c.RB, p);
        }
    }

    /// <summary>Balls of grid ranks [lo, hi): velocities back from the solver, the move, and what the position passes read.</summary>
    private void Integrate(int lo, int hi)
    {
        float dt = _dt;
        for (int r = lo; r < hi; r++)
        {
            ref var b = ref _balls[_order[r]];
            b.V = _solver[r].V;
            b.W = _solver[r].W;
            if (b.Awake) Move(ref b, dt);
            _positions[r] = b.P;
            _positionMass[r] = b.Awake ? b.InvMass : 0f;
            _radii[r] = b.R;
        }
    }

    private static void Move(ref Ball b, float dt)
    {
        var move = dt * b.V;
        float sq = move.LengthSquared();
        if (sq > MaxTranslation * MaxTranslation) b.V *= MaxTranslation / MathF.Sqrt(sq);
        float turn = dt * b.W;
        if (turn * turn > MaxRotation * MaxRotation) b.W *= MaxRotation / Math.Abs(turn);
        b.P += dt * b.V;
        turn = dt * b.W;
        if (turn == 0f) return;
        b.Angle += turn;
        // cos and sin of the small turn by their series, then the pose renormalised: no trigonometry per ball.
        float t2 = turn * turn;
        float c = 1f - t2 * (0.5f - t2 * (1f / 24f - t2 * (1f / 720f)));
        float s = turn * (1f - t2 * (1f / 6f - t2 * (1f / 120f - t2 * (1f / 5040f))));
        float nc = b.Cos * c - b.Sin * s;
        float ns = b.Sin * c + b.Cos * s;
        float inv = 1f / MathF.Sqrt(nc * nc + ns * ns);
        b.Cos = nc * inv;
        b.Sin = ns * inv;
    }

    private Vector2[] _positions = new Vector2[64];
    private float[] _positionMass = new float[64];
    private float[] _radii = new float[64];

    private float SolvePositionRange(int lo, int count)
    {
        var pos = _positions;
        var mass = _positionMass;
        float least = 0f;
        for (int i = lo, end = lo + count; i < end; i++)
        {
            ref var c = ref _contacts[_contactOrder[i]];
            ref var pb = ref pos[c.SB];
            float rB = _radii[c.SB];
            float mB = mass[c.SB];
            float sep, mA;
            Vector2 n;
            if (c.Obstacle >= 0)
            {
                n = c.N;
                sep = Vector2.Dot(pb - c.Surface, n) - rB;
                mA = 0f;
            }
            else
            {
                var d = pb - pos[c.SA];
                float dist = d.Length();
                if (dist < 1e-6f) continue;
                n = d / dist;
                sep = dist - _radii[c.SA] - rB;
                mA = mass[c.SA];
            }
            if (sep < least) least = sep;
            float k2 = mA + mB;
            if (k2 <= 0f) continue;
            float C = Math.Clamp(Baumgarte * (sep + LinearSlop), -MaxLinearCorrection, 0f);
            if (C == 0f) continue;
            float impulse = -C / k2;
            pb += mB * impulse * n;
            if (c.Obstacle < 0) pos[c.SA] -= mA * impulse * n;
        }
        return least;
    }

    private void ReturnObstacleVelocities()
    {
        for (int k = 0; k < _obstacleBodyCount; k++)
        {
            ref var ob = ref _obstacleBodies[k];
            if (!ob.Dynamic || (ob.V == ob.V0 && ob.W == ob.W0)) continue;
            ob.Body.LinearVelocity = new AVector2(ob.V.X, ob.V.Y);
            ob.Body.AngularVelocity = ob.W;
        }
    }

    /// <summary>Balls of grid ranks [lo, hi): positions back from the position passes, and their sleep clocks.</summary>
    private void Finish(int block, int lo, int hi)
    {
        float dt = _dt, least = float.MaxValue;
        bool any = false;
        for (int r = lo; r < hi; r++)
        {
            ref var b = ref _balls[_order[r]];
            b.P = _positions[r];
            if (!b.Awake) continue;
            any = true;
            if (!b.CanSleep || b.W * b.W > AngularSleepTolerance * AngularSleepTolerance || b.V.LengthSquared() > LinearSleepTolerance * LinearSleepTolerance)
            {
                b.SleepTime = 0f;
                least = 0f;
            }
            else
            {
                b.SleepTime += dt;
                least = Math.Min(least, b.SleepTime);
            }
        }
        _drowsy[block] = (least, any);
    }

    private (float Least, bool Any)[] _drowsy = new (float, bool)[16];
    private int _drowsyCount;

    /// <summary>The crowd sleeps as one, once every awake ball has been still long enough.</summary>
    private void Sleep()
    {
        float least = float.MaxValue;
        bool any = false;
        for (int k = 0; k < _drowsyCount; k++)
        {
            least = Math.Min(least, _drowsy[k].Least);
            any |= _drowsy[k].Any;
        }
        if (!any || least < TimeToSleep) return;
        for (int i = 0; i < _count; i++) if (_balls[i].Awake) SetAwake(i, false);
    }

    // ---- queries --------------------------------------------------------------------------------

    public void Query(Vector2 center, float radius, List<Collider> results)
    {
        for (int i = 0; i < _count; i++)
        {
            ref var b = ref _balls[i];
            float rr = b.R + radius;
            if ((b.P - center).LengthSquared() > rr * rr) continue;
            var c = _bodies[i].Colliders[0];
            if (!results.Contains(c)) results.Add(c);
        }
    }

    // ---- helpers --------------------------------------------------------------------------------

    /// <summary>
    /// Makes room ahead for <paramref name="balls"/> balls and the contacts they make, so a crowd
    /// that grows to that size during play allocates nothing (a level knows its most balls when it
    /// loads). Changes no result.
    /// </summary>
    public void Reserve(int balls)
    {
        if (balls <= _balls.Length) return;
        Grow(balls);
        _probes = new Probe[balls];
        _positions = new Vector2[balls];
        _positionMass = new float[balls];
        _radii = new float[balls];
        // Obstacle bodies take solver slots after the balls; a maze has a few dozen.
        int slots = balls + Math.Max(64, _obstacleBodyCount);
        if (_solver.Length < slots) _solver = new SolverBody[slots];
        if (_slotColors.Length < slots) _slotColors = new uint[slots];
        // A crowd at rest makes about one and a half contacts a ball; twice leaves room for a tumble.
        int contacts = 2 * balls;
        if (_contacts.Length < contacts)
        {
            _contacts = new Contact[contacts];
            _rowSlots = new (int, int)[contacts];
        }
        if (_rowOf.Length < contacts)
        {
            _rowOf = new int[contacts];
            _rowColor = new byte[contacts];
            _contactOrder = new int[contacts];
            _pairRows = new PairRow[contacts];
            _wallRows = new WallRow[contacts];
        }
        _hits.EnsureCapacity(balls);
        _touches.EnsureCapacity(balls);
        _resting.EnsureCapacity(balls);
        // A crowd that steps on one thread finds its contacts as one slice.
        if (_chunks.Length == 0) _chunks = [new Chunk()];
        if (balls < CrewMin) _chunks[0].Reserve(contacts, balls);
        // The stages of the longest plan (a stage per colour of each pass), and their claim counters.
        int stages = 16 * (Colors + 1);
        if (_stages.Length < stages) _stages = new Stage[stages];
        int threads = balls >= CrewMin ? Math.Max(1, _sim.System.Threads) : 1;
        if (_claims.Length < stages * threads * ClaimStride) _claims = new int[stages * threads * ClaimStride];
    }

    private void Grow(int size)
    {
        Array.Resize(ref _balls, size);
        Array.Resize(ref _bodies, size);
        Array.Resize(ref _cellOf, size);
        Array.Resize(ref _order, size);
        Array.Resize(ref _warm, size * WarmSlots);
        Array.Resize(ref _warmNext, size * WarmSlots);
        Array.Resize(ref _warmCount, size);
        Array.Resize(ref _warmNextCount, size);
    }
}
