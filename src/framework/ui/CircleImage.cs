using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Common.GameCore;

/// <summary>
/// An image cut to a circle (a disc, or a ring of <see cref="thickness"/>), of which
/// <see cref="fillPercent"/> is drawn counter-clockwise from angle 0. The circle's geometry is
/// available from <see cref="GetTriangles"/>; on screen the renderer's round clip and radial fill
/// give the same shape (a ring takes its hole from its sprite). With <see cref="clip"/> off it is
/// a normal image.
/// </summary>
public class CircleImage : Image
{
    public float fillPercent = 1f;

    /// <summary>True draws a disc, false a ring.</summary>
    public bool fill = true;

    /// <summary>Width of the ring in canvas units.</summary>
    public float thickness = 5f;

    public int segements = 40;
    public bool clip = true;

    [NonCloned] private bool _applied;

    /// <summary>Sectors drawn: floor(<see cref="fillPercent"/> × <see cref="segements"/>).</summary>
    public int DrawnSegments => segements <= 0 ? 0 : Math.Clamp((int)MathF.Floor(Math.Clamp(fillPercent, 0f, 1f) * segements + 1e-4f), 0, segements);

    public float OuterRadius => GameObject.RectTransform is { } rt ? rt.Size.X * rt.Pivot.X : 0f;

    public float InnerRadius => fill ? 0f : Math.Max(0f, OuterRadius - thickness);

    protected override void OnEnable() => Apply();

    protected override void LateUpdate() => Apply();

    /// <summary>Brings the image's fill and clip settings in line with the circle's.</summary>
    public void Apply()
    {
        if (clip)
        {
            Type = ImageType.Filled;
            FillMethod = FillMethod.Radial360;
            FillOrigin = 1; // angle 0 points right
            FillClockwise = false;
            FillAmount = segements <= 0 ? 0f : DrawnSegments / (float)segements;
            RoundRadius = 0.5f;
            _applied = true;
        }
        else if (_applied)
        {
            Type = ImageType.Simple;
            FillAmount = 1f;
            RoundRadius = 0f;
            _applied = false;
        }
    }

    /// <summary>
    /// Triangles of the circle in local coordinates (three entries per triangle) with texture
    /// coordinates in the sprite's outer rectangle: a fan from the centre for a disc, two
    /// triangles per sector for a ring.
    /// </summary>
    public void GetTriangles(List<Vector2> positions, List<Vector2> uvs)
    {
        positions.Clear();
        uvs.Clear();
        if (GameObject.RectTransform is not { } rt || segements <= 0) return;
        var rect = rt.LocalRect;
        var centre = rect.Center;
        float outer = OuterRadius, inner = InnerRadius;
        var uvRect = Sprite?.OuterUV ?? new Vector4(0, 0, 1, 1);
        Vector2 Uv(Vector2 p)
        {
            float u = rect.Width <= 0 ? 0 : (p.X - rect.X) / rect.Width;
            float v = rect.Height <= 0 ? 0 : (p.Y - rect.Y) / rect.Height;
            return new Vector2(uvRect.X + u * (uvRect.Z - uvRect.X), uvRect.Y + v * (uvRect.W - uvRect.Y));
        }
        float step = MathF.Tau / segements;
        for (int i = 0; i < DrawnSegments; i++)
        {
            var d0 = new Vector2(MathF.Cos(i * step), MathF.Sin(i * step));
            var d1 = new Vector2(MathF.Cos((i + 1) * step), MathF.Sin((i + 1) * step));
            var o0 = centre + d0 * outer;
            var o1 = centre + d1 * outer;
            if (fill)
            {
                Add(centre); Add(o0); Add(o1);
                continue;
            }
            var i0 = centre + d0 * inner;
            var i1 = centre + d1 * inner;
            Add(i0); Add(o0); Add(o1);
            Add(i0); Add(o1); Add(i1);
        }

        void Add(Vector2 p)
        {
            positions.Add(p);
            uvs.Add(Uv(p));
        }
    }

    public override bool IsRaycastLocationValid(Vector2 localPoint)
    {
        if (!clip || GameObject.RectTransform is not { } rt) return true;
        float d = Vector2.Distance(localPoint, rt.LocalRect.Center);
        return d <= OuterRadius && d >= InnerRadius;
    }
}
