using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Common.GameCore;

/// <summary>
/// Gives the image on this object a private material that knows where the sprite sits in its
/// texture (<see cref="uvScope"/>), for effects that work in the sprite's own 0..1 space.
/// </summary>
public sealed class CustomSpriteMaterial : Behaviour
{
    [NonCloned] public Material? material;

    /// <summary>The sprite's outer texture rectangle (xMin, yMin, xMax, yMax).</summary>
    [NonCloned] public Vector4 uvScope = new(0, 0, 1, 1);

    protected override void Awake()
    {
        material = new Material("CustomSpriteMaterial", Color.White);
        UpdateMaterial();
    }

    public void UpdateMaterial()
    {
        uvScope = GetComponent<Image>()?.Sprite?.OuterUV ?? new Vector4(0, 0, 1, 1);
    }
}
