using Contact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;

namespace Engine.Physics;

/// <summary>
/// Two colliders touching (or overlapping, for a trigger) after a step: a library contact, or
/// (<paramref name="Hit"/> ≥ 0) an entry of the space's crowd hits.
/// </summary>
internal readonly record struct TrackedPair(long Key, Collider A, Collider B, bool Trigger, Contact? Contact, int Hit = -1);
