using Engine.Core;
using Engine.Hosting;
using Engine.Time;

namespace Engine.Tests.Core;

/// <summary>A fresh world with a manual clock; 60 frames make one second.</summary>
public sealed class WorldFixture : IDisposable
{
    public WorldFixture()
    {
        Clock = new ManualClockSource();
        var host = TestHost.Bare(Clock, seed: 7, dataDir: Path.Combine(Path.GetTempPath(), "tw-test-" + Guid.NewGuid().ToString("N")));
        World = host.World;
        Runner = host.Runner;
    }

    public ManualClockSource Clock { get; }
    public World World { get; }
    public HeadlessRunner Runner { get; }

    public void Frames(int n) => Runner.Frames(n);

    public void Dispose() => World.Dispose();
}
