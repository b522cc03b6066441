using Common;
using Common.GameCore;

namespace Withdraw.Tests;

/// <summary>The framework's app face with every analytics event kept as (operation code, entrance).</summary>
public sealed class RecordingAppFace : IAppFace
{
    public List<(string Code, string Entrance)> Events { get; } = new();

    public void WatchVideo(Action<bool>? callback, string tab, string statisticsObject) => callback?.Invoke(true);
    public void ShowBanner(bool show) { }
    public void Upload(string operationCode, string entrance, string tab, string remark, string statisticsObject) =>
        Events.Add((operationCode, entrance));
    public void UploadSensor(string name, object? obj) { }
    public int GetVersionCode() => 1;
    public string GetLanguageMessage(string key) => key;
    public SystemLanguage GetLanguage() => SystemLanguage.English;
}
