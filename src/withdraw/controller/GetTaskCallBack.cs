namespace WithdrawComponent;

/// <summary>A claim created a task; the host game pays for the claim.</summary>
public delegate void GetTaskCallBack(CardCfg cardCfg, TaskCfg taskCfg);
