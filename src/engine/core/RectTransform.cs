using System.Numerics;

namespace Engine.Core;

/// <summary>
/// A UI rectangle: anchors and pivot in the parent's rectangle, position of the pivot relative to
/// the anchors, and size beyond the anchors' span. Units are canvas units (reference 1080 x 1920).
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100f, 100f);

    internal RectTransform(GameObject owner) : base(owner) { }

    public Vector2 AnchorMin { get => _anchorMin; set { _anchorMin = value; Invalidate(); } }
    public Vector2 AnchorMax { get => _anchorMax; set { _anchorMax = value; Invalidate(); } }
    public Vector2 Pivot { get => _pivot; set { _pivot = value; Invalidate(); } }
    public Vector2 SizeDelta { get => _sizeDelta; set { _sizeDelta = value; Invalidate(); } }

    /// <summary>The pivot's offset from the anchor reference point (lives in the local position's X and Y).</summary>
    public Vector2 AnchoredPosition
    {
        get => new(LocalPosition.X, LocalPosition.Y);
        set => LocalPosition = new Vector3(value, LocalPosition.Z);
    }

    public RectTransform? ParentRect => Parent as RectTransform;

    /// <summary>Size of the parent rectangle, or the reference canvas size at the top.</summary>
    public Vector2 ParentSize => ParentRect?.Size ?? (Parent is null ? ReferenceSize : Vector2.Zero);

    /// <summary>The canvas size a rectangle without a parent rectangle stretches to.</summary>
    public static Vector2 ReferenceSize { get => s_referenceSize.Value; set => s_referenceSize.Value = value; }
    private static readonly WorldLocal<Vector2> s_referenceSize = new(() => new Vector2(1080f, 1920f));

    public Vector2 Size
    {
        get
        {
            var p = ParentSize;
            return new Vector2((_anchorMax.X - _anchorMin.X) * p.X + _sizeDelta.X, (_anchorMax.Y - _anchorMin.Y) * p.Y + _sizeDelta.Y);
        }
    }

    /// <summary>Sets the size along one axis, keeping anchors.</summary>
    public void SetSize(float width, float height)
    {
        var p = ParentSize;
        SizeDelta = new Vector2(width - (_anchorMax.X - _anchorMin.X) * p.X, height - (_anchorMax.Y - _anchorMin.Y) * p.Y);
    }

    /// <summary>The rectangle in local coordinates (origin at the pivot), Y up.</summary>
    public Rect LocalRect
    {
        get
        {
            var s = Size;
            return new Rect(-_pivot.X * s.X, -_pivot.Y * s.Y, s.X, s.Y);
        }
    }

    /// <summary>
    /// A new UI object under <paramref name="parent"/>, anchored and pivoted at the parent's centre,
    /// of <paramref name="size"/> at <paramref name="position"/>: how views built in code place a piece.
    /// </summary>
    public static RectTransform CreateCentered(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, rect: true);
        go.Transform.SetParent(parent, worldPositionStays: false);
        var rt = go.RectTransform!;
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    /// <summary>Stretches to fill the parent.</summary>
    public void Stretch()
    {
        _anchorMin = Vector2.Zero; _anchorMax = Vector2.One; _sizeDelta = Vector2.Zero;
        LocalPosition = new Vector3(0, 0, LocalPosition.Z);
    }

    /// <summary>
    /// Local position of this rectangle's pivot in the parent's pivot-centred space. The layout
    /// pass writes the transform from it, so world matrices cover UI and scene alike.
    /// </summary>
    public Vector2 PivotInParent()
    {
        var parent = ParentRect;
        if (parent is null) return AnchoredPosition;
        var ps = parent.Size;
        var pr = parent.LocalRect;
        var anchorRef = new Vector2(
            pr.X + ps.X * MathUtil.Lerp(_anchorMin.X, _anchorMax.X, _pivot.X),
            pr.Y + ps.Y * MathUtil.Lerp(_anchorMin.Y, _anchorMax.Y, _pivot.Y));
        return anchorRef + AnchoredPosition;
    }

    /// <summary>World corners (bottom-left, top-left, top-right, bottom-right), in canvas space.</summary>
    public Vector2[] GetWorldCorners()
    {
        var r = LocalRect;
        var m = CanvasMatrix();
        return new[]
        {
            Vector2.Transform(new Vector2(r.X, r.Y), m),
            Vector2.Transform(new Vector2(r.X, r.Y + r.Height), m),
            Vector2.Transform(new Vector2(r.X + r.Width, r.Y + r.Height), m),
            Vector2.Transform(new Vector2(r.X + r.Width, r.Y), m),
        };
    }

    /// <summary>
    /// Local-to-canvas matrix (2D). Anchors depend on parent sizes, so this walks up the rectangle
    /// chain rather than trusting the 3D transform's local position alone.
    /// </summary>
    public Matrix3x2 CanvasMatrix()
    {
        var s = LocalScale;
        var angle = MathUtil.ToEulerDegrees(LocalRotation).Z * MathUtil.Deg2Rad;
        var local = Matrix3x2.CreateScale(s.X, s.Y) * Matrix3x2.CreateRotation(angle) * Matrix3x2.CreateTranslation(PivotInParent());
        return ParentRect is { } p ? local * p.CanvasMatrix() : local;
    }

    /// <summary>Whether a canvas-space point lies inside this rectangle.</summary>
    public bool Contains(Vector2 canvasPoint)
    {
        if (!Matrix3x2.Invert(CanvasMatrix(), out var inv)) return false;
        var p = Vector2.Transform(canvasPoint, inv);
        return LocalRect.Contains(p);
    }
}
