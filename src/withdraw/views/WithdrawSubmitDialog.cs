using System.Globalization;
using Common.GameCore;
using Engine.Diagnostics;
using Engine.UI;
using Engine.Core;

namespace WithdrawComponent;

/// <summary>
/// Where the player types a payment account and confirms a claim. The claim hands the card a task,
/// keeps the chosen method, lets the host game take the price off its balance and opens the approval
/// dialog. The account is only checked for being empty: it is never stored, logged or sent, and the
/// field is emptied whenever the dialog opens or closes.
/// </summary>
public sealed class WithdrawSubmitDialog : Dialog
{
    static WithdrawSubmitDialog() => Singletons.Register(() => isPD = true);

    /// <summary>Most characters an account may have (long e-mail addresses fit).</summary>
    public const int AccountLimit = 64;

    public UIButton? submitBtn;
    public UIButton? closeBtn;
    public Text? intputText;
    public InputField? inputField;

    public WithdrawTaskData? _taskData;
    public CardCfg? _cardCfg;
    public int _payType;

    /// <summary>The claim re-check switch; the host game turns it off at start.</summary>
    public static bool isPD { get => isPDLocal.Value; set => isPDLocal.Value = value; }
    private static readonly WorldLocal<bool> isPDLocal = new(() => true);

    public override string Path => "Prefabs/WithdrawSubmitView";

    // It lives over the main view in that view's layer, so the approval dialog (a plain dialog)
    // opens above it without closing it: the player comes back to it after the approval.
    public override EViewType ViewType => EViewType.Middle;
    public override int order => 10;

    /// <summary>A dialog's first child is its dimming mask, which covers the whole screen, notch included.</summary>
    public override void AdjustSafeArea() { }

    /// <summary>Keeps the card to claim and opens the dialog.</summary>
    public static void OpenData(WithdrawTaskData data, CardCfg cardCfg, int payType)
    {
        var view = UIMgr.GetView<WithdrawSubmitDialog>();
        view._taskData = data;
        view._cardCfg = cardCfg;
        view._payType = payType;
        AppFace.Self.iFace.Open(view);
    }

    public override void Init()
    {
        submitBtn = Find<UIButton>("Panel/Button");
        closeBtn = Find<UIButton>("Panel/Close");
        intputText = Find<Text>("Panel/InputField/Text");
        inputField = Find<InputField>("Panel/InputField");
        if (inputField is not null)
        {
            inputField.CharacterLimit = AccountLimit;
            inputField.ContentType = InputContentType.Standard;
        }
        submitBtn?.OnClick(_ => OnSubmitClick());
        closeBtn?.OnClick(_ => Close());
    }

    public override void OnLanguage()
    {
        SetText("Panel/Title", "cash_out");
        SetText("Panel/DescLabel", "enter_account");
        SetText("Panel/InputField/Placeholder", "enter_filled");
        SetText("Panel/Button/Text", "enter_submit");
    }

    private void SetText(string path, string key)
    {
        if (Find<Text>(path) is { } label) label.Value = ConfigMgr.Instance.GetMessage(key);
    }

    public override void OnShow() => ClearAccount();

    public override void OnClose() => ClearAccount();

    private void ClearAccount() => inputField?.SetTextWithoutNotify("");

    /// <summary>The account as typed (never kept beyond the dialog).</summary>
    private string Account => inputField?.Text ?? intputText?.Value ?? "";

    public void OnSubmitClick()
    {
        if (_cardCfg is null || _taskData is null) return;
        if (string.IsNullOrWhiteSpace(Account))
        {
            UIMgr.GetView<Toast>().Open("enter_account");
            return;
        }
        var prefs = WithdrawPrefs.Instance;
        var record = prefs.GetWithdrawTask(_cardCfg.id);
        // A card claimed already (a second tap, or a claim from another row) is never handed a second
        // task: that would drop the first task's id from the pool for good.
        bool claim = !record.HasTask;
        if (claim && isPD && WithdrawController.Instance.GetMoney(_cardCfg.moneyType) < _cardCfg.need) claim = false;
        if (claim)
        {
            var data = prefs.GetNewTask(_cardCfg.id);
            if (data is null)
            {
                UIMgr.GetView<Toast>().Open("no_task_free");
                return;
            }
            record = data;
            prefs.SetCachePayType(_cardCfg.id, _payType);
            var task = WithdrawPrefs.GetTaskCfg(data.TaskId);
            if (task is null) Log.Error(WithdrawPrefs.LogChannel, $"task {data.TaskId} of card {_cardCfg.id} is not in the task table");
            else if (prefs.TaskProgress >= task.need) WithdrawController.UpdateTaskProgressNotice?.Invoke();
            WithdrawController.UpdateTaskitemNotice?.Invoke(_cardCfg.id);
            if (task is not null) WithdrawController.GetTaskCallBackNotice?.Invoke(_cardCfg, task);
            WithdrawComponentView.haveGetTask = true;
        }
        _taskData = record;
        ClearAccount();
        WithdrawSuccessDialog.OpenData(record, _cardCfg, _payType);
        var inv = CultureInfo.InvariantCulture;
        global::Common.AppFace.Instance.Upload("redeem_cashout", _cardCfg.price.ToString(inv), _payType.ToString(inv), "", "");
    }

    public override void OnDestroy() { }
}
