using System.Collections;
using System.Globalization;
using Common.GameCore;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Input;
using Engine.Rendering;
using Engine.Routines;
using Tumblewise.UI;
using WithdrawComponent;

namespace Tumblewise;

/// <summary>
/// Runs one level: tints the maze for the background skin, creates the maze of the stored level,
/// spawns its balls, arms the bottle, keeps the level's ball count, and hands a decided level on
/// (the win dialog after a win, a reload after a loss). The scene "Game" is loaded again for every
/// level, so each level starts with a fresh controller.
/// </summary>
public sealed class GameManager : Behaviour
{
    private const string Channel = "Level";

    /// <summary>Where the maze is created.</summary>
    public Transform? parent;

    /// <summary>Ball templates, one per colour.</summary>
    public List<GameObject> ballList = new();

    /// <summary>Balls made by multipliers that have neither reached the bottle nor been destroyed.</summary>
    public List<GameObject> newBalList = new();

    /// <summary>Balls created so far and not destroyed, those in the bottle included.</summary>
    public int count;

    public static GameManager? instance { get => instanceLocal.Value; set => instanceLocal.Value = value; }
    private static readonly WorldLocal<GameManager?> instanceLocal = new();

    /// <summary>A maze placed in the scene by hand; used instead of a loaded one when set.</summary>
    public GameObject? isTestObj;

    public GameObject? levelCompletedParticle;
    public UIGame? uIGame;

    /// <summary>Cents earned in this level, handed to the rank panel.</summary>
    public float playingCent;

    /// <summary>The level is decided (won and acknowledged, or lost).</summary>
    public bool isGameEnd;

    /// <summary>Gate materials, indexed by <see cref="GetMaterial"/>.</summary>
    public Material[] materials = Array.Empty<Material>();

    /// <summary>Background materials, one per background skin.</summary>
    public Material[] bg_materials = Array.Empty<Material>();

    /// <summary>The three maze materials the background skin tints.</summary>
    public Material[] mg_materials = Array.Empty<Material>();

    public MeshRenderer? bgMeshR;

    /// <summary>Maze names in play order.</summary>
    public List<string> levels = new();

    /// <summary>The win is confirmed and waits for the win dialog.</summary>
    public bool isWin;

    /// <summary>Cash the level-win dialog granted for this level.</summary>
    public static float winReward { get => winRewardLocal.Value; set => winRewardLocal.Value = value; }
    private static readonly WorldLocal<float> winRewardLocal = new();

    /// <summary>Cash the chest dialog granted.</summary>
    public static float chestReward { get => chestRewardLocal.Value; set => chestRewardLocal.Value = value; }
    private static readonly WorldLocal<float> chestRewardLocal = new();

    public int PlayCreateBallAudioCount;
    public Routine? PlayCreateBallAudioCor;

    /// <summary>The maze names of the levels, in play order: 17 demo mazes, then two groups in the character order of their names.</summary>
    public static readonly IReadOnlyList<string> LevelNames = BuildLevelNames();

    /// <summary>The maze created for this level (the hand-placed one when set).</summary>
    public GameObject? Maze { get; private set; }

    private static readonly (int Id, string A, string B, string C, int Background)[] SkinTints =
    {
        (101, "#e9c6b0", "#fde7d9", "#cea39c", 0),
        (102, "#ecd69d", "#fdf0cc", "#ccb885", 1),
        (103, "#ebe279", "#fefbce", "#e5cc58", 2),
        (104, "#cbe2a7", "#f4fec4", "#95c097", 3),
    };

    protected override void Awake()
    {
        if (instance is null || !IsAlive(instance)) instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void Start()
    {
        RefreshColor();
        levels = new List<string>(LevelNames);
        uIGame = UIMgr.GetView<UIGame>();
        uIGame.Open();
        RewardWarmup.Start(this);

        var prefs = GamePrefs.Instance;
        string name = ChooseMazeName(prefs.CurLevel, levels);

        GameObject? maze = isTestObj;
        if (maze is null)
        {
            var template = ResMgr.Instance.LoadTemplate("MazePrefab/" + name);
            if (template is null)
            {
                Log.Error(Channel, $"maze '{name}' (level {prefs.CurLevel}) has no template; the level cannot start");
                return;
            }
            maze = GameObject.Instantiate(template, parent);
        }
        Maze = maze;

        var player = maze.GetComponent<Player>();
        if (player is null)
        {
            Log.Error(Channel, $"maze '{maze.Name}' has no Player; the level cannot start");
            return;
        }
        var touch = InitMaze(maze);
        player.Init(ballList, touch);
        count = player.startCount;
        if (FillTriger.instance is not { } bottle || !IsAlive(bottle))
        {
            Log.Error(Channel, "the scene has no bottle; the level cannot be decided");
            return;
        }
        bottle.Init(player.targetCount);
        FillBallPool(player);
        StartCoroutine(MakeBatches());
    }

    /// <summary>
    /// The templates the gates draw their balls from: all but the last, which is kept for the
    /// start balls.
    /// </summary>
    public int GateTemplateCount => Math.Max(1, ballList.Count - 1);

    /// <summary>A gate's balls still to make: one in the frame of the hit, then two a frame.</summary>
    private struct Batch
    {
        public Multiplicator Gate;
        public int Made;
        public int WaitFrame;
    }

    private readonly List<Batch> _batches = new();

    /// <summary>
    /// Makes the balls of a multiplier hit by a ball: the first at once, the rest two a frame in the
    /// routine pass of the frames after. Batches of several hits go in the order of the hits, and a
    /// batch whose gate is switched off or gone stops, as a routine of the gate would.
    /// </summary>
    public void MakeAtGate(Multiplicator gate)
    {
        var batch = new Batch { Gate = gate, WaitFrame = int.MinValue };
        if (Continue(ref batch)) _batches.Add(batch);
    }

    // One routine for every batch, so a hit starts none; started with the level, before any hit.
    private IEnumerator MakeBatches()
    {
        while (true)
        {
            int kept = 0;
            for (int i = 0; i < _batches.Count; i++)
            {
                var batch = _batches[i];
                if (Continue(ref batch)) _batches[kept++] = batch;
            }
            _batches.RemoveRange(kept, _batches.Count - kept);
            yield return null;
        }
    }

    /// <summary>Makes what the batch may make now; false once it is done or stopped.</summary>
    private bool Continue(ref Batch batch)
    {
        var gate = batch.Gate;
        if (gate.IsDestroyed || !gate.GameObject.ActiveInHierarchy || ballList.Count == 0) return false;
        int frame = Engine.Time.Time.FrameCount;
        while (batch.Made < gate.n)
        {
            if (frame <= batch.WaitFrame) return true;
            gate.MakeBall(this);
            // After the first ball and every second one after it, the rest waits for a later frame.
            if (batch.Made++ % 2 == 0) batch.WaitFrame = frame;
        }
        return false;
    }

    /// <summary>Makes the level's gate balls ahead (see <see cref="BallPool"/>), so play makes none.</summary>
    private void FillBallPool(Player player)
    {
        if (ballList.Count == 0) return;
        int templates = Math.Min(GateTemplateCount, ballList.Count);
        int perTemplate = BallPool.StockPerTemplate(player.startCount, player.targetCount, templates);
        var pool = BallPool.Create(ballList.GetRange(0, templates), perTemplate);
        // Room ahead for every ball the level may hold, where they gather (in flight, the bottle, its heap).
        int most = pool.ReadyCount + player.startCount;
        newBalList.EnsureCapacity(most);
        if (FillTriger.instance?.GetComponent<SettledHeap>() is { } heap) heap.Reserve(most);
        World.Current.GetSystem<Engine.Physics.PhysicsSystem>()?.ReserveBalls(most);
    }

    /// <summary>
    /// The maze of level <paramref name="curLevel"/>: the name at that position, or after the end
    /// of the list the drawn maze kept in <see cref="GamePrefs.LastGameLevel"/> until it is won.
    /// </summary>
    public static string ChooseMazeName(int curLevel, IReadOnlyList<string> names)
    {
        if (names.Count == 0) return "";
        if (curLevel >= 1 && curLevel <= names.Count) return names[curLevel - 1];
        var prefs = GamePrefs.Instance;
        var last = prefs.LastGameLevel;
        if (last.Length > 1 && names.Contains(last)) return last;
        var drawn = names[GameRandom.Range(0, names.Count)];
        prefs.LastGameLevel = drawn;
        return drawn;
    }

    /// <summary>Tints the maze and the background for the stored background skin; other ids change nothing.</summary>
    public void RefreshColor()
    {
        int id = GamePrefs.Instance.ShopBackgroundItemUse_id;
        foreach (var tint in SkinTints)
        {
            if (tint.Id != id) continue;
            SetColor(mg_materials, 0, tint.A);
            SetColor(mg_materials, 1, tint.B);
            SetColor(mg_materials, 2, tint.C);
            if (bgMeshR is not null && tint.Background < bg_materials.Length) bgMeshR.Material = bg_materials[tint.Background];
            return;
        }
    }

    private static void SetColor(Material[] list, int index, string hex)
    {
        if (index < list.Length && list[index] is { } m) m.Color = Utils.HexToColor(hex);
    }

    /// <summary>Adds the maze's touch target "Touch" at the maze's origin, with the box-shaped volume.</summary>
    public PanelCollider InitMaze(GameObject maze)
    {
        var touch = new GameObject("Touch");
        touch.Transform.SetParent(maze.Transform, worldPositionStays: false);
        touch.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        var panel = touch.AddComponent<PanelCollider>();
        panel.Init(1);
        return panel;
    }

    protected override void Update()
    {
        if (isWin && !IsShowing(EViewType.Dialog) && !IsShowing(EViewType.Middle))
        {
            isWin = false;
            GameAudio.PlayClip(3);
            MouseUp();
            isGameEnd = true;
            // This win's chain starts from nothing: an earlier level's chests are not this level's earnings.
            winReward = 0f;
            chestReward = 0f;
            UIWinLevel.Open(true);
            GameMgr.instance?.LoadGameAsync();
        }

        if (Input.GetMouseButtonDown(0) && Transform.ChildCount > 0) Transform.GetChild(0).GameObject.SetActive(false);

        uIGame?.SetHeadCount(count);
    }

    internal static bool IsShowing(EViewType type)
    {
        var last = UIMgr.InstanceOrNull?.GetLast(type);
        return last?.root is { } root && root.GameObject.ActiveInHierarchy;
    }

    /// <summary>Moves the stored level by <paramref name="by"/> and loads it (a developer key).</summary>
    internal static void JumpLevel(int by)
    {
        var prefs = GamePrefs.Instance;
        prefs.LastGameLevel = "";
        prefs.CurLevel = GamePrefs.LevelAfter(prefs.CurLevel, by);
        GameMgr.instance?.LoadGame();
    }

    /// <summary>A drag of the maze started.</summary>
    public void MouseDown() => uIGame?.HideCg();

    public void MouseUp() => uIGame?.ShowCg();

    /// <summary>The bottle holds its target with nothing in flight: the win dialog follows 1.2 s later.</summary>
    public void LevelCompleted()
    {
        GamePrefs.Instance.LastGameLevel = "";
        if (isGameEnd) return;
        StartCoroutine(WaitIE(1.2f, () => isWin = true));
    }

    /// <summary>The bottle fell short: a paced advert, then the same level again 1.3 s later.</summary>
    public void LevelFailed()
    {
        if (isGameEnd) return;
        GameMgr.instance?.PlayFullAd("Fail", 2, null);
        MouseUp();
        isGameEnd = true;
        ShowFailCue();
        Invoke(nameof(ddd), 1.3f);
    }

    /// <summary>The lost level's sound and sign; the reload clears the sign with the scene.</summary>
    private void ShowFailCue()
    {
        if (SoundManager.instance is { } sound && IsAlive(sound)) sound.playMySound(sound.levelFail);
        if (Transform.Find(FailCue.ObjectName) is not { } cue) return;
        // The start hint has no more to teach once the level is lost.
        if (Transform.ChildCount > 0 && Transform.GetChild(0) != cue) Transform.GetChild(0).GameObject.SetActive(false);
        cue.GameObject.SetActive(true);
    }

    /// <summary>Reloads the level (invoked by name after a loss).</summary>
    public void ddd() => GameMgr.instance?.LoadGame();

    /// <summary>The level-complete effect at the world origin.</summary>
    public void particleComplete()
    {
        if (levelCompletedParticle is null) return;
        var fx = GameObject.Instantiate(levelCompletedParticle, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        fx.SetActive(true);
    }

    /// <summary>Reports the pass, advances the stored level and starts it.</summary>
    public void NextLevel()
    {
        var prefs = GamePrefs.Instance;
        string level = prefs.CurLevel.ToString(CultureInfo.InvariantCulture);
        GameToPlatform.UploadAf("level_pass_" + level);
        float seconds = uIGame?.t ?? 0f;
        Utils.Upload("level_pass", level, seconds.ToString(CultureInfo.InvariantCulture), "", "");
        prefs.CurLevel = GamePrefs.LevelAfter(prefs.CurLevel, 1);
        GameMgr.instance?.LoadGame();
    }

    public void CloseUIChestWin()
    {
        uIGame?.SetCashHight(true);
        CloseUIWin();
    }

    /// <summary>
    /// The win dialog (or the chest after it) closed: hands the level's cents (win, chests, puzzle
    /// cash since the last hand-over), whole as each was paid, to the rank panel.
    /// </summary>
    public void CloseUIWin()
    {
        uIGame?.SetCashHight(true);
        GameModel.Instance.DataUpdate(0);
        var prefs = GamePrefs.Instance;
        playingCent = Money.Cents(winReward) + Money.Cents(chestReward) + Money.Cents(prefs.SW_Coins);
        prefs.SW_Coins = 0f;
        UIMgr.GetView<WinPanel>().Open();
    }

    /// <summary>The rank panel closed: a paced advert (or, at its moment, the rate-us dialog), then the next level.</summary>
    public void CloseUIWinPanel()
    {
        int level = GamePrefs.Instance.CurLevel;
        bool rate = RateUsMoment.IsDue(level);
        if (!rate) GameMgr.instance?.PlayFullAd("rank", 4, null);
        uIGame?.SetCashHight(false);
        GameModel.Instance.DataUpdate(0);
        if (rate)
        {
            RateUsMoment.Open(level, CloseUIRateUs);
            return;
        }
        NextLevel();
    }

    public void CloseUIRateUs()
    {
        GameModel.Instance.DataUpdate(0);
        NextLevel();
    }

    /// <summary>The material of a multiplier of factor <paramref name="n"/>: 3…10, 15 and 20 have their own, the rest share entry 0.</summary>
    public Material? GetMaterial(int n)
    {
        int index = n switch
        {
            >= 3 and <= 10 => n - 2,
            15 => 9,
            20 => 10,
            _ => 0,
        };
        if (index < materials.Length) return materials[index];
        return materials.Length > 0 ? materials[0] : null;
    }

    /// <summary>
    /// Paces the ball sound: at most one play per 0.2 s, and any number of requests during a wait
    /// make exactly one more play.
    /// </summary>
    public void PlayCreateBallAudio()
    {
        PlayCreateBallAudioCount = 1;
        if (PlayCreateBallAudioCor is null) PlayCreateBallAudioCor = StartCoroutine(BallAudioRoutine());
    }

    private IEnumerator BallAudioRoutine()
    {
        GameAudio.PlayClip(2);
        PlayCreateBallAudioCount--;
        yield return new WaitForSeconds(0.2f);
        // A fresh routine plays at once, so the handle must be free before it starts.
        PlayCreateBallAudioCor = null;
        if (PlayCreateBallAudioCount > 0) PlayCreateBallAudioCor = StartCoroutine(BallAudioRoutine());
    }

    /// <summary>Waits <paramref name="f"/> seconds of scaled time, then calls <paramref name="action"/>.</summary>
    public IEnumerator WaitIE(float f, Action? action)
    {
        yield return new WaitForSeconds(f);
        action?.Invoke();
    }

    private static List<string> BuildLevelNames()
    {
        var names = new List<string>(138);
        for (int i = 1; i <= 17; i++) names.Add("DemoMaze " + i.ToString(CultureInfo.InvariantCulture));
        var f = new List<string>();
        for (int i = 1; i <= 31; i++) f.Add("FLevel" + i.ToString(CultureInfo.InvariantCulture));
        f.Sort(StringComparer.Ordinal);
        names.AddRange(f);
        var l = new List<string>();
        for (int i = 1; i <= 60; i++) l.Add("Level" + i.ToString(CultureInfo.InvariantCulture));
        for (int i = 1; i <= 30; i++) l.Add("Level" + i.ToString(CultureInfo.InvariantCulture) + "_0");
        l.Sort(StringComparer.Ordinal);
        names.AddRange(l);
        return names;
    }
}
