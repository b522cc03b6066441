using Common.GameCore;
using Engine.Core;
using Engine.Input;
using Tumblewise.UI;

namespace Tumblewise;

/// <summary>
/// The developer keys, in a development build or any build started with --dev (without them none
/// of these keys does anything): F12 toggles the developer panel, A and D go back and forward a
/// level, and with --dev F10 toggles the log viewer.
/// </summary>
public sealed class DevPanels : Behaviour
{
    /// <summary>Whether this build was compiled for development.</summary>
#if DEBUG
    public const bool DevelopmentBuild = true;
#else
    public const bool DevelopmentBuild = false;
#endif

    /// <summary>The key of the log viewer.</summary>
    public const Key LogViewerKey = Key.F10;

    /// <summary><see cref="LogViewerKey"/> opens the log viewer.</summary>
    public bool logKey;

    /// <summary>Listens for the keys for the rest of the run (a persistent object of its own), when the run may have them.</summary>
    public static DevPanels? Attach(bool devOption)
    {
        if (!DevelopmentBuild && !devOption) return null;
        var go = new GameObject("DevPanels");
        GameObject.DontDestroyOnLoad(go);
        var keys = go.AddComponent<DevPanels>();
        keys.logKey = devOption;
        return keys;
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.F12)) Toggle<UITest>();
        if (logKey && Input.GetKeyDown(LogViewerKey)) Toggle<UILogView>();
        if (GameManager.instance is not null)
        {
            if (Input.GetKeyDown(Key.A)) GameManager.JumpLevel(-1);
            else if (Input.GetKeyDown(Key.D)) GameManager.JumpLevel(1);
        }
    }

    private static void Toggle<T>() where T : BaseView
    {
        if (UIMgr.InstanceOrNull is null) return;
        var view = UIMgr.GetView<T>();
        if (UIMgr.GetState<T>() == EViewState.Open) view.Close();
        else view.Open();
    }
}
