using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Tumblewise.Bot;
using Tumblewise.Desktop;

namespace Tumblewise.Tests;

/// <summary>The bot through the real input path and the real physics, and the verifier's report.</summary>
public sealed class MazeBotTests
{
    private static string DataDir() => Path.Combine(Path.GetTempPath(), "tw-bot-" + Guid.NewGuid().ToString("N"));

    [Theory]
    [InlineData(-720f)]
    [InlineData(500f)]
    public void FingerTurnsTheMazeAsCommandedAcrossFreshPresses(float mazeDegrees)
    {
        using var g = new GameWorld();
        g.StartLevelWith(new GameTestMaze(start: 1).Pocket(Vector2.Zero, 1f));
        g.Frames(2);
        var finger = new WheelFinger(g.Input);
        var c = Camera.Main!.WorldToScreenPoint(g.Maze.Transform.Position);
        var centre = new Vector2(c.X, c.Y);
        // Clockwise finger turns the maze clockwise: the maze's angle falls by 0.8 per degree swept.
        finger.Sweep(-mazeDegrees / MazeBot.TurnPerSweep);
        float turned = 0f, last = g.Maze.Transform.EulerAngles.Z;
        for (int i = 0; i < 2000 && (Math.Abs(finger.Pending) > 1e-3f || i < 5); i++)
        {
            finger.Frame(centre, 140f);
            g.Frames(1);
            float now = g.Maze.Transform.EulerAngles.Z;
            turned += MathUtil.DeltaAngle(last, now);
            last = now;
        }
        g.Frames(3);
        turned += MathUtil.DeltaAngle(last, g.Maze.Transform.EulerAngles.Z);
        Assert.Equal(mazeDegrees, turned, 0.5f);
        // The finger keeps to one side of the centre, so long turns take several presses.
        Assert.True(finger.Presses >= (int)(Math.Abs(mazeDegrees) / MazeBot.TurnPerSweep / (WheelFinger.BandHigh - WheelFinger.BandLow)));
    }

    [Theory]
    [InlineData(1)]  // rings: turning
    [InlineData(6)]  // rings with a chain lock
    [InlineData(9)]  // zig-zag
    [InlineData(10)] // spiral
    public void BotWinsTheFirstMazeOfEachKind(int level)
    {
        string dir = DataDir();
        try
        {
            var outcome = LevelSession.Play(level, seed: 1, dir);
            Assert.True(outcome.Decided, $"{outcome.Maze} was not decided");
            Assert.True(outcome.Won, $"{outcome.Maze}: {outcome.Balls} of {outcome.Target}");
            Assert.Equal(GameManager.LevelNames[level - 1], outcome.Maze);
            Assert.True(outcome.Peak >= outcome.Balls);
        }
        finally { GameWorld.Delete(dir); }
    }

    /// <summary>The same mazes played the careless way (the shortest turn each time, or the worse side) are lost.</summary>
    [Theory]
    [InlineData(2)]  // misses the X3
    [InlineData(4)]  // takes the -3
    [InlineData(7)]  // rolls into the sink: nothing arrives, the level stays open
    [InlineData(9)]  // the worse side of the zig-zag
    public void CarelessWayLoses(int level)
    {
        string dir = DataDir();
        try
        {
            var outcome = LevelSession.Play(level, seed: 1, dir, giveUpSeconds: 60f, careless: true);
            Assert.False(outcome.Won, $"{outcome.Maze}: {outcome.Balls} of {outcome.Target}");
        }
        finally { GameWorld.Delete(dir); }
    }

    [Fact]
    public void LevelStillOpenWhenTheBotGivesUpIsNotWon()
    {
        string dir = DataDir();
        try
        {
            var outcome = LevelSession.Play(3, seed: 1, dir, giveUpSeconds: 2f);
            Assert.False(outcome.Decided);
            Assert.False(outcome.Won);
        }
        finally { GameWorld.Delete(dir); }
    }

    [Fact]
    public void VerifierPrintsALinePerMazeAndTheSummary()
    {
        var output = new StringWriter();
        int code = VerifyLevels.Run(CommandLine.Parse(["--headless", "--verify-levels", "2-2", "--seed", "1"]), output, TextWriter.Null);
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(0, code);
        Assert.Equal(2, lines.Length);
        Assert.Contains("\"maze\":\"DemoMaze 2\"", lines[0]);
        Assert.Contains("\"won\":true", lines[0]);
        Assert.Equal("{\"verified\":1,\"won\":1,\"lost\":0}", lines[1].Trim());
    }

    [Theory]
    [InlineData("1-138", true, 1, 138)]
    [InlineData("7", true, 7, 7)]
    [InlineData(" 3 - 5 ", true, 3, 5)]
    [InlineData("0-3", false, 0, 0)]
    [InlineData("5-2", false, 0, 0)]
    [InlineData("1-139", false, 0, 0)]
    [InlineData("a-b", false, 0, 0)]
    [InlineData("", false, 0, 0)]
    [InlineData(null, false, 0, 0)]
    public void RangeOfLevels(string? text, bool ok, int first, int last)
    {
        Assert.Equal(ok, VerifyLevels.TryParseRange(text, out int a, out int b, out string? problem));
        if (ok) Assert.Equal((first, last), (a, b));
        else Assert.Contains("--verify-levels", problem);
    }
}
