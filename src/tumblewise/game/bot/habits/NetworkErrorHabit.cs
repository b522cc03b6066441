using Engine.Core;

namespace Tumblewise.Bot;

/// <summary>
/// At the network-error prompt a player tries once more, and when that fails too closes the
/// prompt and plays on: retry and close in turn, one per prompt.
/// </summary>
public sealed class NetworkErrorHabit : IBotHabit
{
    private const string Prompt = "NetworkErrorUI";

    private bool _open;
    private int _prompts;

    public int Order => 10;

    public GameObject? NextClick(BotContext context)
    {
        if (context.FindActive(Prompt, "Panel") is null)
        {
            _open = false;
            return null;
        }
        if (!_open)
        {
            _open = true;
            _prompts++;
            BotCounters.Add(_prompts % 2 == 1 ? "network_retry" : "network_close");
        }
        var retry = context.FindActive(Prompt, "Panel/retryBt");
        var close = context.FindActive(Prompt, "Panel/closeBt");
        return _prompts % 2 == 1 || close is null ? retry : close;
    }
}
