using Common.GameCore;
using Engine.Core;

namespace Tumblewise.Desktop;

/// <summary>The framework's widget gallery, for a person to look at every widget.</summary>
public sealed class FrameworkGalleryApp : IDesktopApp
{
    public void Start(World world, CommandLine options)
    {
        FrameworkGallery.Register();
        world.Scenes.LoadSceneNow(FrameworkGallery.SceneName);
    }

    public string Summary(World world, int frames) =>
        $"{{\"scene\":\"{world.Scenes.ActiveScene.Name}\",\"frames\":{frames},\"seed\":{world.Seed}}}";
}
