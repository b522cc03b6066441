namespace Engine.Text;

/// <summary>The writing systems the game's texts use, each needing a font that covers it.</summary>
public enum FontScript
{
    Latin,
    Cyrillic,
    Greek,
    Thai,
    Japanese,
    Korean,
    SimplifiedChinese,
    TraditionalChinese,
}
