using Common;
using Common.GameCore;

namespace Prizes.Tests;

/// <summary>An app face that reports a chosen language and records the analytics events it is given.</summary>
public sealed class RecordingAppFace : IAppFace
{
    public SystemLanguage Language { get; set; } = SystemLanguage.English;

    public List<(string Code, string Entrance, string Tab, string Remark, string Statistics)> Events { get; } = new();

    public void WatchVideo(Action<bool>? callback, string tab, string statisticsObject) => callback?.Invoke(true);
    public void ShowBanner(bool show) { }
    public void Upload(string operationCode, string entrance, string tab, string remark, string statisticsObject) =>
        Events.Add((operationCode, entrance, tab, remark, statisticsObject));
    public void UploadSensor(string name, object? obj) { }
    public int GetVersionCode() => 1;
    public string GetLanguageMessage(string key) => "";
    public SystemLanguage GetLanguage() => Language;
}
