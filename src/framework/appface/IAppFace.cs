using Common.GameCore;

namespace Common;

/// <summary>
/// What the framework needs from the app it runs in: adverts, analytics, the version code and
/// texts in the app's language. The app installs its own implementation at start
/// (<see cref="AppFace.AssembleAppFace"/>); until then <see cref="AppFace"/> answers itself.
/// </summary>
public interface IAppFace
{
    /// <summary>Plays a rewarded video; <paramref name="callback"/> gets whether it was watched.</summary>
    void WatchVideo(Action<bool>? callback, string tab, string statisticsObject);

    void ShowBanner(bool show);

    /// <summary>Sends one analytics event of five texts.</summary>
    void Upload(string operationCode, string entrance, string tab, string remark, string statisticsObject);

    void UploadSensor(string name, object? obj);

    int GetVersionCode();

    /// <summary>The message for <paramref name="key"/> in the current language; empty when there is none.</summary>
    string GetLanguageMessage(string key);

    SystemLanguage GetLanguage();
}
