using System.Numerics;

namespace Tumblewise.Content.Mazes;

/// <summary>
/// A chain lock: a door that closes a gap, and the trigger in front of it that opens the door once
/// <see cref="FinalCount"/> balls are inside at once.
/// </summary>
public sealed record LockSpec(WallPiece Door, Vector2 TriggerCenter, float TriggerAngleDeg, Vector2 TriggerSize, int FinalCount);
