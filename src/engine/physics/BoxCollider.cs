using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Engine.Physics;

/// <summary>A rectangle in the object's local x/y plane (a wall, a floor, a gate volume).</summary>
public sealed class BoxCollider : Collider
{
    private Vector2 _size = Vector2.One;

    /// <summary>Full width and height before scaling.</summary>
    public Vector2 Size
    {
        get => _size;
        set
        {
            var s = new Vector2(SafeSize(value.X), SafeSize(value.Y));
            if (s == _size) return;
            _size = s;
            GeometryChanged();
        }
    }

    internal override void BuildShapes(in Matrix3x2 toBody, float minSize, float density, List<Shape> into)
    {
        var center = Vector2.Transform(Offset, toBody);
        var u = Vector2.TransformNormal(new Vector2(_size.X * 0.5f, 0), toBody);
        var v = Vector2.TransformNormal(new Vector2(0, _size.Y * 0.5f), toBody);
        into.Add(ShapeFactory.Parallelogram(center, u, v, density, minSize));
    }
}
