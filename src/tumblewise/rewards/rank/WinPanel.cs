using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Common.GameCore;
using Engine.Core;
using Engine.Routines;
using Engine.UI;
using Tumblewise.Tables;

namespace Tumblewise.UI;

/// <summary>
/// The rank panel after a won level: what the level earned, added to the lifetime earnings; a list of
/// 1000 players scrolled to the rank those earnings buy; one get-more spin over a strip of
/// multipliers (or the claim link, which doubles the amount after a full-screen advert). It closes by
/// itself shortly after the list has settled, or by its close button; then the next level starts.
/// The panel is also its list's row source, pooling the rows itself.
/// </summary>
public sealed class WinPanel : BaseView, IRecyclingItemSource
{
    public const string RowTemplate = "Prefabs/RankItem";
    public const string StripItemTemplate = "UI/multiple_item";

    /// <summary>Width of one strip item in canvas units.</summary>
    public const float StripItemWidth = 111f;

    /// <summary>The strip is built so that the item this many from its end shows the drawn multiplier.</summary>
    public const int StripOffset = 4;

    /// <summary>Canvas x of strip item 0's left edge: the item that stops sits centred under the pointer.</summary>
    public const float StripStartX = StripOffset * StripItemWidth - StripItemWidth / 2f;

    public const int RollSound = 10;
    public const int HeldSound = 5;
    public const float SettleSeconds = 0.8f;
    public const float CloseAfterRoll = 1.2f;

    private static readonly Engine.Core.Color StoppedColor = new(172 / 255f, 65 / 255f, 28 / 255f);

    public RecyclingVerticalList? verticalScroller;
    public UIButton? NextBtn;
    public RectTransform? m_Content;
    public Text? lb_multiple;
    public Text? rankGetLb;
    public NewLinkText? claim_lb;
    public readonly Stack<GameObject> pool = new();
    public GameObject? item;
    public UIButton? tap;
    public Text? tapText;
    public bool isClickClose;
    public bool _clickClaimLb;
    public float changeSpeed = 2000f;
    public bool isBusying;
    public bool isTweening;
    public float pos;
    public float end;
    public GameObject? m_get;
    public int m_multipleIdx;
    public JsonArray? m_multipleList;
    public readonly List<GameObject> m_itemCache = new();

    // Timed steps of this showing; a close stops them so they cannot reach a later showing.
    private readonly List<Routine> _timers = new();
    private static long s_cashStageUnit { get => s_cashStageUnitLocal.Value; set => s_cashStageUnitLocal.Value = value; }
    private static readonly WorldLocal<long> s_cashStageUnitLocal = new();

    public override string Path => "UI/WinPanel";
    public override EViewType ViewType => EViewType.Middle;
    public override bool NeedUpdate => true;

    /// <summary>Cents this level earned, as the level controller handed them over.</summary>
    public static float PlayingCent => GameManager.instance?.playingCent ?? 0f;

    /// <summary>The level's cents as the whole number they are.</summary>
    private static long LevelCents => (long)Math.Round(PlayingCent, MidpointRounding.AwayFromZero);

    /// <summary>
    /// What a spin of multiplier <paramref name="times"/> (as the table writes it, "1.5") makes of
    /// <paramref name="cents"/>: the product cut to whole cents, worked in decimal so "1.3" × 100
    /// is 130 and not a hair below it; 0 when the text is not a number.
    /// </summary>
    public static long SpinCents(string times, long cents) =>
        decimal.TryParse(times, NumberStyles.Float, CultureInfo.InvariantCulture, out decimal m) ? (long)decimal.Truncate(m * cents) : 0L;

    /// <summary>Seconds of the list's scroll over <paramref name="distance"/> rows: ln(d) × 0.688 + 0.222, and 0 when the rank holds.</summary>
    public static float RollSeconds(int distance) => distance <= 0 ? 0f : MathF.Log(distance) * 0.688f + 0.222f;

    /// <summary>The first row shown for rank <paramref name="rank"/>: the player's row third from the top where the list allows.</summary>
    public static int FirstRowFor(int rank) => Math.Max(rank - 3, 0);

    public override void Init()
    {
        verticalScroller = Find<RecyclingVerticalList>("Panel/VerticalScroll");
        NextBtn = Find<UIButton>("Panel/NextBtn");
        m_Content = Find<RectTransform>("Panel/scv/mask/Content");
        lb_multiple = Find<Text>("Panel/scv/Text");
        rankGetLb = Find<Text>("Panel/GetBg/Text");
        claim_lb = Find<NewLinkText>("Panel/ClaimLb");
        tap = Find<UIButton>("Panel/CloseBt");
        tapText = Find<Text>("Panel/CloseBt/TapText");
        item = ResMgr.Instance.LoadTemplate(RowTemplate);
        m_multipleList = RewardTimesCfg.Load();
        if (verticalScroller is not null)
        {
            verticalScroller.ItemSource = this;
            verticalScroller.ItemCount = SystemCfg.GetInt(SystemCfg.RankListLengthId);
            verticalScroller.RefillFrom(GamePrefs.Instance.SelfRank);
        }
        NextBtn?.OnClick(_ => GetMore());
        tap?.OnClick(_ => CloseByButton());
        claim_lb?.onHrefClick.AddListener(_ => ClaimLink());
    }

    public override void OnLanguage()
    {
        if (tapText is not null) tapText.Value = LanguageMgr.Instance.GetWord("Continue");
        if (claim_lb is not null) claim_lb.text = "<a href=claim>" + LanguageMgr.Instance.GetWord("rank_claim") + "</a>";
    }

    public override void OnShow()
    {
        StopTimers();
        if (m_Content is not null) m_Content.AnchoredPosition = new Vector2(0f, 5f);
        isClickClose = false;
        isBusying = false;
        pos = 0f;
        if (NextBtn is not null) NextBtn.Interactable = true;
        NextBtn?.Transform.Find("Image")?.GameObject.SetActive(GamePrefs.Instance.CurLevel >= SystemCfg.GetInt(SystemCfg.SpinVideoLevelId));
        lb_multiple?.GameObject.SetActive(false);
        tap?.GameObject.SetActive(false);
        ShowAmount(LevelCents);
        if (m_multipleList is { Count: > 0 } strip) BuildStrip(strip, 2 * strip.Count);
        if (verticalScroller is not null)
        {
            verticalScroller.ItemCount = SystemCfg.GetInt(SystemCfg.RankListLengthId);
            verticalScroller.RefillFrom(FirstRowFor(GamePrefs.Instance.SelfRank));
        }
        After(SettleSeconds, Settle);
    }

    /// <summary>The amount label: whole cents written as every amount is (symbol, currency, at most two decimals).</summary>
    private void ShowAmount(long cents)
    {
        if (rankGetLb is null) return;
        rankGetLb.Value = "+" + GameMgr.GetCurrencyValue(cents / 100d);
    }

    /// <summary>The level's cents join the lifetime earnings; the list rolls to the rank they buy.</summary>
    private void Settle()
    {
        Module.PlainPrefsMgr.Instance.AddCents(LevelCents);
        Roll();
    }

    /// <summary>Scrolls the list from where it is to the player's new rank, then shows the close button and later closes.</summary>
    public void Roll()
    {
        if (verticalScroller is null) return;
        var prefs = GamePrefs.Instance;
        int a = verticalScroller.FirstVisibleIndex;
        int b = RewardRules.TargetRank(Module.PlainPrefsMgr.Instance.AllCentHaveGot);
        prefs.SelfRank = b;
        // Rebinding at once keeps the player's row in one place only: the old one turns into a name.
        verticalScroller.Refresh();
        int distance = Math.Abs(a - b);
        float d = RollSeconds(distance);
        verticalScroller.ScrollToIndex(FirstRowFor(b), d);
        // A rank that holds has nothing to roll: the coin sound says the amount still counted.
        GameAudio.PlayClip(distance > 0 ? RollSound : HeldSound);
        After(d, () => tap?.GameObject.SetActive(true));
        After(d + CloseAfterRoll, () =>
        {
            // A strip still moving has its own roll and close to come; closing now would lose what it pays.
            if (!isClickClose && !isBusying) Close();
        });
    }

    /// <summary>The get-more button: the spin, free below the video level, otherwise after a rewarded video.</summary>
    public void GetMore()
    {
        if (_clickClaimLb || isBusying) return;
        if (GamePrefs.Instance.CurLevel < SystemCfg.GetInt(SystemCfg.SpinVideoLevelId))
        {
            Spin();
            return;
        }
        Utils.Upload("video_show", "3", "", "", "");
        GameToPlatform.WatchVideo((watched, _) =>
        {
            if (!HasNode || !gameObject!.ActiveSelf || _clickClaimLb) return;
            if (watched) Spin();
            else Utils.Upload("video_show_failed", "3", "", "", "");
        });
    }

    private static long CashStageUnit
    {
        get
        {
            if (s_cashStageUnit == 0) s_cashStageUnit = SystemCfg.GetLong(SystemCfg.CashStageUnitId);
            return s_cashStageUnit;
        }
    }

    private static CashStageCfg? CurrentStage => RewardRules.CashStage(GamePrefs.Instance.CashCount, CashStageUnit);

    /// <summary>Draws a multiplier and sets the strip moving towards it.</summary>
    public void Spin()
    {
        if (m_multipleList is not { Count: > 0 } list || m_Content is null) return;
        if (NextBtn is not null) NextBtn.Interactable = false;
        _clickClaimLb = true;
        m_multipleIdx = RewardRules.DrawTimesIndex(CurrentStage?.timesWeight ?? Array.Empty<int>());
        int n = m_multipleIdx + 2 * list.Count;
        BuildStrip(list, n);
        end = n * StripItemWidth;
        m_get = m_itemCache.Count >= StripOffset ? m_itemCache[^StripOffset] : null;
        isBusying = true;
    }

    /// <summary>
    /// Lays out strip items 0 … n − 1 (item k shows entry (k + 4) mod count), led by a few items to
    /// their left so the strip looks full before it moves.
    /// </summary>
    private void BuildStrip(JsonArray list, int n)
    {
        ReleaseStrip();
        if (m_Content is null) return;
        int count = list.Count;
        for (int k = -StripLead; k < n; k++)
        {
            var cell = ResMgr.Instance.GetObjectFromPool(StripItemTemplate, m_Content);
            if (cell is null) continue;
            if (cell.RectTransform is { } rt) rt.AnchoredPosition = new Vector2(StripStartX + k * StripItemWidth, 0f);
            if (cell.Transform.Find("Text")?.GameObject.GetComponent<Text>() is { } label)
            {
                label.Value = "<size=28>X</size>" + RewardTimesCfg.TimesText(list, ((k + StripOffset) % count + count) % count);
                label.Color = Engine.Core.Color.White;
            }
            cell.Transform.Find("select")?.GameObject.SetActive(false);
            m_itemCache.Add(cell);
        }
    }

    /// <summary>Items left of item 0, enough to fill the strip's window at rest.</summary>
    private const int StripLead = 8;

    public override void Update()
    {
        if (!isBusying || m_Content is null) return;
        pos += changeSpeed * Engine.Time.Time.UnscaledDeltaTime;
        changeSpeed = Math.Max(end - pos, 1000f);
        m_Content.AnchoredPosition = new Vector2(-pos, 5f);
        if (pos < end) return;
        isBusying = false;
        isTweening = true;
        m_Content.AnchoredPosition = new Vector2(-end, 5f);
        if (m_get is not null)
        {
            if (m_get.Transform.Find("Text")?.GameObject.GetComponent<Text>() is { } label) label.Color = StoppedColor;
            m_get.Transform.Find("select")?.GameObject.SetActive(true);
        }
        string times = m_multipleList is null ? "" : RewardTimesCfg.TimesText(m_multipleList, m_multipleIdx);
        long won = SpinCents(times, LevelCents);
        ShowAmount(won);
        if (lb_multiple is not null)
        {
            lb_multiple.Value = "X" + (m_multipleList is null ? "" : RewardTimesCfg.TimesText(m_multipleList, m_multipleIdx));
            lb_multiple.GameObject.SetActive(true);
        }
        FlyFromAmount();
        Module.PlainPrefsMgr.Instance.AddCents(won);
        var stage = CurrentStage;
        Utils.Upload("get_cash", stage?.stage.ToString(CultureInfo.InvariantCulture) ?? "", "2", "",
            GamePrefs.Instance.CurLevel.ToString(CultureInfo.InvariantCulture));
        Roll();
    }

    /// <summary>The claim link: the amount once more after a full-screen advert, instead of the spin.</summary>
    public void ClaimLink()
    {
        if (_clickClaimLb || isBusying) return;
        _clickClaimLb = true;
        if (NextBtn is not null) NextBtn.Interactable = false;
        Module.PlainPrefsMgr.Instance.AddCents(LevelCents);
        GameToPlatform.PlayFullAd(GamePrefs.Instance.CurLevel, "", shown =>
            Utils.Upload(shown ? "inter_show" : "inter_show_failed", "2", "", "", ""));
        FlyFromAmount();
        Roll();
    }

    private void FlyFromAmount()
    {
        CashFly.From(rankGetLb?.GameObject);
    }

    private void CloseByButton()
    {
        isClickClose = true;
        isTweening = false;
        Close();
    }

    public override void OnClose()
    {
        StopTimers();
        isBusying = false;
        ReleaseStrip();
        verticalScroller?.Clear();
        claim_lb?.GameObject.SetActive(false);
        _clickClaimLb = false;
        GameManager.instance?.CloseUIWinPanel();
    }

    private void ReleaseStrip()
    {
        foreach (var cell in m_itemCache) ResMgr.Instance.RecycleObject(cell);
        m_itemCache.Clear();
        m_get = null;
    }

    private void After(float seconds, Action action)
    {
        if (seconds <= 0f)
        {
            action();
            return;
        }
        if (WaitForRealSeconds(seconds, action) is { } r) _timers.Add(r);
    }

    private void StopTimers()
    {
        foreach (var r in _timers) r.Stop();
        _timers.Clear();
    }

    // ---- rows of the list -------------------------------------------------------------------

    public GameObject GetItem(int index)
    {
        while (pool.Count > 0)
        {
            var pooled = pool.Pop();
            if (!EngineObject.IsAlive(pooled)) continue;
            pooled.SetActive(true);
            return pooled;
        }
        if (item is null) throw new InvalidOperationException($"the rank row template {RowTemplate} is missing");
        return GameObject.Instantiate(item, root);
    }

    public void ReturnItem(GameObject row)
    {
        row.SendMessage("ScrollCellReturn");
        row.SetActive(false);
        if (root is not null) row.Transform.SetParent(root, worldPositionStays: false);
        pool.Push(row);
    }

    public void ProvideData(GameObject row, int index) => row.SendMessage("ScrollCellIndex", index);

    public override void UpdateData(int code) { }

    public override void OnDestroy() => StopTimers();
}
