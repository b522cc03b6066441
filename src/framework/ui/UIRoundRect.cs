using Engine.Core;
using Engine.UI;

namespace Common.GameCore;

/// <summary>Rounds the corners of the image on this object by <see cref="radius"/> (a fraction of its shorter side).</summary>
public sealed class UIRoundRect : Behaviour
{
    public float radius = 0.12f;

    [NonCloned] private Image? _image;

    /// <summary>The decorated image, taken from this object on first access.</summary>
    public Image? image
    {
        get
        {
            if (_image is null || !EngineObject.IsAlive(_image))
            {
                _image = GetComponent<Image>();
                if (_image is not null) _image.RoundRadius = radius;
            }
            return _image;
        }
    }

    protected override void OnEnable() => UpdateMaterial();

    public void SetSprite(Sprite? sprite)
    {
        if (image is not { } img) return;
        img.Sprite = sprite;
        UpdateMaterial();
    }

    /// <summary>Hands the radius to the renderer's round-corner look.</summary>
    public void UpdateMaterial()
    {
        if (image is { } img) img.RoundRadius = radius;
    }
}
