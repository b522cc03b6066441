using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>What a behaviour learns when its collider begins or stops touching another (solid) collider.</summary>
public sealed class Collision
{
    internal Collision(Collider other, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        Collider = other;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }

    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;

    /// <summary>A world-space contact point when the touch began (zero on exit).</summary>
    public Vector3 Point { get; }

    /// <summary>World-space contact normal pointing from the other collider towards this one (zero on exit).</summary>
    public Vector3 Normal { get; }

    /// <summary>The other body's velocity minus this one's, in world space (the frame's own motion cancels out).</summary>
    public Vector3 RelativeVelocity { get; }
}
