using Common.GameCore;
using Engine.Core;

namespace Tumblewise;

/// <summary>
/// The game's three scenes, always entered in this order: the start-up scene "Init" (one object,
/// <see cref="InitMgr"/>), "Splash" (one object, <see cref="SplashMgr"/>, which opens the loading
/// view) and the level scene "Game", loaded again for every level.
/// </summary>
public static class StartupScenes
{
    public const string InitScene = "Init";
    public const string SplashScene = "Splash";

    /// <summary>Registers the three scenes with the world.</summary>
    public static void Register(World world)
    {
        world.Scenes.Register(InitScene, _ => new GameObject(nameof(InitMgr)).AddComponent<InitMgr>());
        world.Scenes.Register(SplashScene, _ => new GameObject(nameof(SplashMgr)).AddComponent<SplashMgr>());
        GameScene.Register(world);
        SaveProblemNotice.AttachTo(world);
    }

    /// <summary>Registers the scenes and enters the start-up scene, as a fresh start of the game does.</summary>
    public static void Start(World world)
    {
        Register(world);
        world.Scenes.LoadSceneNow(InitScene);
    }
}
