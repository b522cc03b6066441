using Common.GameCore;

namespace Tumblewise.Tables;

/// <summary>
/// One stretch of the rank curve: from <see cref="cashLastStage"/> lifetime cents on, the shown
/// rank starts at <see cref="stageRank"/> and improves by <see cref="stageNum"/> every
/// <see cref="cashIncrement"/> cents.
/// </summary>
public sealed class RankStageCfg : AbstractConfig
{
    public int id;
    public double stage;
    public int stageRank;
    public int stageNum;
    public double cashExponential;
    public int cashIncrement;
    public int cashLastStage;
    public int description;

    public override int Key => id;
}
