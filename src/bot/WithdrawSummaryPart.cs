using Common.GameCore;
using WithdrawComponent;

namespace Tumblewise.Bot;

/// <summary>The payout cards in the headless summary: claims the bot made, and cards whose task is done and that wait in line.</summary>
public sealed class WithdrawSummaryPart : ISummaryPart
{
    public void AddTo(IDictionary<string, object?> line)
    {
        line["cards_claimed"] = BotCounters.Get("cards_claimed");
        var prefs = WithdrawPrefs.Instance;
        int progress = prefs.TaskProgress;
        int inLine = 0;
        foreach (var card in ConfigMgr.Instance.GetAllConfig<CardCfg>())
        {
            var data = prefs.GetWithdrawTask(card.id);
            if (data.HasTask && WithdrawPrefs.GetTaskCfg(data.TaskId) is { } task && progress >= task.need) inLine++;
        }
        line["cards_in_line"] = inLine;
    }
}
