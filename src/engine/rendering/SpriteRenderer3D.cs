using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Rendering;

/// <summary>
/// A picture on a quad in the 3D world (hints, flashes, effects), unlit and alpha blended. The
/// quad lies in the transform's XY plane facing −Z, or faces the camera when <see cref="Billboard"/>
/// is set. <see cref="Sprite"/> wins over <see cref="Texture"/>; with neither a plain
/// rectangle in <see cref="Color"/> is drawn.
/// </summary>
public sealed class SpriteRenderer3D : Behaviour
{
    public Sprite? Sprite;

    /// <summary>Texture resource path without extension, used when no sprite is set.</summary>
    public string? Texture;

    public Color Color = Color.White;

    /// <summary>World size of the quad before the transform's scale.</summary>
    public Vector2 Size = Vector2.One;

    public bool Billboard;

    /// <summary>Adds light instead of covering (glows, flashes).</summary>
    public bool Additive;

    /// <summary>Draw order among transparent things at the same distance; higher draws later.</summary>
    public int SortingOrder;
}
