using Common.GameCore;
using Engine.Core;

namespace PrizeGame;

/// <summary>
/// The component's records in the encrypted preference store; every key carries the prefix
/// "_PuzzlePrizes".
/// </summary>
public sealed class PuzzlePrizesPrefs
{
    private const string Prefix = "_PuzzlePrizes";

    internal const string BagGoodsInfoKey = "_bag_goods_info_";
    internal const string BubbleGoodsInfoKey = "_bubble_goods_info_";
    internal const string SpinGoodsInfoKey = "_spin_goods_info_";
    internal const string LuckyBubbleInfoKey = "_lucky_bubble_info_";
    internal const string LastRefreshTimeKey = "_spin_last_refresh_time";

    private static PuzzlePrizesPrefs? instance { get => instanceLocal.Value; set => instanceLocal.Value = value; }
    private static readonly WorldLocal<PuzzlePrizesPrefs?> instanceLocal = new();

    public static PuzzlePrizesPrefs Instance => instance ??= new PuzzlePrizesPrefs();

    private PuzzlePrizesPrefs() { }

    private static CommonPrefsMgr Store => CommonPrefsMgr.Instance;

    public string GetKey(string key) => Prefix + key;

    public void SetLong(string key, long value) => Store.SetLong(GetKey(key), value);
    public long GetLong(string key, long defaultValue = 0) => Store.GetLong(GetKey(key), defaultValue);

    public void SetInt(string key, int value) => Store.SetInt(GetKey(key), value);
    public int GetInt(string key, int defaultValue = 0) => Store.GetInt(GetKey(key), defaultValue);

    public void SetBool(string key, bool value) => Store.SetBool(GetKey(key), value);
    public bool GetBool(string key, bool defaultValue = false) => Store.GetBool(GetKey(key), defaultValue);

    public void SetFloat(string key, float value) => Store.SetFloat(GetKey(key), value);
    public float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(GetKey(key), defaultValue);

    public void SetString(string key, string value) => Store.SetString(GetKey(key), value);
    public string GetString(string key, string defaultValue = "") => Store.GetString(GetKey(key), defaultValue);

    public void DeleteKey(string key) => Store.DeleteKey(GetKey(key));

    /// <summary>JSON array of the bag's pieces.</summary>
    public string BagGoodsInfo
    {
        get => GetString(BagGoodsInfoKey);
        set => SetString(BagGoodsInfoKey, value);
    }

    /// <summary>JSON array of the six bubble pieces.</summary>
    public string BubbleGoodsInfo
    {
        get => GetString(BubbleGoodsInfoKey);
        set => SetString(BubbleGoodsInfoKey, value);
    }

    /// <summary>JSON array of the six spin pieces.</summary>
    public string SpinGoodsInfo
    {
        get => GetString(SpinGoodsInfoKey);
        set => SetString(SpinGoodsInfoKey, value);
    }

    /// <summary>JSON array of the goods ids whose first lucky bubble has been offered.</summary>
    public string LuckyBubbleInfo
    {
        get => GetString(LuckyBubbleInfoKey);
        set => SetString(LuckyBubbleInfoKey, value);
    }

    /// <summary>Seconds left of the spin refresh cool-down; 0 when none runs.</summary>
    public int LastRefreshTime
    {
        get => GetInt(LastRefreshTimeKey);
        set => SetInt(LastRefreshTimeKey, value);
    }
}
