using Common.GameCore;
using Engine.Core;
using Engine.Diagnostics;
using Tumblewise.Face;
using Tumblewise.UI;

namespace Tumblewise;

/// <summary>
/// The object of "Splash": seeds the random source, tells the host the game is starting, connects
/// the framework and the network library to the game's app face and opens the loading view.
/// </summary>
public sealed class SplashMgr : Behaviour
{
    static SplashMgr() => Singletons.Register(() => FixedSeed = null);

    /// <summary>
    /// A seed to use instead of the clock's milliseconds, so that a run started with a chosen seed
    /// plays the same again; null (the default) seeds from the clock.
    /// </summary>
    public static int? FixedSeed { get => s_fixedSeed.Value; set => s_fixedSeed.Value = value; }
    private static readonly WorldLocal<int?> s_fixedSeed = new();

    protected override void Start()
    {
        int seed = FixedSeed ?? Engine.Time.Time.LocalNow.Millisecond;
        GameRandom.InitState(seed);
        Log.Debug("Startup", $"random source seeded with {seed}");
        // The host's start-up notices arrive at the receiver while this scene is active.
        PlatformToGame.EnsureInstance();
        GameToPlatform.EnterGame();
        AppFaceMgr.Assemble();
        UIMgr.GetView<UILoading>().Open();
    }
}
