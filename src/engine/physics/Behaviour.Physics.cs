using Engine.Physics;

namespace Engine.Core;

/// <summary>
/// Physics callbacks. The events of a fixed step are delivered after every space has stepped, so
/// handlers may create, destroy, switch off and re-parent bodies freely (the effects show in the
/// next step). They go to every behaviour of the collider's object and, when the collider moves
/// with a rigid body on an ancestor, of that body's object too, switched-off behaviours included,
/// as long as the object is active and not destroyed.
/// </summary>
public abstract partial class Behaviour
{
    /// <summary>This object's collider began overlapping a trigger, or its trigger began overlapping <paramref name="other"/>.</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }

    /// <summary>Called every fixed step while the overlap lasts (not in the step it began).</summary>
    protected internal virtual void OnTriggerStay(Collider other) { }

    /// <summary>The overlap ended (also when either collider was switched off, destroyed or moved to another space).</summary>
    protected internal virtual void OnTriggerExit(Collider other) { }

    /// <summary>This object's collider began touching a solid collider.</summary>
    protected internal virtual void OnCollisionEnter(Collision collision) { }

    /// <summary>The touch ended.</summary>
    protected internal virtual void OnCollisionExit(Collision collision) { }
}
