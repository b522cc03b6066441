using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Time;

namespace Visual.Tests.Rendering;

public class ParticleBurstTests
{
    [Fact]
    public void A_burst_plays_on_enable_falls_and_dies_out()
    {
        var clock = new ManualClockSource();
        using var world = new World(new WorldOptions { Clock = clock });
        var go = new GameObject("Fx");
        go.Transform.Position = new Vector3(1, 2, 3);
        var burst = go.AddComponent<ParticleBurst>();
        burst.Count = 50;
        burst.Lifetime = 0.5f;
        burst.LifetimeVariation = 0f;
        burst.SpreadAngle = 0f;
        burst.Direction = Vector3.UnitX;
        burst.Drag = 0f;
        Assert.True(burst.IsPlaying);
        // The burst starts at the first update, with the settings made after adding it.
        Frames(world, clock, 1);
        Assert.Equal(50, burst.AliveCount);
        foreach (var p in burst.Particles)
        {
            Assert.Equal(new Vector3(1, 2, 3), p.Position);
            Assert.True(Vector3.Dot(Vector3.Normalize(p.Velocity), Vector3.UnitX) > 0.999f);
        }
        Frames(world, clock, 5);
        var first = burst.Particles[0];
        Assert.True(first.Velocity.Y < 0, "gravity pulls particles down");
        Assert.InRange(first.Progress, 0.1f, 0.3f);
        Assert.True(burst.ColorOf(first).A < 1f, "particles fade");
        Frames(world, clock, 30);
        Assert.False(burst.IsPlaying);
        Assert.True(EngineObject.IsAlive(go));
    }

    [Fact]
    public void A_throwaway_burst_destroys_its_object_when_done_and_play_restarts_it()
    {
        var clock = new ManualClockSource();
        using var world = new World(new WorldOptions { Clock = clock });
        var go = new GameObject("Fx");
        var burst = go.AddComponent<ParticleBurst>();
        burst.Lifetime = 0.2f;
        Frames(world, clock, 5);
        burst.Play();
        Assert.Equal(burst.Count, burst.AliveCount);
        burst.DestroyOnFinish = true;
        Frames(world, clock, 30);
        Assert.False(EngineObject.IsAlive(go));
    }

    private static void Frames(World world, ManualClockSource clock, int n)
    {
        for (int i = 0; i < n; i++)
        {
            clock.Advance(1 / 60.0);
            world.Frame();
        }
    }
}
