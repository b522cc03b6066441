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
        World = new World(new WorldOptions { Clock = Clock, Seed = 7, DataDirectory = Path.Combine(Path.GetTempPath(), "tw-test-" + Guid.NewGuid().ToString("N")) });
        Runner = new HeadlessRunner(World, Clock);
    }

    public ManualClockSource Clock { get; }
    public World World { get; }
    public HeadlessRunner Runner { get; }

    public void Frames(int n) => Runner.Frames(n);

    public void Dispose() => World.Dispose();
}
