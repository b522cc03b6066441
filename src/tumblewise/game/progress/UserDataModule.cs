using Common.GameCore;
using Engine.Core;
using Tumblewise.Tables;

namespace Tumblewise;

/// <summary>The player's data as the rank panel and its list read it.</summary>
public sealed class UserDataModule
{
    private static UserDataModule? instance { get => instanceLocal.Value; set => instanceLocal.Value = value; }
    private static readonly WorldLocal<UserDataModule?> instanceLocal = new();

    /// <summary>The cash-stage unit (system value 8), read once when first needed; 0 until then.</summary>
    public long cashStageValue;

    public static UserDataModule Instance => instance ??= new UserDataModule();

    public int Rank
    {
        get => GamePrefs.Instance.SelfRank;
        set => GamePrefs.Instance.SelfRank = value;
    }

    /// <summary>The balance in cents. Writing does nothing: the rank panel's credits through it leave the balance alone.</summary>
    public float OwnCent
    {
        get => WithdrawComponent.Money.Cents(GamePrefs.Instance.CashCount);
        set { }
    }

    public int Level => GamePrefs.Instance.CurLevel;

    /// <summary>
    /// The cash stage of the balance: the first stage (in table order) whose bound, the stage times
    /// the cash-stage unit in cents, is not below the balance in cents; past every bound, the last.
    /// </summary>
    public CashStageCfg? GetCurrentCashStage()
    {
        if (cashStageValue == 0) cashStageValue = SystemCfg.GetLong(SystemCfg.CashStageUnitId);
        float cents = OwnCent;
        var stages = ConfigMgr.Instance.GetAllConfig<CashStageCfg>();
        foreach (var stage in stages)
            if (cents <= stage.Stage * cashStageValue) return stage;
        return stages.Length > 0 ? stages[^1] : null;
    }
}
