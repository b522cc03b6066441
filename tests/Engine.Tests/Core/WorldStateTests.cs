using Engine.Core;
using Engine.Time;

namespace Engine.Tests.Core;

/// <summary>What lets tests run side by side: each flow of work keeps its own fronts, and what it starts shares them.</summary>
public sealed class WorldStateTests
{
    [Fact]
    public async Task A_fresh_state_starts_every_value_again_and_leaves_the_other_state_alone()
    {
        var numbers = new WorldLocal<List<int>>(() => new List<int>());
        WorldState.Begin();
        numbers.Value.Add(1);

        var other = await Task.Run(() =>
        {
            WorldState.Begin();
            numbers.Value.Add(2);
            return numbers.Value.ToArray();
        });

        Assert.Equal(new[] { 2 }, other);
        Assert.Equal(new[] { 1 }, numbers.Value);
    }

    [Fact]
    public async Task Work_a_flow_starts_shares_its_state()
    {
        var setting = new WorldLocal<string>("default");
        WorldState.Begin();
        setting.Value = "this test";

        Assert.Equal("this test", await Task.Run(() => setting.Value));
        string? onThread = null;
        var thread = new Thread(() => onThread = setting.Value);
        thread.Start();
        thread.Join();
        Assert.Equal("this test", onThread);
        await Task.Yield();
        Assert.Equal("this test", setting.Value);
    }

    [Fact]
    public async Task A_world_is_current_only_in_the_state_it_was_made_in()
    {
        var state = WorldState.Begin();
        using var world = new World(new WorldOptions { Clock = new ManualClockSource() });
        Assert.Same(state, world.State);
        Assert.Same(world, World.Current);

        var seenElsewhere = await Task.Run(() =>
        {
            WorldState.Begin();
            return World.CurrentOrNull;
        });

        Assert.Null(seenElsewhere);
        Assert.Same(world, World.Current);
    }

    [Fact]
    public void A_start_value_is_made_once_per_state_and_a_reset_makes_it_again()
    {
        int made = 0;
        var box = new WorldLocal<object>(() => { made++; return new object(); });
        WorldState.Begin();
        var first = box.Value;
        Assert.Same(first, box.Value);
        Assert.Equal(1, made);

        box.Reset();
        Assert.NotSame(first, box.Value);
        Assert.Equal(2, made);

        var state = WorldState.Current;
        WorldState.Begin();
        Assert.NotSame(box.In(state), box.Value);
        Assert.Equal(3, made);
    }

    [Fact]
    public void A_new_world_ends_the_one_before_it_in_the_same_state()
    {
        WorldState.Begin();
        var first = new World(new WorldOptions { Clock = new ManualClockSource() });
        using var second = new World(new WorldOptions { Clock = new ManualClockSource() });
        Assert.True(first.IsDisposed);
        Assert.Same(second, World.Current);
        second.Dispose();
        Assert.Null(World.CurrentOrNull);
    }
}
