using System.Globalization;
using Engine.Core;

namespace Tumblewise.Desktop;

/// <summary>The engine demo: a maze of walls turned by dragging, 50 balls, a container and a counter.</summary>
public sealed class DemoApp : IDesktopApp
{
    public void Start(World world, CommandLine options)
    {
        world.Scenes.Register(DemoScene.Name, DemoScene.Build);
        world.Scenes.LoadSceneNow(DemoScene.Name);
    }

    public string Summary(World world, int frames)
    {
        var counter = GameObject.FindObjectOfType<DemoCounter>();
        return string.Create(CultureInfo.InvariantCulture,
            $"{{\"scene\":\"{DemoScene.Name}\",\"balls_created\":{counter?.Created ?? 0},\"balls_in_container\":{counter?.InContainer ?? 0},\"frames\":{frames},\"seed\":{world.Seed}}}");
    }
}
