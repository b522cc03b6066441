using Engine.Raylib;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Visual;

/// <summary>The baseline: balls drawn one by one with Raylib's immediate-mode sphere, instead of instancing.</summary>
internal static class NaiveSpheres
{
    public static void Install(RaylibRenderer renderer, CheckScene scene)
    {
        foreach (var b in scene.Balls) b.Enabled = false;
        renderer.AfterDraw += () =>
        {
            var t = scene.Camera.Transform;
            var cam = new Camera3D(t.Position, t.Position + t.Forward, t.Up, scene.Camera.FieldOfView, CameraProjection.Perspective);
            RL.BeginMode3D(cam);
            foreach (var b in scene.Balls)
            {
                var (r, g, bl, a) = b.SharedMaterial.Color.ToBytes();
                RL.DrawSphereEx(b.Transform.Position, b.Radius * b.Transform.LossyScale.X, 8, 12, new Raylib_cs.Color(r, g, bl, a));
            }
            RL.EndMode3D();
        };
    }
}
