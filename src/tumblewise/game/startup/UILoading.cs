using System.Collections;
using System.Globalization;
using System.Numerics;
using Common.GameCore;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Routines;
using Engine.Scenes;
using Engine.UI;
using Tumblewise.ABTest;

namespace Tumblewise.UI;

/// <summary>
/// The loading view: loads "Game" in the background, fetches the AB assignments and the network
/// time, moves its bar, and lets "Game" become active once the bar is full and the time has
/// arrived. The bar slows down by itself (full after about 18 s) and speeds up once the host has
/// reported both a paid install and its opening advert. The hand-over also does the first-run and
/// once-a-day bookkeeping.
/// </summary>
public sealed class UILoading : BaseView
{
    static UILoading() => Singletons.Register(() => bGetBuyChannel = false);

    private const string Channel = "Startup";

    /// <summary>Bar width in canvas units: the fill slides from -900 (empty) to 0 (full).</summary>
    public const float BarWidth = 900f;

    public const float StartSpeed = 0.2f;
    public const float StartAcceleration = -0.02f;

    /// <summary>Scaled seconds per progress time unit.</summary>
    public const float TimeUnit = 1.8f;

    public SceneLoadOperation? m_Operation;
    public float m_Speed;
    public float m_Progress;
    public float acc1;
    public Text? fillText;
    public Text? text;
    public RectTransform? fillImg;
    public bool bProgress;

    /// <summary>The host reported a paid install during this process (kept for the rest of it).</summary>
    public static bool bGetBuyChannel { get => bGetBuyChannelLocal.Value; set => bGetBuyChannelLocal.Value = value; }
    private static readonly WorldLocal<bool> bGetBuyChannelLocal = new();

    public bool bGetOpenAds;
    public bool bGetTime;

    private bool _handedOver;
    private int _shownPercent = -1;

    public override string Path => "UI/UILoading";
    public override EViewType ViewType => EViewType.Middle;
    public override bool NeedUpdate => true;

    /// <summary>The loading view covers the whole screen, notch included.</summary>
    public override void AdjustSafeArea() { }

    public override void Init()
    {
        m_Operation = World.Current.Scenes.LoadSceneAsync(GameMgr.SceneName);
        m_Operation.AllowSceneActivation = false;
        m_Operation.Completed += OnGameLoaded;

        fillText = Find<Text>("Panel/FillText");
        text = Find<Text>("Panel/Text");
        fillImg = Find<RectTransform>("Panel/Fill/FillimgMask/Fillimg");
        bGetTime = false;

        ServerMgr.Instance.RequestABTest(bGetBuyChannel);
        StartCoroutine(FirstCheck());
        GameMgr.RefreshLanguage();
    }

    public override void OnShow()
    {
        m_Speed = StartSpeed;
        acc1 = StartAcceleration;
        NoticeCenter.Instance.Register(PlatformToGame.NoticeBuyChannel, OnNotice);
        NoticeCenter.Instance.Register(PlatformToGame.NoticeOpenAds, OnNotice);
    }

    /// <summary>The host's start-up notices: 106 its opening advert was shown, 105 the buy channel (true for a paid install).</summary>
    public void OnNotice(int type, object? msg)
    {
        bool flag = msg is Notice n && n.GetBool();
        switch (type)
        {
            case PlatformToGame.NoticeOpenAds:
                bGetOpenAds = true;
                TryAccelerate();
                break;
            case PlatformToGame.NoticeBuyChannel when flag:
                bGetBuyChannel = true;
                TryAccelerate();
                ServerMgr.Instance.RequestABTest(true);
                break;
        }
    }

    public void TryAccelerate()
    {
        if (bGetBuyChannel && bGetOpenAds) acc1 = 1f;
    }

    public override void Update()
    {
        if (bProgress) return;
        if (m_Progress >= 1f)
        {
            bProgress = true;
            LoadGameScene();
            return;
        }
        float d = Engine.Time.Time.DeltaTime / TimeUnit;
        float s = m_Speed;
        m_Speed = s + d * acc1;
        m_Progress += d * s;

        int percent = Math.Clamp((int)(m_Progress * 100f), 0, 100);
        if (percent != _shownPercent && fillText is not null)
        {
            // Each quarter of the bar is a line in the log: where a slow start-up spends its time.
            if (percent / 25 != Math.Max(_shownPercent, 0) / 25) Log.Info(Channel, $"loading bar at {percent / 25 * 25}%");
            _shownPercent = percent;
            fillText.Value = ConfigMgr.Instance.GetMessageFormat("wait_loading", percent);
        }
        if (fillImg is not null) fillImg.AnchoredPosition = new Vector2(Math.Min((m_Progress - 1f) * BarWidth, 0f), 0f);
    }

    /// <summary>One second after opening: the network time; the game is entered only after it has arrived.</summary>
    private IEnumerator FirstCheck()
    {
        yield return new WaitForSeconds(1f);
        ServerMgr.Instance.SyncNetWorkTime(ok =>
        {
            if (!ok) return;
            bGetTime = true;
            LoadGameScene();
        }, () =>
        {
            // No network time to be had (the player closed the prompt, or the service answered
            // without it): the game plays on the device clock rather than wait for ever.
            Log.Warning(Channel, "network time unavailable: playing on the device clock");
            bGetTime = true;
            LoadGameScene();
        });
    }

    /// <summary>Once the bar is full and the time has arrived: the first-run and daily records, the withdrawal switch, and "Game" let in.</summary>
    public void LoadGameScene()
    {
        if (!bGetTime || !bProgress || _handedOver) return;
        _handedOver = true;
        var prefs = GamePrefs.Instance;
        if (!prefs.PD_IsNewPlayer)
        {
            prefs.PD_IsNewPlayer = true;
            var now = TimeMgr.Instance.NowTime;
            prefs.HeadEnterGameTime = Utils.ToSecond(now);
            string entrance = string.Format(CultureInfo.InvariantCulture, "{0}_{1}_{2}_{3}",
                DeviceInfo.Member("country"), LanguageMgr.Instance.currentLanguage, now.ToString(CultureInfo.InvariantCulture), "");
            Utils.Upload("user_status", entrance, "", "", "");
        }
        if (!prefs.ToDayInGame)
        {
            int days = prefs.GameDayCount + 1;
            prefs.GameDayCount = days;
            prefs.ToDayInGame = true;
            GameToPlatform.UploadAf("stay_" + days.ToString(CultureInfo.InvariantCulture));
        }
        GiftCardABTest.Instance.Reset0(bGetBuyChannel);
        if (m_Operation is { } op) op.AllowSceneActivation = true;
        Log.Info(Channel, "loading done: entering the game");
    }

    private void OnGameLoaded(SceneLoadOperation op)
    {
        GameToPlatform.FinishLoading();
        Close();
    }

    public override void UpdateData(int code) { }

    public override void OnClose()
    {
        NoticeCenter.Instance.Remove(PlatformToGame.NoticeBuyChannel, OnNotice);
        NoticeCenter.Instance.Remove(PlatformToGame.NoticeOpenAds, OnNotice);
    }

    public override void OnDestroy() { }
}
