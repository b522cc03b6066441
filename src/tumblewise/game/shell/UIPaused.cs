using Common.GameCore;

namespace Tumblewise.UI;

/// <summary>
/// The screen over everything while the game is paused (its window is behind another or
/// minimised): the level stands still under it, and it goes when the window is in front again.
/// </summary>
public sealed class UIPaused : BaseView
{
    public override string Path => "UI/UIPaused";
    public override EViewType ViewType => EViewType.Other;
    public override int order => 100;

    public override void Init() { }
    public override void OnShow() { }
    public override void UpdateData(int code) { }
    public override void OnClose() { }
    public override void OnDestroy() { }
}
