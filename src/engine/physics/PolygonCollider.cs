using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Engine.Physics;

/// <summary>
/// A filled outline in the object's local x/y plane. Concave outlines and outlines with many
/// corners are split into convex pieces. Call <see cref="Refresh"/> after editing <see cref="Points"/> in place.
/// </summary>
public sealed class PolygonCollider : Collider
{
    private List<Vector2> _points = new();

    /// <summary>The outline, in order (either winding).</summary>
    public List<Vector2> Points
    {
        get => _points;
        set { _points = value ?? new List<Vector2>(); GeometryChanged(); }
    }

    /// <summary>Applies edits made to <see cref="Points"/> in place.</summary>
    public void Refresh() => GeometryChanged();

    internal override void BuildShapes(in Matrix3x2 toBody, float minSize, float density, List<Shape> into)
    {
        if (_points.Count == 0) return;
        var pts = new Vector2[_points.Count];
        for (int i = 0; i < pts.Length; i++) pts[i] = Vector2.Transform(_points[i] + Offset, toBody);
        ShapeFactory.Polygon(pts, density, minSize, into, GameObject.Name);
    }
}
