using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Time;

namespace Tumblewise.Bench.Physics;

/// <summary>
/// A turning maze full of balls: a 16 × 16 box with angled baffles, balls of radius 0.1 (the
/// game's scale) laid out in rows, the maze turned by a few degrees every step.
/// </summary>
public sealed class PhysicsMaze : IDisposable
{
    public const float BallRadius = 0.1f;
    public const float DegreesPerStep = 3f;
    private const float Half = 8f;
    private const float Dt = 1f / 60f;

    private readonly World _world;
    private readonly PhysicsSystem _system;
    private readonly Transform _maze;
    private readonly List<Rigidbody> _balls = new();
    private int _step;

    public PhysicsMaze(int balls, int? threads = null)
    {
        _world = new World(new WorldOptions { Clock = new ManualClockSource(), Seed = 1, DataDirectory = Path.GetTempPath() });
        _system = _world.AddSystem(new PhysicsSystem());
        if (threads is { } count) _system.Threads = count;
        var root = new GameObject("Maze");
        root.AddComponent<PhysicsSpace>();
        _maze = root.Transform;

        const float t = 0.4f;
        Wall(new Vector3(0, -Half - t / 2, 0), new Vector2(2 * Half + 2 * t, t), 0);
        Wall(new Vector3(0, Half + t / 2, 0), new Vector2(2 * Half + 2 * t, t), 0);
        Wall(new Vector3(-Half - t / 2, 0, 0), new Vector2(t, 2 * Half), 0);
        Wall(new Vector3(Half + t / 2, 0, 0), new Vector2(t, 2 * Half), 0);
        Wall(new Vector3(-3, 3, 0), new Vector2(6, 0.2f), 25);
        Wall(new Vector3(3, -1, 0), new Vector2(6, 0.2f), -30);
        Wall(new Vector3(-2, -5, 0), new Vector2(5, 0.2f), 10);
        Wall(new Vector3(4.5f, 5, 0), new Vector2(3, 0.2f), 80);

        var holder = new GameObject("Balls");
        holder.Transform.SetParent(_maze, false);
        const float spacing = 0.22f;
        int perRow = (int)((2 * Half - 0.4f) / spacing);
        for (int i = 0; i < balls; i++)
        {
            var go = new GameObject("Ball") { Tag = "Ball" };
            go.Transform.SetParent(holder.Transform, false);
            go.Transform.LocalPosition = new Vector3(-Half + 0.2f + (i % perRow) * spacing, Half - 0.2f - (i / perRow) * spacing, 0);
            _balls.Add(go.AddComponent<Rigidbody>());
            go.AddComponent<CircleCollider>().Radius = BallRadius;
        }
    }

    public PhysicsSystem System => _system;

    /// <summary>Turns the maze a little and runs one fixed step of physics.</summary>
    public void Step()
    {
        _maze.LocalEulerAngles = new Vector3(0, 0, ++_step * DegreesPerStep);
        _system.FixedStep(Dt);
    }

    /// <summary>
    /// FNV-1a over the bits of every ball's position and velocity, in creation order: equal only
    /// when every ball ended exactly where and as fast as in the other run.
    /// </summary>
    public ulong StateHash()
    {
        ulong h = 14695981039346656037UL;
        void Mix(float f)
        {
            h ^= (uint)BitConverter.SingleToInt32Bits(f);
            h *= 1099511628211UL;
        }
        foreach (var b in _balls)
        {
            var p = b.Position;
            var v = b.Velocity;
            Mix(p.X);
            Mix(p.Y);
            Mix(v.X);
            Mix(v.Y);
        }
        return h;
    }

    private void Wall(Vector3 position, Vector2 size, float degrees)
    {
        var go = new GameObject("Wall");
        go.Transform.SetParent(_maze, false);
        go.Transform.LocalPosition = position;
        go.Transform.LocalEulerAngles = new Vector3(0, 0, degrees);
        go.AddComponent<BoxCollider>().Size = size;
    }

    public void Dispose() => _world.Dispose();
}
