using System.Collections;
using System.Globalization;
using Common.GameCore;
using Engine.Core;
using Engine.Diagnostics;
using Tumblewise.Platform;

namespace Tumblewise;

/// <summary>
/// The scene object that receives the host's text messages: "code:payload" answers go to the
/// callback waiting for that code (at most one per code), and the host's switches reach the clock,
/// the logger and, during the splash scene, the notification bus.
/// </summary>
public sealed class PlatformToGame : Behaviour
{
    private const string Channel = "Platform";

    /// <summary>Seconds an asynchronous answer waits before it is handled.</summary>
    public const float AsyncDelay = 0.5f;

    public const int NoticeBuyChannel = 105;
    public const int NoticeOpenAds = 106;

    public static PlatformToGame? Instance { get => s_instance.Value; private set => s_instance.Value = value; }
    private static readonly WorldLocal<PlatformToGame?> s_instance = new();

    /// <summary>The pending requests: answer code → the callback that takes the payload.</summary>
    [NonCloned] public Dictionary<int, Action<string>> callback = new();

    /// <summary>A full-screen advert or a rewarded video is on screen: the host has not answered it yet.</summary>
    public static bool AdvertOnScreen =>
        Instance is { } receiver && IsAlive(receiver) &&
        (receiver.callback.ContainsKey(HostContract.CodePlayAds) || receiver.callback.ContainsKey(HostContract.CodeWatchVideo));

    /// <summary>The receiver; made (and kept across scene loads) when there is none yet.</summary>
    public static PlatformToGame EnsureInstance()
    {
        if (Instance is { } live && IsAlive(live)) return live;
        var go = new GameObject(HostContract.ReceiverName);
        return go.AddComponent<PlatformToGame>();
    }

    protected override void Awake()
    {
        if (Instance is { } other && IsAlive(other) && !ReferenceEquals(other, this))
        {
            Destroy(GameObject);
            return;
        }
        Instance = this;
        GameObject.DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>Waits for the answer with code <paramref name="notice"/>; false (nothing changes) when one is already waiting.</summary>
    public bool AddListener(int notice, Action<string> cb)
    {
        if (callback.ContainsKey(notice)) return false;
        callback[notice] = cb;
        return true;
    }

    /// <summary>Handles a "code:payload" answer now.</summary>
    public void Response(string msg)
    {
        Log.Info(Channel, $"Response {msg}");
        if (msg is null) return;
        int colon = msg.IndexOf(':');
        if (colon < 0 || !int.TryParse(msg.AsSpan(0, colon), NumberStyles.Integer, CultureInfo.InvariantCulture, out int code))
        {
            Log.Warning(Channel, $"answer '{msg}' is not code:payload; ignored");
            return;
        }
        string payload = msg[(colon + 1)..];
        // Removed before it runs, so the callback may ask again for the same code.
        if (callback.Remove(code, out var cb)) cb(payload);
        else Log.Info(Channel, $"no request waits for {code}; answer dropped");
    }

    /// <summary>Handles the answer half a second (of unscaled time) later.</summary>
    public void ResponseAsync(string msg) => StartCoroutine(DelayedResponse(msg));

    private IEnumerator DelayedResponse(string msg)
    {
        float t = 0f;
        while (t < AsyncDelay)
        {
            t = Math.Min(AsyncDelay, t + Engine.Time.Time.UnscaledDeltaTime);
            yield return null;
        }
        Response(msg);
    }

    public void OrrinLog(string value)
    {
        if (!TryValue(value, nameof(OrrinLog), out int n)) return;
        bool on = n > 0;
        Log.MinimumLevel = on ? LogLevel.Debug : LogLevel.Info;
        Log.Info(Channel, $"debug logging {(on ? "on" : "off")}");
        // The host's switch also shows the log viewer, so a tester on the device can read the lines.
        if (on && UIMgr.InstanceOrNull is not null) UIMgr.GetView<Tumblewise.UI.UILogView>().Open();
    }

    public void SetUseNetWorkTime(string value)
    {
        if (!TryValue(value, nameof(SetUseNetWorkTime), out int n)) return;
        TimeMgr.Instance.isUseNetTime = n > 0;
        Log.Info(Channel, $"network time {(n > 0 ? "on" : "off")}");
    }

    public void NotifyBuyChannel(string value) => NotifyDuringSplash(value, NoticeBuyChannel, nameof(NotifyBuyChannel));

    public void NotifyOpenAdsShow(string value) => NotifyDuringSplash(value, NoticeOpenAds, nameof(NotifyOpenAdsShow));

    private static void NotifyDuringSplash(string value, int notice, string name)
    {
        if (!TryValue(value, name, out int n)) return;
        var scene = World.CurrentOrNull?.Scenes.ActiveScene.Name;
        if (scene != "Splash")
        {
            Log.Info(Channel, $"{name}({value}) outside the splash scene; ignored");
            return;
        }
        Log.Info(Channel, $"{name}({value})");
        NoticeCenter.Instance.SentNotification(notice, n > 0 ? Notice.TRUE : Notice.FALSE);
    }

    private static bool TryValue(string value, string name, out int n)
    {
        if (int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out n)) return true;
        Log.Warning(Channel, $"{name}('{value}') is not a number; ignored");
        return false;
    }
}
