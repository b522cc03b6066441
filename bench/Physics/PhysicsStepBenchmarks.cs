using BenchmarkDotNet.Attributes;

namespace Tumblewise.Bench.Physics;

/// <summary>One fixed step of a turning maze full of balls.</summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmarks
{
    private PhysicsMaze _maze = null!;

    [Params(500, 1000, 2000, 4000)]
    public int Balls { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _maze = new PhysicsMaze(Balls);
        for (int i = 0; i < 300; i++) _maze.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _maze.Dispose();

    [Benchmark]
    public void Step() => _maze.Step();
}
