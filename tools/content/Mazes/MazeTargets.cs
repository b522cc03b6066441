namespace Tumblewise.Content.Mazes;

/// <summary>Sets each maze's target from the bot's calibrated result, or from the gate arithmetic before a calibration.</summary>
public static class MazeTargets
{
    /// <summary>
    /// The target: the curve's share of what the bot brought (so the careful way wins with room to
    /// spare), at least 1. Without a calibration the arithmetic is discounted for balls lost on the way.
    /// </summary>
    public static int For(MazeDesign design, IReadOnlyDictionary<string, (int Balls, float Seconds, int Peak)> results)
    {
        float basis = results.TryGetValue(design.Name, out var r) ? r.Balls : design.Expected * 0.8f;
        return Math.Max(1, (int)MathF.Floor(basis * design.Strictness));
    }

    public static IReadOnlyList<MazeDesign> Calibrated()
    {
        var all = MazeCurve.All();
        foreach (var d in all) d.Target = For(d, MazeCalibration.Results);
        return all;
    }
}
