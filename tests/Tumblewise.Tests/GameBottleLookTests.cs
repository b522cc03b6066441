using System.Numerics;
using Engine.Rendering;

namespace Tumblewise.Tests;

/// <summary>What the bottle shows as balls drop in: a brief translucent flash and the gauge's target star.</summary>
public sealed class GameBottleLookTests
{
    [Fact]
    public void A_ball_dropping_in_gives_a_short_translucent_flash_and_the_gauge_lights_its_star_at_the_target()
    {
        using var g = new GameWorld();
        g.StartLevelWith(new GameTestMaze(start: 3, target: 1).Shaft(0.6f, 1.2f, -3f));
        var bottle = g.Bottle.Transform;
        var gauge = bottle.Find("Gauge")!.GameObject.GetComponent<GaugeLook>()!;
        var flash = bottle.Find("Flash")!.GameObject;
        var star = gauge.star!;
        g.Frames(2);
        Assert.False(gauge.Reached);
        Assert.Same(gauge.starOff, star.Sprite);

        var balls = g.StartBalls;
        for (int i = 1; i < balls.Count; i++) g.Place(balls[i], new Vector2(-2.8f + 0.4f * i, 2.8f));
        g.Place(balls[0], new Vector2(0, 0.5f));
        Assert.True(g.Until(() => g.Bottle.isFillTrig, 10), "a ball reached the bottle");

        var sprite = flash.GetComponent<SpriteRenderer3D>()!;
        Assert.True(flash.ActiveSelf, "the flash is on as the ball drops in");
        Assert.InRange(sprite.Color.A, 0.01f, 0.26f);
        g.Seconds(0.15f);
        Assert.False(flash.ActiveSelf, "the flash is gone a moment later");

        // One ball of a target of one: the gauge stands at its target line.
        Assert.True(gauge.Reached);
        Assert.Same(gauge.starOn, star.Sprite);
        Assert.Equal(gauge.reached, gauge.fill!.SharedMaterial.Color);
    }
}
