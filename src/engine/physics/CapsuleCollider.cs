using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Engine.Physics;

/// <summary>A stadium shape: two half-discs joined by a rectangle, long along <see cref="Direction"/>.</summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleDirection _direction = CapsuleDirection.Vertical;

    public float Radius
    {
        get => _radius;
        set { float r = SafeSize(value); if (r == _radius) return; _radius = r; GeometryChanged(); }
    }

    /// <summary>Full length, caps included; at most twice the radius gives a disc.</summary>
    public float Height
    {
        get => _height;
        set { float h = SafeSize(value); if (h == _height) return; _height = h; GeometryChanged(); }
    }

    public CapsuleDirection Direction
    {
        get => _direction;
        set { if (value == _direction) return; _direction = value; GeometryChanged(); }
    }

    internal override void BuildShapes(in Matrix3x2 toBody, float minSize, float density, List<Shape> into)
    {
        var s = AxisScale(toBody);
        float r = Math.Max(_radius * Math.Max(s.X, s.Y), minSize);
        var axis = _direction == CapsuleDirection.Vertical ? Vector2.UnitY : Vector2.UnitX;
        float half = Math.Max(0f, _height * 0.5f - _radius);
        var a = Vector2.Transform(Offset + axis * half, toBody);
        var b = Vector2.Transform(Offset - axis * half, toBody);
        var along = (a - b) * 0.5f;
        if (along.Length() < minSize * 0.5f)
        {
            into.Add(ShapeFactory.Circle((a + b) * 0.5f, r, density, minSize));
            return;
        }
        var across = Vector2.Normalize(new Vector2(-along.Y, along.X)) * r;
        into.Add(ShapeFactory.Parallelogram((a + b) * 0.5f, along, across, density, minSize));
        into.Add(ShapeFactory.Circle(a, r, density, minSize));
        into.Add(ShapeFactory.Circle(b, r, density, minSize));
    }
}
