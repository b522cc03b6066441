using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Engine.Physics;

/// <summary>A disc in the object's local x/y plane; its radius follows the larger of the x and y scales.</summary>
public sealed class CircleCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            float r = SafeSize(value);
            if (r == _radius) return;
            _radius = r;
            GeometryChanged();
        }
    }

    internal override void BuildShapes(in Matrix3x2 toBody, float minSize, float density, List<Shape> into)
    {
        var s = AxisScale(toBody);
        into.Add(ShapeFactory.Circle(Vector2.Transform(Offset, toBody), _radius * Math.Max(s.X, s.Y), density, minSize));
    }

    /// <summary>The radius and centre <see cref="BuildShapes"/> gives the circle, without making it.</summary>
    internal void CircleParts(in Matrix3x2 toBody, float minSize, out float radius, out nkast.Aether.Physics2D.Common.Vector2 position)
    {
        var s = AxisScale(toBody);
        ShapeFactory.CircleParts(Vector2.Transform(Offset, toBody), _radius * Math.Max(s.X, s.Y), minSize, out radius, out position);
    }
}
