namespace Engine.Physics;

/// <summary>An event buffered during a step and delivered once every space has stepped.</summary>
internal readonly record struct PhysicsEvent(PhysicsEventKind Kind, Collider A, Collider B, Collision? ForA, Collision? ForB);
