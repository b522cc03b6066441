namespace Tumblewise;

/// <summary>The player's data as the rank panel and its list read it.</summary>
public sealed class UserDataModule
{
    private static UserDataModule? instance;

    /// <summary>The cash-stage unit (system value 8); 0 until first needed.</summary>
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
        get => GamePrefs.Instance.CashCount * 100f;
        set { }
    }

    public int Level => GamePrefs.Instance.CurLevel;

    /// <summary>The cash-stage unit, read once from the system values and kept (read again while it is 0).</summary>
    public long CashStageUnit()
    {
        if (cashStageValue == 0) cashStageValue = SystemValues.GetLong(8);
        return cashStageValue;
    }
}
