using System.Diagnostics;
using System.Text.Json.Nodes;
using Common.GameCore;
using Engine.Config;
using Engine.Resources;
using NetLayer;
using PrizeGame;
using Tumblewise.Tables;
using WithdrawComponent;

namespace Tumblewise.Bench.Framework;

/// <summary>
/// tables_load_*: milliseconds to read every table the game ships (Data/ of the built content) through
/// the configuration manager into the records the game reads it into, from a fresh manager: the first
/// time in the process (cold, JIT included) and the median of later runs (warm). The message table
/// loads with the manager; the scrambled documents that are not tables (the rank multipliers and the
/// AB-test defaults) are unscrambled by the manager and parsed as the game parses them. A shipped
/// table with no record here yet loads into a catch-all record (counted by tables_untyped), which
/// reads and unscrambles the whole file and maps its rows the same way.
/// </summary>
public sealed class TableLoadQuickBench : IQuickBench
{
    /// <summary>Any row of any table; each row gets an id of its own so none is dropped as a duplicate.</summary>
    public sealed class AnyRow : AbstractConfig
    {
        private static int s_Next;
        private readonly int m_Id = Interlocked.Increment(ref s_Next);
        public override int Key => m_Id;
    }

    // Every table with a record type, by table name; each answers how many rows it kept.
    private static readonly Dictionary<string, Func<ConfigMgr, int>> Typed = new(StringComparer.Ordinal)
    {
        ["MessageCfg"] = cfg => cfg.GetMessageCfg("wait_loading") is null ? 0 : 1,
        ["AudioCfg"] = cfg => cfg.GetAllConfig<AudioCfg>().Length,
        ["LevelTypeCfg"] = cfg => cfg.GetAllConfig<LevelTypeCfg>().Length,
        ["RandomCfg"] = cfg => cfg.GetAllConfig<RandomCfg>().Length,
        ["ServerPrefixCfg"] = cfg => cfg.GetAllConfig<ServerPrefixCfg>().Length,
        ["CardCfg"] = cfg => cfg.GetAllConfig<CardCfg>().Length,
        ["CurrencyCfg"] = cfg => cfg.GetAllConfig<CurrencyCfg>().Length,
        ["OrderCfg"] = cfg => cfg.GetAllConfig<OrderCfg>().Length,
        ["TaskCfg"] = cfg => cfg.GetAllConfig<TaskCfg>().Length,
        ["PuzzleCfg"] = cfg => cfg.GetAllConfig<PuzzleCfg>().Length,
        ["PuzzleMessageCfg"] = cfg => cfg.GetAllConfig<PuzzleMessageCfg>().Length,
        ["PuzzleStageCfg"] = cfg => cfg.GetAllConfig<PuzzleStageCfg>().Length,
        ["PuzzleWeightCfg"] = cfg => cfg.GetAllConfig<PuzzleWeightCfg>().Length,
        ["RewardStageCfg"] = cfg => cfg.GetAllConfig<RewardStageCfg>().Length,
        ["CardRewardCfg"] = cfg => cfg.GetAllConfig<CardRewardCfg>().Length,
        ["CashStageCfg"] = cfg => cfg.GetAllConfig<CashStageCfg>().Length,
        ["MainRewardCfg"] = cfg => cfg.GetAllConfig<MainRewardCfg>().Length,
        ["MainRewardWeightCfg"] = cfg => cfg.GetAllConfig<MainRewardWeightCfg>().Length,
        ["OtherRewardWeightsCfg"] = cfg => cfg.GetAllConfig<OtherRewardWeightsCfg>().Length,
        ["PlusRewardCfg"] = cfg => cfg.GetAllConfig<PlusRewardCfg>().Length,
        ["RankStageCfg"] = cfg => cfg.GetAllConfig<RankStageCfg>().Length,
        ["SystemCfg"] = cfg => cfg.GetAllConfig<SystemCfg>().Length,
        ["LanguageCfg"] = cfg => cfg.GetAllConfig<LanguageCfg>().Length,
        ["RewardTimesCfg"] = _ => RewardTimesCfg.Load()?.Count ?? 0,
        ["638"] = cfg => Document(cfg, "638"),
        ["657"] = cfg => Document(cfg, "657"),
    };

    /// <summary>An AB-test default as its test reads it: unscrambled by the manager, parsed to nodes.</summary>
    private static int Document(ConfigMgr cfg, string name) =>
        JsonNode.Parse(cfg.DecryptJson(ResMgr.Instance.LoadData("Data/" + name) ?? "")) is JsonArray list ? list.Count : 0;

    public IEnumerable<(string name, double value, string unit)> Run()
    {
        var content = ResourceStore.FindContentFolder(AppContext.BaseDirectory)
            ?? throw new InvalidOperationException("no built content folder (artifacts/content); build the content first");
        Engine.Resources.Resources.Store = new ResourceStore(content);
        AppSettings.Current = AppSettings.Load(Path.Combine(content, "settings.json"), null);
        var tables = Engine.Resources.Resources.ListFolder("Data").Select(p => p["Data/".Length..]).ToArray();
        var loaders = tables.Select(t => Typed.GetValueOrDefault(t) ?? (cfg => cfg.GetAllConfig<AnyRow>(t).Length)).ToArray();

        int rows = 0;
        void LoadAll()
        {
            ConfigMgr.ResetInstance();
            ResMgr.ResetInstance();
            var cfg = ConfigMgr.Instance;
            rows = 0;
            foreach (var load in loaders) rows += load(cfg);
        }

        long jitMethods = System.Runtime.JitInfo.GetCompiledMethodCount();
        var jitTime = System.Runtime.JitInfo.GetCompilationTime();
        long start = Stopwatch.GetTimestamp();
        LoadAll();
        double cold = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        jitMethods = System.Runtime.JitInfo.GetCompiledMethodCount() - jitMethods;
        jitTime = System.Runtime.JitInfo.GetCompilationTime() - jitTime;
        int coldRows = rows;
        double warm = QuickTimer.MedianMilliseconds(LoadAll, warmup: 3, samples: 21);
        ConfigMgr.ResetInstance();
        ResMgr.ResetInstance();

        yield return ("tables_count", tables.Length, "tables");
        yield return ("tables_untyped", tables.Count(t => !Typed.ContainsKey(t)), "tables");
        yield return ("tables_rows", coldRows, "rows");
        yield return ("tables_load_cold", cold, "ms");
        yield return ("tables_load_cold_jit", jitTime.TotalMilliseconds, "ms");
        yield return ("tables_load_cold_jit_methods", jitMethods, "methods");
        yield return ("tables_load_warm", warm, "ms");
    }
}
