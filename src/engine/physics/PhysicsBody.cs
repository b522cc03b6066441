using System.Numerics;
using Engine.Core;
using nkast.Aether.Physics2D.Collision.Shapes;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Body = nkast.Aether.Physics2D.Dynamics.Body;
using BodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using Fixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using Vector2 = System.Numerics.Vector2;

namespace Engine.Physics;

/// <summary>
/// One simulated body: a <see cref="Rigidbody"/>'s, or the implicit static body of a collider
/// without one. Keeps the library body, the colliders on it and what was last synchronised with
/// the transform (all relative to the body's space).
/// </summary>
internal sealed class PhysicsBody
{
    private static readonly WorldLocal<List<Shape>> ShapeBuffer = new(() => new List<Shape>());

    public readonly PhysicsSystem System;
    public readonly Transform Transform;
    public readonly Rigidbody? Rigidbody;
    public readonly Collider? StaticOwner;
    public readonly Body Body = new();
    public readonly List<Collider> Colliders = new();

    /// <summary>
    /// Place in the order of bodies: taken when the body first joins a simulation (so a body made
    /// ahead of use takes its place when it is used), again after <see cref="Engine.Physics.Rigidbody.ResetForReuse"/>.
    /// </summary>
    public int Serial;

    public SpaceSim? Space;
    public int IndexInSpace = -1;

    /// <summary>The crowd simulating this body in place of the library (a ball), and its slot there.</summary>
    public BallCrowd? Crowd;
    public int CrowdIndex = -1;
    public bool Homeless;
    public bool EverPlaced;

    // Pose relative to the space as last read from or written to the transform
    // (RelPosition x and y in simulation units, z in the space's units).
    public int SyncedVersion = int.MinValue;
    public Vector3 RelPosition;
    public float RelAngle;
    public Vector2 RelScale = Vector2.One;
    public Quaternion RestRotation = Quaternion.Identity;
    public bool RestIsIdentity = true;
    public float RestAngle;
    public float RestCos = 1f;
    public float RestSin;
    public Vector3 LastLocalPosition;
    public Quaternion LastLocalRotation;
    public Vector3 LastLocalScale;
    public Transform? LastParent;
    public Matrix4x4 LastParentChain;

    public float SpeedLimitLength;
    public bool HasMoveTarget;
    public Vector2 MoveTarget;
    public bool HasMoveAngle;
    public float MoveAngle;
    public bool MovedThisStep;
    public Vector3? PendingWorldVelocity;

    public PhysicsBody(PhysicsSystem system, Transform transform, Rigidbody? rigidbody, Collider? staticOwner)
    {
        System = system;
        Transform = transform;
        Rigidbody = rigidbody;
        StaticOwner = staticOwner;
        Body.Tag = this;
        Body.IgnoreCCD = true;
        ApplyKind();
    }

    public BodyKind Kind => Rigidbody?.Kind ?? BodyKind.Static;

    /// <summary>Rotation of the object (relative to the space) when the body had angle <paramref name="angle"/>; later turns are applied on top.</summary>
    public void SetRest(Quaternion rotation, float angle)
    {
        RestRotation = rotation;
        RestIsIdentity = rotation.IsIdentity;
        RestAngle = angle;
        RestCos = MathF.Cos(angle);
        RestSin = MathF.Sin(angle);
    }

    /// <summary>Simulation units per space unit for this body's shapes.</summary>
    public float Scale => Space?.Scale ?? System.SimulationScale;

    /// <summary>True when the owning component is live, active and enabled.</summary>
    public bool WantsSimulation => Rigidbody is { } rb
        ? rb.IsActiveAndEnabled && !rb.IsDestroyed
        : StaticOwner is { } c && c.Attached == this && c.IsActiveAndEnabled && !c.IsDestroyed;

    public bool InWorld => Body.World is not null;

    /// <summary>In the library's world or in a crowd.</summary>
    public bool Simulating => InWorld || Crowd is not null;

    // ---- state, from the crowd or the library body ------------------------------------------------

    public AVector2 LinearVelocity
    {
        get => Crowd is { } c ? c.Velocity(CrowdIndex) : Body.LinearVelocity;
        set { if (Crowd is { } c) c.SetVelocity(CrowdIndex, value); else Body.LinearVelocity = value; }
    }

    public float AngularVelocity
    {
        get => Crowd is { } c ? c.Spin(CrowdIndex) : Body.AngularVelocity;
        set { if (Crowd is { } c) c.SetSpin(CrowdIndex, value); else Body.AngularVelocity = value; }
    }

    /// <summary>Position in simulation units.</summary>
    public AVector2 SimPosition => Crowd is { } c ? c.Position(CrowdIndex) : Body.Position;

    public float SimAngle => Crowd is { } c ? c.Angle(CrowdIndex) : Body.Rotation;

    public bool Awake
    {
        get => Crowd is { } c ? c.IsAwake(CrowdIndex) : Body.Awake;
        set { if (Crowd is { } c) c.SetAwake(CrowdIndex, value); else Body.Awake = value; }
    }

    public float Mass => Crowd is { } c ? c.Mass(CrowdIndex) : Body.Mass;

    /// <summary>Rotational inertia about the centre of mass.</summary>
    public float CentralInertia
    {
        get
        {
            if (Crowd is { } crowd) return crowd.Inertia(CrowdIndex);
            var c = Body.LocalCenter;
            return Body.Inertia - Body.Mass * (c.X * c.X + c.Y * c.Y);
        }
    }

    public void ApplyForce(AVector2 force)
    {
        if (Crowd is { } c) c.ApplyForce(CrowdIndex, force); else Body.ApplyForce(force, Body.WorldCenter);
    }

    public void ApplyImpulse(AVector2 impulse)
    {
        if (Crowd is { } c) c.ApplyImpulse(CrowdIndex, impulse); else Body.ApplyLinearImpulse(impulse);
    }

    public void ApplyTorque(float torque)
    {
        if (Crowd is { } c) c.ApplyTorque(CrowdIndex, torque); else Body.ApplyTorque(torque);
    }

    public void ApplyAngularImpulse(float impulse)
    {
        if (Crowd is { } c) c.ApplyAngularImpulse(CrowdIndex, impulse); else Body.ApplyAngularImpulse(impulse);
    }

    /// <summary>The crowd takes in changed settings of its ball.</summary>
    public void SettingsChanged()
    {
        if (Crowd is { } c) c.Refresh(this);
    }

    // ---- kind, mass and flags -------------------------------------------------------------------

    public void ApplyKind()
    {
        var type = Kind switch { BodyKind.Dynamic => BodyType.Dynamic, BodyKind.Kinematic => BodyType.Kinematic, _ => BodyType.Static };
        // The library cannot switch a body to static while it is outside a world; Add does it.
        if (Body.BodyType != type && (type != BodyType.Static || InWorld)) Body.BodyType = type;
        Body.IgnoreCCD = type != BodyType.Dynamic;
        if (Rigidbody is { } rb)
        {
            Body.IsBullet = rb.IsBullet && type == BodyType.Dynamic;
            Body.FixedRotation = rb.FixedRotation;
            Body.LinearDamping = rb.LinearDrag;
            Body.AngularDamping = rb.AngularDrag;
            Body.IgnoreGravity = rb.GravityScale != 1f;
            Body.Enabled = rb.Simulated;
            ApplySleepPolicy();
        }
        UpdateMass();
    }

    public void ApplySleepPolicy()
    {
        bool allowed = (Rigidbody?.SleepingAllowed ?? true) && (Space?.Owner?.AllowSleep ?? true);
        if (Body.SleepingAllowed != allowed) Body.SleepingAllowed = allowed;
        SettingsChanged();
    }

    public void UpdateMass()
    {
        SpeedLimitLength = 0f;
        foreach (var c in Colliders)
        {
            if (c.IsTrigger) continue;
            foreach (var f in c.Fixtures)
            {
                float size = CharacteristicSize(f.Shape);
                if (size > 0f && (SpeedLimitLength == 0f || size < SpeedLimitLength)) SpeedLimitLength = size;
            }
        }
        if (Body.BodyType == BodyType.Dynamic)
        {
            Body.ResetMassData();
            float target = Rigidbody?.Mass ?? 1f;
            float m0 = Body.Mass, i0 = Body.Inertia;
            if (m0 > 0f && target > 0f)
            {
                Body.Mass = target;
                if (i0 > 0f && !Body.FixedRotation) Body.Inertia = i0 * target / m0;
            }
        }
        // A change of shape or kind may move the body between the crowd and the library.
        Space?.Reconsider(this);
    }

    private static float CharacteristicSize(Shape shape)
    {
        switch (shape)
        {
            case CircleShape circle:
                return circle.Radius;
            case PolygonShape poly:
                {
                    var c = poly.MassData.Centroid;
                    float min = float.MaxValue;
                    for (int i = 0; i < poly.Vertices.Count; i++)
                    {
                        var n = poly.Normals[i];
                        var v = poly.Vertices[i];
                        float d = n.X * (v.X - c.X) + n.Y * (v.Y - c.Y);
                        if (d < min) min = d;
                    }
                    return min == float.MaxValue ? 0f : Math.Max(min, 0f);
                }
            default:
                return 0f;
        }
    }

    // ---- colliders ------------------------------------------------------------------------------

    public void AddCollider(Collider c)
    {
        if (c.Attached == this) return;
        c.Attached?.RemoveCollider(c);
        c.Attached = this;
        Colliders.Add(c);
        c.ComponentsSeen = -1;
        BuildFixtures(c);
        UpdateMass();
    }

    public void RemoveCollider(Collider c)
    {
        if (c.Attached != this) return;
        DropFixtures(c);
        Colliders.Remove(c);
        c.Attached = null;
        UpdateMass();
    }

    /// <summary>Rebuilds one collider's fixtures (its size or kind changed).</summary>
    public void RebuildCollider(Collider c)
    {
        if (c.Attached != this) return;
        DropFixtures(c);
        BuildFixtures(c);
        UpdateMass();
        WakeUp();
    }

    /// <summary>Brings every collider in line with the current scale, changing shapes in place where possible so contacts persist.</summary>
    public void RefreshShapes()
    {
        bool changed = false;
        foreach (var c in Colliders) changed |= RefreshShape(c);
        if (!changed) return;
        UpdateMass();
        if (InWorld && Crowd is null)
        {
            // Re-synchronise the broad-phase boxes with the new sizes.
            var p = Body.Position;
            Body.SetTransformIgnoreContacts(ref p, Body.Rotation);
        }
        WakeUp();
    }

    private bool RefreshShape(Collider c)
    {
        var m = ToBody(c);
        if (m == c.ShapeMatrix && c.Fixtures.Count > 0) return false;
        if (c is CircleCollider circleCollider && c.Fixtures.Count == 1 && c.Fixtures[0].Shape is CircleShape disc)
        {
            // A circle changes in place without a new shape to copy from (a ball grows in over many frames).
            circleCollider.CircleParts(m, System.MinimumColliderSize * Scale, out float radius, out var position);
            disc.Radius = radius;
            disc.Position = position;
            c.ShapeMatrix = m;
            return true;
        }
        var shapes = ShapeBuffer.Value;
        shapes.Clear();
        c.BuildShapes(m, System.MinimumColliderSize * Scale, c.IsTrigger ? 0f : 1f, shapes);
        bool inPlace = shapes.Count == c.Fixtures.Count;
        for (int i = 0; inPlace && i < shapes.Count; i++) inPlace = shapes[i].ShapeType == c.Fixtures[i].Shape.ShapeType && shapes[i] is CircleShape or PolygonShape;
        if (inPlace)
        {
            for (int i = 0; i < shapes.Count; i++)
            {
                switch (c.Fixtures[i].Shape)
                {
                    case CircleShape circle:
                        var src = (CircleShape)shapes[i];
                        circle.Radius = src.Radius;
                        circle.Position = src.Position;
                        break;
                    case PolygonShape poly:
                        poly.Vertices = ((PolygonShape)shapes[i]).Vertices;
                        break;
                }
            }
            c.ShapeMatrix = m;
        }
        else
        {
            DropFixtures(c);
            CreateFixtures(c, m, shapes);
        }
        shapes.Clear();
        return true;
    }

    private void BuildFixtures(Collider c)
    {
        var m = ToBody(c);
        var shapes = ShapeBuffer.Value;
        shapes.Clear();
        c.BuildShapes(m, System.MinimumColliderSize * Scale, c.IsTrigger ? 0f : 1f, shapes);
        CreateFixtures(c, m, shapes);
        shapes.Clear();
    }

    private void CreateFixtures(Collider c, Matrix3x2 m, List<Shape> shapes)
    {
        foreach (var s in shapes)
        {
            var f = new Fixture(s) { IsSensor = c.IsTrigger, Friction = c.Friction, Restitution = c.Restitution, Tag = c };
            Body.Add(f);
            c.ApplyFilter(f);
            c.Fixtures.Add(f);
        }
        c.ShapeMatrix = m;
        c.SyncedVersion = c.Transform.Version;
    }

    private void DropFixtures(Collider c)
    {
        if (c.Fixtures.Count == 0) return;
        WakeTouching();
        // The library removes fixtures only from bodies in a world; a body outside one borrows a spare world.
        bool borrowed = !InWorld;
        if (borrowed) System.Limbo.Add(Body);
        foreach (var f in c.Fixtures) if (f.Body == Body) Body.Remove(f);
        if (borrowed) System.Limbo.Remove(Body);
        c.Fixtures.Clear();
    }

    /// <summary>Lets go of a collider whose body is being thrown away (its fixtures go with the body).</summary>
    public void ForgetCollider(Collider c)
    {
        if (c.Attached != this) return;
        c.Fixtures.Clear();
        Colliders.Remove(c);
        c.Attached = null;
    }

    /// <summary>Collider object's local x/y into the body frame (unscaled, rotated with the body).</summary>
    private Matrix3x2 ToBody(Collider c)
    {
        var scale = Matrix3x2.CreateScale(RelScale * Scale);
        if (c.Transform == Transform) return scale;
        var m = PlanarMath.ChainTo(c.Transform, Transform);
        return new Matrix3x2(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42) * scale;
    }

    // ---- sleep ----------------------------------------------------------------------------------

    public void WakeUp()
    {
        if (Crowd is { } crowd)
        {
            crowd.SetAwake(CrowdIndex, true);
            return;
        }
        if (!InWorld) return;
        if (Body.BodyType != BodyType.Static) Body.Awake = true;
        WakeTouching();
    }

    /// <summary>Wakes the bodies resting on this one (it is moving, resizing or leaving).</summary>
    public void WakeTouching()
    {
        // Balls rest on what moves or leaves; the crowd wakes as one.
        if (Crowd is null && Space is { } s) s.Crowd.WakeAll();
        if (!InWorld) return;
        for (var ce = Body.ContactList; ce is not null; ce = ce.Next)
            if (ce.Other is { } other && other.BodyType != BodyType.Static && !other.Awake) other.Awake = true;
    }

    // ---- velocity in world terms ----------------------------------------------------------------

    public Vector3 WorldVelocity()
    {
        if (Space is not { } s) return PendingWorldVelocity ?? Vector3.Zero;
        float k = s.Scale;
        var v = LinearVelocity;
        var frame = s.FrameNow;
        var p = SimPosition;
        return Vector3.TransformNormal(new Vector3(v.X / k, v.Y / k, 0), frame) + s.FrameVelocity(new Vector3(p.X / k, p.Y / k, RelPosition.Z), frame);
    }

    public void SetWorldVelocity(Vector3 world)
    {
        if (!PlanarMath.IsFinite(world)) return;
        if (Space is not { } s) { PendingWorldVelocity = world; return; }
        if (Body.BodyType == BodyType.Static) return;
        float k = s.Scale;
        var frame = s.FrameNow;
        var p = SimPosition;
        var rel = world - s.FrameVelocity(new Vector3(p.X / k, p.Y / k, RelPosition.Z), frame);
        var local = Vector3.TransformNormal(rel, s.InverseOf(frame));
        LinearVelocity = new AVector2(local.X * k, local.Y * k);
    }
}
