using Engine.Core;

namespace Tumblewise;

/// <summary>Puts a message-table text (by text key) into the text widget of its object, and again on every <see cref="ResetAll"/>.</summary>
public sealed class LanguageMesText : Behaviour
{
    static LanguageMesText() => Singletons.Register(() => textObjList.Clear());

    /// <summary>Live components; entries of destroyed objects stay until the next <see cref="ResetAll"/>.</summary>
    public static List<LanguageMesText> textObjList => textObjListLocal.Value;
    private static readonly WorldLocal<List<LanguageMesText>> textObjListLocal = new(() => new List<LanguageMesText>());

    /// <summary>A message key.</summary>
    public string key = "";

    /// <summary>The text last applied.</summary>
    public string content = "";

    protected override void Start()
    {
        if (LanguageTargets.Enlist(this, !string.IsNullOrEmpty(key), textObjList)) ResetText();
    }

    public void ResetText()
    {
        content = LanguageMgr.Instance.GetWord(key);
        LanguageTargets.Apply(this, content);
    }

    /// <summary>Drops the entries of destroyed objects, then applies every remaining text again.</summary>
    public static void ResetAll() => LanguageTargets.ResetAll(textObjList, t => t.ResetText());
}
