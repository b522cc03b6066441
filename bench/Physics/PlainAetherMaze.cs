using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Tumblewise.Bench.Physics;

/// <summary>
/// The scene of <see cref="PhysicsMaze"/> built straight on the library with its defaults (its
/// dynamic-tree broad-phase, continuous collision, 8 and 3 solver passes), in the same simulation
/// units as ours (ten times the game's scale), the turning of the maze applied as turning gravity.
/// The yardstick for our step.
/// </summary>
public sealed class PlainAetherMaze
{
    private const float Scale = 10f;
    private const float Half = 8f * Scale;
    private const float Dt = 1f / 60f;
    private const float Gravity = 9.81f * Scale;

    private readonly World _world = new();
    private int _step;

    public PlainAetherMaze(int balls)
    {
        const float t = 0.4f * Scale;
        Wall(0, -Half - t / 2, 2 * Half + 2 * t, t, 0);
        Wall(0, Half + t / 2, 2 * Half + 2 * t, t, 0);
        Wall(-Half - t / 2, 0, t, 2 * Half, 0);
        Wall(Half + t / 2, 0, t, 2 * Half, 0);
        Wall(-3 * Scale, 3 * Scale, 6 * Scale, 0.2f * Scale, 25);
        Wall(3 * Scale, -1 * Scale, 6 * Scale, 0.2f * Scale, -30);
        Wall(-2 * Scale, -5 * Scale, 5 * Scale, 0.2f * Scale, 10);
        Wall(4.5f * Scale, 5 * Scale, 3 * Scale, 0.2f * Scale, 80);

        const float spacing = 0.22f * Scale;
        int perRow = (int)((2 * Half - 0.4f * Scale) / spacing);
        for (int i = 0; i < balls; i++)
        {
            var p = new AVector2(-Half + 0.2f * Scale + (i % perRow) * spacing, Half - 0.2f * Scale - (i / perRow) * spacing);
            var body = _world.CreateCircle(PhysicsMaze.BallRadius * Scale, 1f, p, BodyType.Dynamic);
            foreach (var f in body.FixtureList) f.Friction = 0.4f;
        }
    }

    /// <summary>Turns gravity the other way round as the maze turns, and runs one step.</summary>
    public void Step()
    {
        // World gravity (0, -g) seen from a frame turned by a: (-g sin a, -g cos a).
        float a = ++_step * PhysicsMaze.DegreesPerStep * MathF.PI / 180f;
        _world.Gravity = new AVector2(-Gravity * MathF.Sin(a), -Gravity * MathF.Cos(a));
        _world.Step(Dt);
    }

    private void Wall(float x, float y, float w, float h, float degrees)
    {
        var body = _world.CreateRectangle(w, h, 1f, new AVector2(x, y), degrees * MathF.PI / 180f, BodyType.Static);
        foreach (var f in body.FixtureList) f.Friction = 0.4f;
    }
}
