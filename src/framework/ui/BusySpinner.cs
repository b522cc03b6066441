using Engine.Core;

namespace Common.GameCore;

/// <summary>Turns its object steadily (the busy indicator), on real time so it keeps turning while the game is paused.</summary>
internal sealed class BusySpinner : Behaviour
{
    /// <summary>Degrees per second; positive turns clockwise.</summary>
    public float DegreesPerSecond = 300f;

    protected override void Update()
    {
        var e = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = e with { Z = MathUtil.Wrap(e.Z - DegreesPerSecond * Engine.Time.Time.UnscaledDeltaTime) };
    }
}
