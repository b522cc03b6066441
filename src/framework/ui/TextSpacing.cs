using Engine.Core;
using Engine.UI;

namespace Common.GameCore;

/// <summary>
/// Letter spacing for the text on this object: every glyph after the first of a line moves right by
/// <see cref="_textSpacing"/> times its index in the line, which is the text's own character spacing.
/// </summary>
public sealed class TextSpacing : Behaviour
{
    public float _textSpacing = 1f;

    [NonCloned] private Text? _text;
    [NonCloned] private float _before;

    protected override void OnEnable() => Apply();

    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        if (_text is null)
        {
            _text = GetComponent<Text>();
            if (_text is null) return;
            _before = _text.CharacterSpacing;
        }
        _text.CharacterSpacing = _textSpacing;
    }

    protected override void OnDisable()
    {
        if (_text is not null && EngineObject.IsAlive(_text)) _text.CharacterSpacing = _before;
        _text = null;
    }
}
