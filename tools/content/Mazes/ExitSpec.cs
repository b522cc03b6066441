using System.Numerics;

namespace Tumblewise.Content.Mazes;

/// <summary>The way out of the maze: balls leaving this trigger fall free towards the bottle.</summary>
public sealed record ExitSpec(Vector2 Center, float AngleDeg, Vector2 Size);
