namespace Common.GameCore;

/// <summary>The gallery's dialog: OK shows a toast and closes, the cross and the back key close.</summary>
internal sealed class GalleryDialog : Dialog
{
    public override string Path => "Gallery/GalleryDialog";

    public override void Init()
    {
        Find<UIButton>("Frame/btn_close")?.OnClick(_ => Close());
        Find<UIButton>("Frame/btn_ok")?.OnClick(_ =>
        {
            UIMgr.GetView<Toast>().OpenMsg("OK pressed");
            Close();
        });
    }

    public override void OnBack() => Close();
    public override void OnShow() { }
    public override void OnClose() { }
    public override void OnDestroy() { }
}
