using System.Numerics;
using Common.GameCore;
using Engine.Core;
using Engine.Input;
using Tumblewise.UI;

namespace Tumblewise.Tests;

/// <summary>The level controller: the maze list, the level start, skins, the win and loss paths, sounds and developer keys.</summary>
public sealed class GameLevelFlowTests
{
    [Theory]
    [InlineData(1, "DemoMaze 1")]
    [InlineData(17, "DemoMaze 17")]
    [InlineData(18, "FLevel1")]
    [InlineData(20, "FLevel11")]
    [InlineData(48, "FLevel9")]
    [InlineData(49, "Level1")]
    [InlineData(70, "Level1_0")]
    [InlineData(138, "Level9_0")]
    public void Each_level_plays_its_maze_from_the_list(int level, string maze)
    {
        Assert.Equal(138, GameManager.LevelNames.Count);
        Assert.Equal(138, GameManager.LevelNames.Distinct().Count());
        using var g = new GameWorld();
        Assert.Equal(maze, GameManager.ChooseMazeName(level, GameManager.LevelNames));
        Assert.Equal("", GamePrefs.Instance.LastGameLevel);
    }

    [Fact]
    public void After_the_list_a_drawn_maze_is_kept_until_won()
    {
        using var g = new GameWorld();
        var names = GameManager.LevelNames;
        var first = GameManager.ChooseMazeName(139, names);
        Assert.Contains(first, names);
        Assert.Equal(first, GamePrefs.Instance.LastGameLevel);
        Assert.Equal(first, GameManager.ChooseMazeName(139, names));
        Assert.Equal(first, GameManager.ChooseMazeName(205, names));

        // A stored name that is not a maze (or a single character) is drawn again.
        GamePrefs.Instance.LastGameLevel = "x";
        Assert.Contains(GameManager.ChooseMazeName(139, names), names);
        GamePrefs.Instance.LastGameLevel = "NoSuchMaze";
        Assert.Contains(GameManager.ChooseMazeName(139, names), names);
    }

    private static GameTestMaze DropMaze(int start, int target) =>
        new GameTestMaze(start: start, target: target).Shaft(0.6f, 1.2f, -3f);

    private static void UseForAll(GameTestMaze maze)
    {
        foreach (var name in GameManager.LevelNames) Engine.Templates.TemplateLibrary.Register("MazePrefab/" + name, maze.Prefab);
    }

    [Fact]
    public void A_lost_drawn_maze_is_replayed_and_a_won_one_is_drawn_anew()
    {
        using var g = new GameWorld();
        UseForAll(DropMaze(start: 3, target: 50));
        g.StartLevel(139);
        var drawn = GamePrefs.Instance.LastGameLevel;
        Assert.Contains(drawn, GameManager.LevelNames);
        var lost = g.Level;
        Assert.True(g.Until(() => g.Level.isGameEnd, 10));
        Assert.True(g.Until(() => GameManager.instance is { } gm && gm != lost, 3), "the level reloads after a loss");
        g.Frames(1);
        Assert.Equal(139, GamePrefs.Instance.CurLevel);
        Assert.Equal(drawn, GamePrefs.Instance.LastGameLevel);

        g.Level.LevelCompleted();
        Assert.Equal("", GamePrefs.Instance.LastGameLevel);
    }

    [Fact]
    public void A_loss_asks_for_an_advert_and_reloads_the_same_level_after_1_3_seconds()
    {
        using var g = new GameWorld();
        g.StartLevelWith(DropMaze(start: 3, target: 50));
        var level = g.Level;
        Assert.True(g.Until(() => level.isGameEnd, 10));
        Assert.Contains(g.Logs.Lines, l => l.Message.Contains("'Fail' (style 2)"));
        g.Seconds(1.2f);
        Assert.Same(level, GameManager.instance);
        g.Seconds(0.2f);
        Assert.NotSame(level, GameManager.instance);
        Assert.Equal(1, GamePrefs.Instance.CurLevel);
        // Once over, the old controller's calls change nothing.
        level.LevelFailed();
        Assert.False(level.IsInvoking());
    }

    [Fact]
    public void A_loss_sounds_the_fail_clip_and_shows_its_cue_until_the_same_level_reloads()
    {
        using var g = new GameWorld();
        g.StartLevelWith(DropMaze(start: 3, target: 50));
        var level = g.Level;
        var cue = level.Transform.Find(FailCue.ObjectName)!.GameObject;
        var hint = level.Transform.GetChild(0).GameObject;
        Assert.False(cue.ActiveSelf);
        Assert.True(hint.ActiveSelf);

        Assert.True(g.Until(() => level.isGameEnd, 10));
        Assert.True(cue.ActiveInHierarchy, "the cue shows with the loss");
        Assert.False(hint.ActiveSelf, "the start hint gives way to it");
        var lose = SoundManager.instance!.levelFail!;
        Assert.Contains(AudioMgr.Instance!.SourceList, p => ReferenceEquals(p.Clip, lose) && p.IsPlaying);

        // The cue has popped in and settled well inside the 1.3 s before the reload.
        Assert.True(g.Until(() => g.Logs.Lines.Any(l => l.Message == "fail cue shown"), 1.2f), "the cue did not settle");
        Assert.Same(level, GameManager.instance);
        Assert.Equal(Vector3.One, cue.Transform.LocalScale);
        Assert.Equal(ConfigMgr.Instance.GetMessage("fail_cue"), cue.Transform.Find("Text")!.GameObject.GetComponent<Engine.Rendering.TextMesh3D>()!.Text);

        Assert.True(g.Until(() => GameManager.instance is { } gm && gm != level, 1));
        g.Frames(1);
        Assert.False(GameManager.instance!.Transform.Find(FailCue.ObjectName)!.GameObject.ActiveSelf, "the replayed level starts without it");
    }

    [Fact]
    public void A_win_opens_the_win_dialog_after_1_2_seconds_and_its_payout_leads_to_the_next_level()
    {
        using var g = new GameWorld();
        var maze = DropMaze(start: 2, target: 2).Multiplier("X2", new Vector2(0, -1f), new Vector2(1.0f, 0.4f), 2);
        Engine.Templates.TemplateLibrary.Register("MazePrefab/" + GameManager.LevelNames[1], maze.Prefab);
        g.StartLevelWith(maze);
        var level = g.Level;
        Assert.True(g.Until(() => g.Bottle.isFilReach, 15));
        Assert.False(level.isGameEnd, "a win waits for its dialog");
        Assert.True(g.Bottle.curCount >= 2);
        g.Seconds(1.1f);
        Assert.False(level.isGameEnd);
        g.Seconds(0.2f);
        Assert.True(level.isGameEnd);
        Assert.Equal(EViewState.Open, UIMgr.GetState<UIWinLevel>());
        Assert.NotNull(GameMgr.instance!.m_Operation);

        // Later calls change nothing but the kept maze.
        GamePrefs.Instance.LastGameLevel = "Level5";
        level.LevelCompleted();
        level.LevelFailed();
        Assert.Equal("", GamePrefs.Instance.LastGameLevel);
        Assert.False(level.IsInvoking());

        g.Seconds(0.5f);
        g.Driver.Click(UIMgr.GetView<UIWinLevel>().root!.Find("Panel/AdBt")!.GameObject.Transform.GetPath());
        Assert.True(g.Until(() => GameManager.instance is { } gm && gm != level, 15), "the next level starts after the reward views");
        Assert.Equal(2, GamePrefs.Instance.CurLevel);
        Assert.Null(GameMgr.instance!.m_Operation);
    }

    [Fact]
    public void The_win_dialog_waits_while_another_dialog_shows()
    {
        using var g = new GameWorld();
        g.StartLevelWith(DropMaze(start: 1, target: 1));
        var other = UIMgr.GetView<OtherDialog>();
        other.Open();
        g.Frames(2);
        g.Level.LevelCompleted();
        g.Seconds(2f);
        Assert.True(g.Level.isWin);
        Assert.False(g.Level.isGameEnd);
        other.CloseImmediately();
        g.Frames(2);
        Assert.False(g.Level.isWin);
        Assert.True(g.Level.isGameEnd);
        Assert.Equal(EViewState.Open, UIMgr.GetState<UIWinLevel>());
    }

    private sealed class OtherDialog : Dialog
    {
        public override string Path => "UI/UIRateUs";
        public override void Init() { }
        public override void OnShow() { }
        public override void UpdateData(int code) { }
        public override void OnClose() { }
        public override void OnDestroy() { }
    }

    [Theory]
    [InlineData(101, "#e9c6b0", "#fde7d9", "#cea39c", 0)]
    [InlineData(102, "#ecd69d", "#fdf0cc", "#ccb885", 1)]
    [InlineData(103, "#ebe279", "#fefbce", "#e5cc58", 2)]
    [InlineData(104, "#cbe2a7", "#f4fec4", "#95c097", 3)]
    public void A_background_skin_tints_the_maze_and_sets_the_background(int skin, string a, string b, string c, int background)
    {
        using var g = new GameWorld();
        GamePrefs.Instance.ShopBackgroundItemUse_id = skin;
        g.StartLevelWith(DropMaze(1, 1));
        var gm = g.Level;
        Assert.Equal(new[] { a, b, c }.Select(Utils.HexToColor), gm.mg_materials.Select(m => m.Color));
        Assert.Same(gm.bg_materials[background], gm.bgMeshR!.Material);
    }

    [Fact]
    public void Another_skin_id_leaves_the_materials_as_they_are()
    {
        using var g = new GameWorld();
        g.StartLevelWith(DropMaze(1, 1));
        var gm = g.Level;
        foreach (var m in gm.mg_materials) m.Color = Color.Black;
        var shown = gm.bgMeshR!.Material;
        GamePrefs.Instance.ShopBackgroundItemUse_id = 105;
        gm.RefreshColor();
        Assert.All(gm.mg_materials, m => Assert.Equal(Color.Black, m.Color));
        Assert.Same(shown, gm.bgMeshR.Material);
    }

    [Theory]
    [InlineData(2, 0)]
    [InlineData(3, 1)]
    [InlineData(10, 8)]
    [InlineData(12, 0)]
    [InlineData(15, 9)]
    [InlineData(17, 0)]
    [InlineData(20, 10)]
    [InlineData(25, 0)]
    public void Gate_materials_follow_the_factor(int n, int index)
    {
        using var g = new GameWorld();
        g.StartLevelWith(DropMaze(1, 1));
        Assert.Equal(11, g.Level.materials.Length);
        Assert.Same(g.Level.materials[index], g.Level.GetMaterial(n));
    }

    [Fact]
    public void Ten_gate_hits_within_a_fifth_of_a_second_play_the_ball_sound_twice()
    {
        using var g = new GameWorld();
        g.StartLevelWith(DropMaze(1, 1));
        var plays = new List<float>();
        void Count(int id) { if (id == 2) plays.Add(Engine.Time.Time.GameTime); }
        GameAudio.Played += Count;
        try
        {
            float start = Engine.Time.Time.GameTime;
            for (int i = 0; i < 10; i++)
            {
                g.Level.PlayCreateBallAudio();
                g.Frames(1);
            }
            g.Seconds(1f);
            Assert.Equal(2, plays.Count);
            Assert.InRange(plays[1] - plays[0], 0.19f, 0.25f);
        }
        finally { GameAudio.Played -= Count; }
    }

    [Theory]
    [InlineData(Key.D, true, 6)]
    [InlineData(Key.A, true, 4)]
    [InlineData(Key.D, false, 5)]
    [InlineData(Key.A, false, 5)]
    public void Developer_keys_step_the_level_and_reload_only_where_the_run_has_them(Key key, bool devKeys, int expected)
    {
        using var g = new GameWorld();
        GamePrefs.Instance.LastGameLevel = "Level3";
        g.StartLevelWith(DropMaze(1, 1), level: 5);
        // A release run without --dev has no developer keys object at all.
        if (devKeys) Assert.NotNull(DevPanels.Attach(devOption: true));
        var level = g.Level;
        g.Input.PressKey(key);
        g.Frames(2);
        Assert.Equal(expected, GamePrefs.Instance.CurLevel);
        Assert.Equal(devKeys ? "" : "Level3", GamePrefs.Instance.LastGameLevel);
        Assert.Equal(devKeys, !ReferenceEquals(level, GameManager.instance));
    }

    [Fact]
    public void The_level_start_spawns_the_start_balls_at_the_centre_and_arms_the_bottle()
    {
        using var g = new GameWorld();
        g.StartLevelWith(new GameTestMaze(start: 7, target: 33).Pocket(Vector2.Zero, 1f));
        Assert.Equal(7, g.Level.count);
        Assert.Equal(33, g.Bottle.targetCount);
        Assert.True(g.Bottle.isInit);
        var balls = g.StartBalls;
        Assert.Equal(7, balls.Count);
        Assert.All(balls, b =>
        {
            var p = g.Maze.Transform.InverseTransformPoint(b.Transform.Position);
            Assert.InRange(p.X, -0.25f, 0.25f);
            Assert.InRange(p.Y, -0.25f, 0.25f);
        });
        var touch = g.Maze.Transform.Find("Touch")!;
        Assert.Equal(Vector3.Zero, touch.LocalPosition);
        g.Frames(1);
        var box = touch.GameObject.GetComponent<BoxVolume>()!;
        Assert.Equal(new Vector3(10f), box.Size);
        Assert.Equal("7", UIMgr.GetView<UIGame>().headCount!.Value);
        Assert.Equal("/33", UIMgr.GetView<UIGame>().finalBalScore!.Value);
    }
}
