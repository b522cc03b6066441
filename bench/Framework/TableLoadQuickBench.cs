using System.Collections;
using System.Diagnostics;
using System.Reflection;
using System.Text.Json;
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
/// reads and unscrambles the whole file and maps its rows the same way. tables_mismatched counts the
/// rows that differ, field by field, from what the stock reflection reader of System.Text.Json makes
/// of the same text (checked after the timings).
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

    /// <summary>How a table is read (answers the rows kept) and, for a record table, how many of its rows differ from the stock reader's.</summary>
    private sealed record Table(Func<ConfigMgr, int> Load, Func<ConfigMgr, string, int>? Mismatches = null);

    // The reader the manager used before it had its own resolver.
    private static readonly JsonSerializerOptions StockOptions = new() { IncludeFields = true };

    // Every shipped file with a reader, by name.
    private static readonly Dictionary<string, Table> Typed = new(StringComparer.Ordinal)
    {
        ["MessageCfg"] = new(cfg => cfg.GetMessageCfg("wait_loading") is null ? 0 : 1, MessageMismatches),
        ["AudioCfg"] = Rows<AudioCfg>(),
        ["LevelTypeCfg"] = Rows<LevelTypeCfg>(),
        ["RandomCfg"] = Rows<RandomCfg>(),
        ["ServerPrefixCfg"] = Rows<ServerPrefixCfg>(),
        ["CardCfg"] = Rows<CardCfg>(),
        ["CurrencyCfg"] = Rows<CurrencyCfg>(),
        ["OrderCfg"] = Rows<OrderCfg>(),
        ["TaskCfg"] = Rows<TaskCfg>(),
        ["PuzzleCfg"] = Rows<PuzzleCfg>(),
        ["PuzzleMessageCfg"] = Rows<PuzzleMessageCfg>(),
        ["PuzzleStageCfg"] = Rows<PuzzleStageCfg>(),
        ["PuzzleWeightCfg"] = Rows<PuzzleWeightCfg>(),
        ["RewardStageCfg"] = Rows<RewardStageCfg>(),
        ["CardRewardCfg"] = Rows<CardRewardCfg>(),
        ["CashStageCfg"] = Rows<CashStageCfg>(),
        ["MainRewardCfg"] = Rows<MainRewardCfg>(),
        ["MainRewardWeightCfg"] = Rows<MainRewardWeightCfg>(),
        ["OtherRewardWeightsCfg"] = Rows<OtherRewardWeightsCfg>(),
        ["PlusRewardCfg"] = Rows<PlusRewardCfg>(),
        ["RankStageCfg"] = Rows<RankStageCfg>(),
        ["SystemCfg"] = Rows<SystemCfg>(),
        ["LanguageCfg"] = Rows<LanguageCfg>(),
        ["RewardTimesCfg"] = new(_ => RewardTimesCfg.Load()?.Count ?? 0),
        ["638"] = new(cfg => Document(cfg, "638")),
        ["657"] = new(cfg => Document(cfg, "657")),
    };

    private static Table Rows<T>() where T : AbstractConfig => new(cfg => cfg.GetAllConfig<T>().Length, RowMismatches<T>);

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
        var loaders = tables.Select(t => Typed.GetValueOrDefault(t)?.Load ?? (cfg => cfg.GetAllConfig<AnyRow>(t).Length)).ToArray();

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

        LoadAll();
        int mismatched = tables.Sum(t => Typed.GetValueOrDefault(t)?.Mismatches?.Invoke(ConfigMgr.Instance, t) ?? 0);
        ConfigMgr.ResetInstance();
        ResMgr.ResetInstance();

        yield return ("tables_count", tables.Length, "tables");
        yield return ("tables_untyped", tables.Count(t => !Typed.ContainsKey(t)), "tables");
        yield return ("tables_rows", coldRows, "rows");
        yield return ("tables_mismatched", mismatched, "rows");
        yield return ("tables_load_cold", cold, "ms");
        yield return ("tables_load_cold_jit", jitTime.TotalMilliseconds, "ms");
        yield return ("tables_load_cold_jit_methods", jitMethods, "methods");
        yield return ("tables_load_warm", warm, "ms");
    }

    /// <summary>Rows the manager kept that differ from the stock reader's rows (completed, first of each key kept), plus any missing or extra.</summary>
    private static int RowMismatches<T>(ConfigMgr cfg, string table) where T : AbstractConfig
    {
        var expected = new List<T>();
        var keys = new HashSet<int>();
        foreach (var row in StockRows<T>(cfg, table))
        {
            if (row is null) continue;
            try
            {
                row.OnComplete();
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                continue;
            }
            if (keys.Add(row.Key)) expected.Add(row);
        }
        var actual = cfg.GetAllConfig<T>(table);
        return Math.Abs(expected.Count - actual.Length) + expected.Zip(actual).Count(p => !SameFields(p.First, p.Second));
    }

    private static int MessageMismatches(ConfigMgr cfg, string table)
    {
        var keys = new HashSet<string>(StringComparer.Ordinal);
        int mismatched = 0;
        foreach (var row in StockRows<MessageCfg>(cfg, table))
        {
            if (row?.key is null || !keys.Add(row.key)) continue;
            if (!SameFields(row, cfg.GetMessageCfg(row.key))) mismatched++;
        }
        return mismatched;
    }

    private static T?[] StockRows<T>(ConfigMgr cfg, string table) where T : class =>
        JsonSerializer.Deserialize<T?[]>(cfg.DecryptJson(ResMgr.Instance.LoadData("Data/" + table) ?? ""), StockOptions) ?? [];

    /// <summary>Every instance field (private ones too, so values a record derives count) equal; arrays element by element.</summary>
    private static bool SameFields(object expected, object? actual)
    {
        if (actual is null || actual.GetType() != expected.GetType()) return false;
        for (var type = expected.GetType(); type is not null; type = type.BaseType)
        {
            foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                object? a = field.GetValue(expected), b = field.GetValue(actual);
                bool same = a is IEnumerable ea && a is not string && b is IEnumerable eb
                    ? ea.Cast<object?>().SequenceEqual(eb.Cast<object?>())
                    : Equals(a, b);
                if (!same) return false;
            }
        }
        return true;
    }
}
