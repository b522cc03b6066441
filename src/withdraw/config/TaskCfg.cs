using Common.GameCore;

namespace WithdrawComponent;

/// <summary>A task handed out after a claim: reach a number of passed levels within a time limit.</summary>
public sealed class TaskCfg : AbstractConfig
{
    /// <summary>Task id, positive (records use −1 for "no task").</summary>
    public int id;

    /// <summary>Task progress (levels passed) required.</summary>
    public int need;

    /// <summary>Seconds from the task's start within which <see cref="need"/> must be reached.</summary>
    public int timeLimit;

    public override int Key => id;
}
