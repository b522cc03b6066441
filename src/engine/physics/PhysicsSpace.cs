using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>
/// A frame of simulation: rigid bodies and colliders below this object simulate in its local x/y
/// plane, so turning or moving the object carries them along and turns gravity inside it instead of
/// sweeping walls through balls. Colliders on this object itself belong to the space above.
/// Switching the component off pauses the space.
/// </summary>
public sealed class PhysicsSpace : Behaviour
{
    private Vector3 _gravity = new(0f, -9.81f, 0f);
    private float _gravityScale = 1f;
    private bool _allowSleep = true;

    [NonCloned] internal SpaceSim? Sim;
    [NonCloned] internal PhysicsSystem? System;

    /// <summary>Gravity in world space; each step turns it into the space's frame.</summary>
    public Vector3 Gravity
    {
        get => _gravity;
        set => _gravity = PlanarMath.IsFinite(value) ? value : _gravity;
    }

    public float GravityScale
    {
        get => _gravityScale;
        set => _gravityScale = float.IsFinite(value) ? value : _gravityScale;
    }

    /// <summary>Bodies at rest may sleep (they wake when gravity turns, when touched or moved).</summary>
    public bool AllowSleep
    {
        get => _allowSleep;
        set
        {
            _allowSleep = value;
            if (Sim is { } sim) foreach (var b in sim.Bodies) b.ApplySleepPolicy();
        }
    }

    /// <summary>Gravity in the space's local x/y as used by the last step.</summary>
    public Vector2 LocalGravity => Sim?.LocalGravity ?? Vector2.Zero;

    /// <summary>Bodies simulating in this space (static colliders included).</summary>
    public int BodyCount => Sim?.Bodies.Count ?? 0;

    /// <summary>Colliders containing a world point (projected onto the space's plane).</summary>
    public List<Collider> OverlapPoint(Vector3 worldPoint, bool includeTriggers = true)
    {
        var list = new List<Collider>();
        OverlapPoint(worldPoint, list, includeTriggers);
        return list;
    }

    /// <summary>Appends the colliders containing a world point to <paramref name="results"/>; answers how many.</summary>
    public int OverlapPoint(Vector3 worldPoint, List<Collider> results, bool includeTriggers = true) =>
        Sim?.OverlapPoint(worldPoint, results ?? throw new ArgumentNullException(nameof(results)), includeTriggers) ?? 0;

    /// <summary>Colliders overlapping a disc of a world radius around a world point (projected onto the space's plane).</summary>
    public List<Collider> OverlapCircle(Vector3 worldCenter, float radius, bool includeTriggers = true)
    {
        var list = new List<Collider>();
        OverlapCircle(worldCenter, radius, list, includeTriggers);
        return list;
    }

    public int OverlapCircle(Vector3 worldCenter, float radius, List<Collider> results, bool includeTriggers = true) =>
        Sim?.OverlapCircle(worldCenter, radius, results ?? throw new ArgumentNullException(nameof(results)), includeTriggers) ?? 0;

    protected override void OnEnable() => PhysicsSystem.For(World.CurrentOrNull)?.SpaceEnabled(this);

    protected override void OnDestroy() => System?.SpaceDestroyed(this);
}
