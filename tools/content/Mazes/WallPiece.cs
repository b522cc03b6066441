using System.Numerics;

namespace Tumblewise.Content.Mazes;

/// <summary>One straight stretch of wall: a box centred at <see cref="Center"/>, turned by <see cref="AngleDeg"/>.</summary>
/// <param name="Material">0 walls, 1 floor, 2 accents (the three skin-tinted maze materials).</param>
public sealed record WallPiece(Vector2 Center, float AngleDeg, float Length, float Thickness, int Material = 0)
{
    public static WallPiece Between(Vector2 a, Vector2 b, float thickness, int material = 0, float overlap = -1f)
    {
        var d = b - a;
        // Pieces overlap by half a thickness at each end so joints never leave a crack.
        float extra = overlap < 0 ? thickness : overlap;
        return new WallPiece((a + b) / 2, MathF.Atan2(d.Y, d.X) * 180f / MathF.PI, d.Length() + extra, thickness, material);
    }

    public Vector2 Direction => new(MathF.Cos(AngleDeg * MathF.PI / 180f), MathF.Sin(AngleDeg * MathF.PI / 180f));

    public Vector2 A => Center - Direction * (Length / 2);

    public Vector2 B => Center + Direction * (Length / 2);
}
