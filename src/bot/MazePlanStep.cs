using System.Numerics;

namespace Tumblewise.Bot;

/// <summary>
/// Turn the maze to <see cref="Angle"/> degrees (counter-clockwise positive, not wrapped) at no more
/// than <see cref="Speed"/> degrees a second, then wait at least <see cref="Hold"/> seconds and until
/// no ball of the maze lies inside <see cref="Clear"/> (the maze's own plane); give up waiting after
/// <see cref="Timeout"/> seconds.
/// </summary>
/// <param name="Lock">A chain lock of the maze (path below the maze root); the wait also ends once it has opened.</param>
public sealed record MazePlanStep(float Angle, float Speed, IReadOnlyList<Vector2>? Clear, float Hold, float Timeout, string Note, string? Lock = null)
{
    /// <summary>Even-odd test of a point against <see cref="Clear"/>.</summary>
    public bool Covers(Vector2 p)
    {
        if (Clear is not { Count: >= 3 } poly) return false;
        bool inside = false;
        for (int i = 0, j = poly.Count - 1; i < poly.Count; j = i++)
        {
            var a = poly[i];
            var b = poly[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }
}
