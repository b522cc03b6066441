using System.Globalization;
using Common.GameCore;
using WithdrawComponent;

namespace Tumblewise;

/// <summary>
/// What the withdrawal-task panel of the in-game screen and of the developer panel shows: the
/// running task nearest to done (or the next free one) against the passed levels, with its card's
/// amount in the player's currency; nothing when every task is done and none is free.
/// </summary>
public sealed record WithdrawTaskPanel(string Description, float Fill, string ProgressText)
{
    public static WithdrawTaskPanel? Current()
    {
        var prefs = WithdrawPrefs.Instance;
        int progress = prefs.TaskProgress;
        var cards = ConfigMgr.Instance.GetAllConfig<CardCfg>();
        int? taskId = null;
        foreach (var card in cards)
        {
            var record = prefs.GetWithdrawTask(card.Key);
            if (record.TaskId < 0 || WithdrawPrefs.GetTaskCfg(record.TaskId) is not { } t || t.need <= progress) continue;
            if (taskId is null || record.TaskId < taskId) taskId = record.TaskId;
        }
        if (taskId is null)
        {
            if (prefs.TaskStack_UnAccept.Count == 0) return null;
            taskId = prefs.TaskStack_UnAccept.Peek();
        }
        var task = WithdrawPrefs.GetTaskCfg(taskId.Value);
        CardCfg? chosen = null;
        foreach (var card in cards)
        {
            var record = prefs.GetWithdrawTask(card.Key);
            if (record.TaskId == taskId && task is not null && task.need > progress) { chosen = card; break; }
        }
        chosen ??= cards.FirstOrDefault(card => prefs.GetWithdrawTask(card.Key).TaskId == -1);
        if (chosen is null || task is null) return null;

        string amount = Money.Text(chosen.price);
        string description = ConfigMgr.Instance.GetMessageFormat("task_des_main",
            task.need.ToString(CultureInfo.InvariantCulture), "<color=#94C212>" + amount + "</color>");
        float fill = task.need > 0 ? Math.Clamp(progress / (float)task.need, 0f, 1f) : 1f;
        return new WithdrawTaskPanel(description, fill,
            string.Format(CultureInfo.InvariantCulture, "{0}/{1}", progress, task.need));
    }
}
