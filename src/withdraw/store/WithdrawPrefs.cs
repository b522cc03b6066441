using System.Globalization;
using System.Text.Json;
using Common.GameCore;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Storage;

namespace WithdrawComponent;

/// <summary>
/// The single owner of all persistent withdrawal state: task records, the pool of free task ids,
/// the shared task progress and the waiting-line positions. Everything lives in the engine's plain
/// key-value store; times are millisecond stamps of the game's now.
/// </summary>
public sealed class WithdrawPrefs
{
    static WithdrawPrefs() => Singletons.Register(() => ResetInstance());

    internal const string LogChannel = "Withdraw";

    /// <summary>The card's <see cref="WithdrawTaskData"/> as JSON ({0}: card key).</summary>
    public const string TaskDataKey = "withdraw_item_{0}_data";

    /// <summary>Payment method chosen at the claim ({0}: card key).</summary>
    public const string PayTypeKey = "withdraw_itemcache_payType_{0}";

    /// <summary>The task progress shared by all tasks (levels passed).</summary>
    public const string TaskProgressKey = "withdraw_taskprogress_all";

    /// <summary>The card's line position ({0}: card key).</summary>
    public const string ProcessingKey = "withdraw_task_processing_{0}";

    /// <summary>Time stamp of the line's last step as decimal text ({0}: card key); absent until the line starts.</summary>
    public const string LastStepTimeKey = "withdraw_task_Update_LastTime_{0}";

    /// <summary>A line starts at a random position in this range (both included).</summary>
    public const int StartPositionMin = 8999, StartPositionMax = 9499;

    private static readonly JsonSerializerOptions JsonOptions = new() { IncludeFields = true };

    private static WithdrawPrefs? instance { get => instanceLocal.Value; set => instanceLocal.Value = value; }
    private static readonly WorldLocal<WithdrawPrefs?> instanceLocal = new();

    /// <summary>Free task ids, smallest on top. Rebuilt from the records at every start, never stored.</summary>
    public Stack<int> TaskStack_UnAccept = new();

    public static WithdrawPrefs Instance => instance ??= new WithdrawPrefs();

    /// <summary>Forgets the singleton and its stack (a new run in tests).</summary>
    public static void ResetInstance() => instance = null;

    private WithdrawPrefs() { }

    /// <summary>The game's now as a millisecond time stamp.</summary>
    public static long Now => TimeUtil.ToTimeStamp(TimeMgr.Instance.NowTime);

    private static string KeyOf(string format, int itemIndex) => string.Format(CultureInfo.InvariantCulture, format, itemIndex);

    // ---- task records ----------------------------------------------------------------------

    /// <summary>The card's task record; a card never seen before gets {itemIndex, −1, 0, 0}, stored at once.</summary>
    public WithdrawTaskData GetWithdrawTask(int itemIndex)
    {
        string key = KeyOf(TaskDataKey, itemIndex);
        if (PlayerPrefs.HasKey(key))
        {
            string json = PlayerPrefs.GetString(key);
            string problem;
            try
            {
                if (JsonSerializer.Deserialize<WithdrawTaskData>(json, JsonOptions) is { } data) return data;
                problem = "null";
            }
            catch (JsonException e)
            {
                problem = e.Message;
            }
            Log.Error(LogChannel, $"{key} is not a task record ({problem}); replaced by an empty one. It held: {json}");
        }
        var fresh = new WithdrawTaskData(itemIndex, -1, 0, 0);
        SaveWithDrawTask(fresh);
        return fresh;
    }

    public void SaveWithDrawTask(WithdrawTaskData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        PlayerPrefs.SetString(KeyOf(TaskDataKey, data.ItemIndex), JsonSerializer.Serialize(data, JsonOptions));
    }

    /// <summary>
    /// Hands the top free task id to the card, starting now. With no free id nothing is created and
    /// the answer is null.
    /// </summary>
    public WithdrawTaskData? GetNewTask(int itemIndex)
    {
        if (!TaskStack_UnAccept.TryPop(out int taskId))
        {
            Log.Warning(LogChannel, $"no free task for card {itemIndex}");
            return null;
        }
        var data = new WithdrawTaskData(itemIndex, taskId, Now, 0);
        SaveWithDrawTask(data);
        WithdrawController.CreateNewTaskNotice?.Invoke();
        return data;
    }

    /// <summary>
    /// Takes the card's task back (time-out, no refund): its id returns to the free stack, just under
    /// the top when the top id is smaller, and the record is emptied.
    /// </summary>
    public void ClearTask(int itemIndex)
    {
        int t = GetWithdrawTask(itemIndex).TaskId;
        if (t < 0)
        {
            // Nothing to give back; pushing −1 would hand out "no task" as a task later.
            Log.Warning(LogChannel, $"card {itemIndex} has no task to take back");
            return;
        }
        int a = TaskStack_UnAccept.TryPeek(out int top) ? top : -1;
        if (a >= 0 && a < t)
        {
            TaskStack_UnAccept.Pop();
            TaskStack_UnAccept.Push(t);
            TaskStack_UnAccept.Push(a);
        }
        else
        {
            TaskStack_UnAccept.Push(t);
        }
        SaveWithDrawTask(new WithdrawTaskData(itemIndex, -1, 0, 0));
        global::Common.AppFace.Instance.Upload("redeem_task_failed", t.ToString(CultureInfo.InvariantCulture), "", "", "");
        WithdrawController.TaskTimeOutNotice?.Invoke(itemIndex);
    }

    /// <summary>Levels passed, shared by all tasks. A write raises the task-progress notice.</summary>
    public int TaskProgress
    {
        get => PlayerPrefs.GetInt(TaskProgressKey, 0);
        set
        {
            PlayerPrefs.SetInt(TaskProgressKey, value);
            WithdrawController.UpdateTaskProgressNotice?.Invoke();
        }
    }

    public int GetCachePayType(int itemIndex) => PlayerPrefs.GetInt(KeyOf(PayTypeKey, itemIndex), 0);

    public void SetCachePayType(int itemIndex, int payType) => PlayerPrefs.SetInt(KeyOf(PayTypeKey, itemIndex), payType);

    /// <summary>The <see cref="TaskCfg"/> row of <paramref name="taskId"/>, or null (not logged: the manager asks every second).</summary>
    public static TaskCfg? GetTaskCfg(int taskId)
    {
        foreach (var row in ConfigMgr.Instance.GetAllConfig<TaskCfg>())
        {
            if (row.id == taskId) return row;
        }
        return null;
    }

    // ---- waiting line ----------------------------------------------------------------------

    /// <summary>The stored line position; 0 when absent.</summary>
    public int GetTaskProcessing(int itemIndex) => PlayerPrefs.GetInt(KeyOf(ProcessingKey, itemIndex), 0);

    /// <summary>
    /// The stage of a line position: the first <see cref="OrderCfg"/> row in table order whose
    /// stage the position reaches. A negative <paramref name="current"/> means the stored position.
    /// </summary>
    public OrderCfg? getTargetCfg(int itemIndex, int current)
    {
        if (current < 0) current = GetTaskProcessing(itemIndex);
        foreach (var row in ConfigMgr.Instance.GetAllConfig<OrderCfg>())
        {
            if (current >= row.stage) return row;
        }
        return null;
    }

    /// <summary>Starts the card's line at a random position, once; a started line is left alone.</summary>
    public void StartProcessing(int itemIndex)
    {
        string lastKey = KeyOf(LastStepTimeKey, itemIndex);
        if (PlayerPrefs.HasKey(lastKey)) return;
        PlayerPrefs.SetInt(KeyOf(ProcessingKey, itemIndex), RandomStartPosition());
        PlayerPrefs.SetString(lastKey, Now.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>One step of the card's line when its stage interval has passed since the last step; true when it stepped.</summary>
    public bool UpdateTaskProcessing(int itemIndex)
    {
        int p = GetTaskProcessing(itemIndex);
        var r = getTargetCfg(itemIndex, p);
        if (r is null || r.IsTheLast || !TryGetLastStepTime(itemIndex, out long last)) return false;
        long now = Now;
        if (now - last < r.time * 1000L) return false;
        PlayerPrefs.SetInt(KeyOf(ProcessingKey, itemIndex), p - r.GetDeliveryNum());
        PlayerPrefs.SetString(KeyOf(LastStepTimeKey, itemIndex), now.ToString(CultureInfo.InvariantCulture));
        return true;
    }

    /// <summary>
    /// Start-up catch-up: every started line takes the steps it missed while the game was closed,
    /// each with its own stage's interval, so the last-step time advances by whole intervals. Then
    /// the free-task stack is built.
    /// </summary>
    public void InitProcessing()
    {
        long now = Now;
        foreach (var card in ConfigMgr.Instance.GetAllConfig<CardCfg>())
        {
            int item = card.id;
            if (!TryGetLastStepTime(item, out long t)) continue;
            int stored = GetTaskProcessing(item);
            int c = PlayerPrefs.HasKey(KeyOf(ProcessingKey, item)) ? stored : RandomStartPosition();
            var r = getTargetCfg(item, stored);
            int steps = 0;
            while (r is not null && !r.IsTheLast && now - t >= r.time * 1000L)
            {
                if (r.time <= 0)
                {
                    // A stage without an interval would step forever here; the per-second check still moves it.
                    Log.Error(LogChannel, $"OrderCfg id {r.id} has no step interval; catch-up of card {item} stops");
                    break;
                }
                c -= r.GetDeliveryNum();
                t += r.time * 1000L;
                r = getTargetCfg(item, c);
                steps++;
            }
            if (steps > 0)
            {
                PlayerPrefs.SetInt(KeyOf(ProcessingKey, item), c);
                PlayerPrefs.SetString(KeyOf(LastStepTimeKey, item), t.ToString(CultureInfo.InvariantCulture));
            }
        }
        InitTaskQueue();
    }

    /// <summary>
    /// Pushes every task id no card holds, walking the task table from its end, so the first free
    /// task in table order ends on top. It does not clear the stack: run it once per process.
    /// </summary>
    public void InitTaskQueue()
    {
        var used = new HashSet<int>();
        foreach (var card in ConfigMgr.Instance.GetAllConfig<CardCfg>())
        {
            int taskId = GetWithdrawTask(card.id).TaskId;
            if (taskId >= 0) used.Add(taskId);
        }
        var tasks = ConfigMgr.Instance.GetAllConfig<TaskCfg>();
        for (int i = tasks.Length - 1; i >= 0; i--)
        {
            int id = tasks[i].id;
            if (id <= 0)
            {
                Log.Error(LogChannel, $"TaskCfg id {id} is not a task id; left out");
                continue;
            }
            if (!used.Contains(id)) TaskStack_UnAccept.Push(id);
        }
    }

    private static int RandomStartPosition() => GameRandom.Range(StartPositionMin, StartPositionMax + 1);

    private static bool TryGetLastStepTime(int itemIndex, out long time)
    {
        time = 0;
        string key = KeyOf(LastStepTimeKey, itemIndex);
        if (!PlayerPrefs.HasKey(key)) return false;
        string text = PlayerPrefs.GetString(key);
        if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out time)) return true;
        Log.Error(LogChannel, $"{key} is not a time stamp: \"{text}\"");
        return false;
    }
}
