using System.Globalization;
using Common.GameCore;
using Engine.Core;
using Engine.Diagnostics;
using Engine.UI;
using PrizeGame;
using Tumblewise.ABTest;
using Tumblewise.Face;

namespace Tumblewise.UI;

/// <summary>
/// The developer panel: step or jump the level, set the cash balance, cycle the language, win the
/// level at once and add puzzle-prize goods, with a copy of the in-game withdrawal-task panel.
/// Only development runs reach it (<see cref="DevPanels"/>).
/// </summary>
public sealed class UITest : BaseView
{
    /// <summary>The goods ids of the goods panel, in button order.</summary>
    public static readonly int[] GoodsIds = [1001, 1002, 1003, 1004, 1005, 1006, 1007, 1008, 1009, 1010, 1011, 1012, 1013, 2001];

    private const string P = "Panel/TestPanel/";

    public Text? languageText;
    public InputField? InputField_Cash;
    public InputField? InputField_Card;
    public InputField? InputField_Level;
    public List<GameObject> shuwuLists = new();
    public InputField? shuwuInputField;
    public bool isShowDiamondWarnText;
    public float ShowDiamondWarnTextTime;

    private GameObject? _goodsPanel;
    private GameObject? _shiwuPanel;
    private GameObject? _withdrawTask;
    private GameObject? _taskWarn;
    private Text? _taskWarnText;
    private Image? _taskFill;
    private Text? _taskText;

    public override string Path => "UI/UITest";
    public override EViewType ViewType => EViewType.Other;
    public override bool NeedUpdate => true;

    public override void Init()
    {
        languageText = Find<Text>(P + "Language/Text");
        InputField_Cash = Find<InputField>(P + "GoodsPanel/InputField_Cash");
        InputField_Card = Find<InputField>(P + "GoodsPanel/InputField_Card");
        InputField_Level = Find<InputField>(P + "LevelPanel/InputField_Level");
        shuwuInputField = Find<InputField>(P + "ShiwuPanel/InputField");
        _goodsPanel = Find(P + "GoodsPanel");
        _shiwuPanel = Find(P + "ShiwuPanel");
        _withdrawTask = Find("Panel/WithdrawTask");
        _taskWarn = Find("Panel/WithdrawTask/TaskTargetWarn");
        _taskWarnText = Find<Text>("Panel/WithdrawTask/TaskTargetWarn/Text");
        _taskFill = Find<Image>("Panel/WithdrawTask/TaskTargetBt/Fill");
        _taskText = Find<Text>("Panel/WithdrawTask/TaskTargetBt/Text");

        Bind(P + "UpLevel", () => SetLevel(GamePrefs.Instance.CurLevel - 1));
        Bind(P + "DownLevel", () => SetLevel(GamePrefs.Instance.CurLevel + 1));
        Bind(P + "Language", NextLanguage);
        Bind(P + "Goods", ToggleGoods);
        Bind(P + "GoodsPanel/Button_Cash", SetCash);
        Bind(P + "GoodsPanel/Button_Card", () => { });
        Bind(P + "LevelPanel/Button_Level", () =>
        {
            if (ReadNumber(InputField_Level) is { } n) SetLevel((int)n);
        });
        Bind(P + "WinLevel", WinLevel);
        Bind(P + "SHIWU", ToggleShiwu);
        Bind("Panel/WithdrawTask/TaskTargetBt", () => _taskWarn?.SetActive(!_taskWarn.ActiveSelf));
        Bind("Panel/CloseBt", Close);
        BuildGoodsButtons();
    }

    private void Bind(string path, Action action) => Find<UIButton>(path)?.OnClick(_ => action());

    // One button per puzzle row, copied from the template that sits one level below the goods panel.
    private void BuildGoodsButtons()
    {
        var template = _shiwuPanel?.Transform.Find("Grid/shiwu (1)")?.GameObject;
        if (template is null)
        {
            Log.Error(LogChannel, "UITest: the goods button template 'ShiwuPanel/Grid/shiwu (1)' is missing");
            return;
        }
        template.SetActive(false);
        var rows = ConfigMgr.Instance.GetAllConfig<PuzzleCfg>();
        for (int i = 0; i < rows.Length && i < GoodsIds.Length; i++)
        {
            int goodsId = GoodsIds[i];
            var button = GameObject.Instantiate(template, template.Transform.Parent);
            button.Name = "shiwu_" + goodsId.ToString(CultureInfo.InvariantCulture);
            button.SetActive(true);
            // Four to a row, as the template's cell is sized.
            if (button.RectTransform is { } rt) rt.AnchoredPosition = new System.Numerics.Vector2(64 + i % 4 * 120, -(56 + i / 4 * 124));
            button.GetComponent<UIButton>()?.OnClick(_ => AddGoods(goodsId, button));
            shuwuLists.Add(button);
        }
    }

    private void AddGoods(int goodsId, GameObject button)
    {
        double amount = ReadNumber(shuwuInputField) ?? 1;
        PrizesModel.Instance.AddGoods2BagList(goodsId, amount, debug: true);
        SetText(button, "Text", Count(goodsId));
    }

    private static string Count(int goodsId) => PrizesModel.Instance.GetGoodsNumByGoodsId(goodsId).ToString("0.##", CultureInfo.InvariantCulture);

    public void RefreshGoods()
    {
        for (int i = 0; i < shuwuLists.Count; i++)
        {
            SetText(shuwuLists[i], "Text", Count(GoodsIds[i]));
            SetText(shuwuLists[i], "Text1", GoodsIds[i].ToString(CultureInfo.InvariantCulture));
        }
    }

    private static void SetText(GameObject button, string child, string value)
    {
        if (button.Transform.Find(child)?.GameObject.GetComponent<Text>() is { } t) t.Value = value;
    }

    private static double? ReadNumber(InputField? field)
    {
        var s = field?.Text.Trim() ?? "";
        if (double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && double.IsFinite(v)) return v;
        if (s.Length > 0) UIMgr.GetView<Toast>().OpenMsg(LanguageMgr.Instance.GetWord("dev_not_number"));
        return null;
    }

    private static void SetLevel(int level)
    {
        var prefs = GamePrefs.Instance;
        prefs.CurLevel = Math.Max(1, level);
        prefs.LastGameLevel = "";
        GameMgr.instance?.LoadGame();
    }

    private void NextLanguage()
    {
        AppFaceMgr.Instance.ChangeLanguage();
        ShowLanguage();
        LanguageText.ResetAll();
        LanguageMesText.ResetAll();
        foreach (var view in UIMgr.Instance.AllViewDict.Values.ToArray()) view.OnLanguage();
        GameModel.Instance.DataUpdate(0);
        RefreshTask();
    }

    private void ShowLanguage()
    {
        var language = AppFaceMgr.Instance.GetLanguage();
        if (languageText is not null) languageText.Value = OwnNames.TryGetValue(language, out var name) ? name : language.ToString();
    }

    /// <summary>Each language by its own name, as a language menu shows it.</summary>
    [ProcessWide("a fixed table of language names, only read")]
    private static readonly Dictionary<SystemLanguage, string> OwnNames = new()
    {
        [SystemLanguage.English] = "English",
        [SystemLanguage.ChineseSimplified] = "简体中文",
        [SystemLanguage.ChineseTraditional] = "繁體中文",
        [SystemLanguage.Japanese] = "日本語",
        [SystemLanguage.German] = "Deutsch",
        [SystemLanguage.French] = "Français",
        [SystemLanguage.Spanish] = "Español",
        [SystemLanguage.Portuguese] = "Português",
        [SystemLanguage.Russian] = "Русский",
        [SystemLanguage.Thai] = "ไทย",
    };

    private void ToggleGoods()
    {
        if (_goodsPanel is null) return;
        _goodsPanel.SetActive(!_goodsPanel.ActiveSelf);
        if (InputField_Cash is not null) InputField_Cash.Text = WithdrawComponent.Money.Amount(GamePrefs.Instance.CashCount);
    }

    private void SetCash()
    {
        if (ReadNumber(InputField_Cash) is not { } cash) return;
        // The balance's own write refreshes the model.
        GamePrefs.Instance.CashCount = (float)Math.Max(0, cash);
    }

    public void ToggleShiwu()
    {
        if (_shiwuPanel is null) return;
        _shiwuPanel.SetActive(!_shiwuPanel.ActiveSelf);
        if (_shiwuPanel.ActiveSelf) RefreshGoods();
    }

    private static void WinLevel()
    {
        if (GameManager.instance is not { } gm || !EngineObject.IsAlive(gm) || gm.isGameEnd) return;
        // Decided here, so the bottle does not decide the level again when its balls settle.
        if (FillTriger.instance is { } bottle && EngineObject.IsAlive(bottle)) bottle.isFilReach = true;
        gm.LevelCompleted();
    }

    public override void OnShow()
    {
        WaitForRealSeconds(0.5f, ShowLanguage);
        _goodsPanel?.SetActive(false);
        _shiwuPanel?.SetActive(false);
        RefreshTask();
    }

    /// <summary>The copy of the in-game task panel, shown only with the gift-card switch on.</summary>
    public void RefreshTask()
    {
        var task = GiftCardABTest.Instance.bSwitch ? WithdrawTaskPanel.Current() : null;
        _withdrawTask?.SetActive(task is not null);
        if (task is null) return;
        if (_taskWarnText is not null) _taskWarnText.Value = task.Description;
        if (_taskFill is not null) _taskFill.FillAmount = task.Fill;
        if (_taskText is not null) _taskText.Value = task.ProgressText;
    }

    public override void UpdateData(int code) { }
    public override void OnClose() { }
    public override void OnDestroy() { }
}
