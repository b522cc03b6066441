using Engine.Core;
using Engine.Input;

namespace Tumblewise.Bot;

/// <summary>Lets the bot play a world's levels: in a window (its pointer replaces the mouse) or headless.</summary>
public static class AutoplayBot
{
    /// <summary>
    /// Adds the bot to <paramref name="world"/>. With <paramref name="clickThroughDialogs"/> it also
    /// presses "Next" after each win, so it plays level after level.
    /// </summary>
    /// <param name="watchesVideos">Whether the bot's player takes offered videos (the run's adverts are watched) or declines them.</param>
    /// <param name="careless">Take the careless way the generator wrote instead of the careful one.</param>
    public static MazeBot Attach(World world, bool clickThroughDialogs = true, bool careless = false, bool watchesVideos = true)
    {
        ArgumentNullException.ThrowIfNull(world);
        var input = world.GetSystem<InputSystem>() ?? throw new InvalidOperationException("the world has no input system");
        ManualInputBackend manual;
        switch (input.Backend)
        {
            case ManualInputBackend m: manual = m; break;
            case BotInputBackend b: manual = b.Bot; break;
            default:
                manual = new ManualInputBackend();
                input.Backend = new BotInputBackend(input.Backend, manual);
                break;
        }
        var existing = world.GetSystem<MazeBot>();
        if (existing is not null) return existing;
        return world.AddSystem(new MazeBot(manual) { ClickThroughDialogs = clickThroughDialogs, Careless = careless, WatchesVideos = watchesVideos });
    }
}
