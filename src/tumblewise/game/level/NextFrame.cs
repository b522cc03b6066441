using Engine.Routines;

namespace Tumblewise;

/// <summary>
/// Waits until a later frame has begun. A routine started inside a physics callback would
/// otherwise resume in the same frame's routine pass.
/// </summary>
internal sealed class NextFrame : IYieldInstruction
{
    private readonly int _frame = Engine.Time.Time.FrameCount;

    public bool KeepWaiting => Engine.Time.Time.FrameCount <= _frame;
}
