using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// A text label in the 3D world (gate labels such as "X 3", a lock's "3/10"). The label lies in
/// the transform's XY plane, readable from a camera looking along +Z, or turns to face the camera
/// when <see cref="Billboard"/> is set. Rich text markup works as in UI texts.
/// </summary>
public sealed class TextMesh3D : Behaviour
{
    public string Text = "";

    /// <summary>Pixel size the label is rasterised at; larger is sharper up close.</summary>
    public float FontSize = 64f;

    /// <summary>World height of one em (one line of text is about this tall).</summary>
    public float CharacterSize = 0.5f;

    public Color Color = Color.White;
    public TextAlignment3D Alignment = TextAlignment3D.Center;
    public bool Bold = true;
    public bool Billboard;

    /// <summary>Outline thickness in rasterised pixels; 0 for none.</summary>
    public float OutlineWidth;
    public Color OutlineColor = Color.Black;

    /// <summary>World units per rasterised pixel.</summary>
    public float WorldUnitsPerPixel => FontSize > 0 ? CharacterSize / FontSize : 0f;
}
