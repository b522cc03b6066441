using Common.GameCore;
using Engine.UI;

namespace PrizeGame;

/// <summary>How far the player's balance is from opening the prize board.</summary>
public sealed class UnlockDialog : Dialog
{
    public Image? progress;
    public Text? lb_rate;
    public float have;
    public float condition;
    public string tips = "";

    public override string Path => "UI/PuzzlePrizes/UnlockDialog";

    public void Open(float have, float need, string tips)
    {
        this.have = have;
        condition = need;
        this.tips = tips ?? "";
        Open();
    }

    public override void Init()
    {
        progress = Find<Image>("Panel/progress/Image");
        lb_rate = Find<Text>("Panel/progress/Text");
        Find<UIButton>("Panel/btn_close")?.OnClick(_ => Close());
        Find<UIButton>(gameObject, "Panel/btn_ok", true)?.OnClick(_ => Close());
    }

    public override void OnLanguage()
    {
        if (Find<Text>(gameObject, "Panel/ribbon/Text", true) is { } title) title.Value = PuzzleUtils.GetMessage(10);
        if (Find<Text>(gameObject, "Panel/btn_ok/Text", true) is { } ok) ok.Value = PuzzleUtils.GetMessage(14);
    }

    public override void OnShow()
    {
        if (Find<Text>("Panel/des") is { } des) des.Value = tips;
        if (progress is not null) progress.FillAmount = condition > 0 ? Math.Clamp(have / condition, 0f, 1f) : 0f;
        if (lb_rate is not null) lb_rate.Value = PuzzleUtils.FormatRate(have, condition);
    }

    public override void OnClose() { }

    public override void OnBack() => Close();

    public override void OnDestroy() { }
}
