using System.Text;
using System.Text.Json.Nodes;
using Common.GameCore;
using Engine.Config;
using Engine.Diagnostics;
using Engine.Resources;
using Engine.Storage;
using PrizeGame;
using EngineResources = Engine.Resources.Resources;
using Engine.Core;

namespace Prizes.Tests;

/// <summary>
/// A fresh run of the component: its own content folder with small tables (scrambled as the build
/// writes them), its own preference store, a recording app face, a captured log and fresh
/// singletons. Tables can be replaced before the first lookup.
/// </summary>
public sealed class PrizesFixture : IDisposable
{
    public const string TableKey = "qzwxecrv";
    private const string PrefsKey = "Yp0gepD6Vx00c2taKzCY3aknxA66BK7v";
    private const string PrefsIv = "1SLYG5DVWikN+/bzQ8ogQQ==";

    // Two ordinary puzzles and the lucky one; three stages at 0, 50 % and 80 %, each with its own
    // puzzle weight and its own single piece amount, so a draw shows which stage it used.
    public const string PuzzleCfg = """
        [
          {"key": 1001, "path": "", "type": 1, "weight": [10, 20, 30], "param1": 10, "rewardNum": 1, "icon": "icon_phone", "showPaths": ["p1"], "title": 11, "name": 101, "explaination": ""},
          {"key": 1002, "path": "", "type": 1, "weight": [10, 20, 30], "param1": 100, "rewardNum": 1, "icon": "icon_pad", "showPaths": ["p2"], "title": 11, "name": 102, "explaination": ""},
          {"key": 2001, "path": "", "type": 2, "weight": [5, 5, 5], "param1": 10, "rewardNum": 5, "icon": "icon_cash", "showPaths": ["p3"], "title": 13, "name": 120, "explaination": ""}
        ]
        """;
    public const string PuzzleStageCfg = """[{"id": 1, "stage": 0}, {"id": 2, "stage": 0.5}, {"id": 3, "stage": 0.8}]""";
    public const string PuzzleWeightCfg = """
        [{"id": 1, "stage": 0, "weight": [1, 0, 0]}, {"id": 2, "stage": 0.5, "weight": [0, 1, 0]}, {"id": 3, "stage": 0.8, "weight": [0, 0, 1]}]
        """;
    public const string RewardStageCfg = """[{"id": 1, "stage": 0.5}, {"id": 2, "stage": 1}, {"id": 3, "stage": 2}]""";
    public const string PuzzleMessageCfg = """
        [
          {"key": 1, "message": "Spin", "cn": "x", "cn_sc": "转一转", "cn_tr": "轉一轉", "de": "Drehen", "fr": "Tourner", "es": "Girar", "pt": "Rodar", "jp": "回す", "ru": "Крутить", "th": "หมุน"},
          {"key": 101, "message": "Phone", "cn": "x", "cn_sc": "手机", "cn_tr": "手機", "de": "Handy", "fr": "Téléphone", "es": "Teléfono", "pt": "Telefone", "jp": "スマホ", "ru": "Телефон", "th": "โทรศัพท์"},
          {"key": 102, "message": "Tablet", "cn": "x", "cn_sc": "平板", "cn_tr": "平板", "de": "Tablet", "fr": "Tablette", "es": "Tableta", "pt": "Tablet", "jp": "タブレット", "ru": "Планшет", "th": "แท็บเล็ต"},
          {"key": 120, "message": "Cash bonus", "cn": "x", "cn_sc": "现金", "cn_tr": "現金", "de": "Geld", "fr": "Argent", "es": "Dinero", "pt": "Dinheiro", "jp": "現金", "ru": "Деньги", "th": "เงินสด"}
        ]
        """;

    private readonly Queue<float> _draws = new();
    private float _lastDraw;
    private SettingsStore _store;

    public PrizesFixture()
    {
        Dir = Path.Combine(Path.GetTempPath(), "tw-prizes-" + Guid.NewGuid().ToString("N"));
        Content = Path.Combine(Dir, "content");
        Directory.CreateDirectory(Content);
        AppSettings.Current = new AppSettings(new JsonObject
        {
            ["tableKey"] = TableKey,
            ["prefs"] = new JsonObject { ["key"] = PrefsKey, ["iv"] = PrefsIv },
        });
        _store = new SettingsStore(StorePath);
        PlayerPrefs.Store = _store;
        EngineResources.Store = new ResourceStore(Content);
        Log.AddSink(LogLines);
        ResetSingletons();
        Common.AppFace.AssembleAppFace(Face);

        WriteTable("PuzzleCfg", PuzzleCfg);
        WriteTable("PuzzleStageCfg", PuzzleStageCfg);
        WriteTable("PuzzleWeightCfg", PuzzleWeightCfg);
        WriteTable("RewardStageCfg", RewardStageCfg);
        WriteTable("PuzzleMessageCfg", PuzzleMessageCfg);
    }

    public string Dir { get; }
    public string Content { get; }
    private string StorePath => Path.Combine(Dir, "prefs.json");
    public MemoryLogSink LogLines { get; } = new();
    public RecordingAppFace Face { get; } = new() { Messages = _ => "" };
    public static PrizesModel Model => PrizesModel.Instance;
    public static PuzzlePrizesPrefs Prefs => PuzzlePrizesPrefs.Instance;

    /// <summary>Writes a table as the build does: scrambled, UTF-8, at Data/&lt;name&gt; without extension.</summary>
    public void WriteTable(string name, string json) => TableFiles.Write(Content, name, json, TableKey);

    /// <summary>The uniform values the draws get, in order; the last one repeats.</summary>
    public void SetDraws(params float[] values)
    {
        _draws.Clear();
        foreach (var v in values) _draws.Enqueue(v);
        _lastDraw = values.Length > 0 ? values[^1] : 0f;
        PuzzleUtils.Uniform = () => _draws.Count > 0 ? _lastDraw = _draws.Dequeue() : _lastDraw;
    }

    /// <summary>A new run: the store is read again from disk, the model and the caches are new.</summary>
    public void Restart()
    {
        _store.Save();
        _store = new SettingsStore(StorePath);
        PlayerPrefs.Store = _store;
        CommonPrefsMgr.ResetInstance();
        PrizesModel.ResetInstance();
        ConfigMgr.ResetInstance();
    }

    public bool Logged(string fragment) => LogLines.Contains(fragment);

    /// <summary>The plain text of a record of the component (null when it is not stored).</summary>
    public static string? StoredRecord(string keyAfterPrefix)
    {
        string key = Prefs.GetKey(keyAfterPrefix);
        return PlayerPrefs.HasKey(CommonPrefsEntry(key)) ? CommonPrefsMgr.Instance.GetString(key, "") : null;
    }

    private static string CommonPrefsEntry(string key) =>
        Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(Encoding.UTF8.GetBytes(key)));

    private static void ResetSingletons()
    {
        Singletons.ResetAll();
    }

    public void Dispose()
    {
        ResetSingletons();
        Log.RemoveSink(LogLines);
        EngineResources.Store = null;
        PlayerPrefs.Store = SettingsStore.InMemory();
        AppSettings.Current = new AppSettings(new JsonObject());
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }
}
