using Engine.Diagnostics;
using Engine.Storage;
using Engine.Tests.Async;

namespace Engine.Tests.Storage;

/// <summary>
/// The settings store against a disk that goes wrong: the file gone, a folder in its place, a file
/// cut short or damaged, and a file layer whose N-th call fails (a full disk, a crash). Each case
/// checks what the player keeps: after any of them the store opens with the last snapshot or the
/// one before it, never with nothing while a good copy exists.
/// </summary>
public sealed class StoreFaultTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("store-faults-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string FilePath => Path.Combine(_dir, "prefs.json");
    private string LastGood => FilePath + SettingsStore.LastGoodSuffix;

    /// <summary>Two saves: the file holds level 8 and cash 9.5, its last good copy level 7 and cash 8.5.</summary>
    private void TwoSnapshots()
    {
        var store = new SettingsStore(FilePath);
        store.SetInt("CurLevel", 7);
        store.SetString("CashCount", "8.5");
        Assert.True(store.Save());
        store.SetInt("CurLevel", 8);
        store.SetString("CashCount", "9.5");
        Assert.True(store.Save());
    }

    public sealed record Damage(string Name, Action<string> Apply, bool SetAside)
    {
        public override string ToString() => Name;
    }

    public static TheoryData<Damage> Damages => new()
    {
        new Damage("file deleted", File.Delete, SetAside: false),
        new Damage("a folder in its place", f => { File.Delete(f); Directory.CreateDirectory(Path.Combine(f, "inside")); }, SetAside: true),
        new Damage("empty file", f => File.WriteAllBytes(f, []), SetAside: true),
        new Damage("cut in the middle", f => { var b = File.ReadAllBytes(f); File.WriteAllBytes(f, b[..(b.Length / 2)]); }, SetAside: true),
        new Damage("garbage", f => File.WriteAllText(f, "\u0001\u0002 not json"), SetAside: true),
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void An_unusable_file_is_restored_from_the_last_good_copy_and_written_back(Damage damage)
    {
        TwoSnapshots();
        damage.Apply(FilePath);
        using var log = new LogCapture();

        var store = new SettingsStore(FilePath);

        Assert.Equal(7, store.GetInt("CurLevel", 1));
        Assert.Equal("8.5", store.GetString("CashCount", "0"));
        var line = Assert.Single(log.Lines, l => l.Level >= LogLevel.Warning);
        Assert.Contains("restored from its last good copy", line.Message);
        Assert.Equal(damage.SetAside ? 1 : 0, Directory.GetFileSystemEntries(_dir, "prefs.json.corrupt-*").Length);
        // Written back at once: a run that stops before it saves does not leave the copy alone.
        Assert.True(File.Exists(FilePath));
        var again = new SettingsStore(FilePath);
        Assert.Equal(7, again.GetInt("CurLevel", 1));
        // And the copy is still the good one after the next saves.
        store.SetInt("Other", 1);
        Assert.True(store.Save());
        Assert.Equal(7, new SettingsStore(LastGood).GetInt("CurLevel", 1));
    }

    [Fact]
    public void An_entry_under_a_damaged_name_is_taken_back_from_the_copy_and_its_twin_dropped()
    {
        TwoSnapshots();
        var first = new SettingsStore(FilePath);
        first.SetInt("Rank", 500);
        first.Save();
        first.SetInt("Other", 1);
        first.Save(); // the copy holds Rank 500 and level 8 now
        // One flipped bit in two names: "Rank" (500 in both files) and "CurLevel" (9 in the file,
        // 8 in the copy); beside them an entry written since the copy that holds the same 500.
        first.SetInt("CurLevel", 9);
        first.Save();
        File.WriteAllText(FilePath, File.ReadAllText(FilePath).Replace("\"Rank\"", "\"Ranj\"").Replace("\"CurLevel\"", "\"CurLdvel\"")
            .Replace("\"entries\": {", "\"entries\": {\"Unrelated\": {\"i\": 500},"));
        using var log = new LogCapture();

        var store = new SettingsStore(FilePath);

        Assert.Equal(500, store.GetInt("Rank", 0));
        Assert.Equal(8, store.GetInt("CurLevel", 1)); // the copy's value
        Assert.Equal("9.5", store.GetString("CashCount", "0")); // the file's own, untouched
        Assert.Equal(1, log.Count("lacks 2 entries its last good copy holds", LogLevel.Warning));
        Assert.False(store.HasKey("Ranj")); // the same value under a near-same name: the damaged twin goes
        Assert.Equal(9, store.GetInt("CurLdvel", 0)); // a newer value under a damaged name is kept, not lost
        Assert.Equal(500, store.GetInt("Unrelated", 0)); // an entry that only shares its value stays
        Assert.True(store.IsDirty);
        store.Save();
        // The copy was not replaced by the damaged file.
        Assert.Equal(8, new SettingsStore(LastGood).GetInt("CurLevel", 1));
        Assert.Equal(500, new SettingsStore(LastGood).GetInt("Rank", 0));
    }

    [Fact]
    public void A_deleted_entry_stays_deleted_and_is_not_taken_back_from_the_copy()
    {
        TwoSnapshots();
        var store = new SettingsStore(FilePath);
        store.DeleteKey("CurLevel");
        Assert.True(store.Save());
        Assert.False(new SettingsStore(FilePath).HasKey("CurLevel"));
        store.DeleteAll();
        Assert.True(store.Save());
        Assert.Equal(0, new SettingsStore(FilePath).Count);
    }

    [Fact]
    public void A_value_over_a_mebibyte_is_refused_on_write_and_on_read()
    {
        var big = new string('x', SettingsStore.MaxValueBytes + 1);
        var store = new SettingsStore(FilePath);
        store.SetString("AB", "small");
        using var log = new LogCapture();
        Assert.False(store.SetString("AB", big));
        Assert.Equal("small", store.GetString("AB", ""));
        Assert.True(store.SetString("AB", new string('é', SettingsStore.MaxValueBytes / 2))); // exactly 1 MiB of UTF-8
        Assert.Equal(1, log.Count("refused", LogLevel.Warning));
        store.Save();

        // A file written by someone else with a value too large: the entry is dropped, the others stay.
        File.WriteAllText(FilePath, $"{{\"version\":1,\"entries\":{{\"AB\":{{\"s\":\"{big}\"}},\"CurLevel\":{{\"i\":4}}}}}}");
        var read = new SettingsStore(FilePath);
        Assert.Equal("default", read.GetString("AB", "default"));
        Assert.Equal(4, read.GetInt("CurLevel", 1));
    }

    [Fact]
    public void A_failed_save_is_retried_at_the_next_change_not_at_every_frame()
    {
        TwoSnapshots();
        var files = new FaultyFiles { FailFrom = int.MaxValue };
        var store = new SettingsStore(FilePath, files);
        files.FailFrom = files.Calls + 1; // every call from now on fails as on a full disk
        store.SetInt("CurLevel", 9);
        using var log = new LogCapture();
        Assert.False(store.Save());
        Assert.Equal(SaveProblemKind.DiskFull, store.SaveFailure?.Kind);
        int calls = files.Calls;
        for (int frame = 0; frame < 10; frame++) store.FlushIfDirty();
        Assert.Equal(calls, files.Calls);

        store.SetInt("CurLevel", 10); // the next change tries again, still failing: reported once
        store.FlushIfDirty();
        Assert.True(files.Calls > calls);
        Assert.Equal(1, log.Count("Could not save settings", LogLevel.Error));
        Assert.Equal(1, store.SaveFailure!.Streak);
        // The summary's view of what is on disk.
        Assert.Equal(8, store.GetSavedInt("CurLevel", 1));

        files.FailFrom = int.MaxValue; // room again
        store.SetInt("CurLevel", 11);
        store.FlushIfDirty();
        Assert.Null(store.SaveFailure);
        Assert.Equal(11, new SettingsStore(FilePath).GetInt("CurLevel", 1));
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    [Fact]
    public void Whichever_file_call_of_a_save_fails_the_store_opens_with_the_last_snapshot_or_the_one_before()
    {
        // Count the calls of one whole save first.
        TwoSnapshots();
        var counting = new FaultyFiles { FailFrom = int.MaxValue };
        var probe = new SettingsStore(FilePath, counting);
        int opened = counting.Calls;
        probe.SetInt("CurLevel", 9);
        Assert.True(probe.Save());
        int perSave = counting.Calls - opened;
        Assert.True(perSave >= 4, $"a save made only {perSave} file calls");

        for (int n = 1; n <= perSave; n++)
        {
            foreach (var f in Directory.GetFiles(_dir)) File.Delete(f);
            TwoSnapshots();
            var files = new FaultyFiles { FailFrom = int.MaxValue };
            var store = new SettingsStore(FilePath, files);
            store.SetInt("CurLevel", 9);
            files.FailFrom = files.Calls + n;
            files.FailOnce = true;
            bool saved = store.Save();

            var reopened = new SettingsStore(FilePath);
            int level = reopened.GetInt("CurLevel", 1);
            Assert.True(saved ? level == 9 : level is 8 or 9, $"call {n} of {perSave} failed (saved {saved}): level {level}");
            Assert.Equal("9.5", reopened.GetString("CashCount", "lost"));
            Assert.True(new SettingsStore(LastGood).GetInt("CurLevel", 1) is 7 or 8, $"call {n}: the last good copy lost its level");
        }
    }

    [Fact]
    public void Whichever_file_call_of_a_restore_fails_the_next_open_still_finds_the_copy()
    {
        for (int n = 1; n <= 12; n++)
        {
            foreach (var e in Directory.GetFileSystemEntries(_dir))
                if (Directory.Exists(e)) Directory.Delete(e, true); else File.Delete(e);
            TwoSnapshots();
            File.WriteAllText(FilePath, "{\"version\":1,\"entr"); // cut
            var files = new FaultyFiles { FailFrom = n, FailOnce = true };
            SettingsStore store;
            using (new LogCapture()) store = new SettingsStore(FilePath, files);
            // Whatever failed, this run plays on with the good copy or saves nothing, and the next run
            // finds the copy's level however often this one saves.
            int now = store.GetInt("CurLevel", 1);
            Assert.True(now == 7 || store.HasKey("CurLevel") == false, $"call {n}: level {now}");
            for (int save = 0; save < 3; save++)
            {
                store.SetInt("Saves", save);
                store.Save();
            }
            Assert.True(now == 7 || store.SaveFailure is not null, $"call {n}: an empty store was saved over the copy");
            using (new LogCapture()) Assert.Equal(7, new SettingsStore(FilePath).GetInt("CurLevel", 1));
        }
    }

    [Fact]
    public void A_full_disk_is_named_as_such()
    {
        Assert.Equal(SaveProblemKind.DiskFull, SettingsStore.KindOf(new IOException("No space left on device", 28)));
        Assert.Equal(SaveProblemKind.ReadOnly, SettingsStore.KindOf(new IOException("Read-only file system", 30)));
        Assert.Equal(SaveProblemKind.Quota, SettingsStore.KindOf(new IOException("Disk quota exceeded", 122)));
        Assert.Equal(SaveProblemKind.Denied, SettingsStore.KindOf(new UnauthorizedAccessException()));
        Assert.Equal(SaveProblemKind.Other, SettingsStore.KindOf(new IOException("Input/output error", 5)));
    }

    /// <summary>The real file system, except that calls from number <see cref="FailFrom"/> on throw as a full disk does.</summary>
    private sealed class FaultyFiles : IStoreFiles
    {
        public int Calls { get; private set; }
        public int FailFrom { get; set; }
        public bool FailOnce { get; set; }

        private void Step(string what)
        {
            Calls++;
            if (Calls < FailFrom || (FailOnce && Calls > FailFrom)) return;
            throw new IOException($"No space left on device ({what}, call {Calls})", 28);
        }

        public bool FileExists(string path) { Step("exists"); return File.Exists(path); }
        public bool DirectoryExists(string path) { Step("folder exists"); return Directory.Exists(path); }
        public byte[] ReadAllBytes(string path) { Step("read"); return File.ReadAllBytes(path); }

        public void WriteFlushed(string path, byte[] content)
        {
            Calls++;
            if (Calls >= FailFrom && !(FailOnce && Calls > FailFrom))
            {
                // A full disk takes part of the file before it refuses the rest.
                File.WriteAllBytes(path, content[..(content.Length / 2)]);
                throw new IOException($"No space left on device (write, call {Calls})", 28);
            }
            DiskStoreFiles.Instance.WriteFlushed(path, content);
        }

        public void Replace(string from, string to) { Step("rename"); File.Move(from, to, overwrite: true); }
        public void MoveAside(string from, string to) { Step("move aside"); DiskStoreFiles.Instance.MoveAside(from, to); }
        public void Copy(string from, string to) { Step("copy"); File.Copy(from, to); }
        public void Delete(string path) { Step("delete"); File.Delete(path); }
        public void CreateDirectory(string path) { Step("create folder"); Directory.CreateDirectory(path); }
    }
}
