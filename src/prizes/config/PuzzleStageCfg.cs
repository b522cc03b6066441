using Common.GameCore;

namespace PrizeGame;

/// <summary>A progress stage for the choice of puzzle; rows are keyed 1, 2, 3, ... in table order.</summary>
public sealed class PuzzleStageCfg : AbstractConfig
{
    public int id;

    /// <summary>Lower bound of the stage as a fraction of the puzzle's target (0.5 is half of it).</summary>
    public double stage;

    /// <summary><see cref="stage"/> in single precision, which the draws read.</summary>
    public float Stage { get; private set; }

    public override int Key => id;

    public override void OnComplete() => Stage = (float)stage;
}
