using Common.GameCore;

namespace PrizeGame;

/// <summary>A progress stage for the choice of piece amount; rows are keyed 1, 2, 3, ... in table order.</summary>
public sealed class PuzzleWeightCfg : AbstractConfig
{
    public int id;

    /// <summary>Lower bound of the stage as a fraction of the puzzle's target.</summary>
    public double stage;

    /// <summary>One weight per <see cref="RewardStageCfg"/> row, in that table's order.</summary>
    public int[] weight = Array.Empty<int>();

    /// <summary><see cref="stage"/> in single precision, which the draws read.</summary>
    public float Stage { get; private set; }

    public override int Key => id;

    public override void OnComplete()
    {
        Stage = (float)stage;
        weight ??= Array.Empty<int>();
    }
}
