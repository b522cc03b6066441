using Engine.Core;

namespace PrizeGame;

/// <summary>
/// Keeps a label on a turning wheel readable: while its parent points downwards (the lower half of
/// the wheel) the label turns half round about its own centre, so it never reads upside down.
/// </summary>
public sealed class UprightLabel : Behaviour
{
    protected override void LateUpdate() => Straighten();

    protected override void OnEnable() => Straighten();

    /// <summary>Turns the label to the side that reads upright for its parent's present angle.</summary>
    public void Straighten()
    {
        if (Transform.Parent is not { } parent) return;
        float z = parent.Up.Y < 0f ? 180f : 0f;
        var e = Transform.LocalEulerAngles;
        if (e.Z != z) Transform.LocalEulerAngles = e with { Z = z };
    }
}
