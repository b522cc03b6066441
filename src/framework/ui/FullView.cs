namespace Common.GameCore;

/// <summary>
/// A full-screen view in the history layer: showing one replaces the one on screen, closing it
/// brings the previous one back. A home view starts a fresh history.
/// </summary>
public abstract class FullView : BaseView
{
    public override EViewType ViewType => EViewType.Main;

    public virtual bool IsHome => false;

    public override void Show()
    {
        if (!ActivateOnTop()) return;
        if (IsHome) UIMgr.Instance.ShowHome(this);
        else UIMgr.Instance.ShowView(this);
        BannerMgr.Instance.ShowBanner(ShowBanner);
        OnShow();
        NotifyOpened();
    }

    public override void Close()
    {
        if (!HasNode) return;
        gameObject!.SetActive(false);
        UIMgr.Instance.CloseView(this);
        OnClose();
    }

    public override void OnBack() { }
}
