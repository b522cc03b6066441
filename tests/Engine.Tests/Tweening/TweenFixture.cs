using Engine.Core;
using Engine.Tests.Core;
using Engine.Time;

namespace Engine.Tests.Tweening;

/// <summary>
/// A world at 60 frames a second, already past its first frame (which has no length), so that
/// frame n after making a tween is n/60 seconds into it.
/// </summary>
public sealed class TweenFixture : IDisposable
{
    public const float Frame = 1f / 60f;
    private readonly WorldFixture _world = new();

    public TweenFixture() => _world.Frames(1);

    public World World => _world.World;
    public ManualClockSource Clock => _world.Clock;

    public void Frames(int n) => _world.Frames(n);

    /// <summary>Seconds played since the fixture was made (the first frame excluded).</summary>
    public float Now => (_world.Runner.FramesRun - 1) * Frame;

    public static GameObject Thing(string name = "thing", bool rect = false) => new(name, rect);

    public void Dispose() => _world.Dispose();
}
