using Engine.Resources;
using Engine.UI;

namespace Common.GameCore;

/// <summary>The gallery's full-screen view: every widget, and buttons that open the other views.</summary>
internal sealed class GalleryHomeView : FullView
{
    private Text? _status;
    private int _toasts;

    public override string Path => "Gallery/GalleryHomeView";
    public override bool IsHome => true;

    public override void Init()
    {
        _status = Find<Text>("Content/Status");
        Find<UIButton>("Content/Buttons/btn_normal")?.OnClick(_ => Say("Tapped"));
        Find<UIButton>("Content/Buttons/btn_disabled")?.OnClick(_ => Say("This never shows: the button is disabled"))
            .SetDisabled("gallery_disabled", autoEnable: false, grey: true);
        Find<UIButton>("Content/Buttons/btn_long")?
            .OnClick(_ => Say("A short press clicks"))
            .OnLongPress(_ => Say("Long press!"))
            .OnLongPressIng(holding => { if (holding) Say("Holding..."); });
        Find<UIButton>("Content/Buttons/btn_cd")?.OnClick(b =>
        {
            Say("Disabled for 3 s");
            b.SetCDTime(3f).SetDisabled("gallery_cooldown", autoEnable: true, grey: true);
        });

        Find<UIButton>("Content/Actions/btn_dialog")?.OnClick(_ => UIMgr.GetView<GalleryDialog>().Open());
        Find<UIButton>("Content/Actions/btn_toast")?.OnClick(_ =>
            UIMgr.GetView<Toast>().OpenMsg(++_toasts % 2 == 1
                ? "A toast: it shrinks away after 2 seconds."
                : "Another toast restarts the 2 seconds, and a long one wraps onto a second line inside its bubble."));
        Find<UIButton>("Content/Actions/btn_busy")?.OnClick(_ =>
        {
            UIMgr.GetView<WaitingView>().Open();
            WaitForSeconds(2f, () => UIMgr.GetView<WaitingView>().Close());
        });

        if (Find<NewLinkText>("Content/LinkText") is { } links)
            links.onHrefClick.AddListener(name => Say($"Link tapped: {name}"));
        if (Find<NewLinkImageText>("Content/ImageText") is { } pictures)
            pictures.funLoadSprite = name => Resources.Load<Sprite>("Sprites/" + name);
    }

    private void Say(string message)
    {
        if (_status is not null) _status.Value = message;
    }

    public override void OnShow() { }
    public override void UpdateData(int code) { }
    public override void OnClose() { }
    public override void OnDestroy() { }
}
