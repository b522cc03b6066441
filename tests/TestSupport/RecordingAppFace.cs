using Common;
using Common.GameCore;

namespace TestSupport;

/// <summary>One analytics event as the framework hands it to the app.</summary>
public sealed record AppEvent(string Code, string Entrance, string Tab, string Remark, string Statistics);

/// <summary>
/// The framework's app face for tests: reports a chosen language, answers message keys as the test
/// says, lets every video play to the end, and keeps what it is sent (analytics events, banner switches).
/// </summary>
public sealed class RecordingAppFace : IAppFace
{
    public SystemLanguage Language { get; set; } = SystemLanguage.English;

    /// <summary>The text of a message key; the key itself unless a test says otherwise.</summary>
    public Func<string, string> Messages { get; set; } = key => key;

    public List<AppEvent> Events { get; } = new();
    public List<bool> Banners { get; } = new();

    public IEnumerable<AppEvent> EventsNamed(string code) => Events.Where(e => e.Code == code);

    /// <summary>The events as (operation code, entrance).</summary>
    public List<(string Code, string Entrance)> CodesAndEntrances => Events.Select(e => (e.Code, e.Entrance)).ToList();

    public void WatchVideo(Action<bool>? callback, string tab, string statisticsObject) => callback?.Invoke(true);
    public void ShowBanner(bool show) => Banners.Add(show);
    public void Upload(string operationCode, string entrance, string tab, string remark, string statisticsObject) =>
        Events.Add(new AppEvent(operationCode, entrance, tab, remark, statisticsObject));
    public void UploadSensor(string name, object? obj) { }
    public int GetVersionCode() => 1;
    public string GetLanguageMessage(string key) => Messages(key);
    public SystemLanguage GetLanguage() => Language;
}
