using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Common.GameCore;

/// <summary>
/// Draws the text or graphic on this object five more times behind itself: once offset by
/// <see cref="shadowDistance"/> in <see cref="shadowColor"/>, then at (±x, ±y) of
/// <see cref="outlineDistance"/> in <see cref="outlineColor"/>. It keeps an engine shadow and outline
/// effect on the object in line with its settings.
/// </summary>
public sealed class OutlineAndShadow : Behaviour
{
    public Color outlineColor = Color.Black;
    public Vector2 outlineDistance = new(1f, 1f);
    public Color shadowColor = Color.Black;
    public Vector2 shadowDistance = new(1f, -1f);

    // Made once and carried along when the object is copied, so a copy does not stack a second pair.
    private Shadow? _shadow;
    private Outline? _outline;

    public void SetColor(Color outline, Color? shadow = null)
    {
        outlineColor = outline;
        shadowColor = shadow ?? outline;
        Sync();
    }

    protected override void Awake()
    {
        if (_shadow is null || !EngineObject.IsAlive(_shadow)) _shadow = GameObject.AddComponent<Shadow>();
        if (_outline is null || !EngineObject.IsAlive(_outline)) _outline = GameObject.AddComponent<Outline>();
        Sync();
    }

    protected override void OnEnable() => SetEffects(true);

    protected override void OnDisable() => SetEffects(false);

    protected override void LateUpdate() => Sync();

    private void Sync()
    {
        if (_shadow is not null)
        {
            _shadow.EffectColor = shadowColor;
            _shadow.EffectDistance = shadowDistance;
        }
        if (_outline is not null)
        {
            _outline.EffectColor = outlineColor;
            _outline.EffectDistance = outlineDistance;
        }
    }

    private void SetEffects(bool on)
    {
        if (_shadow is not null && EngineObject.IsAlive(_shadow)) _shadow.Enabled = on;
        if (_outline is not null && EngineObject.IsAlive(_outline)) _outline.Enabled = on;
    }
}
