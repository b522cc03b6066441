using Common.GameCore;
using Engine.Diagnostics;
using Engine.Core;

namespace WithdrawComponent;

/// <summary>
/// Holds the component's app face. Until the app installs its own, the holder is its own
/// implementation and opens views through the view manager.
/// </summary>
public sealed class AppFace : IAppFace
{
    static AppFace() => Singletons.Register(() => ResetInstance());

    private static AppFace? self { get => selfLocal.Value; set => selfLocal.Value = value; }
    private static readonly WorldLocal<AppFace?> selfLocal = new();

    /// <summary>The implementation in use.</summary>
    public IAppFace iFace;

    private AppFace() => iFace = this;

    public static AppFace Self => self ??= new AppFace();

    public static IAppFace Instance => Self.iFace;

    /// <summary>Back to the default implementation (a new run in tests).</summary>
    public static void ResetInstance() => self = null;

    public static void AssembleAppFace(IAppFace appFace)
    {
        ArgumentNullException.ThrowIfNull(appFace);
        Self.iFace = appFace;
    }

    public void Open(IView view)
    {
        if (view is null)
        {
            Log.Error(WithdrawPrefs.LogChannel, "AppFace.Open without a view");
            return;
        }
        view.Open();
    }
}
