using System.Text;
using Engine.Storage;
using Engine.Tests.Async;

namespace Engine.Tests.Storage;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("settings-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string FilePath => Path.Combine(_dir, "nested", "settings.json");

    [Fact]
    public void Entries_keep_value_and_type_across_a_save_and_reload()
    {
        var store = new SettingsStore(FilePath);
        store.SetString("text", "héllo \"quoted\"\n\u0000 ไทย 中文");
        store.SetString("empty", "");
        store.SetInt("min", int.MinValue);
        store.SetInt("max", int.MaxValue);
        store.SetFloat("pi", 3.14159274f);
        store.SetFloat("tiny", float.Epsilon);
        store.SetFloat("nan", float.NaN);
        store.SetFloat("inf", float.NegativeInfinity);
        Assert.True(store.Save());

        var again = new SettingsStore(FilePath);
        Assert.Equal("héllo \"quoted\"\n\u0000 ไทย 中文", again.GetString("text", "d"));
        Assert.Equal("", again.GetString("empty", "d"));
        Assert.Equal(int.MinValue, again.GetInt("min", 1));
        Assert.Equal(int.MaxValue, again.GetInt("max", 1));
        Assert.Equal(3.14159274f, again.GetFloat("pi", 1));
        Assert.Equal(float.Epsilon, again.GetFloat("tiny", 1));
        Assert.True(float.IsNaN(again.GetFloat("nan", 1)));
        Assert.Equal(float.NegativeInfinity, again.GetFloat("inf", 1));
        Assert.Equal(8, again.Count);
        Assert.False(again.IsDirty);
    }

    [Fact]
    public void Reading_with_another_type_or_an_absent_key_answers_the_default()
    {
        var store = SettingsStore.InMemory();
        store.SetString("s", "12");
        store.SetInt("i", 12);
        store.SetFloat("f", 12f);

        Assert.Equal(-1, store.GetInt("s", -1));
        Assert.Equal(-1f, store.GetFloat("s", -1f));
        Assert.Equal("d", store.GetString("i", "d"));
        Assert.Equal(-1f, store.GetFloat("i", -1f));
        Assert.Equal(-1, store.GetInt("f", -1));
        Assert.Equal("d", store.GetString("absent", "d"));
        Assert.False(store.HasKey("absent"));

        // A set with another type replaces the entry and its type.
        store.SetInt("s", 5);
        Assert.Equal(5, store.GetInt("s", -1));
        Assert.Equal("d", store.GetString("s", "d"));
    }

    [Fact]
    public void Dirty_flag_follows_changes_and_flush_writes_only_when_dirty()
    {
        var store = new SettingsStore(FilePath);
        Assert.False(store.IsDirty);
        store.FlushIfDirty();
        Assert.False(File.Exists(FilePath)); // clean store: nothing written

        store.SetInt("a", 1);
        store.SetInt("b", 2);
        Assert.True(store.IsDirty);
        store.FlushIfDirty();
        Assert.False(store.IsDirty);
        Assert.True(File.Exists(FilePath));

        store.SetInt("a", 1); // same value: no change
        Assert.False(store.IsDirty);
        store.DeleteKey("absent");
        Assert.False(store.IsDirty);

        store.DeleteKey("a");
        Assert.True(store.IsDirty);
        store.FlushIfDirty();
        Assert.Equal(new[] { "b" }, new SettingsStore(FilePath).Keys);

        store.DeleteAll();
        store.Save();
        Assert.Equal(0, new SettingsStore(FilePath).Count);
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(FilePath)!, "*.tmp"));
    }

    public static TheoryData<string, string> BrokenFiles => new()
    {
        { "empty file", "" },
        { "truncated", "{\"version\":1,\"entries\":{\"a\":{\"i\":" },
        { "not json", "garbage\u0001\u0002" },
        { "unknown version", "{\"version\":9,\"entries\":{}}" },
        { "top level array", "[1,2]" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_is_set_aside_with_a_warning_and_the_store_starts_empty(string what, string content)
    {
        _ = what;
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        File.WriteAllText(FilePath, content, new UTF8Encoding(false));
        using var log = new LogCapture();

        var store = new SettingsStore(FilePath);

        Assert.Equal(0, store.Count);
        Assert.False(File.Exists(FilePath));
        var aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(FilePath)!, "settings.json.corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Equal(1, log.Count("settings.json.corrupt-", Engine.Diagnostics.LogLevel.Warning));

        // The store is usable and the set-aside copy is not overwritten by the next save.
        store.SetInt("fresh", 1);
        Assert.True(store.Save());
        Assert.Equal(1, new SettingsStore(FilePath).GetInt("fresh", 0));
        Assert.Equal(content, File.ReadAllText(aside));
    }

    [Fact]
    public void A_missing_file_starts_empty_without_a_warning()
    {
        using var log = new LogCapture();
        var store = new SettingsStore(FilePath);
        Assert.Equal(0, store.Count);
        Assert.Empty(log.Lines);
        Assert.False(Directory.Exists(Path.GetDirectoryName(FilePath)));
    }

    [Fact]
    public void A_failing_save_answers_false_stays_dirty_and_logs_once()
    {
        var blocker = Path.Combine(_dir, "blocker");
        File.WriteAllText(blocker, "a file where the folder should be");
        var store = new SettingsStore(Path.Combine(blocker, "settings.json"));
        using var log = new LogCapture();

        store.SetInt("a", 1);
        Assert.False(store.Save());
        store.FlushIfDirty();
        store.FlushIfDirty();

        Assert.True(store.IsDirty);
        Assert.Equal(1, store.GetInt("a", 0));
        Assert.Equal(1, log.Count("Could not save settings", Engine.Diagnostics.LogLevel.Error));
    }

    [Fact]
    public void PlayerPrefs_forwards_to_the_installed_store_and_falls_back_to_memory()
    {
        var previous = PlayerPrefs.Store;
        try
        {
            var store = new SettingsStore(FilePath);
            PlayerPrefs.Store = store;
            PlayerPrefs.SetString("name", "ada");
            PlayerPrefs.SetInt("level", 3);
            PlayerPrefs.SetFloat("volume", 0.25f);
            Assert.True(PlayerPrefs.IsDirty);
            PlayerPrefs.Save();
            Assert.Equal(3, new SettingsStore(FilePath).GetInt("level", 0));
            Assert.Equal("ada", store.GetString("name", ""));

            PlayerPrefs.Store = null;
            Assert.NotSame(store, PlayerPrefs.Store);
            Assert.Null(PlayerPrefs.Store.Path);
            Assert.False(PlayerPrefs.HasKey("level"));
        }
        finally
        {
            PlayerPrefs.Store = previous;
        }
    }
}
