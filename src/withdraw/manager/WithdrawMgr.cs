using System.Globalization;
using Common.GameCore;
using Engine.Core;
using Engine.Diagnostics;
using EngineTime = Engine.Time.Time;

namespace WithdrawComponent;

/// <summary>
/// Drives the component in time. Once a second (on physics steps) it takes back running tasks whose
/// time is up and moves the waiting lines of finished tasks. Its start (the lines' catch-up, the
/// free-task stack and the progress handler) runs once per process: the stack is built by pushing,
/// so a second start would hand out every task twice.
/// </summary>
public sealed class WithdrawMgr : Behaviour
{
    static WithdrawMgr() => Singletons.Register(() => ResetInstance());

    private static bool started { get => startedLocal.Value; set => startedLocal.Value = value; }
    private static readonly WorldLocal<bool> startedLocal = new();
    private static WithdrawMgr? live { get => liveLocal.Value; set => liveLocal.Value = value; }
    private static readonly WorldLocal<WithdrawMgr?> liveLocal = new();

    /// <summary>Time gathered since the last check.</summary>
    private float _timer;

    /// <summary>Forgets that the component has started (a new run in tests).</summary>
    public static void ResetInstance()
    {
        started = false;
        live = null;
    }

    protected override void Awake()
    {
        if (live is not null && live != this && IsAlive(live))
        {
            Log.Warning(WithdrawPrefs.LogChannel, "a second WithdrawMgr was created; it is removed");
            Destroy(this);
            return;
        }
        live = this;
        if (started) return;
        started = true;
        WithdrawPrefs.Instance.InitProcessing();
        WithdrawController.UpdateTaskProgressNotice += OnTaskProgress;
    }

    protected override void OnDestroy()
    {
        if (live == this) live = null;
    }

    protected override void FixedUpdate()
    {
        if (live != this) return;
        _timer += EngineTime.FixedDeltaTime;
        if (_timer < 1f) return;
        Check();
        _timer = 0f;
    }

    private static void Check()
    {
        var prefs = WithdrawPrefs.Instance;
        int progress = prefs.TaskProgress;
        foreach (var card in ConfigMgr.Instance.GetAllConfig<CardCfg>())
        {
            var data = prefs.GetWithdrawTask(card.id);
            if (!data.HasTask || WithdrawPrefs.GetTaskCfg(data.TaskId) is not { } task) continue;
            if (progress < task.need)
            {
                if (data.TaskStartTime + task.timeLimit * 1000L - WithdrawPrefs.Now <= 0) prefs.ClearTask(card.id);
            }
            else
            {
                prefs.UpdateTaskProcessing(card.id);
            }
        }
    }

    /// <summary>Every finished task reports its completion and starts its line (a started line stays as it is).</summary>
    private static void OnTaskProgress()
    {
        var prefs = WithdrawPrefs.Instance;
        int progress = prefs.TaskProgress;
        foreach (var card in ConfigMgr.Instance.GetAllConfig<CardCfg>())
        {
            var data = prefs.GetWithdrawTask(card.id);
            if (!data.HasTask || WithdrawPrefs.GetTaskCfg(data.TaskId) is not { } task || task.need > progress) continue;
            global::Common.AppFace.Instance.Upload("redeem_task_completed", data.TaskId.ToString(CultureInfo.InvariantCulture), "", "", "");
            prefs.StartProcessing(card.id);
        }
    }
}
