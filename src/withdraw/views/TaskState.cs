namespace WithdrawComponent;

/// <summary>The face a card row shows.</summary>
public enum TaskState
{
    /// <summary>Collecting towards the card's need.</summary>
    UnActive = 0,

    /// <summary>Ready: the cash-out button.</summary>
    Active = 1,

    /// <summary>Task running: its progress and the time left.</summary>
    Progress = 2,

    /// <summary>Waiting in line: the line position.</summary>
    Processing = 3,
}
