using Common.GameCore;
using Tumblewise.Tables;
using Engine.Core;

namespace Tumblewise;

/// <summary>
/// The one entry point for the game's texts: message-table texts by text key and language-table
/// texts by integer id, both in the language the app face reports.
/// </summary>
public sealed class LanguageMgr
{
    static LanguageMgr() => Singletons.Register(() => ResetInstance());

    private static LanguageMgr? instance { get => instanceLocal.Value; set => instanceLocal.Value = value; }
    private static readonly WorldLocal<LanguageMgr?> instanceLocal = new();

    public static LanguageMgr Instance => instance ??= new LanguageMgr();

    /// <summary>Forgets the singleton (a new run, in tests).</summary>
    public static void ResetInstance() => instance = null;

    /// <summary>Set at creation and not used otherwise.</summary>
    public SystemLanguage GameLanguage = SystemLanguage.Unknown;

    public SystemLanguage currentLanguage => Common.AppFace.Instance.GetLanguage();

    /// <summary>The message of <paramref name="key"/> from the message table; empty when there is none.</summary>
    public string GetWord(string key) => ConfigMgr.Instance.GetMessage(key);

    /// <summary>The language-table text of row <paramref name="key"/>; empty (logged by the table) when there is no row.</summary>
    public string GetWord(int key) => ConfigMgr.Instance.GetConfig<LanguageCfg>(key)?.GetText(currentLanguage) ?? "";

    public string GetMessage(int key) => GetWord(key);
}
