using Common.GameCore;
using Engine.Core;
using Engine.Diagnostics;
using Engine.UI;

namespace WithdrawComponent;

/// <summary>
/// The main withdrawal view: the payment methods of the player's country on top (the install
/// campaign's method first, at most eight), the payout cards below (last table row first), and the
/// link to the instructions. It is built once from the tables and records of that moment; the rows
/// follow later changes through the controller's notices.
/// </summary>
public sealed class WithdrawComponentView : FullView
{
    static WithdrawComponentView() => Singletons.Register(() => ResetStatics());

    public const string PayItemPath = "Prefabs/WithdrawPayItem";
    public const string TaskItemPath = "Prefabs/WithdrawTaskItem";

    /// <summary>Most payment methods listed.</summary>
    public const int MaxMethods = 8;

    public ScrollRect? pay_scroller;
    public ScrollRect? task_scroller;
    public UIButton? backBtn;
    public Toggle? checkToggle;
    public NewLinkText? LinkText;

    /// <summary>Payment-method selection; the entries' marks and the unclaimed rows follow it.</summary>
    public static SelectPayType? SelectPayTypeNotices { get => SelectPayTypeNoticesLocal.Value; set => SelectPayTypeNoticesLocal.Value = value; }
    private static readonly WorldLocal<SelectPayType?> SelectPayTypeNoticesLocal = new();

    /// <summary>The selected method number.</summary>
    public static int CurrentPayType { get => CurrentPayTypeLocal.Value; set => CurrentPayTypeLocal.Value = value; }
    private static readonly WorldLocal<int> CurrentPayTypeLocal = new();

    /// <summary>A claim was made while the view was open.</summary>
    public static bool haveGetTask { get => haveGetTaskLocal.Value; set => haveGetTaskLocal.Value = value; }
    private static readonly WorldLocal<bool> haveGetTaskLocal = new();

    public readonly List<WithdrawTaskItem> itemTasks = new();
    public readonly List<WithdrawPayItem> payItems = new();

    /// <summary>The row the guide finger last pointed at.</summary>
    public WithdrawTaskItem? _lastTargetTaskItem;

    public override string Path => "Prefabs/WithdrawComponentView";
    public override EViewType ViewType => EViewType.Middle;

    /// <summary>Forgets the selection and its subscribers (a new run in tests).</summary>
    public static void ResetStatics()
    {
        SelectPayTypeNotices = null;
        CurrentPayType = 0;
        haveGetTask = false;
    }

    /// <summary>Opens the view through the component's app face.</summary>
    public static new void Open() => AppFace.Self.iFace.Open(UIMgr.GetView<WithdrawComponentView>());

    /// <summary>Opens the view and points the guide finger at the <paramref name="index"/>-th listed card in table order.</summary>
    public static void OpenWithGuide(int index)
    {
        Open();
        var view = UIMgr.GetView<WithdrawComponentView>();
        int at = view.itemTasks.Count - 1 - index;
        if (index < 0 || at < 0)
        {
            Log.Error(WithdrawPrefs.LogChannel, $"no card row {index} for the guide ({view.itemTasks.Count} rows)");
            return;
        }
        view._lastTargetTaskItem?.ShowGuide(false);
        view._lastTargetTaskItem = view.itemTasks[at];
        view._lastTargetTaskItem.ShowGuide(true);
        view.ScrollTo(view._lastTargetTaskItem);
    }

    /// <summary>Scrolls the card list as little as needed for <paramref name="row"/> to be wholly in sight.</summary>
    public void ScrollTo(WithdrawTaskItem? row)
    {
        if (task_scroller?.Content is not { } content || task_scroller.ViewRect is not { } viewport || row?.Transform is not RectTransform rt) return;
        float view = viewport.Size.Y, scrollable = content.Size.Y - view;
        if (scrollable <= 0) return;
        // Distances from the content's top edge.
        float top = -(rt.AnchoredPosition.Y + rt.Size.Y * (1 - rt.Pivot.Y)), bottom = top + rt.Size.Y;
        float offset = (1f - task_scroller.VerticalNormalizedPosition) * scrollable;
        if (top < offset) offset = top;
        else if (bottom > offset + view) offset = bottom - view;
        else return;
        task_scroller.StopMovement();
        task_scroller.VerticalNormalizedPosition = 1f - Math.Clamp(offset / scrollable, 0f, 1f);
    }

    /// <summary>
    /// The methods to list: the country's, with the campaign's method put in front (even when the
    /// country lists it too) and the list then cut to <see cref="MaxMethods"/>.
    /// </summary>
    public static List<int> MethodList(IReadOnlyList<int> countryMethods, string? campaign)
    {
        var methods = new List<int>(countryMethods);
        int m = ConstMethodType.GetMethodType((campaign ?? "").ToLowerInvariant());
        if (m > 0)
        {
            methods.Insert(0, m);
            if (methods.Count > MaxMethods) methods.RemoveAt(methods.Count - 1);
        }
        return methods;
    }

    public override void Init()
    {
        pay_scroller = Find<ScrollRect>("Panel/pay_scroller");
        task_scroller = Find<ScrollRect>("Panel/task_scroller");
        backBtn = Find<UIButton>("Panel/backBtn");
        checkToggle = Find<Toggle>("Panel/CheckToggle");
        LinkText = Find<NewLinkText>("Panel/LinkText");
        LinkText?.onHrefClick.AddListener(_ => WithdrawInstructionDialog.Open());
        backBtn?.OnClick(_ => Close());
        SelectPayTypeNotices += SelectPayTypeHandler;

        var currency = WithdrawController.Instance.GetCurrencyCfg();
        var methods = MethodList(currency?.CountryMethods ?? Array.Empty<int>(), WithdrawController.Instance.Campaign);
        CurrentPayType = methods.Count > 0 ? methods[0] : 0;
        var payParent = pay_scroller?.Content ?? pay_scroller?.Transform as Engine.Core.Transform;
        foreach (int method in methods)
        {
            var node = UIMgr.Instance.LoadTemplate(PayItemPath, payParent);
            if (node?.GetComponent<WithdrawPayItem>() is not { } entry) continue;
            entry.SetData(method);
            payItems.Add(entry);
        }

        var rowParent = task_scroller?.Content;
        var cards = ConfigMgr.Instance.GetAllConfig<CardCfg>();
        for (int i = cards.Length - 1; i >= 0; i--)
        {
            var card = cards[i];
            if (!WithdrawController.Instance.IsShown(card.showType)) continue;
            var node = UIMgr.Instance.LoadTemplate(TaskItemPath, rowParent);
            if (node?.GetComponent<WithdrawTaskItem>() is not { } row)
            {
                Log.Error(WithdrawPrefs.LogChannel, $"'{TaskItemPath}' has no card row script");
                continue;
            }
            row.SetData(card);
            itemTasks.Add(row);
        }
    }

    public override void OnLanguage()
    {
        if (LinkText is not null) LinkText.text = "<a href=1>" + ConfigMgr.Instance.GetMessage("agree") + "</a>";
        if (Find<Text>(gameObject, "Panel/Title", true) is { } title) title.Value = ConfigMgr.Instance.GetMessage("cash_out");
        if (Find<Text>(gameObject, "Panel/PayTitle", true) is { } payTitle) payTitle.Value = ConfigMgr.Instance.GetMessage("pay_method_title");
        foreach (var row in itemTasks) row.RefreshTexts();
    }

    public override void OnShow()
    {
        SelectPayTypeNotices?.Invoke(CurrentPayType);
        haveGetTask = false;
        _lastTargetTaskItem?.ShowGuide(false);
        // A card that is ready to cash out is what the player came for: bring the first one into
        // sight once the list has been laid out.
        WaitForFrame(() => ScrollTo(itemTasks.FirstOrDefault(r => r.State == TaskState.Active)));
    }

    public void SelectPayTypeHandler(int type) => CurrentPayType = type;

    public override void UpdateData(int code) { }

    public override void OnClose() => WithdrawController.CloseWithdrawComponentNotice?.Invoke(haveGetTask);

    public override void OnDestroy()
    {
        SelectPayTypeNotices -= SelectPayTypeHandler;
        itemTasks.Clear();
        payItems.Clear();
    }
}
