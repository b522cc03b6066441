using System.Numerics;
using Engine.Core;
using nkast.Aether.Physics2D.Collision.Shapes;
using Fixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using AetherCategory = nkast.Aether.Physics2D.Dynamics.Category;

namespace Engine.Physics;

/// <summary>
/// A planar collision shape on a scene object, in the object's local x/y plane (scaled with the
/// object). It moves with the nearest <see cref="Rigidbody"/> on its object or an ancestor inside
/// the same space; without one it is static, placed where its object is.
/// A trigger reports overlaps (enter, stay, exit) and blocks nothing.
/// </summary>
public abstract class Collider : Behaviour
{
    [ProcessWide("hands out ids unique in the process (atomically), so two worlds never share one")]
    private static int _lastId;

    private Vector2 _offset;
    private bool _isTrigger;
    private float _friction = 0.4f;
    private float _restitution;
    private int _category = 1;
    private int _collidesWith = -1;

    [NonCloned] internal readonly int Id = Interlocked.Increment(ref _lastId);
    [NonCloned] internal readonly List<Fixture> Fixtures = new();
    [NonCloned] internal PhysicsBody? Attached;
    [NonCloned] internal PhysicsBody? OwnStatic;
    [NonCloned] internal PhysicsSystem? System;
    [NonCloned] internal Matrix3x2 ShapeMatrix;
    [NonCloned] internal bool ReportsCollisions;
    [NonCloned] internal int ComponentsSeen = -1;
    [NonCloned] internal int SyncedVersion = int.MinValue;

    /// <summary>Centre of the shape in the object's local x/y plane.</summary>
    public Vector2 Offset
    {
        get => _offset;
        set { if (_offset == value) return; _offset = value; GeometryChanged(); }
    }

    /// <summary>A trigger reports overlaps and does not collide.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger == value) return; _isTrigger = value; GeometryChanged(); }
    }

    /// <summary>Friction coefficient (contacts mix the two as the square root of the product).</summary>
    public float Friction
    {
        get => _friction;
        set
        {
            _friction = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
            foreach (var f in Fixtures) f.Friction = _friction;
            Attached?.SettingsChanged();
        }
    }

    /// <summary>Bounciness, 0 (none) to 1 (elastic); contacts take the larger of the two.</summary>
    public float Restitution
    {
        get => _restitution;
        set
        {
            _restitution = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
            foreach (var f in Fixtures) f.Restitution = _restitution;
            Attached?.SettingsChanged();
        }
    }

    /// <summary>Collision categories this shape belongs to (bit mask, bits 0..30).</summary>
    public int Category
    {
        get => _category;
        set { _category = value; ApplyFilter(); }
    }

    /// <summary>Categories this shape collides with and reports (bit mask; -1 for all).</summary>
    public int CollidesWith
    {
        get => _collidesWith;
        set { _collidesWith = value; ApplyFilter(); }
    }

    /// <summary>The body this shape moves with, or null for a static shape.</summary>
    public Rigidbody? AttachedRigidbody => Attached?.Rigidbody;

    /// <summary>The space this shape simulates in, or null when outside every space.</summary>
    public PhysicsSpace? Space => Attached?.Space?.Owner;

    /// <summary>True while the shape takes part in a simulation.</summary>
    public bool IsSimulating => Attached?.Space is not null && Fixtures.Count > 0 && (Attached.Crowd is not null || Attached.Body.Enabled);

    /// <summary>
    /// Appends the shapes in body coordinates: <paramref name="toBody"/> takes the object's local
    /// x/y into the body frame (scale included). Every size is at least <paramref name="minSize"/>.
    /// </summary>
    internal abstract void BuildShapes(in Matrix3x2 toBody, float minSize, float density, List<Shape> into);

    protected sealed override void OnEnable() => PhysicsSystem.For(World.CurrentOrNull)?.ColliderEnabled(this);

    protected sealed override void OnDisable() => System?.ColliderDisabled(this);

    protected sealed override void OnDestroy() => System?.ColliderDisabled(this);

    protected internal sealed override void OnTransformParentChanged()
    {
        if (IsActiveAndEnabled) System?.ColliderMoved(this);
    }

    /// <summary>Rebuilds the shapes after a change of size or kind.</summary>
    protected void GeometryChanged()
    {
        if (Attached is { } body) body.RebuildCollider(this);
    }

    private void ApplyFilter()
    {
        foreach (var f in Fixtures) ApplyFilter(f);
        Attached?.SettingsChanged();
    }

    internal void ApplyFilter(Fixture f)
    {
        // Refiltering touches the body's contacts, so only once the fixture is attached.
        if (f.Body is null) return;
        f.CollisionCategories = (AetherCategory)(_category & int.MaxValue);
        f.CollidesWith = _collidesWith == -1 ? AetherCategory.All : (AetherCategory)(_collidesWith & int.MaxValue);
    }

    /// <summary>Length of the images of the local x and y axes.</summary>
    internal static Vector2 AxisScale(in Matrix3x2 m) =>
        new(MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12), MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22));

    internal static float SafeSize(float v) => float.IsFinite(v) ? Math.Abs(v) : 0f;
}
