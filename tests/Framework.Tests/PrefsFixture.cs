using System.Text.Json.Nodes;
using Common.GameCore;
using Engine.Config;
using Engine.Storage;

namespace Framework.Tests;

/// <summary>A fresh store and a fresh preference singleton with the test key and vector.</summary>
public sealed class PrefsFixture : IDisposable
{
    public const string Key = "Yp0gepD6Vx00c2taKzCY3aknxA66BK7v";
    public const string IvBase64 = "1SLYG5DVWikN+/bzQ8ogQQ==";

    public PrefsFixture()
    {
        Dir = Path.Combine(Path.GetTempPath(), "tw-prefs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Dir);
        AppSettings.Current = new AppSettings(new JsonObject { ["prefs"] = new JsonObject { ["key"] = Key, ["iv"] = IvBase64 } });
        Store = new SettingsStore(Path.Combine(Dir, "prefs.json"));
        PlayerPrefs.Store = Store;
        CommonPrefsMgr.ResetInstance();
    }

    public string Dir { get; }
    public SettingsStore Store { get; }

    /// <summary>A new run: the singleton and its cache are gone, the store is read again from disk.</summary>
    public void Restart()
    {
        Store.Save();
        PlayerPrefs.Store = new SettingsStore(Path.Combine(Dir, "prefs.json"));
        CommonPrefsMgr.ResetInstance();
    }

    public void Dispose()
    {
        CommonPrefsMgr.ResetInstance();
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }
}
