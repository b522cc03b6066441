using System.Collections;
using System.Globalization;
using Common.GameCore;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Routines;
using Engine.Scenes;
using PrizeGame;
using Tumblewise.ABTest;
using Tumblewise.Face;
using WithdrawComponent;

namespace Tumblewise;

/// <summary>
/// The app controller: the one object of "Game" that lives for the whole run. It reloads the level
/// scene, paces the full-screen adverts of the pause points, wraps rewarded videos and adverts with
/// their counts and events, feeds the withdraw component and the puzzle prizes from the cash
/// balance, writes money in the player's currency and saves the puzzle prizes when the app stops.
/// </summary>
public sealed class GameMgr : Behaviour
{
    public const string SceneName = "Game";

    private const string Channel = "Ads";

    /// <summary>The goods id of the lucky puzzle, whose prize is cash.</summary>
    private const int CashPuzzleId = 2001;

    public static GameMgr? instance { get => instanceLocal.Value; set => instanceLocal.Value = value; }
    private static readonly WorldLocal<GameMgr?> instanceLocal = new();

    /// <summary>Full-screen advert answers (counted over the install) that are also sent as attribution events.</summary>
    public List<int> playFullAf = new() { 1, 3, 5, 7, 10, 15, 20, 30, 50, 100 };

    /// <summary>The pre-loaded "Game" scene, or null.</summary>
    public SceneLoadOperation? m_Operation;

    [NonCloned] private World? _world;

    // ---- creation and start -----------------------------------------------------------------

    protected override void Awake()
    {
        if (instance is { } live && IsAlive(live) && !ReferenceEquals(live, this))
        {
            Destroy(GameObject);
            return;
        }
        instance = this;
        GameObject.DontDestroyOnLoad(GameObject);
        // The withdraw component's clock lives as long as this object, i.e. for the whole run.
        if (GameObject.GetComponent<WithdrawMgr>() is null) GameObject.AddComponent<WithdrawMgr>();
    }

    protected override void Start()
    {
        // A copy made by a later load of "Game" is already on its way out.
        if (!ReferenceEquals(instance, this)) return;
        // The frame rate is the window's (60 frames a second); there is nothing to set from here.
        _ = FullAdABTest.Instance;
        GameToPlatform.EnterMainScene();
        W();
        P();
        InitFullPlayAD();
        AppFaceMgr.RewardedVideo = WatchVideo;
        _world = World.CurrentOrNull;
        if (_world is not null) _world.Quitting += GameQuit;
        if (AppPause.Of(_world) is { } pause)
        {
            pause.PausedChanged += ShowPaused;
            pause.BackgroundChanged += OnApplicationPause;
        }
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(instance, this)) return;
        instance = null;
        // Only the end of a world destroys the live controller; its hooks go with it.
        WithdrawController.GetTaskCallBackNotice -= GetTaskCallBack;
        WithdrawController.CloseWithdrawComponentNotice -= CloseWithdrawComponent;
        WithdrawController.TaskTimeOutNotice -= OnTaskTimeOut;
        if (AppFaceMgr.RewardedVideo == (Action<Action<bool, int>, string>)WatchVideo) AppFaceMgr.RewardedVideo = null;
        if (_world is not null) _world.Quitting -= GameQuit;
        if (AppPause.Of(_world) is { } pause)
        {
            pause.PausedChanged -= ShowPaused;
            pause.BackgroundChanged -= OnApplicationPause;
        }
        _world = null;
    }

    /// <summary>Withdraw hooks: the task progress from the stored level, the claim and close notices, and no balance re-check at a claim.</summary>
    private void W()
    {
        WithdrawPrefs.Instance.TaskProgress = GamePrefs.Instance.CurLevel - 1;
        WithdrawController.GetTaskCallBackNotice += GetTaskCallBack;
        WithdrawController.CloseWithdrawComponentNotice += CloseWithdrawComponent;
        WithdrawController.TaskTimeOutNotice += OnTaskTimeOut;
        WithdrawSubmitDialog.isPD = false;
        // The component's Gem carries the game's cash: it follows the balance from here on.
        WithdrawController.Instance.BindGem(GamePrefs.Instance.Cash);
    }

    /// <summary>Puzzle prizes: the lucky puzzle is mystic, and its prize is paid into the cash balance.</summary>
    private static void P()
    {
        var prizes = PrizesModel.Instance;
        prizes.SetMysticPuzzle(new[] { CashPuzzleId });
        prizes.InitPrizesModel(PayPuzzlePrize);
    }

    /// <summary>The lucky puzzle's prize: cash in whole cents, also counted into the level's earnings for the rank panel.</summary>
    private static void PayPuzzlePrize(int goodsId, float amount)
    {
        if (goodsId != CashPuzzleId) return;
        var prefs = GamePrefs.Instance;
        float paid = Money.Whole(amount);
        prefs.SW_Coins = Money.Add(prefs.SW_Coins, paid);
        prefs.CashCount = Money.Add(prefs.CashCount, paid);
    }

    /// <summary>Every switched-on pacing entry counts the seconds since its last advert.</summary>
    public void InitFullPlayAD()
    {
        foreach (var data in FullAdABTest.Instance.dic.Values)
            if (data.bSwitch) StartCoroutine(CountSeconds(data));
    }

    private static IEnumerator CountSeconds(FullAdABData data)
    {
        var second = new WaitForSeconds(1f);
        while (true)
        {
            yield return second;
            data.m_ad_split++;
        }
    }

    // ---- scene reloads ----------------------------------------------------------------------

    /// <summary>Loads "Game" in the background, held until <see cref="LoadGame"/> releases it.</summary>
    public void LoadGameAsync()
    {
        m_Operation = World.Current.Scenes.LoadSceneAsync(SceneName);
        m_Operation.AllowSceneActivation = false;
    }

    /// <summary>Starts "Game" again: the pre-loaded one when there is one, else a plain load.</summary>
    public void LoadGame()
    {
        if (m_Operation is { } op)
        {
            op.AllowSceneActivation = true;
            m_Operation = null;
        }
        else
        {
            World.Current.Scenes.LoadScene(SceneName);
        }
        if (UIMgr.InstanceOrNull is not null && UIMgr.GetState<UIGame>() == EViewState.Open) UIMgr.GetView<UIGame>().ChangeLevel();
        // A game killed in the background never hears that it quits: the pieces collected so far are kept at every level change.
        PrizesModel.Instance.SavePuzzlePrizesModel();
    }

    // ---- full-screen adverts ----------------------------------------------------------------

    /// <summary>
    /// Asks for a full-screen advert at a pause point. When none is due nothing happens and
    /// <paramref name="callback"/> is not called; otherwise the host's answer is counted and reported first.
    /// </summary>
    public void PlayFullAd(string tab, int style, Action<bool>? callback)
    {
        int level = GamePrefs.Instance.CurLevel;
        Log.Info(Channel, $"full-screen advert asked at '{tab}' (style {style}) at level {level}");
        if (!IsPlayFullAd(style, level)) return;
        GameToPlatform.PlayFullAd(level, tab, shown => OnFullAdAnswer(shown, tab, callback));
    }

    private void OnFullAdAnswer(bool shown, string tab, Action<bool>? callback)
    {
        var prefs = GamePrefs.Instance;
        int looked = prefs.PlayAdsLookCount + 1;
        prefs.PlayAdsLookCount = looked;
        if (playFullAf.Contains(looked)) Utils.UploadAf("int_reward_" + Decimal(looked));
        if (shown)
        {
            int n = prefs.PlayAdsSucceedTimes + 1;
            prefs.PlayAdsSucceedTimes = n;
            Utils.Upload("inter_show_success", Decimal(n), tab, "", "");
        }
        else
        {
            ServerMgr.Instance.CheckNetWork();
            int n = prefs.PlayAdsFailedTimes + 1;
            prefs.PlayAdsFailedTimes = n;
            Utils.Upload("inter_show_failed", Decimal(n), tab, "", "");
        }
        callback?.Invoke(shown);
    }

    /// <summary>
    /// Whether the style's advert is due at <paramref name="level"/>: on every <c>ad_click_area</c>-th
    /// request, or earlier once <c>ad_split</c> seconds have passed since the style's last advert.
    /// Every advert restarts the seconds; only the count-triggered one restarts the count.
    /// </summary>
    public bool IsPlayFullAd(int style, int level)
    {
        var data = FullAdABTest.Instance.GetFullAdABData(style);
        if (data is null)
        {
            Log.Info(Channel, $"no advert: style {style} has no pacing entry");
            return false;
        }
        if (!data.bSwitch)
        {
            Log.Info(Channel, $"no advert: style {style} is switched off");
            return false;
        }
        if (level < data.finish_after_show)
        {
            Log.Info(Channel, $"no advert: style {style} starts at level {data.finish_after_show}, this is level {level}");
            return false;
        }
        if (data.ad_click_area < 2)
        {
            data.m_ad_split = 0;
            return true;
        }
        data.m_click_area++;
        if (data.m_click_area >= data.ad_click_area)
        {
            data.m_click_area = 0;
            data.m_ad_split = 0;
            return true;
        }
        if (data.m_ad_split >= data.ad_split)
        {
            data.m_ad_split = 0;
            return true;
        }
        Log.Info(Channel, $"no advert: style {style} at request {data.m_click_area} of {data.ad_click_area}, {data.m_ad_split} of {data.ad_split} s");
        return false;
    }

    // ---- rewarded video ---------------------------------------------------------------------

    /// <summary>
    /// Asks the host for a rewarded video; <paramref name="callback"/> gets (watched, code) after the
    /// answer is counted and reported. A request while one is pending gets the wait toast and no answer.
    /// </summary>
    public void WatchVideo(Action<bool, int>? callback, string tab)
    {
        GameToPlatform.WatchVideo((watched, code) =>
        {
            var prefs = GamePrefs.Instance;
            if (watched)
            {
                int n = prefs.WatchVideoSucceedTimes + 1;
                prefs.WatchVideoSucceedTimes = n;
                Utils.Upload("video_show_success", Decimal(n), tab, "", "");
            }
            else
            {
                ServerMgr.Instance.CheckNetWork();
                int n = prefs.WatchVideoFailedTimes + 1;
                prefs.WatchVideoFailedTimes = n;
                Utils.Upload("video_show_failed", Decimal(n), tab, "", "");
            }
            callback?.Invoke(watched, code);
        });
    }

    // ---- withdraw hooks ---------------------------------------------------------------------

    /// <summary>
    /// A claim started a task: a card paid in the game's cash takes its need off the balance (the
    /// component's balance follows it by its binding).
    /// </summary>
    public void GetTaskCallBack(CardCfg cardCfg, TaskCfg taskCfg)
    {
        var prefs = GamePrefs.Instance;
        if (cardCfg.moneyType == WithdrawController.MoneyGem) prefs.CashCount = Money.Add(prefs.CashCount, -cardCfg.need);
        RefreshTaskPanel();
    }

    /// <summary>The in-game task panel follows claims and tasks taken back for time.</summary>
    private static void RefreshTaskPanel()
    {
        if (UIMgr.InstanceOrNull is not null) UIMgr.GetView<UIGame>().WithDrawProgressUpdate();
    }

    private static void OnTaskTimeOut(int itemIndex) => RefreshTaskPanel();

    /// <summary>The withdrawal view closed; after a claim a paced advert may follow.</summary>
    public void CloseWithdrawComponent(bool haveGetTask)
    {
        if (haveGetTask) PlayFullAd("withdraw_success", 3, null);
    }

    // ---- money ------------------------------------------------------------------------------

    /// <summary>Dollars in the player's currency (dollars again when the currency row is missing).</summary>
    public static double TurlyNeed(double need) => Money.Local(need);

    /// <summary>The currency symbol followed by the converted amount with at most two decimals (<see cref="Money.Text"/>).</summary>
    public static string GetCurrencyValue(double value) => Money.Text(value);

    public static double GetCurrencyValue_Float(double value) => Money.Local(value);

    /// <summary>Chooses the currency: the first row of the currency table for the device's country; none keeps the default.</summary>
    public static void RefreshLanguage()
    {
        string country = DeviceInfo.Member("country");
        foreach (var row in ConfigMgr.Instance.GetAllConfig<CurrencyCfg>())
        {
            if (row.country_code != country) continue;
            WithdrawController.Instance.Init(row.key);
            Log.Info("Shell", $"currency {row.key} ({row.currency_symbol}) for country '{country}'");
            return;
        }
        Log.Info("Shell", $"no currency for country '{country}'; currency {WithdrawController.Instance.Currency} stays");
    }

    // ---- pause and quit ---------------------------------------------------------------------

    /// <summary>The app stops (quits, or its window closes, or the process is asked to stop): the puzzle prizes are saved.</summary>
    public void GameQuit()
    {
        Log.Info("Shell", "game quit: saving the puzzle prizes");
        PrizesModel.Instance.ExitPrizesModel();
    }

    /// <summary>The pause screen shows while the game is paused and goes when it resumes.</summary>
    private static void ShowPaused(bool paused)
    {
        if (UIMgr.InstanceOrNull is null) return;
        var view = UIMgr.GetView<Tumblewise.UI.UIPaused>();
        if (paused) view.Open();
        else view.Close();
    }

    /// <summary>For hosts that send the app to the background: going there saves like quitting; coming back only logs.</summary>
    public void OnApplicationPause(bool pause)
    {
        if (pause) GameQuit();
        else Log.Info("Shell", "back from the background");
    }

    private static string Decimal(int n) => n.ToString(CultureInfo.InvariantCulture);
}
