namespace Tumblewise.Tests;

public sealed class GameSmokeTests
{
    [Fact]
    public void Basic_maze_plays_to_a_decision()
    {
        using var g = new GameWorld();
        GameWorld.UseMaze("DemoMaze 1", "MazePrefab/TestBasic");
        g.StartLevel(1);
        Assert.Equal(5, g.Level.count);
        Assert.True(g.Until(() => g.Bottle.isFilReach, 30), $"count {g.Level.count} in bottle {g.Bottle.curCount} in flight {g.Level.newBalList.Count}");
        Console.WriteLine($"count {g.Level.count} bottle {g.Bottle.curCount} frames {g.Runner.FramesRun}");
        foreach (var l in g.Logs.Lines) Console.WriteLine($"{l.Level} {l.Channel} {l.Message}");
    }
}
