using System.Numerics;

namespace Tumblewise.Content.Mazes;

/// <summary>
/// A gate across a channel or a gap: a trigger box <see cref="Span"/> long (across the way the balls
/// roll) and <see cref="Depth"/> deep (along it), turned so that its long side lies at <see cref="AngleDeg"/>.
/// </summary>
public sealed record GateSpec(GateKind Kind, int N, Vector2 Center, float AngleDeg, float Span, float Depth)
{
    public string Label => Kind switch
    {
        GateKind.Multiply => "X" + N,
        GateKind.Subtract => "-" + N,
        _ => "÷ " + N,
    };
}
