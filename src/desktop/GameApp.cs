using System.Globalization;
using System.Text.Json;
using Engine.Core;
using Tumblewise;

namespace Tumblewise.Desktop;

/// <summary>
/// The game's levels in the window or headless: the scene "Game" from the stored level (or the
/// level given by --level), reloaded level after level.
/// </summary>
public sealed class GameApp : IDesktopApp
{
    public void Start(World world, CommandLine options)
    {
        GameScene.Register(world);
        if (options.Level is { } level)
        {
            var prefs = GamePrefs.Instance;
            prefs.CurLevel = level;
            // A chosen level plays its own maze, not one drawn earlier.
            prefs.LastGameLevel = "";
        }
        world.Scenes.LoadSceneNow(GameScene.Name);
    }

    public string Summary(World world, int frames)
    {
        var gm = GameManager.instance;
        var bottle = FillTriger.instance;
        var line = new Dictionary<string, object?>
        {
            ["scene"] = world.Scenes.ActiveScene.Name,
            ["level"] = GamePrefs.Instance.CurLevel,
            ["maze"] = gm?.Maze?.Name,
            ["balls"] = gm?.count ?? 0,
            ["in_bottle"] = bottle is { isInit: true } ? bottle.curCount : 0,
            ["target"] = bottle?.targetCount ?? 0,
            ["decided"] = bottle?.isFilReach ?? false,
            ["frames"] = frames,
            ["seed"] = world.Seed,
        };
        return JsonSerializer.Serialize(line);
    }
}
