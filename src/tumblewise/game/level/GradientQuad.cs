using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Tumblewise;

/// <summary>
/// Gives its renderer a quad in the XY plane (facing the camera) shaded from <see cref="top"/> to
/// <see cref="bottom"/>; the material's colour tints the whole, so one skin colour makes a soft backdrop.
/// </summary>
public sealed class GradientQuad : Behaviour
{
    public Vector2 size = new(10f, 10f);
    public Color top = Color.White;
    public Color bottom = new(0.7f, 0.7f, 0.7f);

    protected override void Awake()
    {
        if (GetComponent<MeshRenderer>() is not { } renderer) return;
        float hw = size.X / 2f, hh = size.Y / 2f;
        renderer.Mesh = new Mesh("GradientQuad",
            new[] { new Vector3(-hw, -hh, 0), new Vector3(hw, -hh, 0), new Vector3(hw, hh, 0), new Vector3(-hw, hh, 0) },
            // Both windings, so the quad shows from either side.
            new[] { 0, 1, 2, 0, 2, 3, 0, 2, 1, 0, 3, 2 },
            new[] { -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ },
            new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) },
            new[] { bottom, bottom, top, top });
    }
}
