using Common.GameCore;

namespace PrizeGame;

/// <summary>One possible piece amount.</summary>
public sealed class RewardStageCfg : AbstractConfig
{
    public int id;

    /// <summary>The amount of puzzle a piece of this row carries.</summary>
    public double stage;

    /// <summary><see cref="stage"/> in single precision, which the draws read.</summary>
    public float Stage { get; private set; }

    public override int Key => id;

    public override void OnComplete() => Stage = (float)stage;
}
