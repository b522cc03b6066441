using PrizeGame;

namespace Tumblewise.Bot;

/// <summary>The puzzle prizes in the headless summary: the pieces held (bag total) and the puzzles claimed.</summary>
public sealed class PrizeSummaryPart : ISummaryPart
{
    public void AddTo(IDictionary<string, object?> line)
    {
        double pieces = 0;
        foreach (var entry in PrizesModel.Instance.bagGoodsInfos) pieces += entry.GoodsNum;
        line["pieces"] = Math.Round(pieces, 2);
        line["prizes_claimed"] = BotCounters.Get("prizes_claimed");
    }
}
