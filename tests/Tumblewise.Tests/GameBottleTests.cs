using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Tumblewise.Tests;

/// <summary>The bottle counting the balls that fall in and deciding the level, through the real physics.</summary>
public sealed class GameBottleTests
{
    private static readonly Vector2 PocketAt = new(2.8f, 2.8f);
    private static readonly Vector2 RestAt = new(-2.8f, 2.8f);
    private static readonly Vector2 ShaftTop = new(0, 0.5f);

    /// <summary>An open shaft down to the exit, a closed pocket with an "X2" that holds the balls it makes, and one to park balls in.</summary>
    private static GameTestMaze Maze(int start, int target) =>
        new GameTestMaze(start: start, target: target)
            .Shaft(0.6f, 1.2f, -3f)
            .Pocket(PocketAt, 1.0f)
            .Pocket(RestAt, 1.0f)
            .Multiplier("Hold", PocketAt + new Vector2(0, -0.6f), new Vector2(1.6f, 0.4f), 2);

    private static void Park(GameWorld g, IEnumerable<GameObject> balls)
    {
        int i = 0;
        foreach (var b in balls) g.Place(b, RestAt + new Vector2(-0.6f + 0.35f * (i % 4), -0.6f + 0.35f * (i++ / 4)));
    }

    [Fact]
    public void A_start_ball_arriving_first_with_nothing_in_flight_decides_at_once()
    {
        using var g = new GameWorld();
        g.StartLevelWith(Maze(start: 3, target: 3));
        var balls = g.StartBalls;
        Park(g, balls.Skip(1));
        g.Place(balls[0], ShaftTop);

        Assert.True(g.Until(() => g.Bottle.isFillTrig, 10));
        Assert.True(g.Bottle.isFilReach, "decided in the frame the first ball came in");
        Assert.Equal(1, g.Bottle.curCount);
        Assert.True(g.Level.isGameEnd, "lost: one ball of three");
        Assert.False(g.Level.isWin);
    }

    [Theory]
    [InlineData(5, true)]
    [InlineData(6, false)]
    public void Exactly_the_target_wins_and_one_short_loses(int target, bool won)
    {
        using var g = new GameWorld();
        g.StartLevelWith(Maze(start: 4, target: target));
        var balls = g.StartBalls;
        Park(g, balls);
        // One ball into the pocket's "X2": two balls in flight hold the decision back.
        g.Place(balls[0], PocketAt + new Vector2(0, 0.2f));
        Assert.True(g.Until(() => g.Level.newBalList.Count == 2, 3));
        for (int i = 1; i < 4; i++) g.Place(balls[i], ShaftTop + new Vector2(-0.3f + 0.3f * (i - 1), 0));
        Assert.True(g.Until(() => g.Bottle.curCount == 3, 10));
        g.Seconds(1f);
        Assert.False(g.Bottle.isFilReach, "balls in flight hold the decision back");

        // The two in flight are let out: the decision comes when the last of them is in.
        var inFlight = g.Level.newBalList.ToList();
        g.Place(inFlight[0], ShaftTop + new Vector2(-0.2f, 0));
        g.Place(inFlight[1], ShaftTop + new Vector2(0.2f, 0.3f));
        Assert.True(g.Until(() => g.Bottle.isFilReach, 10));
        Assert.Equal(5, g.Bottle.curCount);
        Assert.Empty(g.Level.newBalList);
        // A loss ends the level at once and reloads it; a win waits for its dialog.
        Assert.Equal(!won, g.Level.isGameEnd);
        Assert.Equal(!won, g.Level.IsInvoking(nameof(GameManager.ddd)));
    }

    [Fact]
    public void The_bottle_holding_its_target_waits_while_multiplied_balls_roll()
    {
        using var g = new GameWorld();
        g.StartLevelWith(Maze(start: 4, target: 2));
        var balls = g.StartBalls;
        Park(g, balls);
        g.Place(balls[0], PocketAt + new Vector2(0, 0.2f));
        Assert.True(g.Until(() => g.Level.newBalList.Count == 2, 3));
        g.Place(balls[1], ShaftTop);
        g.Place(balls[2], ShaftTop + new Vector2(0.3f, 0.3f));
        g.Place(balls[3], ShaftTop + new Vector2(-0.3f, 0.6f));
        Assert.True(g.Until(() => g.Bottle.curCount == 3, 10));
        g.Seconds(2f);
        Assert.False(g.Bottle.isFilReach);
        Assert.False(g.Level.isGameEnd);
    }

    [Fact]
    public void The_fill_shows_against_twice_the_target_and_the_push_comes_once()
    {
        using var g = new GameWorld();
        g.StartLevelWith(Maze(start: 6, target: 2));
        var balls = g.StartBalls;
        Park(g, balls);
        g.Place(balls[0], PocketAt + new Vector2(0, 0.2f));
        Assert.True(g.Until(() => g.Level.newBalList.Count == 2, 3));
        var goods = g.Bottle.goods!;
        for (int i = 1; i < 4; i++) g.Place(balls[i], ShaftTop + new Vector2(0, 0.35f * i));
        Assert.True(g.Until(() => g.Bottle.curCount == 3, 10));
        g.Frames(1);
        Assert.Equal(0.75f, g.Bottle.animator!.NormalizedTime, 3);
        Assert.False(g.Bottle.isFull1);

        g.Place(balls[4], ShaftTop);
        float before = 0;
        Assert.True(g.Until(() => { before = goods.Velocity.Y; return g.Bottle.curCount == 4; }, 10));
        g.Frames(2);
        Assert.True(g.Bottle.isFull1);
        Assert.Equal(1f, g.Bottle.animator!.NormalizedTime, 3);
        Assert.True(goods.Velocity.Y > before + 1f, $"pushed up: {before} -> {goods.Velocity.Y}");

        // Settled again, more balls come in: no second push.
        g.Seconds(3f);
        g.Place(balls[5], ShaftTop);
        float fastestUp = 0f;
        for (int i = 0; i < 120; i++)
        {
            g.Frames(1);
            fastestUp = Math.Max(fastestUp, goods.Velocity.Y);
        }
        Assert.Equal(5, g.Bottle.curCount);
        Assert.True(fastestUp < 2f, $"no second push (fastest rise {fastestUp})");
    }

    /// <summary>
    /// A flood: far more balls than the bottle holds at their size pour in. Each that comes to rest
    /// leaves the physics for the heap, the count stays every ball that came in, and the heap is
    /// drawn smaller so it fits inside the bottle.
    /// </summary>
    [Fact]
    public void A_flood_joins_the_settled_heap_counted_ball_for_ball_and_fits_the_bottle()
    {
        const int poured = 250;
        using var g = new GameWorld();
        g.StartLevelWith(Maze(start: 4, target: poured + 5));
        var balls = g.StartBalls;
        Park(g, balls);
        // Two multiplied balls wait in the pocket, so the level is not decided while the flood pours.
        g.Place(balls[0], PocketAt + new Vector2(0, 0.2f));
        Assert.True(g.Until(() => g.Level.newBalList.Count == 2, 3));
        var holder = balls[1].Transform.Parent!;
        var flood = Enumerable.Range(0, poured).Select(_ => GameObject.Instantiate(balls[1], holder)).Concat(balls.Skip(1)).ToList();
        for (int i = 0; i < flood.Count; i++)
        {
            g.Place(flood[i], ShaftTop + new Vector2(-0.3f + 0.3f * (i % 3), 0.3f * (i / 3 % 2)));
            if (i % 3 == 2) g.Frames(2);
        }
        int count = flood.Count + 2;
        Assert.True(g.Until(() => g.Bottle.curCount == flood.Count, 30), $"{g.Bottle.curCount} of {flood.Count} in the bottle");
        var inFlight = g.Level.newBalList.ToList();
        g.Place(inFlight[0], ShaftTop + new Vector2(-0.2f, 0));
        g.Place(inFlight[1], ShaftTop + new Vector2(0.2f, 0.3f));
        var heap = g.Bottle.GetComponent<SettledHeap>()!;
        Assert.True(g.Until(() => heap.Count == count, 30), $"settled {heap.Count} of {count}, {g.Bottle.curCount} in the bottle");

        Assert.Equal(count, g.Bottle.curCount);
        Assert.True(g.Bottle.isFilReach, "decided once the last ball in flight came in");
        Assert.True(g.Bottle.curCount >= g.Bottle.targetCount, "every ball counted: the target is reached");
        Assert.All(heap.Balls, b => Assert.False(b.GetComponent<Rigidbody>()!.InSimulation, $"{b.Name} left the physics"));
        Assert.True(heap.DrawnRadius < 0.15f, $"drawn smaller to fit: {heap.DrawnRadius}");
        Assert.True(heap.Top <= heap.InnerBottom + (heap.InnerTop - heap.InnerBottom) * heap.MaxFill + 1e-3f, $"heap top {heap.Top}");
        Assert.All(heap.Balls, b => Assert.InRange(b.Transform.LocalPosition.X, -heap.InnerHalfWidth, heap.InnerHalfWidth));
    }

    [Fact]
    public void A_new_bottle_model_keeps_the_count_right()
    {
        using var g = new GameWorld();
        g.StartLevelWith(Maze(start: 1, target: 1));
        g.Frames(2);
        int children = g.Bottle.Transform.ChildCount;
        Assert.Equal(FillTriger.OwnChildren, children);
        Assert.Equal(0, g.Bottle.curCount);
        GamePrefs.Instance.ShopBottleItemUse_id = 203;
        g.Bottle.RefreshBottle();
        g.Frames(1);
        Assert.Equal(0, g.Bottle.curCount);
        Assert.Equal("Bottle203", g.Bottle.bottleObj!.Name);
        Assert.Equal(FillTriger.OwnChildren, g.Bottle.Transform.ChildCount);
    }
}
