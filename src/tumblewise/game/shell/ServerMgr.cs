using Common.GameCore;
using Engine.Async;
using Engine.Diagnostics;
using NetLayer;
using Engine.Core;

namespace Tumblewise;

/// <summary>
/// The game's two back-end services: AB-test assignments (fetched during loading, cached for later runs)
/// and network time (synchronises the game clock; doubles as a connectivity check with a retry prompt).
/// </summary>
public sealed class ServerMgr
{
    static ServerMgr() => Singletons.Register(() => ResetInstance());

    private const string Channel = "Net";

    /// <summary>This game's configuration at the AB-test centre, and the tests it asks for: advert pacing and the puzzle-prize unlock.</summary>
    private const int AbCentreId = 845;
    private static readonly int[] s_abTestIds = { 657, 638 };

    private static ServerMgr? instance { get => instanceLocal.Value; set => instanceLocal.Value = value; }
    private static readonly WorldLocal<ServerMgr?> instanceLocal = new();

    public NetworkTimeWebApi timeWebApi = null!;
    public ABTestCenterWebApi abWebApi = null!;

    private ServerMgr()
    {
        Init();
    }

    public static ServerMgr Instance => instance ??= new ServerMgr();

    /// <summary>Forgets the singleton (a new run in tests).</summary>
    public static void ResetInstance() => instance = null;

    public void Init()
    {
        var options = NetOptions.FromSettings(Engine.Config.AppSettings.Current);
        timeWebApi = new NetworkTimeWebApi(ConfigMgr.Instance.GetConfig<ServerPrefixCfg>(1), options);
        abWebApi = new ABTestCenterWebApi(ConfigMgr.Instance.GetConfig<ServerPrefixCfg>(3), options);
    }

    // The AB call in flight, and the callers that asked again while it was (answered by one more call after it).
    private Promise<bool>? _abInFlight;
    private List<Promise<bool>>? _abAskedAgain;

    /// <summary>
    /// Asks for the AB assignments (both tests in one call); resolves with whether the centre answered.
    /// Never blocks loading. Asked again while a call is still out, it sends its fresh call once that one
    /// has finished, so two minutes of AB time-outs never queue ahead of the time call on a silent server.
    /// </summary>
    public Promise<bool> RequestABTest(bool bGetBuyChannel)
    {
        var result = new Promise<bool>();
        if (_abInFlight is not null)
        {
            (_abAskedAgain ??= new List<Promise<bool>>()).Add(result);
            Log.Debug(Channel, $"AB request asked again (buy channel reported: {bGetBuyChannel}); sent when the one out has finished");
            return result;
        }
        _abInFlight = result;
        try
        {
            abWebApi.RequestABTest(AbCentreId, s_abTestIds).Then(ok =>
            {
                Log.Debug(Channel, $"AB request finished: {ok}, buy channel reported: {bGetBuyChannel}");
                FinishAb(result, ok);
            }).Catch(HttpUtils.LogException);
        }
        catch (Exception e) when (e is InvalidOperationException or System.Security.Cryptography.CryptographicException)
        {
            // Nothing was sent (no device id, no server row, a bad key); the cached answer stays in force.
            Log.Error(Channel, $"AB request not sent: {e.Message}");
            FinishAb(result, false);
        }
        return result;
    }

    private void FinishAb(Promise<bool> done, bool ok)
    {
        _abInFlight = null;
        var waiting = _abAskedAgain;
        _abAskedAgain = null;
        done.Resolve(ok);
        if (waiting is not { Count: > 0 }) return;
        // One fresh call answers everyone who asked while the last one was out.
        RequestABTest(true).Then(again =>
        {
            foreach (var p in waiting) p.Resolve(again);
        }).Catch(HttpUtils.LogException);
    }

    /// <summary>
    /// Calls back with the network time in local time once it arrives; a failed answer calls nothing
    /// but <paramref name="failed"/> (an answer that was no success, or a prompt the player closed).
    /// </summary>
    public void GetLocalTime(Action<DateTime>? callback = null, Action? failed = null)
    {
        try
        {
            timeWebApi.GetLocalTime(false).Then(answer =>
            {
                if (answer.ok) callback?.Invoke(answer.time);
                else
                {
                    Log.Warning(Channel, "network time: the call failed");
                    failed?.Invoke();
                }
            }).Catch(e => Log.Exception(Channel, e, "network time"));
        }
        catch (Exception e) when (e is InvalidOperationException)
        {
            Log.Error(Channel, $"network time not asked for: {e.Message}");
        }
    }

    /// <summary>Synchronises the game clock with network time, then calls back with true. Never calls back with false.</summary>
    public void SyncNetWorkTime(Action<bool> callback) => SyncNetWorkTime(callback, null);

    /// <summary>As <see cref="SyncNetWorkTime(Action{bool})"/>; <paramref name="failed"/> hears of a call that ended without the time.</summary>
    public void SyncNetWorkTime(Action<bool> callback, Action? failed)
    {
        GetLocalTime(time =>
        {
            TimeMgr.Instance.SyncTime(time);
            callback?.Invoke(true);
        }, failed);
    }

    /// <summary>A time call with the busy indicator; when the network is down it brings up the retry prompt.</summary>
    public void CheckNetWork()
    {
        try
        {
            timeWebApi.GetLocalTime(true);
        }
        catch (Exception e) when (e is InvalidOperationException)
        {
            Log.Error(Channel, $"network check not sent: {e.Message}");
        }
    }
}
