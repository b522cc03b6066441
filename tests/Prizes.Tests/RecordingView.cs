using Common.GameCore;
using Engine.Core;

namespace Prizes.Tests;

/// <summary>A view that only records the data-update codes it receives.</summary>
public sealed class RecordingView : IView
{
    public List<int> Codes { get; } = new();

    public void UpdateData(int code) => Codes.Add(code);

    public string Path => "Test/RecordingView";
    public EViewType ViewType => EViewType.Other;
    public bool NeedUpdate => false;
    public bool ShowBanner => false;
    public int order => 0;
    public Transform? root => null;
    public Type? BackFromView { get; set; }
    public Type? OpenFromView { get; set; }
    public void Init() { }
    public void OnShow() { }
    public void OnLanguage() { }
    public void Update() { }
    public void OnBack() { }
    public void OnClose() { }
    public void OnDestroy() { }
    public void Open() { }
    public void Show() { }
    public void Hide() { }
    public void Close() { }
    public void Back() { }
    public void Destroy() { }
}
