using Engine.Core;
using Engine.Rendering;

namespace Tumblewise;

/// <summary>
/// The bottle's flash as a ball drops in: each time its object is switched on it lights the sprite to
/// <see cref="peak"/> and fades it out over <see cref="seconds"/>, so a stream of balls gives short
/// translucent glints instead of a lit block.
/// </summary>
public sealed class FlashFade : Behaviour
{
    public float peak = 0.25f;
    public float seconds = 0.1f;

    private SpriteRenderer3D? _sprite;
    private float _left;

    protected override void OnEnable()
    {
        _sprite ??= GetComponent<SpriteRenderer3D>();
        _left = seconds;
        SetAlpha(peak);
    }

    protected override void Update()
    {
        if (_left <= 0f) return;
        _left -= Engine.Time.Time.DeltaTime;
        SetAlpha(seconds > 0f ? peak * Math.Max(0f, _left / seconds) : 0f);
    }

    private void SetAlpha(float alpha)
    {
        if (_sprite is null) return;
        var c = _sprite.Color;
        _sprite.Color = new Color(c.R, c.G, c.B, alpha);
    }
}
