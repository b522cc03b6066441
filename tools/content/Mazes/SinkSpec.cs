using System.Numerics;

namespace Tumblewise.Content.Mazes;

/// <summary>A pit that switches off every ball rolling into it.</summary>
public sealed record SinkSpec(Vector2 Center, float AngleDeg, Vector2 Size);
