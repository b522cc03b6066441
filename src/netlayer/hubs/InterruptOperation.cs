using Engine.Routines;

namespace NetLayer;

/// <summary>Something a routine waits on until <see cref="Finish"/> is called.</summary>
public sealed class InterruptOperation : IYieldInstruction
{
    private bool _keepWaiting = true;

    public bool keepWaiting => _keepWaiting;

    bool IYieldInstruction.KeepWaiting => _keepWaiting;

    public void Finish() => _keepWaiting = false;
}
