using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;

namespace Tumblewise;

/// <summary>
/// Makes the gauge beside the bottle read as the bottle's progress: the line halfway up is the
/// target (the bar runs to twice it) and carries a star that lights up, with a little pop, once the
/// target is reached; the fill turns from amber to green at the same moment.
/// </summary>
public sealed class GaugeLook : Behaviour
{
    public FillAnimator? animator;
    public MeshRenderer? fill;
    public SpriteRenderer3D? star;
    public Sprite? starOff;
    public Sprite? starOn;
    public Color below = new(1f, 0.72f, 0.2f);
    public Color reached = new(0.49f, 0.99f, 0.6f);

    /// <summary>The normalised fill at the target line.</summary>
    public const float TargetMark = 0.5f;

    [NonCloned] private Material? _own;
    private int _shown = -1;

    public bool Reached => _shown == 1;

    protected override void Awake()
    {
        // Its own copy of the material, so one bottle's colour never leaks into another's.
        if (fill is not null) fill.Material = _own = fill.SharedMaterial.Clone("GaugeFill (own)");
    }

    protected override void LateUpdate()
    {
        // An empty bar draws nothing rather than a sliver at its foot.
        if (fill is not null) fill.Enabled = animator is { NormalizedTime: > 0f };
        int now = animator is not null && animator.NormalizedTime >= TargetMark - 1e-4f ? 1 : 0;
        if (now == _shown) return;
        bool pop = _shown == 0 && now == 1;
        _shown = now;
        if (_own is not null)
        {
            _own.Color = now == 1 ? reached : below;
            _own.Emission = new Color(_own.Color.R * 0.3f, _own.Color.G * 0.3f, _own.Color.B * 0.3f);
        }
        if (star is null) return;
        star.Sprite = now == 1 ? starOn : starOff;
        if (pop) star.Transform.PunchScale(new Vector3(0.5f), 0.4f, 6, 0.8f);
    }
}
