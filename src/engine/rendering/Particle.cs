using System.Numerics;

namespace Engine.Rendering;

/// <summary>One particle of a <see cref="ParticleBurst"/>, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;

    /// <summary>Random 0..1 fixed at birth, for variation in size or colour.</summary>
    public float Seed;

    /// <summary>0 when born, 1 when it dies.</summary>
    public readonly float Progress => Lifetime > 0 ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;

    public readonly bool Alive => Age < Lifetime;
}
