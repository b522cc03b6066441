using Engine.Input;

namespace Tumblewise.Bot;

/// <summary>
/// Input while the bot plays in a window: keys come from the window, pointers only from the bot,
/// so the mouse resting on the window cannot fight the bot's finger.
/// </summary>
public sealed class BotInputBackend : IInputBackend
{
    private readonly IInputBackend _window;

    public BotInputBackend(IInputBackend window, ManualInputBackend bot)
    {
        _window = window ?? throw new ArgumentNullException(nameof(window));
        Bot = bot ?? throw new ArgumentNullException(nameof(bot));
    }

    public ManualInputBackend Bot { get; }

    public void Poll(InputFrame frame)
    {
        _window.Poll(frame);
        frame.Pointers.Clear();
        frame.Scroll = default;
        Bot.Poll(frame);
    }
}
