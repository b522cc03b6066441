using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// A camera looking down its forward axis (+Z of its transform, Y up). Screen points are in
/// game-area pixels with the origin at the bottom left, as pointer events report them.
/// </summary>
public sealed class Camera : Behaviour
{
    public float FieldOfView = 60f;
    public float NearClip = 0.1f;
    public float FarClip = 1000f;
    public bool Orthographic;
    public float OrthographicSize = 5f;
    public Color BackgroundColor = new(0.12f, 0.14f, 0.2f, 1f);
    public bool ClearColor = true;
    public int Depth;

    /// <summary>The camera drawing the scene (the highest depth among active cameras).</summary>
    public static Camera? Main
    {
        get
        {
            Camera? best = null;
            var world = World.CurrentOrNull;
            if (world is null) return null;
            // Among equal depths the first in the hierarchy wins.
            foreach (var cam in world.Registry<Camera>().Items)
                if (cam.IsActiveAndEnabled && (best is null || cam.Depth > best.Depth
                    || cam.Depth == best.Depth && HierarchyOrder.Compare(cam.Transform, best.Transform) < 0)) best = cam;
            return best;
        }
    }

    internal override void EnabledChanged(bool enabled) => KeepListed(this, enabled);

    public float Aspect => Screen.Width / (float)Math.Max(1, Screen.Height);

    /// <summary>
    /// World to view. The camera looks along +Z of its transform with +X to the right of the
    /// picture and +Y up (the left-handed view games are authored in), so the right-handed
    /// look-at is mirrored on X.
    /// </summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var pos = Transform.Position;
            var fwd = Transform.Forward;
            var up = Transform.Up;
            return Matrix4x4.CreateLookAt(pos, pos + fwd, up) * ViewMirror;
        }
    }

    /// <summary>The mirror that turns the right-handed look-at into this camera's view.</summary>
    public static readonly Matrix4x4 ViewMirror = Matrix4x4.CreateScale(-1f, 1f, 1f);

    public Matrix4x4 ProjectionMatrix => Orthographic
        ? Matrix4x4.CreateOrthographic(OrthographicSize * 2 * Aspect, OrthographicSize * 2, NearClip, FarClip)
        : Matrix4x4.CreatePerspectiveFieldOfView(FieldOfView * MathUtil.Deg2Rad, Aspect, NearClip, FarClip);

    /// <summary>World point to screen pixels (x right, y up, z = distance along forward).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), ViewMatrix * ProjectionMatrix);
        if (Math.Abs(clip.W) < 1e-6f) return new Vector3(float.NaN, float.NaN, 0);
        var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
        float depth = Vector3.Dot(world - Transform.Position, Transform.Forward);
        return new Vector3((ndc.X + 1) * 0.5f * Screen.Width, (ndc.Y + 1) * 0.5f * Screen.Height, depth);
    }

    public Ray ScreenPointToRay(Vector2 screen)
    {
        float nx = screen.X / Screen.Width * 2 - 1;
        float ny = screen.Y / Screen.Height * 2 - 1;
        Matrix4x4.Invert(ViewMatrix * ProjectionMatrix, out var inv);
        var near = Vector4.Transform(new Vector4(nx, ny, 0, 1), inv);
        var far = Vector4.Transform(new Vector4(nx, ny, 1, 1), inv);
        var a = new Vector3(near.X, near.Y, near.Z) / near.W;
        var b = new Vector3(far.X, far.Y, far.Z) / far.W;
        return new Ray(a, Vector3.Normalize(b - a));
    }

    /// <summary>Screen pixels plus a distance along the view axis back to a world point.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var ray = ScreenPointToRay(new Vector2(screen.X, screen.Y));
        float cos = Vector3.Dot(ray.Direction, Transform.Forward);
        return ray.GetPoint(cos > 1e-6f ? screen.Z / cos : screen.Z);
    }
}
