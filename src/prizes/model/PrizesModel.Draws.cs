using Common.GameCore;
using Engine.Diagnostics;

namespace PrizeGame;

// The weighted draws of new pieces. The odds follow each puzzle's progress, counting what is held
// and what is already on offer, so a puzzle near its target is offered less and in smaller pieces.
public sealed partial class PrizesModel
{
    /// <summary>The amount of a puzzle held or on offer: bag, lucky bubble, board, box and extra pieces.</summary>
    public float GetGamePuzzlePrizesCount(int goodsId, bool debug = false)
    {
        float bag = GetGoodsNumByGoodsId(goodsId);
        float bubble = GetBubbleNumber(goodsId);
        float board = GetPuzzlePrizesNumber(goodsId);
        float box = GetBoxNumber(goodsId);
        float extra = GetExtraPuzzleNumber(goodsId);
        float total = bag + bubble + board + box + extra;
        if (debug)
            Log.Debug(PuzzleUtils.LogChannel, $"count {goodsId}: bag {bag} + bubble {bubble} + board {board} + box {box} + extra {extra} = {total}");
        return total;
    }

    /// <summary>The draw weight of every puzzle row, in table order, at its current progress stage.</summary>
    public int[] GetCurPuzzleTypeWeights(int mysticGoodsId = 0, double mysticGoodsCount = 0, bool debug = false)
    {
        var rows = ConfigMgr.Instance.GetAllConfig<PuzzleCfg>();
        var stages = ConfigMgr.Instance.GetAllConfig<PuzzleStageCfg>();
        var weights = new int[rows.Length];
        for (int i = 0; i < rows.Length; i++)
        {
            var row = rows[i];
            int progress = ProgressOf(row, mysticGoodsId, mysticGoodsCount);
            int stage = StageIndex(stages, s => s.Stage, s => s.id, progress);
            if (stage < 0 || stage >= row.weight.Length)
                throw new InvalidOperationException(
                    $"PuzzleCfg.json row {row.key} has {row.weight.Length} weight(s); stage {stage + 1} of PuzzleStageCfg.json has none");
            weights[i] = row.weight[stage];
            if (debug) Log.Debug(PuzzleUtils.LogChannel, $"weight {row.key}: progress {progress}% stage {stage + 1} weight {weights[i]}");
        }
        return weights;
    }

    /// <summary>A piece amount for a puzzle, drawn with the amount weights of its progress stage; 0 when nothing is drawn.</summary>
    public float RandomPuzzleNumber(int goodsId, int mysticGoodsId = 0, double mysticGoodsCount = 0, bool debug = false)
    {
        var row = RowOf(goodsId);
        var stages = ConfigMgr.Instance.GetAllConfig<PuzzleWeightCfg>();
        var amounts = ConfigMgr.Instance.GetAllConfig<RewardStageCfg>();
        int progress = ProgressOf(row, mysticGoodsId, mysticGoodsCount);
        int stage = StageIndex(stages, s => s.Stage, s => s.id, progress);
        if (stage < 0 || stage >= stages.Length)
            throw new InvalidOperationException($"PuzzleWeightCfg.json has no row at stage {stage + 1} (puzzle {goodsId} at {progress}%)");
        var stageWeights = stages[stage].weight;
        if (stageWeights.Length < amounts.Length)
            throw new InvalidOperationException(
                $"PuzzleWeightCfg.json row {stages[stage].id} has {stageWeights.Length} weight(s) for {amounts.Length} RewardStageCfg.json row(s)");

        var weights = new int[amounts.Length];
        Array.Copy(stageWeights, weights, amounts.Length);
        int pick = PuzzleUtils.RandomByWeight(weights);
        float amount = pick < 0 ? 0f : amounts[pick].Stage;
        if (debug) Log.Debug(PuzzleUtils.LogChannel, $"amount {goodsId}: progress {progress}% stage {stage + 1} pick {pick} amount {amount}");
        return amount;
    }

    /// <summary>
    /// One new piece. With mystic arguments (a won mystic piece being revealed), the mystic piece's
    /// own amount is left out of that goods's progress.
    /// </summary>
    public PuzzleInfo RandomOncePuzzle(int mysticGoodsId = 0, double mysticGoodsCount = 0, bool debug = false)
    {
        var rows = ConfigMgr.Instance.GetAllConfig<PuzzleCfg>();
        var weights = GetCurPuzzleTypeWeights(mysticGoodsId, mysticGoodsCount, debug);
        int pick = PuzzleUtils.RandomByWeight(weights);
        if (pick < 0)
            throw new InvalidOperationException($"no puzzle can be drawn: the weights are [{string.Join(", ", weights)}]");
        var row = rows[pick];
        float amount = RandomPuzzleNumber(row.key, mysticGoodsId, mysticGoodsCount, debug);
        return new PuzzleInfo { GoodsId = row.key, GoodsNum = amount, GoodsType = row.type };
    }

    /// <summary>
    /// <paramref name="count"/> pieces, no two of the same puzzle row; once the rows with a positive
    /// weight are used up the rest are lucky-puzzle pieces. A bubble batch also becomes the bubble goods ids.
    /// </summary>
    public List<PuzzleInfo> GetRandomPuzzle(int count, bool isBubble = false, bool debug = false)
    {
        var rows = ConfigMgr.Instance.GetAllConfig<PuzzleCfg>();
        var weights = GetCurPuzzleTypeWeights(0, 0, debug);
        var batch = new List<PuzzleInfo>(Math.Max(count, 0));
        for (int n = 0; n < count; n++)
        {
            int pick = PuzzleUtils.RandomByWeight(weights);
            PuzzleCfg row;
            if (pick < 0)
            {
                row = RowOf(mysticPuzzles[0]);
            }
            else
            {
                row = rows[pick];
                weights[pick] = 0;
            }
            float amount = RandomPuzzleNumber(row.key, 0, 0, debug);
            batch.Add(new PuzzleInfo { GoodsId = row.key, GoodsNum = amount, GoodsType = row.type });
        }
        if (isBubble)
        {
            bubbleGoodsIds.Clear();
            foreach (var info in batch) bubbleGoodsIds.Add(info.GoodsId);
        }
        return batch;
    }

    /// <summary>A new piece for the lucky bubble.</summary>
    public PuzzleInfo GenBubbleInfo() => bubbleInfo = RandomOncePuzzle();

    /// <summary>A new box piece.</summary>
    public PuzzleInfo GenBoxInfo() => boxInfo = RandomOncePuzzle();

    /// <summary>A new piece kept among the extra pieces.</summary>
    public PuzzleInfo GetExtraPuzzleInfo()
    {
        var info = RandomOncePuzzle();
        extraPuzzleInfos.Add(info);
        return info;
    }

    private static PuzzleCfg RowOf(int goodsId) =>
        ConfigMgr.Instance.GetConfig<PuzzleCfg>(goodsId)
        ?? throw new InvalidOperationException($"PuzzleCfg.json has no row {goodsId}");

    /// <summary>Whole percentage of the target held or offered, rounded half to even in single precision.</summary>
    private int ProgressOf(PuzzleCfg row, int mysticGoodsId, double mysticGoodsCount)
    {
        if (row.param1 <= 0)
            throw new InvalidOperationException($"PuzzleCfg.json row {row.key}: target param1 {row.param1} must be positive");
        float adjust = row.key == mysticGoodsId ? (float)mysticGoodsCount : 0f;
        float held = GetGamePuzzlePrizesCount(row.key);
        float percent = MathF.Round((held - adjust) / row.param1 * 100f, MidpointRounding.ToEven);
        // Far beyond any stage either way; kept inside the integer range.
        if (percent >= int.MaxValue) return int.MaxValue;
        if (percent <= int.MinValue) return int.MinValue;
        return (int)percent;
    }

    /// <summary>
    /// The stage index (row id − 1) of the last row whose rounded percentage the progress reaches;
    /// 0 when it reaches none.
    /// </summary>
    private static int StageIndex<T>(T[] rows, Func<T, float> stageOf, Func<T, int> idOf, int progress)
    {
        for (int i = rows.Length - 1; i >= 0; i--)
        {
            if (progress >= MathF.Round(stageOf(rows[i]) * 100f, MidpointRounding.ToEven))
                return idOf(rows[i]) - 1;
        }
        return 0;
    }
}
