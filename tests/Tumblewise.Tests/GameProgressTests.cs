using System.Security.Cryptography;
using System.Text;
using Common.GameCore;
using Engine.Storage;
using WithdrawComponent;

namespace Tumblewise.Tests;

/// <summary>The player's progress records: their rules, their store, and surviving a killed process.</summary>
public sealed class GameProgressTests
{
    private static string EntryName(string key) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(key)));

    [Theory]
    [InlineData(0, 1, 0)]
    [InlineData(-3, 1, 0)]
    [InlineData(1, 1, 0)]
    [InlineData(2, 2, 1)]
    [InlineData(5, 5, 4)]
    public void The_level_is_at_least_one_and_the_withdraw_tasks_count_levels_passed(int set, int stored, int progress)
    {
        using var g = new GameWorld();
        GamePrefs.Instance.CurLevel = set;
        Assert.Equal(stored, GamePrefs.Instance.CurLevel);
        Assert.Equal(stored, PlayerPrefs.GetInt("CurLevel", -1));
        Assert.Equal(progress, WithdrawPrefs.Instance.TaskProgress);
    }

    [Theory]
    [InlineData(7, 8)]
    [InlineData(int.MaxValue - 1, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue)]
    public void A_won_level_moves_the_count_on_and_it_stops_at_its_largest_value(int level, int next)
    {
        using var g = new GameWorld();
        g.StartLevel(level);
        GameManager.instance!.NextLevel();
        Assert.Equal(next, GamePrefs.Instance.CurLevel);
    }

    [Fact]
    public void A_fresh_installation_starts_at_level_one_with_the_first_skins()
    {
        using var g = new GameWorld();
        var p = GamePrefs.Instance;
        Assert.Equal(1, p.CurLevel);
        Assert.Equal(101, p.ShopBackgroundItemUse_id);
        Assert.Equal(201, p.ShopBottleItemUse_id);
        Assert.Equal(0f, p.CashCount);
        Assert.Equal("", p.LastGameLevel);
        Assert.Equal(Tumblewise.Tables.SystemCfg.GetInt(9), p.SelfRank);
        Assert.True(p.SelfRank > 0);
        p.SelfRank = 640;
        Assert.Equal(640, UserDataModule.Instance.Rank);
        Assert.False(p.ShopItemIsBuy(7, false, true));
        Assert.False(PlayerPrefs.HasKey(EntryName("ShuoItemIsBuy7")), "a read stores nothing");
        Assert.True(p.ShopItemIsBuy(7, true, true));
        Assert.True(p.ShopItemIsBuy(7));
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 0)]
    [InlineData(1.01f, 1)]
    [InlineData(1e9f, -1)]
    public void The_cash_stage_is_the_first_whose_bound_is_not_below_the_balance(float boundsOfFirst, int index)
    {
        using var g = new GameWorld();
        var stages = ConfigMgr.Instance.GetAllConfig<Tumblewise.Tables.CashStageCfg>();
        long unit = Tumblewise.Tables.SystemCfg.GetLong(8);
        // The balance as a multiple of the first stage's bound (in dollars).
        GamePrefs.Instance.CashCount = boundsOfFirst * stages[0].Stage * unit / 100f;
        var stage = UserDataModule.Instance.GetCurrentCashStage();
        Assert.Same(index < 0 ? stages[^1] : stages[index], stage);
        Assert.Equal(unit, UserDataModule.Instance.cashStageValue);
        UserDataModule.Instance.OwnCent = 5f;
        // The balance in whole cents, however the dollars round in single precision.
        Assert.Equal(MathF.Round(GamePrefs.Instance.CashCount * 100f), UserDataModule.Instance.OwnCent);
    }

    private sealed class CashView : BaseView
    {
        public List<int> Codes { get; } = new();
        public override string Path => "";
        public override EViewType ViewType => EViewType.Main;
        public override void Init() { }
        public override void OnShow() { }
        public override void UpdateData(int code) => Codes.Add(code);
        public override void OnClose() { }
        public override void OnDestroy() { }
    }

    [Fact]
    public void Writing_the_cash_tells_the_views_even_when_it_did_not_change()
    {
        using var g = new GameWorld();
        var view = new CashView();
        GameModel.Instance.RegisterDataUpdate(view);
        GamePrefs.Instance.CashCount = 2.5f;
        GamePrefs.Instance.CashCount = 2.5f;
        Assert.Equal(new[] { 0, 0 }, view.Codes);
        Assert.Equal(2.5f, GamePrefs.Instance.CashCount);
    }

    [Fact]
    public void Records_are_enciphered_by_the_preference_store_except_the_plain_three()
    {
        using var g = new GameWorld();
        var p = GamePrefs.Instance;
        p.CurLevel = 12;
        p.CashCount = 3.25f;
        p.LastGameLevel = "Level7";
        p.SelfRank = 640;
        Module.PlainPrefsMgr.Instance.AllCentHaveGot = 1234f;
        g.Frames(1);

        var onDisk = new SettingsStore(Path.Combine(g.DataDir, "prefs.json"));
        Assert.Equal(12, onDisk.GetInt("CurLevel"));
        Assert.Equal(640, onDisk.GetInt("Game_Self_Rank"));
        Assert.Equal(1234f, onDisk.GetFloat("All_Cent_Have_Got"));
        Assert.True(onDisk.HasKey(EntryName("CashCount")));
        Assert.True(onDisk.HasKey(EntryName("LastGameLevel")));
        Assert.False(onDisk.HasKey("CashCount"));
        Assert.DoesNotContain("Level7", File.ReadAllText(Path.Combine(g.DataDir, "prefs.json")));
        Assert.NotEqual("Level7", onDisk.GetString(EntryName("LastGameLevel")));
    }

    [Fact]
    public void Progress_written_during_a_level_survives_a_killed_process()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tw-kill-" + Guid.NewGuid().ToString("N"));
        var copy = dir + "-after-kill";
        try
        {
            using (var g = new GameWorld(dataDir: dir))
            {
                GameWorld.UseMaze(GameManager.LevelNames[6], "MazePrefab/TestBasic");
                var p = GamePrefs.Instance;
                p.ShopBackgroundItemUse_id = 103;
                p.ShopBottleItemUse_id = 204;
                p.CashCount = 7.5f;
                g.StartLevel(7);
                g.Seconds(0.5f);
                // What is on disk now is all a kill leaves behind: no shutdown, no final save.
                Directory.CreateDirectory(copy);
                File.Copy(Path.Combine(dir, "prefs.json"), Path.Combine(copy, "prefs.json"));
            }

            using var again = new GameWorld(dataDir: copy);
            GameWorld.UseMaze(GameManager.LevelNames[6], "MazePrefab/TestBasic");
            // Materials are shared for the whole process: undo the first run's tint.
            Engine.Rendering.MaterialLibrary.Get("Game/Materials/Maze0").Color = Engine.Core.Color.White;
            again.StartStoredLevel();
            Assert.Equal(7, GamePrefs.Instance.CurLevel);
            Assert.Equal(7.5f, GamePrefs.Instance.CashCount);
            Assert.Equal("Bottle204", again.Bottle.bottleObj!.Name);
            Assert.Equal(Utils.HexToColor("#ebe279"), again.Level.mg_materials[0].Color);
            Assert.Same(again.Level.bg_materials[2], again.Level.bgMeshR!.Material);
        }
        finally
        {
            GameWorld.Delete(dir);
            GameWorld.Delete(copy);
        }
    }
}
