using System.Security.Cryptography;
using System.Text;
using Common.GameCore;
using Engine.Storage;

namespace Tumblewise.Tests;

/// <summary>
/// The lifetime cents have one record, a plain real. Installations whose lifetime cents an earlier
/// build wrote into the encrypted store keep them: the first start moves them over, once.
/// </summary>
[Collection("World")]
public sealed class LifetimeCentsUpgradeTests
{
    private const string Key = "All_Cent_Have_Got";

    private static string EntryName(string key) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(key)));

    /// <summary>A data folder as the earlier build left it: lifetime cents in the encrypted store, and perhaps a plain record too.</summary>
    private static void WriteEarlierBuildsFolder(string dir, float? encrypted, float? plain)
    {
        using var g = new GameWorld(dataDir: dir);
        GamePrefs.Instance.CashCount = 12.5f;
        if (encrypted is { } e) CommonPrefsMgr.Instance.SetFloat(Key, e);
        if (plain is { } p) PlayerPrefs.SetFloat(Key, p);
        g.Frames(1);
    }

    /// <summary>Starts the game on <paramref name="dir"/> until the start-up scene has handed over to the splash.</summary>
    private static void StartOn(string dir)
    {
        using var w = new StartupWorld(dataDir: dir, serverUrl: StartupWorld.ClosedAddress());
        w.Start();
        Assert.True(w.Runner.Until(() => w.Scene != StartupScenes.InitScene, 600), $"'start-up done' timed out in scene {w.Scene}");
        w.Runner.Frames(1);
    }

    private static SettingsStore OnDisk(string dir) => new(Path.Combine(dir, "prefs.json"));

    [Theory]
    [InlineData(12202.8f, null, 12203f)]   // the earlier build's total, whole from now on
    [InlineData(500f, 250f, 750f)]         // each store counted from zero: both count
    [InlineData(null, 40f, 40f)]           // nothing to move
    [InlineData(null, null, 0f)]           // a new player
    public void The_first_start_keeps_the_lifetime_total_and_the_plain_store_then_holds_it(float? encrypted, float? plain, float expected)
    {
        string dir = Path.Combine(Path.GetTempPath(), "tw-upgrade-" + Guid.NewGuid().ToString("N"));
        try
        {
            WriteEarlierBuildsFolder(dir, encrypted, plain);
            Assert.Equal(encrypted is not null, OnDisk(dir).HasKey(EntryName(Key)));

            StartOn(dir);
            var disk = OnDisk(dir);
            Assert.Equal(expected, disk.GetFloat(Key, 0f));
            Assert.False(disk.HasKey(EntryName(Key)), "the encrypted record is gone");
            Assert.True(disk.HasKey(EntryName("CashCount")), "the rest of the encrypted store stays");

            // A second start moves nothing again, and the game reads the total from its plain record.
            StartOn(dir);
            Assert.Equal(expected, OnDisk(dir).GetFloat(Key, 0f));
            using var g = new GameWorld(dataDir: dir);
            Assert.Equal(expected, Module.PlainPrefsMgr.Instance.AllCentHaveGot);
            Assert.Equal(12.5f, GamePrefs.Instance.CashCount);
        }
        finally { GameWorld.Delete(dir); }
    }
}
