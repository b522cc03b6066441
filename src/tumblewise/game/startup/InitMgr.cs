using Engine.Core;
using Engine.Diagnostics;
using Tumblewise;

namespace Common.GameCore;

/// <summary>
/// The start-up scene's one object: prepares the process (debug lines off until the host asks for
/// them), records the first-run facts and moves on to "Splash".
/// </summary>
public sealed class InitMgr : Behaviour
{
    protected override void Awake()
    {
        // The window already draws at 60 frames a second. The host's debug switch turns debug lines on again.
        Log.MinimumLevel = LogLevel.Info;
        // Daily records ("today") follow the game clock, which becomes network time once loading synchronises it.
        GamePrefs.TodayText = Utils.GetNowDateDayString;
    }

    protected override void Start()
    {
        // Without its content, tables or views the game would wait on the loading screen for ever.
        if (StartupCheck.FindProblem() is { } problem)
        {
            StartupFailure.Report(problem);
            return;
        }
        var prefs = CommonPrefsMgr.Instance;
        // The game's adapter is not installed yet: the framework's own face asks the host.
        if (prefs.VersionCodeForFirstInstall == -1) prefs.VersionCodeForFirstInstall = AppFace.Instance.GetVersionCode();
        if (prefs.FirstRunLocalTimestamp == -1) prefs.FirstRunLocalTimestamp = TimeUtil.ToTimeStamp(Engine.Time.Time.LocalNow);
        // A player's lifetime cents written by an earlier build into the encrypted store move to their plain record.
        Module.PlainPrefsMgr.Instance.MoveFromEncryptedStore();
        World.Current.Scenes.LoadScene(StartupScenes.SplashScene);
    }
}
