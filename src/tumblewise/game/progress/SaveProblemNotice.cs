using Common.GameCore;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Storage;

namespace Tumblewise;

/// <summary>
/// Tells the player, once each time saving starts to fail, that progress cannot be saved and why,
/// in the device language. The store keeps trying at each change and the game plays on; the files
/// on disk stay as they were last saved.
/// </summary>
public sealed class SaveProblemNotice : WorldSystem
{
    /// <summary>How long the message stays up: longer than a plain toast, since it matters.</summary>
    public const float ShowSeconds = 8f;

    private int _toldStreak;

    // After the store flush, so a failure of this frame's save is seen in the same frame.
    public override int Order => 1010;

    /// <summary>Adds the notice to <paramref name="world"/> unless it has one.</summary>
    public static void AttachTo(World world)
    {
        if (world.GetSystem<SaveProblemNotice>() is null) world.AddSystem(new SaveProblemNotice());
    }

    /// <summary>The message key of the reason.</summary>
    public static string ReasonKey(SaveProblemKind kind) => kind switch
    {
        SaveProblemKind.DiskFull => "save_failed_disk_full",
        SaveProblemKind.ReadOnly => "save_failed_read_only",
        SaveProblemKind.Quota => "save_failed_quota",
        SaveProblemKind.Denied => "save_failed_denied",
        _ => "save_failed_other",
    };

    public override void EndFrame()
    {
        if (PlayerPrefs.Store.SaveFailure is not { } problem || problem.Streak == _toldStreak) return;
        // The views need the start-up to have brought the view manager up.
        if (UIMgr.InstanceOrNull is null) return;
        _toldStreak = problem.Streak;
        var config = ConfigMgr.Instance;
        var text = config.GetMessageFormat("save_failed", config.GetMessage(ReasonKey(problem.Kind)));
        Log.Warning("Game", $"the player is told that progress cannot be saved ({problem.Kind}: {problem.Message})");
        UIMgr.GetView<Toast>().OpenMsg(text, ShowSeconds);
    }
}
