namespace PrizeGame;

/// <summary>One piece on offer, or one bag entry (the amount held of a puzzle).</summary>
public sealed class PuzzleInfo
{
    /// <summary>The puzzle (a <see cref="PuzzleCfg"/> key).</summary>
    public int GoodsId;

    /// <summary>Amount of the piece, or amount held in a bag entry.</summary>
    public double GoodsNum;

    /// <summary>The puzzle's <see cref="PuzzleType"/>.</summary>
    public int GoodsType;

    /// <summary>A piece on offer has been collected.</summary>
    public bool IsGained;

    /// <summary>Last progress percentage reported to the host (bag entries).</summary>
    public int Progress;

    /// <summary>Sum of every positive addition to this bag entry; never decreases.</summary>
    public double GetMaxNum;

    public override string ToString() =>
        $"{{GoodsId {GoodsId}, GoodsNum {GoodsNum}, GoodsType {GoodsType}, IsGained {IsGained}, Progress {Progress}, GetMaxNum {GetMaxNum}}}";
}
