using Engine.Core;
using Engine.Hosting;
using Engine.Input;
using Engine.Time;

namespace TestSupport;

/// <summary>
/// The one headless host of the tests: a world on a manual clock, run a frame at a time by the
/// headless runner, with scripted input through the real input system. <see cref="Bare"/> makes a
/// plain world (the fixture wires what it needs); <see cref="Hosted"/> wires it as the game's host
/// does (settings, the settings store in the data folder, resources and templates, the systems).
/// </summary>
public sealed class TestHost
{
    private TestHost(World world, ManualClockSource clock, ManualInputBackend input, float frameSeconds)
    {
        World = world;
        Clock = clock;
        Input = input;
        Runner = new HeadlessRunner(world, clock, frameSeconds);
        Driver = new InputDriver(Runner, input);
    }

    public World World { get; }
    public ManualClockSource Clock { get; }
    public ManualInputBackend Input { get; }
    public HeadlessRunner Runner { get; }
    public InputDriver Driver { get; }

    /// <summary>A plain world: no systems but the ones the fixture adds.</summary>
    public static TestHost Bare(ManualClockSource clock, int seed = 1, string? dataDir = null, float frameSeconds = 1f / 60f)
    {
        ArgumentNullException.ThrowIfNull(clock);
        var world = new World(new WorldOptions { Clock = clock, Seed = seed, DataDirectory = dataDir });
        return new TestHost(world, clock, new ManualInputBackend(), frameSeconds);
    }

    /// <summary>A world wired as the game's host wires it, writing nothing but into <paramref name="dataDir"/>.</summary>
    public static TestHost Hosted(ManualClockSource clock, string dataDir, int seed = 1, string? contentRoot = null, ManualInputBackend? input = null)
    {
        ArgumentNullException.ThrowIfNull(clock);
        input ??= new ManualInputBackend();
        var world = EngineHost.Create(new EngineHostOptions { Clock = clock, DataDirectory = dataDir, ContentRoot = contentRoot, Input = input, LogToFile = false, Seed = seed });
        return new TestHost(world, clock, input, 1f / 60f);
    }
}
