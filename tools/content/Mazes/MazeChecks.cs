namespace Tumblewise.Content.Mazes;

/// <summary>What every generated maze must satisfy before it is written.</summary>
public static class MazeChecks
{
    /// <summary>Half the side of the square where start balls can be: ±0.25 for the centre, the radius, a little room.</summary>
    public const float SpawnHalf = 0.25f + MazeScale.BallRadius + 0.03f;

    /// <summary>Whether a turned box overlaps the square where the start balls appear (separating axes).</summary>
    public static bool TouchesSpawn(System.Numerics.Vector2 center, float angleDeg, System.Numerics.Vector2 size)
    {
        var u = Angles.Unit(angleDeg);
        var v = new System.Numerics.Vector2(-u.Y, u.X);
        var hu = u * (size.X / 2);
        var hv = v * (size.Y / 2);
        // Axes of the square.
        if (Math.Abs(center.X) > SpawnHalf + Math.Abs(hu.X) + Math.Abs(hv.X)) return false;
        if (Math.Abs(center.Y) > SpawnHalf + Math.Abs(hu.Y) + Math.Abs(hv.Y)) return false;
        // Axes of the box.
        float squareOnU = SpawnHalf * (Math.Abs(u.X) + Math.Abs(u.Y));
        float squareOnV = SpawnHalf * (Math.Abs(v.X) + Math.Abs(v.Y));
        if (Math.Abs(System.Numerics.Vector2.Dot(center, u)) > size.X / 2 + squareOnU) return false;
        if (Math.Abs(System.Numerics.Vector2.Dot(center, v)) > size.Y / 2 + squareOnV) return false;
        return true;
    }

    /// <summary>Distance from the origin to a box (centre, angle of its first side, full size); 0 when it covers the origin.</summary>
    public static float DistanceToBox(System.Numerics.Vector2 center, float angleDeg, System.Numerics.Vector2 size)
    {
        // The origin in the box's own frame.
        var local = MazeTemplateWriter.Rotate(-center, -angleDeg);
        float dx = Math.Max(0, Math.Abs(local.X) - size.X / 2), dy = Math.Max(0, Math.Abs(local.Y) - size.Y / 2);
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    public static IEnumerable<string> Problems(MazeDesign d, bool withTarget = true)
    {
        if (d.Exit is null) yield return "no exit";
        if (d.Walls.Count == 0) yield return "no walls";
        if (d.Plan.Count < 2) yield return "no way through";
        if (d.Expected < 1) yield return "the careful way brings no ball";
        if (withTarget && d.Target < 1) yield return $"target {d.Target} is below one ball";
        if (d.ExpectedPeak > MazeCurve.PeakLimit(d.Position)) yield return $"{d.ExpectedPeak} balls at once is more than the frame budget allows at position {d.Position}";
        float reach = d.Backplate.Count == 0 ? 0 : d.Backplate.Max(p => p.Length());
        float box = d.Backplate.Count == 0 ? 0 : d.Backplate.Max(p => Math.Max(Math.Abs(p.X), Math.Abs(p.Y)));
        // Everything must lie inside the touch area (10 x 10 around the origin, turning with the
        // maze) and, turned any way, stay on the screen above the funnel.
        if (box > 4.9f) yield return $"reaches {box:0.00} from the centre along an axis, outside the touch area";
        if (reach > 5.0f) yield return $"reaches {reach:0.00} from the centre";
        foreach (var g in d.Gates)
            if (g.Center.Length() > reach) yield return $"gate {g.Label} lies outside the maze";
        // The start balls appear within ±0.25 of the origin (radius 0.15); nothing may act on them there.
        foreach (var g in d.Gates)
            if (TouchesSpawn(g.Center, g.AngleDeg, new(g.Span, g.Depth))) yield return $"gate {g.Label} is where the start balls appear";
        foreach (var s in d.Sinks)
            if (TouchesSpawn(s.Center, s.AngleDeg, s.Size)) yield return "a sink is where the start balls appear";
        foreach (var w in d.Walls)
            if (TouchesSpawn(w.Center, w.AngleDeg, new(w.Length, w.Thickness))) yield return "a wall is where the start balls appear";
    }
}
