using System.Numerics;
using Common.GameCore;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Input;
using Engine.Rendering;
using Time = Engine.Time.Time;

namespace Tumblewise.Bot;

/// <summary>
/// Plays the levels of the world: for each new level it loads the maze's plan and follows it with
/// a finger on the maze (real pointer events through the input system, so the maze turns by the
/// game's own steering rule and the balls roll in the real physics). It watches the maze like a
/// player would, waiting after each turn until the balls have left the part of the maze the plan
/// names, and shaking the maze a little when they are slow to. It reports each level's outcome
/// when the bottle decides it.
/// </summary>
public sealed class MazeBot : WorldSystem
{
    /// <summary>Maze degrees per finger degree (the steering rule: the maze turns 0.8 times the sweep, the other way round in sign).</summary>
    public const float TurnPerSweep = 0.8f;

    private readonly ManualInputBackend _input;
    private readonly WheelFinger _finger;
    private GameManager? _level;
    private MazePlan? _plan;
    private int _step;
    private Phase _phase;
    private float _phaseStart;
    private float _arrived;
    private float _command;
    private float _observed;
    private float _lastRaw;
    private float _levelStart;
    private int _peak;
    private bool _done;
    private int _wiggles;
    private int _clickCooldown;
    private bool _clickDown;

    public MazeBot(ManualInputBackend input)
    {
        _input = input ?? throw new ArgumentNullException(nameof(input));
        _finger = new WheelFinger(input);
    }

    /// <summary>After the game's own systems: it reads the frame's result and queues the next frame's input.</summary>
    public override int Order => 800;

    /// <summary>Press the buttons of the dialogs after a win, so the game goes on to the next level.</summary>
    public bool ClickThroughDialogs { get; init; }

    /// <summary>Play the careless way the generator wrote (the shortest turns) instead of the careful one.</summary>
    public bool Careless { get; init; }

    /// <summary>A level still open after this many game seconds is given up.</summary>
    public float GiveUpSeconds { get; init; } = 240f;

    /// <summary>Called once per level, in the frame the bottle decides it (or the bot gives up).</summary>
    public event Action<LevelOutcome>? Decided;

    public LevelOutcome? LastOutcome { get; private set; }

    /// <summary>The maze's rotation as the bot has seen it, not wrapped.</summary>
    public float ObservedAngle => _observed;

    public int Presses => _finger.Presses;

    /// <summary>Balls alive in the last frame (in the maze, falling and in the bottle).</summary>
    public int LiveBalls { get; private set; }

    private enum Phase { Turn, Hold, Shake }

    public override void LateFrame()
    {
        var gm = GameManager.instance;
        if (gm is null || !EngineObject.IsAlive(gm) || gm.Maze is not { } maze || !EngineObject.IsAlive(maze))
        {
            _finger.Cancel();
            _level = null;
            ClickThrough(playing: false);
            return;
        }
        if (!ReferenceEquals(gm, _level)) Begin(gm, maze);
        var bottle = FillTriger.instance;
        if (bottle is null || !EngineObject.IsAlive(bottle) || !bottle.isInit) return;

        Observe(maze);
        LiveBalls = CountLive(maze, bottle);
        _peak = Math.Max(_peak, LiveBalls);
        if (_done)
        {
            ClickThrough(playing: false);
            return;
        }
        if (ClickThrough(playing: true)) return;
        if (bottle.isFilReach) { Finish(gm, maze, bottle, decided: true); return; }
        if (Time.GameTime - _levelStart > GiveUpSeconds) { Finish(gm, maze, bottle, decided: false); return; }
        if (CoveredByView())
        {
            LiftFinger();
            return;
        }
        Steer(maze);
    }

    private void Begin(GameManager gm, GameObject maze)
    {
        _finger.Cancel();
        _level = gm;
        _plan = MazePlan.Load(maze.Name);
        _step = 0;
        _phase = Phase.Turn;
        _phaseStart = Time.GameTime;
        _levelStart = Time.GameTime;
        _command = 0f;
        _observed = 0f;
        _lastRaw = maze.Transform.EulerAngles.Z;
        _peak = 0;
        _done = false;
        _wiggles = 0;
    }

    private void Observe(GameObject maze)
    {
        float raw = maze.Transform.EulerAngles.Z;
        _observed += MathUtil.DeltaAngle(_lastRaw, raw);
        _lastRaw = raw;
    }

    private void Steer(GameObject maze)
    {
        var steps = Careless && _plan is { Careless.Count: > 0 } ? _plan.Careless : _plan?.Steps;
        float now = Time.GameTime;
        float target;
        MazePlanStep? step = null;
        if (steps is null || steps.Count == 0)
        {
            // No plan: turn slowly one way, which empties most mazes in the end.
            target = _command - 40f * Time.DeltaTime;
        }
        else
        {
            step = steps[Math.Min(_step, steps.Count - 1)];
            _onLast = _step >= steps.Count - 1;
            target = step.Angle;
            if (_phase == Phase.Shake) target += ShakeAmplitude * MathF.Sin((now - _phaseStart) * 2f * MathF.PI / ShakePeriod);
        }

        float speed = step?.Speed ?? 60f;
        if (_phase == Phase.Shake) speed = Math.Max(speed, Swinging ? 360f : 90f);
        float move = Math.Clamp(target - _command, -speed * Time.DeltaTime, speed * Time.DeltaTime);
        if (move != 0f)
        {
            _command += move;
            // Clockwise sweep turns the maze clockwise, which lowers its angle.
            _finger.Sweep(-move / TurnPerSweep);
        }
        var (centre, radius) = Wheel(maze);
        _finger.Frame(centre, radius);

        if (step is null) return;
        bool arrived = MathF.Abs(step.Angle - _observed) < 1.5f && MathF.Abs(_finger.Pending) < 0.01f;
        bool last = steps is null || _step >= steps.Count - 1;
        switch (_phase)
        {
            case Phase.Turn when arrived:
                _phase = Phase.Hold;
                _phaseStart = now;
                _arrived = now;
                break;
            case Phase.Hold:
                if (now - _phaseStart >= step.Hold && IsClear(maze, step) && !last) Next();
                else if (now - _arrived > step.Timeout && !last)
                {
                    Log.Info("Bot", $"{maze.Name}: step {_step + 1} ({step.Note}) still not clear after {step.Timeout:0} s, going on");
                    Next();
                }
                else if (now - _phaseStart > ShakeAfter && !IsClear(maze, step))
                {
                    // Balls resting on a flat stretch or jammed in a gap: rock the maze around the step's angle.
                    _phase = Phase.Shake;
                    _phaseStart = now;
                    _wiggles++;
                }
                break;
            case Phase.Shake when now - _phaseStart > ShakePeriod * 2:
                _phase = Phase.Hold;
                _phaseStart = now;
                break;
        }
    }

    /// <summary>
    /// Takes the finger off the maze mid-level. The turn it had queued is dropped, so the command
    /// goes back to where the maze really is; otherwise the rest of that turn would never be swept and
    /// the step would wait for an angle the maze never reaches.
    /// </summary>
    private void LiftFinger()
    {
        _finger.Cancel();
        _command = _observed;
    }

    /// <summary>A view over the level (the prize board, a dialog): a player does not turn the maze under it.</summary>
    private static bool CoveredByView() =>
        UIMgr.InstanceOrNull is { } ui &&
        (ui.GetLast(EViewType.SubDialog) is not null || ui.GetLast(EViewType.Middle) is not null || ui.GetLast(EViewType.Dialog) is not null);

    /// <summary>Seconds of waiting for the balls before the bot starts rocking the maze.</summary>
    private const float ShakeAfter = 2.5f;

    private const float ShakePeriod = 1.4f;

    /// <summary>After this many rockings at the last step the bot swings the maze ever wider, up to nearly all the way round.</summary>
    private const int WiggleLimit = 6;

    private bool _onLast;

    // A ball wedged where a channel narrows comes free only when gravity points back the way it came.
    private bool Swinging => _onLast && _wiggles > WiggleLimit;

    private float ShakeAmplitude => Swinging ? Math.Min(170f, 25f + 30f * (_wiggles - WiggleLimit)) : Math.Min(25f, 8f + 4f * _wiggles);

    private void Next()
    {
        _wiggles = 0;
        int count = _plan is null ? 0 : Careless && _plan.Careless.Count > 0 ? _plan.Careless.Count : _plan.Steps.Count;
        if (_step < count - 1) _step++;
        _phase = Phase.Turn;
        _phaseStart = Time.GameTime;
    }

    /// <summary>No ball of the maze lies in the part of it the step must empty.</summary>
    private static bool IsClear(GameObject maze, MazePlanStep step)
    {
        if (step.Lock is { } path && maze.Transform.Find(path) is not { GameObject.ActiveSelf: true }) return true;
        if (step.Clear is null) return true;
        return !AnyBallIn(maze.Transform, maze.Transform.WorldToLocal, step);
    }

    /// <summary>Whether an active ball at or below <paramref name="t"/> lies in the step's part, walked without an iterator.</summary>
    private static bool AnyBallIn(Transform t, Matrix4x4 toLocal, MazePlanStep step)
    {
        var go = t.GameObject;
        if (BallRules.IsBall(go) && go.ActiveInHierarchy)
        {
            var p = Vector3.Transform(t.Position, toLocal);
            if (step.Covers(new Vector2(p.X, p.Y))) return true;
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
            if (AnyBallIn(children[i], toLocal, step)) return true;
        return false;
    }

    /// <summary>Balls alive now: rolling in the maze, falling free and in the bottle.</summary>
    private int CountLive(GameObject maze, FillTriger bottle)
    {
        int n = Math.Max(0, bottle.curCount) + BallsBelow(maze.Transform);
        foreach (var root in World.Scenes.AllRoots())
            if (BallRules.IsBall(root) && root.ActiveInHierarchy) n++;
        return n;
    }

    /// <summary>Active balls at or below <paramref name="t"/>, walked without an iterator (a flood puts a thousand there).</summary>
    private static int BallsBelow(Transform t)
    {
        int n = BallRules.IsBall(t.GameObject) && t.GameObject.ActiveInHierarchy ? 1 : 0;
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) n += BallsBelow(children[i]);
        return n;
    }

    /// <summary>The maze's centre on the screen and a finger radius well inside its touch area.</summary>
    private static (Vector2 Centre, float Radius) Wheel(GameObject maze)
    {
        var cam = Camera.Main;
        var p = maze.Transform.Position;
        if (cam is null) return (new Vector2(Screen.Width / 2f, Screen.Height / 2f), 120f);
        var c = cam.WorldToScreenPoint(p);
        var e = cam.WorldToScreenPoint(p + new Vector3(2.2f, 0f, 0f));
        return (new Vector2(c.X, c.Y), MathF.Abs(e.X - c.X));
    }

    private void Finish(GameManager gm, GameObject maze, FillTriger bottle, bool decided)
    {
        _done = true;
        _finger.Cancel();
        var player = maze.GetComponent<Player>();
        var outcome = new LevelOutcome(maze.Name, GamePrefs.Instance.CurLevel, player?.startCount ?? 0, bottle.targetCount,
            bottle.curCount, Time.GameTime - _levelStart, _peak, decided, decided && bottle.curCount >= bottle.targetCount,
            Math.Min(_step + 1, _plan?.Steps.Count ?? 0), _plan?.Steps.Count ?? 0);
        LastOutcome = outcome;
        if (!decided) Log.Warning("Bot", $"{maze.Name}: not decided after {GiveUpSeconds:0} s (step {_step + 1}/{_plan?.Steps.Count ?? 0})");
        Decided?.Invoke(outcome);
        _ = gm;
    }

    /// <summary>The habits the bot follows around the level, in the order they are asked.</summary>
    private static readonly IReadOnlyList<IBotHabit> Habits = typeof(IBotHabit).Assembly.GetTypes()
        .Where(t => typeof(IBotHabit).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false } && t.GetConstructor(Type.EmptyTypes) is not null)
        .Select(t => (IBotHabit)Activator.CreateInstance(t)!)
        .OrderBy(h => h.Order).ThenBy(h => h.GetType().FullName, StringComparer.Ordinal)
        .ToList();

    private BotContext? _context;

    /// <summary>Whether the player watches offered videos; set when the bot is attached.</summary>
    public bool WatchesVideos { get; init; }

    /// <summary>
    /// Lets the habits use the finger (autoplay only): a press on the object the first willing habit
    /// names, released on the next frame, then a short pause so the view can react.
    /// </summary>
    /// <returns>True while a click holds the finger (steering waits).</returns>
    private bool ClickThrough(bool playing)
    {
        if (!ClickThroughDialogs) return false;
        if (_clickDown)
        {
            _input.PointerUp(0);
            _clickDown = false;
            _clickCooldown = 30;
            return true;
        }
        if (_clickCooldown > 0) { _clickCooldown--; return false; }
        _context ??= new BotContext(World) { WatchesVideos = WatchesVideos, Type = _input.TypeText };
        _context.Playing = playing;
        for (int h = 0; h < Habits.Count; h++)
        {
            var habit = Habits[h];
            var target = habit.NextClick(_context);
            if (target is null || !target.ActiveInHierarchy) continue;
            if (playing) LiftFinger();
            var at = Engine.Hosting.InputDriver.ScreenPositionOf(target);
            _input.PointerDown(0, at);
            _clickDown = true;
            return true;
        }
        return false;
    }
}
