namespace Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce"/> and <see cref="Rigidbody.AddTorque"/> read their argument.</summary>
public enum ForceMode
{
    /// <summary>A force (mass × distance / s²) acting during the next fixed step.</summary>
    Force,

    /// <summary>An impulse (mass × distance / s) changing the velocity at once.</summary>
    Impulse,

    /// <summary>An acceleration acting during the next fixed step, whatever the mass.</summary>
    Acceleration,

    /// <summary>A change of velocity applied at once, whatever the mass.</summary>
    VelocityChange,
}
