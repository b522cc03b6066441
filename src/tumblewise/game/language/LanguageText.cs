using Engine.Core;

namespace Tumblewise;

/// <summary>Puts a language-table text (by integer id) into the text widget of its object when it starts.</summary>
public sealed class LanguageText : Behaviour
{
    static LanguageText() => Singletons.Register(() => textObjList.Clear());

    /// <summary>Live components; entries of destroyed objects stay until the next <see cref="ResetAll"/>.</summary>
    public static List<LanguageText> textObjList => textObjListLocal.Value;
    private static readonly WorldLocal<List<LanguageText>> textObjListLocal = new(() => new List<LanguageText>());

    /// <summary>A <see cref="Tables.LanguageCfg"/> id.</summary>
    public int key;

    /// <summary>The text last applied.</summary>
    public string content = "";

    protected override void Start()
    {
        if (LanguageTargets.Enlist(this, key > 0, textObjList)) ResetText();
    }

    public void ResetText()
    {
        content = LanguageMgr.Instance.GetWord(key);
        LanguageTargets.Apply(this, content);
    }

    /// <summary>Drops the entries of destroyed objects, then applies every remaining text again.</summary>
    public static void ResetAll() => LanguageTargets.ResetAll(textObjList, t => t.ResetText());
}
