using System.Numerics;
using Tumblewise.Bot;

namespace Tumblewise.Tests;

/// <summary>The maze plans the bot reads: the file format and the test of which balls a step still waits for.</summary>
public sealed class MazePlanTests
{
    private const string Json = """
        { "maze": "M", "route": "X3 X2", "expected": 60, "steps": [
          { "angle": 0, "speed": 75, "hold": 0.8, "timeout": 3, "note": "settle" },
          { "angle": -232.5, "speed": 75, "hold": 0.3, "timeout": 12, "note": "gap", "lock": "Locks/Lock1",
            "clear": [[0,0],[4,0],[4,4],[2,1],[0,4]] } ] }
        """;

    [Fact]
    public void PlanReadsItsStepsInOrder()
    {
        var plan = MazePlan.Parse(Json);
        Assert.Equal("M", plan.Maze);
        Assert.Equal(60, plan.Expected);
        Assert.Equal(2, plan.Steps.Count);
        Assert.Null(plan.Steps[0].Clear);
        Assert.Equal(-232.5f, plan.Steps[1].Angle);
        Assert.Equal("Locks/Lock1", plan.Steps[1].Lock);
        Assert.Equal(5, plan.Steps[1].Clear!.Count);
    }

    [Theory]
    [InlineData(1f, 0.5f, true)]
    [InlineData(3.5f, 3f, true)]
    [InlineData(2f, 3f, false)] // in the notch of the concave outline
    [InlineData(5f, 1f, false)]
    [InlineData(-0.1f, 1f, false)]
    public void StepCoversPointsInsideItsOutline(float x, float y, bool inside)
    {
        var step = MazePlan.Parse(Json).Steps[1];
        Assert.Equal(inside, step.Covers(new Vector2(x, y)));
    }

    [Fact]
    public void StepWithoutOutlineCoversNothing() =>
        Assert.False(MazePlan.Parse(Json).Steps[0].Covers(Vector2.Zero));
}
