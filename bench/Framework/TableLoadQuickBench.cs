using System.Diagnostics;
using Common.GameCore;
using Engine.Config;
using Engine.Resources;

namespace Tumblewise.Bench.Framework;

/// <summary>
/// tables_load_*: milliseconds to read every table the game ships (Data/ of the built content) through
/// the configuration manager, from a fresh manager: the first time in the process (cold, JIT included)
/// and the median of later runs (warm). The message table loads with the manager; the framework's
/// own tables load into their records; any other table loads into a catch-all record, which reads
/// and unscrambles the whole file and maps its rows the same way.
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

    public IEnumerable<(string name, double value, string unit)> Run()
    {
        var content = ResourceStore.FindContentFolder(AppContext.BaseDirectory)
            ?? throw new InvalidOperationException("no built content folder (artifacts/content); build the content first");
        Engine.Resources.Resources.Store = new ResourceStore(content);
        AppSettings.Current = AppSettings.Load(Path.Combine(content, "settings.json"), null);
        var tables = Engine.Resources.Resources.ListFolder("Data").Select(p => p["Data/".Length..]).ToArray();

        int rows = 0;
        void LoadAll()
        {
            ConfigMgr.ResetInstance();
            ResMgr.ResetInstance();
            var cfg = ConfigMgr.Instance;
            rows = 0;
            foreach (var table in tables)
            {
                rows += table switch
                {
                    "MessageCfg" => cfg.GetMessageCfg("wait_loading") is null ? 0 : 1,
                    "AudioCfg" => cfg.GetAllConfig<AudioCfg>().Length,
                    "LevelTypeCfg" => cfg.GetAllConfig<LevelTypeCfg>().Length,
                    _ => cfg.GetAllConfig<AnyRow>(table).Length,
                };
            }
        }

        long start = Stopwatch.GetTimestamp();
        LoadAll();
        double cold = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        double warm = QuickTimer.MedianMilliseconds(LoadAll, warmup: 3, samples: 21);
        ConfigMgr.ResetInstance();
        ResMgr.ResetInstance();

        yield return ("tables_count", tables.Length, "tables");
        yield return ("tables_load_cold", cold, "ms");
        yield return ("tables_load_warm", warm, "ms");
    }
}
