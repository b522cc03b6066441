using Contact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;

namespace Engine.Physics;

/// <summary>Two colliders touching (or overlapping, for a trigger) after a step.</summary>
internal readonly record struct TrackedPair(long Key, Collider A, Collider B, bool Trigger, Contact? Contact);
