namespace Tumblewise.Bot;

/// <summary>The level-end economy in the headless summary: lifetime cents, rank, chests opened, videos watched.</summary>
public sealed class RewardSummary : ISummaryPart
{
    public void AddTo(IDictionary<string, object?> line)
    {
        var prefs = GamePrefs.Instance;
        line["lifetime_cents"] = Module.PlainPrefsMgr.Instance.AllCentHaveGot;
        line["rank"] = prefs.SelfRank;
        line["chests"] = BotCounters.Get("chests");
        line["videos"] = BotCounters.Get("videos");
    }
}
