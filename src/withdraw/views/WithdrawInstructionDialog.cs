using Common.GameCore;
using Engine.UI;

namespace WithdrawComponent;

/// <summary>The cash-out rules, as a scrolling text.</summary>
public sealed class WithdrawInstructionDialog : Dialog
{
    public UIButton? CloseBtn;

    public override string Path => "Prefabs/WithdrawInstructionView";

    public static new void Open() => AppFace.Self.iFace.Open(UIMgr.GetView<WithdrawInstructionDialog>());

    public override void Init()
    {
        CloseBtn = Find<UIButton>("Panel/Close");
        CloseBtn?.OnClick(_ => Close());
    }

    public override void OnLanguage()
    {
        if (Find<Text>("Panel/Title") is { } title) title.Value = ConfigMgr.Instance.GetMessageFormat("instructions");
        if (Find<Text>("Panel/Scroll View/Viewport/DescLabel") is { } desc) desc.Value = ConfigMgr.Instance.GetMessageFormat("instruction_des");
    }

    public override void OnShow()
    {
        if (Find<ScrollRect>("Panel/Scroll View") is { } scroll) scroll.VerticalNormalizedPosition = 1f;
    }

    public override void OnClose() { }

    public override void OnDestroy() { }
}
