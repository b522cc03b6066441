using System.Globalization;
using System.Numerics;
using Common.GameCore;
using Engine.Diagnostics;

namespace Tumblewise.Tables;

/// <summary>
/// Named constants as text: 8 the cash-stage unit (cents per <see cref="CashStageCfg.stage"/>),
/// 9 the length of the rank list and a new player's rank, 11 the first level whose get-more spin
/// needs a rewarded video.
/// </summary>
public sealed class SystemCfg : AbstractConfig
{
    public const int CashStageUnitId = 8;
    public const int RankListLengthId = 9;
    public const int SpinVideoLevelId = 11;

    public int id;
    public string value = "";

    public override int Key => id;

    /// <summary>Row <paramref name="rowId"/> as a 64-bit integer; 0 (logged) when the row is missing or not a whole number.</summary>
    public static long GetLong(int rowId) => GetWhole<long>(rowId);

    /// <summary>Row <paramref name="rowId"/> as a 32-bit integer; 0 (logged) when the row is missing or not a whole number.</summary>
    public static int GetInt(int rowId) => GetWhole<int>(rowId);

    private static T GetWhole<T>(int rowId) where T : IBinaryInteger<T>
    {
        var text = ConfigMgr.Instance.GetConfig<SystemCfg>(rowId)?.value;
        if (text is null) return T.Zero;
        if (T.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out T? v)) return v;
        Log.Error("Config", $"SystemCfg.json row {rowId} holds '{text}', not a whole number");
        return T.Zero;
    }
}
