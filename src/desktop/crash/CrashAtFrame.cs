using Engine.Core;
using Engine.Scenes;

namespace Tumblewise.Desktop;

/// <summary>
/// Stops the run with an error nobody handles at a chosen frame, so the crash report can be tried.
/// The frame loop catches what its systems throw, so the error is thrown where nothing catches it:
/// on a thread of its own, as a fault in a background task of a library would be.
/// </summary>
internal sealed class CrashAtFrame(int frame) : WorldSystem
{
    private int _frames;

    public override void EndFrame()
    {
        if (++_frames != frame) return;
        var thread = new Thread(() => throw new InvalidOperationException($"stopped on purpose at frame {frame} (--crash-at-frame)"))
        {
            IsBackground = true,
            Name = "crash-at-frame",
        };
        thread.Start();
        thread.Join();
    }
}

/// <summary>
/// Tells the player, once, that the last run stopped unexpectedly: a toast in the device language
/// when the first level shows.
/// </summary>
internal static class CrashNotice
{
    public const string MessageKey = "crash_last_run";

    public static void Attach(World world)
    {
        if (CrashReport.TakeNotice(world.DataDirectory) is not { } report) return;
        Engine.Diagnostics.Log.Warning("Desktop", $"the last run stopped unexpectedly; its report is {report}");
        void Show(Scene scene)
        {
            if (scene.Name != GameScene.Name) return;
            world.Scenes.SceneLoaded -= Show;
            Common.GameCore.UIMgr.GetView<Common.GameCore.Toast>().Open(MessageKey);
        }
        world.Scenes.SceneLoaded += Show;
    }
}
