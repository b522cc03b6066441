using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>Draws the graphic on this object once more behind itself, offset and in another colour.</summary>
public class Shadow : Behaviour
{
    public Color EffectColor = new(0, 0, 0, 0.5f);

    /// <summary>Offset in canvas units (Y up).</summary>
    public Vector2 EffectDistance = new(1, -1);

    /// <summary>Whether the graphic's own alpha multiplies the effect colour's.</summary>
    public bool UseGraphicAlpha = true;
}
