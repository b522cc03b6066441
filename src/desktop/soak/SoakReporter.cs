using System.Text.Json;
using Common.GameCore;
using Engine.Core;
using PrizeGame;
using Tumblewise.Bot;
using WithdrawComponent;

namespace Tumblewise.Desktop;

/// <summary>
/// In a game started by a soak: one JSON status line on stdout at every level start, written two
/// frames after the level begins so the store has been flushed and the figures are what a restart
/// will find.
/// </summary>
public sealed class SoakReporter : WorldSystem
{
    public const string Marker = "soak-status";

    private GameManager? _level;
    private int _frames;

    public override int Order => 2100;

    public override void EndFrame()
    {
        var gm = GameManager.instance;
        if (gm is null || !EngineObject.IsAlive(gm)) return;
        if (!ReferenceEquals(gm, _level))
        {
            _level = gm;
            _frames = 0;
        }
        if (++_frames != 2) return;
        Console.Out.WriteLine(JsonSerializer.Serialize(Status()));
        Console.Out.Flush();
    }

    public static Dictionary<string, object?> Status()
    {
        var prefs = GamePrefs.Instance;
        var line = new Dictionary<string, object?>
        {
            [Marker] = true,
            ["level"] = prefs.CurLevel,
            // As stored: whole cents and whole lifetime cents show as such, anything else would show too.
            ["cash"] = prefs.CashCount,
            ["lifetime_cents"] = Module.PlainPrefsMgr.Instance.AllCentHaveGot,
            ["cards_claimed"] = CardsClaimed(),
            ["pieces"] = Math.Round(PrizesModel.Instance.bagGoodsInfos.Where(i => i.GoodsId > 0).Sum(i => i.GoodsNum), 2),
            ["skins_owned"] = ShopSummaryPart.SkinsOwned(),
            ["sound_on"] = AudioMgr.Instance?.SoundOn ?? true,
            ["managed_mb"] = Math.Round(GC.GetTotalMemory(false) / 1048576.0, 1),
            // What the collector holds from the system, live objects or not: most of the resident memory that is managed.
            ["gc_committed_mb"] = Math.Round(GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0, 1),
        };
        return line;
    }

    /// <summary>Cards with a claim on record (a task running or waiting in line).</summary>
    private static int CardsClaimed()
    {
        var prefs = WithdrawPrefs.Instance;
        return ConfigMgr.Instance.GetAllConfig<CardCfg>().Count(c => prefs.GetWithdrawTask(c.Key).HasTask);
    }
}
