using System.Globalization;
using Common.GameCore;
using Engine.UI;
using EngineTime = Engine.Time.Time;

namespace WithdrawComponent;

/// <summary>
/// The approval dialog after a claim: the payout in local money, the method's card, and how long the
/// player has to finish the task, counting down each second. It closes itself when the time is up.
/// </summary>
public sealed class WithdrawSuccessDialog : Dialog
{
    public UIButton? CloseBtn;
    public UIButton? OKBtn;
    public Text? desLabel;
    public Text? moneyLb;
    public Image? cardImg;

    public WithdrawTaskData? _taskData;
    public CardCfg? _cardCfg;
    public int _payType;
    public float _timer;

    public override string Path => "Prefabs/WithdrawApprovalView";
    public override bool NeedUpdate => true;

    public static void OpenData(WithdrawTaskData taskData, CardCfg cardCfg, int payType)
    {
        var view = UIMgr.GetView<WithdrawSuccessDialog>();
        view._taskData = taskData;
        view._cardCfg = cardCfg;
        view._payType = payType;
        AppFace.Self.iFace.Open(view);
    }

    public override void Init()
    {
        CloseBtn = Find<UIButton>("Panel/Close");
        OKBtn = Find<UIButton>("Panel/Button");
        desLabel = Find<Text>("Panel/DescLabel");
        moneyLb = Find<Text>("Panel/priceLb");
        cardImg = Find<Image>("Panel/CardImg");
        CloseBtn?.OnClick(_ => Close());
        OKBtn?.OnClick(_ => Close());
    }

    public override void OnLanguage()
    {
        if (Find<Text>("Panel/Title") is { } title) title.Value = ConfigMgr.Instance.GetMessage("approval_need");
        if (Find<Text>("Panel/Button/Text") is { } ok) ok.Value = ConfigMgr.Instance.GetMessage("ok");
    }

    public override void OnShow()
    {
        _timer = 0f;
        if (_cardCfg is not null && moneyLb is not null) moneyLb.Value = Money.Text(_cardCfg.price);
        if (cardImg is not null)
        {
            cardImg.Sprite = WithdrawTaskItem.MethodIcon(_payType);
            cardImg.Enabled = cardImg.Sprite is not null;
        }
        UpdateTimeText();
    }

    public override void Update()
    {
        if (gameObject is not { ActiveSelf: true }) return;
        _timer += EngineTime.DeltaTime;
        if (_timer < 1f) return;
        _timer = 0f;
        UpdateTimeText();
    }

    /// <summary>The time left of the claimed task; at zero the dialog closes.</summary>
    public void UpdateTimeText()
    {
        // A record without a task (a refused re-check) has no time to show.
        if (_taskData is not { HasTask: true } || WithdrawPrefs.GetTaskCfg(_taskData.TaskId) is not { } task)
        {
            if (desLabel is not null) desLabel.Value = "";
            return;
        }
        long r = _taskData.TaskStartTime + task.timeLimit * 1000L - WithdrawPrefs.Now;
        if (r <= 0)
        {
            Close();
            return;
        }
        if (desLabel is not null)
            desLabel.Value = ConfigMgr.Instance.GetMessageFormat("task_des", task.need.ToString(CultureInfo.InvariantCulture), WithdrawTaskItem.GetTimeText(r));
    }

    public override void OnClose() { }

    public override void OnDestroy() { }
}
