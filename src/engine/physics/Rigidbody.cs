using System.Numerics;
using Engine.Core;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Engine.Physics;

/// <summary>
/// Makes its object (with the colliders on it and on children without their own body) move under
/// simulation in the nearest <see cref="PhysicsSpace"/> above it: in that space's local x/y plane,
/// turning about its local z. World-space values (velocity, forces, positions) are converted to
/// and from the space's frame. Switching the component off takes the body out of the simulation.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    private BodyKind _kind = BodyKind.Dynamic;
    private float _mass = 1f;
    private float _linearDrag;
    private float _angularDrag = 0.05f;
    private float _gravityScale = 1f;
    private bool _fixedRotation;
    private bool _isBullet;
    private bool _sleepingAllowed = true;
    private bool _simulated = true;
    private bool _limitSpeed = true;
    private float _maxSpeed;

    [NonCloned] internal PhysicsBody? Body;
    [NonCloned] internal PhysicsSystem? System;

    public BodyKind Kind
    {
        get => _kind;
        set { if (_kind == value) return; _kind = value; Body?.ApplyKind(); }
    }

    /// <summary>Total mass (whatever the size of the colliders); at least a tiny positive amount.</summary>
    public float Mass
    {
        get => _mass;
        set { _mass = float.IsFinite(value) && value > 0f ? Math.Max(value, 1e-6f) : _mass; Body?.UpdateMass(); }
    }

    /// <summary>Linear damping per second (0 = none).</summary>
    public float LinearDrag
    {
        get => _linearDrag;
        set { _linearDrag = Clean(value); Body?.ApplyKind(); }
    }

    public float AngularDrag
    {
        get => _angularDrag;
        set { _angularDrag = Clean(value); Body?.ApplyKind(); }
    }

    /// <summary>Multiplies the space's gravity for this body (0 = floats, negative = falls up).</summary>
    public float GravityScale
    {
        get => _gravityScale;
        set { _gravityScale = float.IsFinite(value) ? value : 1f; Body?.ApplyKind(); }
    }

    public bool FixedRotation
    {
        get => _fixedRotation;
        set { _fixedRotation = value; Body?.ApplyKind(); }
    }

    /// <summary>Continuous collision against everything (costly; for the few bodies that move very fast).</summary>
    public bool IsBullet
    {
        get => _isBullet;
        set { _isBullet = value; Body?.ApplyKind(); }
    }

    public bool SleepingAllowed
    {
        get => _sleepingAllowed;
        set { _sleepingAllowed = value; Body?.ApplyKind(); }
    }

    /// <summary>When false the body keeps its place in its space but neither moves nor touches anything.</summary>
    public bool Simulated
    {
        get => _simulated;
        set { if (_simulated == value) return; _simulated = value; Body?.ApplyKind(); }
    }

    /// <summary>
    /// Keeps a non-bullet body from moving further in one step than its smallest collider is thick,
    /// so it cannot pass through a wall (see <see cref="PhysicsSystem.SpeedLimitFactor"/>).
    /// </summary>
    public bool LimitSpeed
    {
        get => _limitSpeed;
        set { _limitSpeed = value; Body?.SettingsChanged(); }
    }

    /// <summary>An explicit speed limit in the space's units per second; 0 derives it from the collider size.</summary>
    public float MaxSpeed
    {
        get => _maxSpeed;
        set { _maxSpeed = float.IsFinite(value) && value > 0f ? value : 0f; Body?.SettingsChanged(); }
    }

    /// <summary>The space this body simulates in; null outside every space (or in the outside-spaces simulation).</summary>
    public PhysicsSpace? Space => Body?.Space?.Owner;

    /// <summary>True while the body takes part in a simulation.</summary>
    public bool InSimulation => Body?.Space is not null;

    /// <summary>World-space velocity, including the motion of a moving or turning space.</summary>
    public Vector3 Velocity
    {
        get => Body?.WorldVelocity() ?? Vector3.Zero;
        set
        {
            if (Body is { } b) b.SetWorldVelocity(value);
        }
    }

    /// <summary>Spin about the space's z axis in degrees per second, relative to the space.</summary>
    public float AngularVelocity
    {
        get => Body is { } b ? b.AngularVelocity * MathUtil.Rad2Deg : 0f;
        set
        {
            if (Body is { } b && float.IsFinite(value) && b.Body.BodyType != nkast.Aether.Physics2D.Dynamics.BodyType.Static)
                b.AngularVelocity = value * MathUtil.Deg2Rad;
        }
    }

    /// <summary>World position; setting it moves the object at once (a teleport).</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set
        {
            if (!PlanarMath.IsFinite(value)) return;
            Transform.Position = value;
        }
    }

    public bool IsSleeping => Body is { Simulating: true } b && !b.Awake;

    public void Sleep()
    {
        if (Body is { Simulating: true } b && b.Body.BodyType != nkast.Aether.Physics2D.Dynamics.BodyType.Static) b.Awake = false;
    }

    public void WakeUp() => Body?.WakeUp();

    /// <summary>
    /// For an object kept for reuse: the next time this body joins a simulation it joins as one
    /// made at that moment does (the next place in the order of bodies, the small spawn offset, no
    /// velocity carried over), so a reused object replays as a new one. Only while the body is out
    /// of every simulation (switched off); otherwise it does nothing.
    /// </summary>
    public void ResetForReuse()
    {
        if (Body is not { Space: null } pb) return;
        pb.EverPlaced = false;
        pb.PendingWorldVelocity = null;
    }

    /// <summary>Pushes the body with a world-space force, impulse, acceleration or velocity change. No effect outside a simulation.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (Body is not { Space: { } space } pb || !PlanarMath.IsFinite(force)) return;
        var body = pb.Body;
        if (body.BodyType != nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic) return;
        var l = Vector3.TransformNormal(force, space.InverseOf(space.FrameNow)) * space.Scale;
        var local = new AVector2(l.X, l.Y);
        switch (mode)
        {
            case ForceMode.Force: pb.ApplyForce(local); break;
            case ForceMode.Acceleration: pb.ApplyForce(local * pb.Mass); break;
            case ForceMode.Impulse: pb.ApplyImpulse(local); break;
            case ForceMode.VelocityChange: pb.LinearVelocity += local; pb.Awake = true; break;
        }
    }

    /// <summary>Turns the body about the space's z axis (torque, angular impulse, angular acceleration in degrees/s², or a change of degrees/s).</summary>
    public void AddTorque(float torque, ForceMode mode = ForceMode.Force)
    {
        if (Body is not { Space: { } space } pb || !float.IsFinite(torque)) return;
        var body = pb.Body;
        if (body.BodyType != nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic || body.FixedRotation) return;
        float centralInertia = pb.CentralInertia;
        // Inertia in simulation units grows with the square of the scale.
        float k2 = space.Scale * space.Scale;
        switch (mode)
        {
            case ForceMode.Force: pb.ApplyTorque(torque * k2); break;
            case ForceMode.Impulse: pb.ApplyAngularImpulse(torque * k2); break;
            case ForceMode.Acceleration: pb.ApplyTorque(torque * MathUtil.Deg2Rad * centralInertia); break;
            case ForceMode.VelocityChange: pb.AngularVelocity += torque * MathUtil.Deg2Rad; pb.Awake = true; break;
        }
    }

    /// <summary>
    /// A kinematic body travels to this world position during the next step (pushing what is in the
    /// way); other kinds are placed there at once.
    /// </summary>
    public void MovePosition(Vector3 worldPosition)
    {
        if (!PlanarMath.IsFinite(worldPosition)) return;
        if (_kind != BodyKind.Kinematic || Body is not { Space: { } space } pb)
        {
            Position = worldPosition;
            return;
        }
        var l = Vector3.Transform(worldPosition, space.InverseOf(space.FrameNow)) * space.Scale;
        pb.MoveTarget = new System.Numerics.Vector2(l.X, l.Y);
        pb.HasMoveTarget = true;
    }

    /// <summary>A kinematic body turns to this angle (degrees about the space's z) during the next step.</summary>
    public void MoveRotation(float degrees)
    {
        if (!float.IsFinite(degrees) || Body is not { Space: not null } pb) return;
        if (_kind == BodyKind.Kinematic)
        {
            pb.MoveAngle = degrees * MathUtil.Deg2Rad;
            pb.HasMoveAngle = true;
            return;
        }
        var e = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new Vector3(e.X, e.Y, degrees);
    }

    protected override void OnEnable() => PhysicsSystem.For(World.CurrentOrNull)?.RigidbodyEnabled(this);

    protected override void OnDisable() => System?.RigidbodyDisabled(this);

    protected override void OnDestroy() => System?.RigidbodyDestroyed(this);

    protected internal override void OnTransformParentChanged()
    {
        if (IsActiveAndEnabled) System?.Place(Body);
    }

    private static float Clean(float v) => float.IsFinite(v) ? Math.Max(0f, v) : 0f;
}
