using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Common.GameCore;
using Engine.Core;
using Engine.Diagnostics;

namespace PrizeGame;

/// <summary>
/// State of the puzzle prizes: the bag of amounts per puzzle, the six bubble pieces, the six spin
/// pieces, the lucky bubble's piece and the memory of lucky bubbles already offered. Ordinary
/// puzzles fill only to just below their target through play; mystic goods are not capped.
/// The draws that create new pieces live in the other half of this class.
/// </summary>
public sealed partial class PrizesModel : BaseModel<PrizesModel>
{
    /// <summary>Number of bubbles and of spin slots.</summary>
    public const int PrizesNumber = 6;

    /// <summary>Seconds of the spin refresh cool-down.</summary>
    public const int RefershCD = 3600;

    /// <summary>Icon of a mystic piece before it is revealed.</summary>
    public const string MysticPuzzleIcon = "img_fragment";

    /// <summary>The lucky puzzle, the mystic goods the model starts with.</summary>
    public const int LuckyPuzzleId = 2001;

    private const string MysticPuzzleName = "Lucky Puzzle";

    /// <summary>The message row of the mystic name in the player's language.</summary>
    private const int MysticPuzzleNameKey = 16;

    private const string ProgressEvent = "puzzle_balance";

    private static readonly Vector3 DefaultStartPosition = new(130, 302, 0);

    /// <summary>The mystic puzzles: pieces of them are revealed as a real puzzle when won.</summary>
    public readonly List<int> mysticPuzzles = new() { LuckyPuzzleId };

    /// <summary>The bag: one entry per puzzle collected so far.</summary>
    public readonly List<PuzzleInfo> bagGoodsInfos = new();

    /// <summary>Candidate start points of the lucky bubble.</summary>
    public readonly List<Vector3> startPosition = new(10);

    /// <summary>The six bubble pieces of the prize board.</summary>
    public readonly List<PuzzleInfo> bubbleInfos = new(PrizesNumber);

    /// <summary>The six pieces of the spin wheel.</summary>
    public readonly List<PuzzleInfo> spinInfos = new(PrizesNumber);

    /// <summary>Goods ids of the current bubble batch.</summary>
    public readonly List<int> bubbleGoodsIds = new();

    /// <summary>The piece carried by the flying lucky bubble.</summary>
    public PuzzleInfo? bubbleInfo;

    /// <summary>A box piece; counted as offered when set.</summary>
    public PuzzleInfo? boxInfo;

    /// <summary>Told (goods id, reward amount) when a completed puzzle is claimed.</summary>
    public Action<int, float>? giveRewardsCallBack;

    /// <summary>Goods ids for which a lucky bubble has already been offered once.</summary>
    public readonly List<int> FirstLuckyBubble = new();

    /// <summary>Extra pieces drawn by <see cref="GetExtraPuzzleInfo"/>.</summary>
    public readonly List<PuzzleInfo> extraPuzzleInfos = new();

    private static PuzzlePrizesPrefs Prefs => PuzzlePrizesPrefs.Instance;

    // ---- life cycle ------------------------------------------------------------------------

    /// <summary>Keeps the reward callback and reads the stored state.</summary>
    public void InitPrizesModel(Action<int, float>? callback)
    {
        giveRewardsCallBack = callback;
        ReadPuzzlePrizesModel();
    }

    public void SetRewardCallBack(Action<int, float>? callback) => giveRewardsCallBack = callback;

    /// <summary>Adds each id not yet known as mystic.</summary>
    public void SetMysticPuzzle(IEnumerable<int> ids)
    {
        ArgumentNullException.ThrowIfNull(ids);
        foreach (var id in ids)
            if (!mysticPuzzles.Contains(id)) mysticPuzzles.Add(id);
    }

    /// <summary>
    /// Reads the four lists. The bag comes before the boards, since drawing new bubble and spin
    /// pieces looks at the bag. A list already filled in memory is written back instead of read.
    /// </summary>
    public void ReadPuzzlePrizesModel()
    {
        ReadBubbleByPrefs();
        ReadBagInfosByPrefs();
        ReadBubbleInfosByPrefs();
        ReadSpinInfosByPrefs();
    }

    public void ExitPrizesModel() => SavePuzzlePrizesModel();

    /// <summary>Writes every list that is not empty; an empty list leaves its record as it was.</summary>
    public void SavePuzzlePrizesModel()
    {
        SaveBagInfos2Prefs();
        SaveBubbleInfos2Prefs();
        SaveSpinInfos2Prefs();
        SaveBubble2Prefs();
    }

    /// <summary>Loads the goods ids of lucky bubbles already offered.</summary>
    public void ReadBubbleByPrefs()
    {
        if (FirstLuckyBubble.Count > 0)
        {
            SaveBubble2Prefs();
            return;
        }
        var text = Prefs.LuckyBubbleInfo;
        if (string.IsNullOrEmpty(text)) return;
        if (TryRead(PuzzlePrizesPrefs.LuckyBubbleInfoKey, text, PuzzleJson.ReadIds, out var ids))
            FirstLuckyBubble.AddRange(ids);
    }

    public void ReadBagInfosByPrefs()
    {
        if (bagGoodsInfos.Count > 0)
        {
            SaveBagInfos2Prefs();
            return;
        }
        var text = Prefs.BagGoodsInfo;
        if (string.IsNullOrEmpty(text)) return;
        if (TryRead(PuzzlePrizesPrefs.BagGoodsInfoKey, text, PuzzleJson.ReadInfos, out var infos))
            bagGoodsInfos.AddRange(infos);
    }

    /// <summary>The bubble pieces: stored ones, or a new batch when there is no record (written at the next save).</summary>
    public List<PuzzleInfo> ReadBubbleInfosByPrefs()
    {
        if (bubbleInfos.Count > 0)
        {
            SaveBubbleInfos2Prefs();
            return bubbleInfos;
        }
        bubbleInfos.Clear();
        bubbleGoodsIds.Clear();
        var text = Prefs.BubbleGoodsInfo;
        if (!string.IsNullOrEmpty(text) && TryRead(PuzzlePrizesPrefs.BubbleGoodsInfoKey, text, PuzzleJson.ReadInfos, out var infos))
        {
            bubbleInfos.AddRange(infos);
            foreach (var info in infos) bubbleGoodsIds.Add(info.GoodsId);
        }
        else
        {
            var batch = GetRandomPuzzle(PrizesNumber, isBubble: true);
            bubbleInfos.AddRange(batch);
        }
        return bubbleInfos;
    }

    /// <summary>The spin pieces: stored ones, or a new batch when there is no record (written at the next save).</summary>
    public List<PuzzleInfo> ReadSpinInfosByPrefs()
    {
        if (spinInfos.Count > 0)
        {
            SaveSpinInfos2Prefs();
            return spinInfos;
        }
        spinInfos.Clear();
        var text = Prefs.SpinGoodsInfo;
        if (!string.IsNullOrEmpty(text) && TryRead(PuzzlePrizesPrefs.SpinGoodsInfoKey, text, PuzzleJson.ReadInfos, out var infos))
        {
            spinInfos.AddRange(infos);
        }
        else
        {
            var batch = GetRandomPuzzle(PrizesNumber, isBubble: false);
            spinInfos.AddRange(batch);
        }
        return spinInfos;
    }

    public void SaveBagInfos2Prefs()
    {
        if (bagGoodsInfos.Count > 0) Prefs.BagGoodsInfo = PuzzleJson.WriteInfos(bagGoodsInfos);
    }

    public void SaveBubbleInfos2Prefs()
    {
        if (bubbleInfos.Count > 0) Prefs.BubbleGoodsInfo = PuzzleJson.WriteInfos(bubbleInfos);
    }

    public void SaveSpinInfos2Prefs()
    {
        if (spinInfos.Count > 0) Prefs.SpinGoodsInfo = PuzzleJson.WriteInfos(spinInfos);
    }

    public void SaveBubble2Prefs()
    {
        if (FirstLuckyBubble.Count > 0) Prefs.LuckyBubbleInfo = PuzzleJson.WriteIds(FirstLuckyBubble);
    }

    /// <summary>
    /// Decodes a record. A record that does not decode is logged and copied aside under its key with
    /// "unreadable" appended before the list starts over, so the next save cannot destroy the only copy.
    /// </summary>
    private static bool TryRead<T>(string key, string text, Func<string, T> read, out T value)
    {
        try
        {
            value = read(text);
            return true;
        }
        catch (JsonException e)
        {
            string aside = key + "unreadable";
            Log.Error(PuzzleUtils.LogChannel,
                $"the record {Prefs.GetKey(key)} is not readable ({e.Message}); it is kept as {Prefs.GetKey(aside)} and the list starts empty");
            Prefs.SetString(aside, text);
            value = default!;
            return false;
        }
    }

    // ---- bag -------------------------------------------------------------------------------

    /// <summary>The amount held of a puzzle: the sum over its bag entries.</summary>
    public float GetGoodsNumByGoodsId(int goodsId)
    {
        float sum = 0f;
        foreach (var info in bagGoodsInfos)
            if (info.GoodsId == goodsId) sum += (float)info.GoodsNum;
        return sum;
    }

    /// <summary>The bag entries of a puzzle type (entries with a goods id above 0).</summary>
    public List<PuzzleInfo> GetGoodsByGoodsType(int goodsType) =>
        bagGoodsInfos.Where(info => info.GoodsId > 0 && info.GoodsType == goodsType).ToList();

    /// <summary>
    /// Adds an amount to the bag. Unless <paramref name="debug"/> lifts the cap, an ordinary puzzle
    /// does not take a piece that would bring it to its target; the views are refreshed either way.
    /// </summary>
    public void AddGoods2BagList(int goodsId, double goodsNum, bool debug = false)
    {
        var row = ConfigMgr.Instance.GetConfig<PuzzleCfg>(goodsId);
        if (row is null) return;
        if (!double.IsFinite(goodsNum))
        {
            Log.Error(PuzzleUtils.LogChannel, $"AddGoods2BagList: amount {goodsNum} for goods {goodsId} is not a number; nothing added");
            return;
        }
        if (row.param1 <= 0)
        {
            Log.Error(PuzzleUtils.LogChannel, $"PuzzleCfg.json row {goodsId}: target param1 {row.param1} must be positive; nothing added");
            return;
        }

        PuzzleInfo? entry = null;
        foreach (var info in bagGoodsInfos.ToArray())
        {
            if (info.GoodsId != goodsId) continue;
            entry = info;
            // An ordinary puzzle stops one piece short of its target; the debug flag lifts the cap.
            // Taking away (a payout) is never capped, or a bag holding twice the target could not pay out.
            bool capped = !debug && goodsNum > 0 && !IsMysticPuzzle(goodsId) && (info.GoodsNum + goodsNum) / row.param1 >= 1;
            if (!capped)
            {
                info.GoodsNum += goodsNum;
                info.GetMaxNum += Math.Max(goodsNum, 0);
            }
            break;
        }
        if (entry is null)
        {
            // A first entry is not capped: a first piece at or above the target is taken in full.
            entry = new PuzzleInfo
            {
                GoodsId = goodsId,
                GoodsNum = goodsNum,
                GetMaxNum = Math.Max(goodsNum, 0),
                GoodsType = row.type,
            };
            bagGoodsInfos.Add(entry);
        }

        UploadProgress(entry);
        DataUpdate((int)ENotice.UpdatePuzzleList);
    }

    /// <summary>Subtracts from the first bag entry of a puzzle; an entry that reaches 0 or less leaves the bag.</summary>
    public void RemoveGoodsByBagList(int goodsId, double goodsNum = 1)
    {
        if (ConfigMgr.Instance.GetConfig<PuzzleCfg>(goodsId) is null) return;
        var entry = bagGoodsInfos.Find(info => info.GoodsId == goodsId);
        if (entry is null) return;
        entry.GoodsNum -= goodsNum;
        if (entry.GoodsNum <= 0)
        {
            bagGoodsInfos.Remove(entry);
            DataUpdate((int)ENotice.UpdatePuzzleList);
        }
    }

    /// <summary>
    /// Pays out a completed puzzle: takes <paramref name="condition"/> (the target) from the bag, hands
    /// <paramref name="num"/> to the app and writes the bag at once.
    /// </summary>
    public void GiveOutRewards(int goodsId, float num, float condition)
    {
        AddGoods2BagList(goodsId, -condition, false);
        giveRewardsCallBack?.Invoke(goodsId, num);
        SaveBagInfos2Prefs();
    }

    /// <summary>
    /// Sends "puzzle_balance" once for every whole percentage of the target that the entry's highest
    /// amount has passed since the last report.
    /// </summary>
    public void UploadProgress(PuzzleInfo goodsInfo)
    {
        ArgumentNullException.ThrowIfNull(goodsInfo);
        if (goodsInfo.GoodsId == 0) return;
        var row = ConfigMgr.Instance.GetConfig<PuzzleCfg>(goodsInfo.GoodsId);
        if (row is null || row.param1 <= 0) return;
        float percent = MathF.Floor((float)goodsInfo.GetMaxNum * 100f / row.param1);
        int target = percent >= int.MaxValue ? int.MaxValue : (int)percent;
        if (goodsInfo.Progress >= target) return;
        var face = Common.AppFace.Instance;
        string name = GetGoodsNameByGoodsId(goodsInfo.GoodsId, false);
        while (goodsInfo.Progress < target)
        {
            goodsInfo.Progress += 1;
            face.Upload(ProgressEvent, goodsInfo.Progress.ToString(CultureInfo.InvariantCulture), name, "", "");
        }
    }

    // ---- pieces on offer -------------------------------------------------------------------

    public List<PuzzleInfo> GetBubbleInfos() => bubbleInfos.Count > 0 ? bubbleInfos : ReadBubbleInfosByPrefs();

    public List<PuzzleInfo> GetSpinInfos() => spinInfos.Count > 0 ? spinInfos : ReadSpinInfosByPrefs();

    /// <summary>Draws a new wheel and writes it at once.</summary>
    public void RefreshSpinInfos(bool debug = false)
    {
        spinInfos.Clear();
        var batch = GetRandomPuzzle(PrizesNumber, false, debug);
        spinInfos.AddRange(batch);
        SaveSpinInfos2Prefs();
    }

    /// <summary>The lucky bubble's amount of a puzzle while it is not gained.</summary>
    public float GetBubbleNumber(int id) => PendingAmount(bubbleInfo, id);

    /// <summary>The box piece's amount of a puzzle while it is not gained.</summary>
    public float GetBoxNumber(int id) => PendingAmount(boxInfo, id);

    /// <summary>The amount of a puzzle pending on the board: bubbles and spin slots not gained, mystic pieces left out.</summary>
    public float GetPuzzlePrizesNumber(int id)
    {
        float sum = 0f;
        if (IsMysticPuzzle(id)) return sum;
        foreach (var info in bubbleInfos) sum += PendingAmount(info, id);
        foreach (var info in spinInfos) sum += PendingAmount(info, id);
        return sum;
    }

    /// <summary>The amount of a puzzle pending in the extra pieces.</summary>
    public float GetExtraPuzzleNumber(int id)
    {
        float sum = 0f;
        foreach (var info in extraPuzzleInfos) sum += PendingAmount(info, id);
        return sum;
    }

    private static float PendingAmount(PuzzleInfo? info, int id) =>
        info is not null && info.GoodsId == id && !info.IsGained ? (float)info.GoodsNum : 0f;

    public void AddStartPosition(IEnumerable<Vector3> points)
    {
        ArgumentNullException.ThrowIfNull(points);
        startPosition.AddRange(points);
    }

    /// <summary>One of the start points, chosen uniformly; (130, 302, 0) when there are none.</summary>
    public Vector3 RandomStartPos() =>
        startPosition.Count == 0 ? DefaultStartPosition : startPosition[GameRandom.Range(0, startPosition.Count)];

    // ---- lucky bubbles ---------------------------------------------------------------------

    public void AddLuckyBubble(int goodsId)
    {
        if (!FirstLuckyBubble.Contains(goodsId)) FirstLuckyBubble.Add(goodsId);
    }

    /// <summary>Whether no lucky bubble of this goods has been offered yet.</summary>
    public bool IsFirstLuckyBubble(int goodsId) => !FirstLuckyBubble.Contains(goodsId);

    // ---- presentation ----------------------------------------------------------------------

    public bool IsMysticPuzzle(int goodsId) => mysticPuzzles.Contains(goodsId);

    /// <summary>
    /// The puzzle's name in the device language; "Lucky Puzzle" for a mystic goods unless
    /// <paramref name="isLucky"/> asks for its own name; empty for an unknown goods.
    /// </summary>
    public string GetGoodsNameByGoodsId(int goodsId, bool isLucky = false)
    {
        var row = ConfigMgr.Instance.GetConfig<PuzzleCfg>(goodsId);
        if (row is null) return "";
        if (IsMysticPuzzle(goodsId) && !isLucky)
        {
            string text = PuzzleUtils.GetMessage(MysticPuzzleNameKey);
            return text.Length > 0 ? text : MysticPuzzleName;
        }
        return PuzzleUtils.GetMessage(row.name);
    }

    /// <summary>The puzzle's icon sprite; the fragment for a mystic goods unless <paramref name="isLucky"/>; empty for an unknown goods.</summary>
    public string GetGoodsIconByGoodsId(int goodsId, bool isLucky = false)
    {
        var row = ConfigMgr.Instance.GetConfig<PuzzleCfg>(goodsId);
        if (row is null) return "";
        if (IsMysticPuzzle(goodsId) && !isLucky) return MysticPuzzleIcon;
        return row.icon;
    }
}
