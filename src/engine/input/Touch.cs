using System.Numerics;

namespace Engine.Input;

/// <summary>A pressed pointer as seen this frame (the mouse's pointer 0 counts as a finger while its button is down).</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);
