using System.Globalization;
using Common.GameCore;
using Engine.Core;
using Engine.Storage;
using Tumblewise.Tables;
using WithdrawComponent;

namespace Tumblewise;

/// <summary>
/// Everything the game remembers about the player, one property per record. Most records live in
/// the encrypted store; "CurLevel" and "Game_Self_Rank" are plain entries of the settings store
/// (the lifetime cents are the third, kept by <see cref="Module.PlainPrefsMgr"/>).
/// Nothing is cached here: the encrypted store caches what it deciphers.
/// </summary>
public sealed class GamePrefs
{
    private static GamePrefs? instance { get => instanceLocal.Value; set => instanceLocal.Value = value; }
    private static readonly WorldLocal<GamePrefs?> instanceLocal = new();

    public static GamePrefs Instance => instance ??= new GamePrefs();

    private GamePrefs() => Cash = new Bindable<float>(() => GetFloat("CashCount", 0f), v => SetFloat("CashCount", v));

    /// <summary>
    /// The cash balance in dollars (whole cents) as one observable value: the in-game cash item, the
    /// withdraw component's balance and every view that shows the balance bind to it. It tells a
    /// change only; <see cref="CashCount"/> is the record's writer.
    /// </summary>
    public Bindable<float> Cash { get; }

    /// <summary>
    /// Today's date as the daily records key it ("yyyy-MM-dd", universal time). The game clock
    /// installs the network-corrected date; until then the world's clock answers.
    /// </summary>
    public static Func<string> TodayText { get => s_todayText.Value; set => s_todayText.Value = value; }
    private static readonly WorldLocal<Func<string>> s_todayText = new(() => DefaultToday);

    private static string DefaultToday() =>
        Engine.Time.Time.UtcNow.ToString("yyyy'-'MM'-'dd", CultureInfo.InvariantCulture);

    private static CommonPrefsMgr Store => CommonPrefsMgr.Instance;

    // ---- pass-throughs to the encrypted store ----------------------------------------------

    public void SetInt(string key, int value) => Store.SetInt(key, value);
    public int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public void SetLong(string key, long value) => Store.SetLong(key, value);
    public long GetLong(string key, long defaultValue = 0) => Store.GetLong(key, defaultValue);
    public void SetBool(string key, bool value) => Store.SetBool(key, value);
    public bool GetBool(string key, bool defaultValue = false) => Store.GetBool(key, defaultValue);
    public void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public void SetString(string key, string value) => Store.SetString(key, value);
    public string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    // ---- records ---------------------------------------------------------------------------

    /// <summary>The level being played; never below 1. Writing it also sets the withdraw tasks' progress (levels passed).</summary>
    /// <summary>The level <paramref name="by"/> levels on: the count stops at its largest value instead of wrapping to 1.</summary>
    public static int LevelAfter(int level, int by) => (int)Math.Clamp((long)level + by, 1, int.MaxValue);

    public int CurLevel
    {
        get => PlayerPrefs.GetInt("CurLevel", 1);
        set
        {
            PlayerPrefs.SetInt("CurLevel", Math.Max(value, 1));
            WithdrawPrefs.Instance.TaskProgress = value < 2 ? 0 : value - 1;
        }
    }

    public bool PD_IsNewPlayer
    {
        get => GetBool("PD_IsNewPlayer", false);
        set => SetBool("PD_IsNewPlayer", value);
    }

    /// <summary>
    /// The cash balance in dollars, kept in whole cents (a write is rounded to the cent). A change
    /// reaches the binders of <see cref="Cash"/>; every write, even of the same value, also sends the
    /// model's cash update to the registered views.
    /// </summary>
    public float CashCount
    {
        get => Cash.Value;
        set
        {
            Cash.Value = Money.Whole(value);
            GameModel.Instance.DataUpdate(0);
        }
    }

    public int WatchVideoSucceedTimes { get => GetInt("WatchVideoSucceedTimes", 0); set => SetInt("WatchVideoSucceedTimes", value); }
    public int WatchVideoFailedTimes { get => GetInt("WatchVideoFailedTimes", 0); set => SetInt("WatchVideoFailedTimes", value); }
    public int PlayAdsSucceedTimes { get => GetInt("PlayAdsSucceedTimes", 0); set => SetInt("PlayAdsSucceedTimes", value); }
    public int PlayAdsLookCount { get => GetInt("PlayAdsLookCount", 0); set => SetInt("PlayAdsLookCount", value); }
    public int PlayAdsFailedTimes { get => GetInt("PlayAdsFailedTimes", 0); set => SetInt("PlayAdsFailedTimes", value); }
    public bool PuzzlePrizesOpen { get => GetBool("PuzzlePrizesOpen", false); set => SetBool("PuzzlePrizesOpen", value); }
    public long HeadEnterGameTime { get => GetLong("HeadEnterGameTime", 0); set => SetLong("HeadEnterGameTime", value); }
    public int WinRewardGetCount { get => GetInt("WinRewardGetCount", 0); set => SetInt("WinRewardGetCount", value); }
    public int Win_NoRewardGetCount { get => GetInt("Win_NoRewardGetCount", 0); set => SetInt("Win_NoRewardGetCount", value); }
    public bool Win_FullAdGetReward { get => GetBool("Win_FullAdGetReward", false); set => SetBool("Win_FullAdGetReward", value); }
    public int ChestWinCount { get => GetInt("ChestWinCount", 0); set => SetInt("ChestWinCount", value); }

    /// <summary>The player's rank in the rank list; a player without one starts at the list's length.</summary>
    public int SelfRank
    {
        get => PlayerPrefs.HasKey("Game_Self_Rank") ? PlayerPrefs.GetInt("Game_Self_Rank", 0) : SystemCfg.GetInt(SystemCfg.RankListLengthId);
        set => PlayerPrefs.SetInt("Game_Self_Rank", value);
    }

    /// <summary>The level at which the rate-us dialog last opened; 0 before the first time.</summary>
    public int UIRateUsLastLevel { get => GetInt("UIRateUsLastLevel", 0); set => SetInt("UIRateUsLastLevel", value); }

    public int UIRateUsOpenCount { get => GetInt("UIRateUsOpenCount", 0); set => SetInt("UIRateUsOpenCount", value); }
    public bool UIRateIsOk { get => GetBool("UIRateIsOk", false); set => SetBool("UIRateIsOk", value); }

    /// <summary>The maze drawn after the end of the list, kept until it is won; empty otherwise.</summary>
    public string LastGameLevel { get => GetString("LastGameLevel", ""); set => SetString("LastGameLevel", value); }

    /// <summary>Whether the game was entered today (one record per day of play).</summary>
    public bool ToDayInGame
    {
        get => GetBool("ToDayInGame" + TodayText(), false);
        set => SetBool("ToDayInGame" + TodayText(), value);
    }

    public int GameDayCount { get => GetInt("GameDayCount", 0); set => SetInt("GameDayCount", value); }
    public int ShopBackgroundItemUse_id { get => GetInt("ShopBackgroundItemUse_id", 101); set => SetInt("ShopBackgroundItemUse_id", value); }
    public int ShopBottleItemUse_id { get => GetInt("ShopBottleItemUse_id", 201); set => SetInt("ShopBottleItemUse_id", value); }
    public float SW_Coins { get => GetFloat("SW_Coins", 0f); set => SetFloat("SW_Coins", value); }

    /// <summary>Whether the shop item is owned; with <paramref name="isSave"/> the flag is first stored as <paramref name="value"/>.</summary>
    public bool ShopItemIsBuy(int id, bool isSave = false, bool value = false)
    {
        // The key is spelled so in every stored record.
        string key = "ShuoItemIsBuy" + id.ToString(CultureInfo.InvariantCulture);
        if (isSave) SetBool(key, value);
        return GetBool(key, false);
    }
}
