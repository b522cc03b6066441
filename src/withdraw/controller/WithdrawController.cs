using Common.GameCore;
using Engine.Core;

namespace WithdrawComponent;

/// <summary>
/// The component's face towards the host game: the six balances the game feeds in, the local
/// currency, the listed display groups, the install campaign, and the notices in both directions.
/// Balances and settings live in memory only; the game feeds them again at every start.
/// </summary>
public sealed class WithdrawController
{
    static WithdrawController() => Singletons.Register(() => ResetInstance());

    private static WithdrawController? instance { get => instanceLocal.Value; set => instanceLocal.Value = value; }
    private static readonly WorldLocal<WithdrawController?> instanceLocal = new();

    /// <summary>Key of the current <see cref="CurrencyCfg"/> row.</summary>
    public int Currency = 1;

    /// <summary>Card display groups to list.</summary>
    public int[] ShowTypeList = { 1 };

    /// <summary>Install campaign name.</summary>
    public string Campaign = "";

    // Notices are static and never unsubscribed; each is raised only when something listens.
    public static UpdateCoin? UpdateCoinNotice { get => UpdateCoinNoticeLocal.Value; set => UpdateCoinNoticeLocal.Value = value; }
    private static readonly WorldLocal<UpdateCoin?> UpdateCoinNoticeLocal = new();
    public static UpdateGem? UpdateGemNotice { get => UpdateGemNoticeLocal.Value; set => UpdateGemNoticeLocal.Value = value; }
    private static readonly WorldLocal<UpdateGem?> UpdateGemNoticeLocal = new();
    public static UpdateSpecMoney1? UpdateSpecMoney1Notice { get => UpdateSpecMoney1NoticeLocal.Value; set => UpdateSpecMoney1NoticeLocal.Value = value; }
    private static readonly WorldLocal<UpdateSpecMoney1?> UpdateSpecMoney1NoticeLocal = new();
    public static UpdateSpecMoney2? UpdateSpecMoney2Notice { get => UpdateSpecMoney2NoticeLocal.Value; set => UpdateSpecMoney2NoticeLocal.Value = value; }
    private static readonly WorldLocal<UpdateSpecMoney2?> UpdateSpecMoney2NoticeLocal = new();
    public static UpdateOther1? UpdateOther1Notice { get => UpdateOther1NoticeLocal.Value; set => UpdateOther1NoticeLocal.Value = value; }
    private static readonly WorldLocal<UpdateOther1?> UpdateOther1NoticeLocal = new();
    public static UpdateOther2? UpdateOther2Notice { get => UpdateOther2NoticeLocal.Value; set => UpdateOther2NoticeLocal.Value = value; }
    private static readonly WorldLocal<UpdateOther2?> UpdateOther2NoticeLocal = new();
    public static UpdateTaskItem? UpdateTaskitemNotice { get => UpdateTaskitemNoticeLocal.Value; set => UpdateTaskitemNoticeLocal.Value = value; }
    private static readonly WorldLocal<UpdateTaskItem?> UpdateTaskitemNoticeLocal = new();
    public static CreateNewTask? CreateNewTaskNotice { get => CreateNewTaskNoticeLocal.Value; set => CreateNewTaskNoticeLocal.Value = value; }
    private static readonly WorldLocal<CreateNewTask?> CreateNewTaskNoticeLocal = new();
    public static UpdateTaskProgress? UpdateTaskProgressNotice { get => UpdateTaskProgressNoticeLocal.Value; set => UpdateTaskProgressNoticeLocal.Value = value; }
    private static readonly WorldLocal<UpdateTaskProgress?> UpdateTaskProgressNoticeLocal = new();
    public static TaskTimeOut? TaskTimeOutNotice { get => TaskTimeOutNoticeLocal.Value; set => TaskTimeOutNoticeLocal.Value = value; }
    private static readonly WorldLocal<TaskTimeOut?> TaskTimeOutNoticeLocal = new();
    public static GetTaskCallBack? GetTaskCallBackNotice { get => GetTaskCallBackNoticeLocal.Value; set => GetTaskCallBackNoticeLocal.Value = value; }
    private static readonly WorldLocal<GetTaskCallBack?> GetTaskCallBackNoticeLocal = new();
    public static CloseWithdrawComponent? CloseWithdrawComponentNotice { get => CloseWithdrawComponentNoticeLocal.Value; set => CloseWithdrawComponentNoticeLocal.Value = value; }
    private static readonly WorldLocal<CloseWithdrawComponent?> CloseWithdrawComponentNoticeLocal = new();

    private float _coin, _gem, _specMoney1, _specMoney2, _other1, _other2;

    /// <summary>Progress texts of currency 2 show raw amounts instead of local money.</summary>
    public bool ProgressWithoutCurrency;

    /// <summary>Component currencies by <c>moneyType</c>.</summary>
    public const int MoneyCoin = 1, MoneyGem = 2, MoneySpecMoney1 = 3, MoneySpecMoney2 = 4, MoneyOther1 = 5, MoneyOther2 = 6;

    public static WithdrawController Instance => instance ??= new WithdrawController();

    /// <summary>Forgets the singleton and every notice subscriber (a new run in tests).</summary>
    public static void ResetInstance()
    {
        instance?._gemSource?.Dispose();
        instance = null;
        UpdateCoinNotice = null;
        UpdateGemNotice = null;
        UpdateSpecMoney1Notice = null;
        UpdateSpecMoney2Notice = null;
        UpdateOther1Notice = null;
        UpdateOther2Notice = null;
        UpdateTaskitemNotice = null;
        CreateNewTaskNotice = null;
        UpdateTaskProgressNotice = null;
        TaskTimeOutNotice = null;
        GetTaskCallBackNotice = null;
        CloseWithdrawComponentNotice = null;
    }

    private WithdrawController() { }

    /// <summary>Sets the currency; the display groups change only when a list is given.</summary>
    public void Init(int currency, int[]? showTypeList = null)
    {
        Currency = currency;
        if (showTypeList is not null) ShowTypeList = showTypeList;
    }

    public void SetCampaign(string campaign) => Campaign = campaign ?? "";

    public float Coin
    {
        get => _coin;
        set { _coin = value; UpdateCoinNotice?.Invoke(); }
    }

    public float Gem
    {
        get => _gem;
        set { _gem = value; UpdateGemNotice?.Invoke(); }
    }

    // The host game's balance that Gem follows, once bound.
    private IDisposable? _gemSource;

    /// <summary>
    /// Makes <see cref="Gem"/> follow <paramref name="balance"/> from now on: it takes the current
    /// value at once and every change after it. A second call replaces the first source.
    /// </summary>
    public void BindGem(Bindable<float> balance)
    {
        ArgumentNullException.ThrowIfNull(balance);
        _gemSource?.Dispose();
        _gemSource = balance.Bind(v => Gem = v, runNow: true);
    }

    public float SpecMoney1
    {
        get => _specMoney1;
        set { _specMoney1 = value; UpdateSpecMoney1Notice?.Invoke(); }
    }

    public float SpecMoney2
    {
        get => _specMoney2;
        set { _specMoney2 = value; UpdateSpecMoney2Notice?.Invoke(); }
    }

    public float Other1
    {
        get => _other1;
        set { _other1 = value; UpdateOther1Notice?.Invoke(); }
    }

    public float Other2
    {
        get => _other2;
        set { _other2 = value; UpdateOther2Notice?.Invoke(); }
    }

    /// <summary>The balance of currency <paramref name="moneyType"/> (1–6); 0 for any other number.</summary>
    public float GetMoney(int moneyType) => moneyType switch
    {
        MoneyCoin => _coin,
        MoneyGem => _gem,
        MoneySpecMoney1 => _specMoney1,
        MoneySpecMoney2 => _specMoney2,
        MoneyOther1 => _other1,
        MoneyOther2 => _other2,
        _ => 0f,
    };

    /// <summary>Whether cards of display group <paramref name="showType"/> are listed.</summary>
    public bool IsShown(int showType) => Array.IndexOf(ShowTypeList, showType) >= 0;

    /// <summary>The current currency row; null (logged) when the table has no row <see cref="Currency"/>.</summary>
    public CurrencyCfg? GetCurrencyCfg() => ConfigMgr.Instance.GetConfig<CurrencyCfg>(Currency);

    /// <summary>The first listed card of <paramref name="moneyType"/> in table order that has no task; null when there is none.</summary>
    public CardCfg? GetNextCfgByMoneyType(int moneyType)
    {
        foreach (var card in ConfigMgr.Instance.GetAllConfig<CardCfg>())
        {
            if (IsShown(card.showType) && card.moneyType == moneyType && !WithdrawPrefs.Instance.GetWithdrawTask(card.id).HasTask)
                return card;
        }
        return null;
    }
}
