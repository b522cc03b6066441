using Common.GameCore;
using Engine.Core;
using Tumblewise.UI;

namespace Tumblewise.Bot;

/// <summary>
/// At the network-error prompt a player tries once more, and when that fails too closes the
/// prompt and plays on: retry and close in turn, one per prompt.
/// </summary>
public sealed class NetworkErrorHabit : IBotHabit
{
    private const string Prompt = "NetworkErrorUI";

    // Each opening of the prompt carries its own answer callback: a new one is a new prompt, even
    // when it opens again before the last one has finished closing.
    private object? _seen;
    private int _prompts;

    public int Order => 10;

    public GameObject? NextClick(BotContext context)
    {
        if (UIMgr.InstanceOrNull is null || UIMgr.GetState<NetworkErrorUI>() != EViewState.Open) return null;
        var answer = UIMgr.GetView<NetworkErrorUI>().callback;
        if (answer is null) return null;
        if (!ReferenceEquals(answer, _seen))
        {
            _seen = answer;
            _prompts++;
            BotCounters.Add(_prompts % 2 == 1 ? "network_retry" : "network_close");
        }
        var retry = context.FindActive(Prompt, "Panel/retryBt");
        var close = context.FindActive(Prompt, "Panel/closeBt");
        return _prompts % 2 == 1 || close is null ? retry : close;
    }
}
