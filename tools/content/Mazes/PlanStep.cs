using System.Numerics;

namespace Tumblewise.Content.Mazes;

/// <summary>
/// One move of the solution the bot follows: turn the maze to <see cref="AngleDeg"/> (its rotation about
/// the view axis, counter-clockwise positive, not wrapped: -400 means more than a full turn clockwise)
/// at no more than <see cref="Speed"/> degrees a second, then stay until no ball of the maze is inside
/// <see cref="Clear"/> and at least <see cref="Hold"/> seconds have passed.
/// </summary>
/// <param name="Lock">Path of a chain lock in the maze: the step also ends once that lock has opened.</param>
public sealed record PlanStep(float AngleDeg, float Speed, IReadOnlyList<Vector2>? Clear, float Hold, float Timeout, string Note, string? Lock = null);
