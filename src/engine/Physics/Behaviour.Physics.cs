using Engine.Physics;

namespace Engine.Core;

/// <summary>Physics callbacks. Events of a step are delivered after every space has stepped, so these may create, destroy and re-parent bodies freely.</summary>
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
