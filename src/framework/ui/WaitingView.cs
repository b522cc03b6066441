using Engine.Diagnostics;

namespace Common.GameCore;

/// <summary>The busy indicator, over the other views while something is under way.</summary>
public class WaitingView : BaseView
{
    public override string Path => "UI/WaitingView";
    public override EViewType ViewType => EViewType.Other;
    public override int order => 10;

    public override void Init() { }
    public override void OnShow() => Log.Debug(LogChannel, "WaitingView Show");
    public override void UpdateData(int code) { }
    public override void OnClose() => Log.Debug(LogChannel, "WaitingView Close");
    public override void OnDestroy() { }
}
