using System.Numerics;
using Common.GameCore;
using Engine.Core;
using Tumblewise.UI;

namespace Tumblewise.Tests;

/// <summary>The game paused by its window (unfocused or minimised), as the window host reports it.</summary>
[Collection("World")]
public sealed class AppPauseTests
{
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_paused_level_stands_still_under_the_pause_screen_and_goes_on_when_resumed(bool focused, bool minimised)
    {
        using var g = new GameWorld();
        var pause = g.World.AddSystem(new AppPause());
        // Balls dropping down a shaft: anything that moves shows at once.
        g.StartLevelWith(new GameTestMaze(start: 3, target: 50).Shaft(0.6f, 1.2f, -3f));
        g.Seconds(0.3f);
        Vector3[] Positions() => g.StartBalls.Select(b => b.Transform.Position).ToArray();

        pause.Report(focused, minimised);
        g.Frames(1);
        var at = Positions();
        float time = Engine.Time.Time.GameTime;
        Assert.Equal(EViewState.Open, UIMgr.GetState<UIPaused>());
        g.Seconds(2f);
        Assert.Equal(at, Positions());
        Assert.Equal(time, Engine.Time.Time.GameTime);
        Assert.Equal(minimised, g.Logs.Contains("game quit: saving the puzzle prizes"));
        Assert.True(g.Logs.Contains("paused: the window " + (minimised ? "was minimised" : "lost the focus")));

        pause.Report(focused: true, inBackground: false);
        g.Frames(1);
        Assert.NotEqual(EViewState.Open, UIMgr.GetState<UIPaused>());
        g.Seconds(0.3f);
        Assert.NotEqual(at, Positions());
        Assert.True(g.Logs.Contains("resumed: the window has the focus again"));
        Assert.Equal(minimised, g.Logs.Contains("back from the background"));
    }
}
