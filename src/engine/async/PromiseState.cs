namespace Engine.Async;

/// <summary>Where a promise is in its one-way life: pending, then resolved or rejected for good.</summary>
public enum PromiseState
{
    Pending = 0,
    Resolved = 1,
    Rejected = 2,
}
