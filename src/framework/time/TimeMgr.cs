using System.Globalization;
using Engine.Diagnostics;
using EngineTime = Engine.Time.Time;
using Engine.Core;

namespace Common.GameCore;

/// <summary>
/// The game's "now": the device's local time until a network time arrives, then that time moved on
/// by the device's monotonic clock, so changing the device clock no longer moves it. Every reading
/// comes from the world's clock source.
/// </summary>
public sealed class TimeMgr
{
    static TimeMgr() => Singletons.Register(() => ResetInstance());

    private static TimeMgr? instance { get => instanceLocal.Value; set => instanceLocal.Value = value; }
    private static readonly WorldLocal<TimeMgr?> instanceLocal = new();

    /// <summary>Whether synchronised network time is used; the host can switch it.</summary>
    public bool isUseNetTime = true;

    private bool isSynced;
    private DateTime m_NetTime;
    private float m_LastSyncTime;

    public static TimeMgr Instance => instance ??= new TimeMgr();

    /// <summary>Forgets the singleton (a new run in tests).</summary>
    public static void ResetInstance() => instance = null;

    private TimeMgr() { }

    /// <summary>Whether a network time has been received.</summary>
    public bool IsSynced => isSynced;

    public DateTime NowTime =>
        isUseNetTime && isSynced
            ? Engine.Time.SaturatingTime.AddSeconds(m_NetTime, EngineTime.RealtimeSinceStartup - m_LastSyncTime)
            : EngineTime.LocalNow;

    /// <summary>Takes <paramref name="dt"/> (local time) as the network's now.</summary>
    public void SyncTime(DateTime dt)
    {
        Log.Info("Time", "network time " + dt.ToString("yyyy'-'MM'-'dd' 'HH':'mm':'ss'.'fff", CultureInfo.InvariantCulture));
        isSynced = true;
        m_NetTime = dt;
        m_LastSyncTime = EngineTime.RealtimeSinceStartup;
    }
}
