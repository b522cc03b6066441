using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Engine.Physics;

/// <summary>
/// A chain of line segments (walls) in the object's local x/y plane, open or closed. Segments have
/// no thickness: for walls that fast or crowded balls press on, a <see cref="BoxCollider"/> is sturdier.
/// Call <see cref="Refresh"/> after editing <see cref="Points"/> in place.
/// </summary>
public sealed class EdgeCollider : Collider
{
    private List<Vector2> _points = new();
    private bool _loop;

    public List<Vector2> Points
    {
        get => _points;
        set { _points = value ?? new List<Vector2>(); GeometryChanged(); }
    }

    /// <summary>Joins the last point back to the first.</summary>
    public bool Loop
    {
        get => _loop;
        set { if (_loop == value) return; _loop = value; GeometryChanged(); }
    }

    public void Refresh() => GeometryChanged();

    internal override void BuildShapes(in Matrix3x2 toBody, float minSize, float density, List<Shape> into)
    {
        if (_points.Count < 2) return;
        var pts = new Vector2[_points.Count];
        for (int i = 0; i < pts.Length; i++) pts[i] = Vector2.Transform(_points[i] + Offset, toBody);
        ShapeFactory.Chain(pts, _loop, into);
    }
}
