using System.Globalization;
using Common.GameCore;
using Engine.Core;
using Engine.Diagnostics;
using Engine.UI;
using EngineTime = Engine.Time.Time;

namespace WithdrawComponent;

/// <summary>
/// One payout card in the main withdrawal view. It shows the card's value and one of four faces:
/// collecting (a bar towards the need), ready (the cash-out button), task running (task progress
/// and the time left) or waiting in line (the line position). It follows the balances, the task
/// progress and its own task through the controller's notices; once claimed it keeps the payment
/// method chosen at the claim.
/// </summary>
public class WithdrawTaskItem : Behaviour
{
    public const string BackgroundAtlas = "Altas/CollectionNew";

    // Currency sprites by money type 1 to 6, set in the template.
    public Sprite? Coin, Gem, Sprite_777, ABCSprite, Other_1, Other_2;

    [NonCloned] public Image? BgImg;
    [NonCloned] public Image? payIcon;
    [NonCloned] public UIButton? cashBtn;
    [NonCloned] public Text? priceLb;
    [NonCloned] public Text? progressLabel;
    [NonCloned] public Text? processingLabel;
    [NonCloned] public Image? UnActPriceIcon;
    [NonCloned] public Image? ActPriceIcon;
    [NonCloned] public Image? progressSlider;
    [NonCloned] public GameObject? UnActive;
    [NonCloned] public GameObject? Active;
    [NonCloned] public Image? ActiveProgress;
    [NonCloned] public Text? ActProgressLabel;
    [NonCloned] public GameObject? Progress;
    [NonCloned] public GameObject? Processing;
    [NonCloned] public Text? ProgressLabel;
    [NonCloned] public GameObject? GuideObject;

    [NonCloned] public CardCfg? _cardCfg;
    [NonCloned] public TaskCfg? _taskCfg;
    [NonCloned] public WithdrawTaskData? _taskData;
    [NonCloned] public int _currentPayType;
    [NonCloned] public TaskState _currentState;
    [NonCloned] public float _timer;

    [NonCloned] private bool _found;

    /// <summary>The card this row shows; null before <see cref="SetData"/>.</summary>
    public CardCfg? Card => _cardCfg;

    public TaskState State => _currentState;

    public int CurrentPayType => _currentPayType;

    private bool Live => IsAlive(this) && _cardCfg is not null;

    private void FindParts()
    {
        if (_found) return;
        _found = true;
        BgImg = Part<Image>("BgImg");
        payIcon = Part<Image>("Image/payIcon");
        cashBtn = Part<UIButton>("Active/cashBtn");
        priceLb = Part<Text>("Image/price");
        progressLabel = Part<Text>("Progress/descLb2");
        processingLabel = Part<Text>("Processing/descLb2");
        UnActPriceIcon = Part<Image>("UnActive/priceIcon");
        ActPriceIcon = Part<Image>("Active/cashBtn/priceIcon (1)");
        progressSlider = Part<Image>("Progress/Progress");
        UnActive = Part<Transform>("UnActive")?.GameObject;
        Active = Part<Transform>("Active")?.GameObject;
        ActiveProgress = Part<Image>("UnActive/waitProgress");
        ActProgressLabel = Part<Text>("UnActive/waitProgress/descLb");
        Progress = Part<Transform>("Progress")?.GameObject;
        Processing = Part<Transform>("Processing")?.GameObject;
        ProgressLabel = Part<Text>("Progress/Progress/Text");
        GuideObject = Part<Transform>("Effect_Finger")?.GameObject;
        cashBtn?.OnClick(_ => OnCashClick());
    }

    private T? Part<T>(string path) where T : class
    {
        var t = Transform.Find(path);
        if (t is null)
        {
            Log.Error(WithdrawPrefs.LogChannel, $"card row: no child at '{path}'");
            return null;
        }
        return t as T ?? t.GameObject.GetComponent<T>();
    }

    /// <summary>Binds the row to a card: value, currency icons, face, and the notices that keep it current.</summary>
    public void SetData(CardCfg card)
    {
        ArgumentNullException.ThrowIfNull(card);
        FindParts();
        bool first = _cardCfg is null;
        _cardCfg = card;
        if (first) Subscribe();
        _taskData = WithdrawPrefs.Instance.GetWithdrawTask(card.id);
        if (priceLb is not null) priceLb.Value = Money.Text(card.price);
        if (MoneySprite(card.moneyType) is { } sprite)
        {
            if (UnActPriceIcon is not null) UnActPriceIcon.Sprite = sprite;
            if (ActPriceIcon is not null) ActPriceIcon.Sprite = sprite;
        }
        RefreshTexts();
        UpdateTaskView();
        if (_currentState is TaskState.Progress or TaskState.Processing)
        {
            _currentPayType = WithdrawPrefs.Instance.GetCachePayType(card.id);
            ShowPayIcon(_currentPayType);
        }
    }

    private void Subscribe()
    {
        WithdrawComponentView.SelectPayTypeNotices += UpdatePayType;
        WithdrawController.UpdateCoinNotice += OnBalance;
        WithdrawController.UpdateGemNotice += OnBalance;
        WithdrawController.UpdateSpecMoney1Notice += OnBalance;
        WithdrawController.UpdateSpecMoney2Notice += OnBalance;
        WithdrawController.UpdateOther1Notice += OnBalance;
        WithdrawController.UpdateOther2Notice += OnBalance;
        WithdrawController.UpdateTaskProgressNotice += OnBalance;
        WithdrawController.UpdateTaskitemNotice += UpdateTaskItem;
        WithdrawController.TaskTimeOutNotice += TaskTimeOutHandler;
    }

    /// <summary>The fixed texts of the faces, in the player's language.</summary>
    public void RefreshTexts()
    {
        FindParts();
        SetText("UnActive/descLb (1)", "accumulating");
        SetText("Active/descLb (1)", "readycashout");
        SetText("Active/cashBtn/descLb", "cash_out");
        SetText("Progress/descLb1", "approval_need");
        SetText("Processing/descLb1", "processing");
        if (_cardCfg is not null) UpdateTaskView();
    }

    private void SetText(string path, string key)
    {
        if (Part<Text>(path) is { } label) label.Value = ConfigMgr.Instance.GetMessage(key);
    }

    /// <summary>The sprite of money type 1 to 6 (coin, gem, 777, ABC, other 1, other 2), in that order; null for any other type.</summary>
    private Sprite? MoneySprite(int moneyType)
    {
        Sprite?[] byType = [Coin, Gem, Sprite_777, ABCSprite, Other_1, Other_2];
        return moneyType >= WithdrawController.MoneyCoin && moneyType <= WithdrawController.MoneyOther2 ? byType[moneyType - WithdrawController.MoneyCoin] : null;
    }

    private void OnBalance()
    {
        if (Live) UpdateTaskView();
    }

    /// <summary>A claim created a task for card <paramref name="itemIndex"/>.</summary>
    public void UpdateTaskItem(int itemIndex)
    {
        if (Live && itemIndex == _cardCfg!.id) UpdateTaskView();
    }

    /// <summary>The card's task ran out of time: the row collects again, with the method now chosen.</summary>
    public void TaskTimeOutHandler(int itemIndex)
    {
        if (!Live || itemIndex != _cardCfg!.id) return;
        UpdateTaskView();
        UpdatePayType(WithdrawComponentView.CurrentPayType);
    }

    /// <summary>The balance of the card's money type has reached its need and the card is unclaimed.</summary>
    public virtual bool CanActive() =>
        _cardCfg is not null && _taskData is { HasTask: false } && WithdrawController.Instance.GetMoney(_cardCfg.moneyType) >= _cardCfg.need;

    /// <summary>Reads the card's record and shows the face it calls for.</summary>
    public void UpdateTaskView()
    {
        if (_cardCfg is null) return;
        FindParts();
        _taskData = WithdrawPrefs.Instance.GetWithdrawTask(_cardCfg.id);
        if (!_taskData.HasTask)
        {
            _taskCfg = null;
            if (CanActive()) _currentState = TaskState.Active;
            else
            {
                _currentState = TaskState.UnActive;
                UpdateUnActiveProgress();
            }
        }
        else
        {
            if (_taskData.TaskId != 0) _taskCfg = WithdrawPrefs.GetTaskCfg(_taskData.TaskId);
            int p = WithdrawPrefs.Instance.TaskProgress;
            if (_taskCfg is not null && p < _taskCfg.need)
            {
                _currentState = TaskState.Progress;
                if (progressSlider is not null) progressSlider.FillAmount = _taskCfg.need > 0 ? (float)p / _taskCfg.need : 1f;
                if (ProgressLabel is not null) ProgressLabel.Value = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", p, _taskCfg.need);
                UpdateTimeProgress();
            }
            else
            {
                // A task id the table no longer has cannot run: the claim stays in line.
                _currentState = TaskState.Processing;
                UpdateTimeProcessing();
            }
        }
        ShowFace();
    }

    private void ShowFace()
    {
        SetActive(UnActive, _currentState == TaskState.UnActive);
        SetActive(Active, _currentState == TaskState.Active);
        SetActive(Progress, _currentState == TaskState.Progress);
        SetActive(Processing, _currentState == TaskState.Processing);
        if (BgImg is null) return;
        string name = _currentState switch
        {
            TaskState.Progress => "cashout_bg_label_purple",
            TaskState.Processing => "cashout_bg_label_green",
            _ => "cashout_bg_label_blue",
        };
        if (ResMgr.Instance.LoadSpriteWithAtlas(BackgroundAtlas, name) is { } bg) BgImg.Sprite = bg;
    }

    private static void SetActive(GameObject? go, bool on)
    {
        if (go is not null && go.ActiveSelf != on) go.SetActive(on);
    }

    /// <summary>The collecting bar and its text: value against need.</summary>
    public virtual void UpdateUnActiveProgress() => ShowCollecting(!WithdrawController.Instance.ProgressWithoutCurrency);

    /// <summary>
    /// Fills the collecting bar. With <paramref name="localMoney"/>, amounts of money type 2 are written
    /// in the local currency; other money types always show plain numbers.
    /// </summary>
    protected void ShowCollecting(bool localMoney)
    {
        if (_cardCfg is null) return;
        var controller = WithdrawController.Instance;
        float v = controller.GetMoney(_cardCfg.moneyType);
        int n = _cardCfg.need;
        string value, need;
        if (_cardCfg.moneyType == WithdrawController.MoneyGem && localMoney)
        {
            value = Money.Text(v);
            need = Money.Text(n);
        }
        else
        {
            value = Money.Amount(v);
            need = n.ToString(CultureInfo.InvariantCulture);
        }
        if (ActProgressLabel is not null) ActProgressLabel.Value = value + "/" + need;
        if (ActiveProgress is not null) ActiveProgress.FillAmount = n > 0 ? Math.Clamp(v / n, 0f, 1f) : 1f;
    }

    /// <summary>The time left of the running task; a task past its time keeps its last text until it is taken back.</summary>
    public void UpdateTimeProgress()
    {
        if (_taskData is null || _taskCfg is null || progressLabel is null) return;
        long r = _taskData.TaskStartTime + _taskCfg.timeLimit * 1000L - WithdrawPrefs.Now;
        if (r <= 0) return;
        progressLabel.Value = ConfigMgr.Instance.GetMessageFormat("task_des",
            "<color=#ff8400>" + _taskCfg.need.ToString(CultureInfo.InvariantCulture) + "</color>",
            "<color=#ff8400>" + GetTimeText(r) + "</color>");
    }

    /// <summary>The card's place in the waiting line.</summary>
    public void UpdateTimeProcessing()
    {
        if (_cardCfg is null || processingLabel is null) return;
        int position = WithdrawPrefs.Instance.GetTaskProcessing(_cardCfg.id);
        processingLabel.Value = ConfigMgr.Instance.GetMessageFormat("line_up",
            "<color=#ffc000>" + position.ToString(CultureInfo.InvariantCulture) + "</color>");
    }

    protected override void FixedUpdate()
    {
        if (_currentState is not (TaskState.Progress or TaskState.Processing)) return;
        _timer += EngineTime.FixedDeltaTime;
        if (_timer < 1f) return;
        if (_currentState == TaskState.Progress) UpdateTimeProgress();
        else UpdateTimeProcessing();
        _timer = 0f;
    }

    /// <summary>A payment method was chosen; a claimed card keeps the one of its claim.</summary>
    public void UpdatePayType(int type)
    {
        if (!Live || _currentState is TaskState.Progress or TaskState.Processing) return;
        _currentPayType = type;
        ShowPayIcon(type);
    }

    private void ShowPayIcon(int type)
    {
        if (payIcon is null) return;
        payIcon.Sprite = MethodIcon(type);
        payIcon.Enabled = payIcon.Sprite is not null;
    }

    /// <summary>The icon of payment method <paramref name="type"/>, or null.</summary>
    public static Sprite? MethodIcon(int type) =>
        ResMgr.Instance.LoadSpriteWithAtlas(ConstMethodType.IconAtlas, string.Format(CultureInfo.InvariantCulture, ConstMethodType.IconFormat, type));

    /// <summary>Shows or hides the guide finger on this row.</summary>
    public void ShowGuide(bool show) => SetActive(GuideObject, show);

    private void OnCashClick()
    {
        if (_cardCfg is null || _taskData is null) return;
        ShowGuide(false);
        WithdrawSubmitDialog.OpenData(_taskData, _cardCfg, _currentPayType);
    }

    /// <summary>A duration in milliseconds as days, hours, minutes and seconds ("1d 02h 03m 04s", "02h 03m 04s", "03m 04s").</summary>
    public static string GetTimeText(long r)
    {
        var span = TimeSpan.FromMilliseconds(Math.Max(0, r));
        int d = (int)span.TotalDays, h = span.Hours, m = span.Minutes, s = span.Seconds;
        var inv = CultureInfo.InvariantCulture;
        if (d > 0) return string.Format(inv, "{0}d {1:D2}h {2:D2}m {3:D2}s", d, h, m, s);
        if (h > 0) return string.Format(inv, "{0:D2}h {1:D2}m {2:D2}s", h, m, s);
        return string.Format(inv, "{0:D2}m {1:D2}s", m, s);
    }
}
