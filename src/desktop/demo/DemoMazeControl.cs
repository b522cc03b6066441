using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;

namespace Tumblewise.Desktop;

/// <summary>Turns the maze by the angle the pointer sweeps around the maze's centre on screen.</summary>
public sealed class DemoMazeControl : Behaviour
{
    private Vector2? _last;

    protected override void Update()
    {
        if (!Input.GetMouseButton(0) || Camera.Main is not { } cam) { _last = null; return; }
        var centre3 = cam.WorldToScreenPoint(Transform.Position);
        var v = Input.MousePosition - new Vector2(centre3.X, centre3.Y);
        if (v.LengthSquared() < 400f) { _last = null; return; } // too close to the centre to tell an angle
        if (_last is { } last)
        {
            float delta = MathF.Atan2(last.X * v.Y - last.Y * v.X, Vector2.Dot(last, v)) * MathUtil.Rad2Deg;
            Transform.LocalEulerAngles += new Vector3(0, 0, delta);
        }
        _last = v;
    }
}
