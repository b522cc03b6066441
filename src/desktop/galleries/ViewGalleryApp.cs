using Engine.Core;

namespace Tumblewise.Desktop;

/// <summary>
/// A running level with one view opened over it, for screenshots and for a person to look at:
/// <paramref name="seed"/> fills the stores with the data the view should show (before the level
/// loads), <paramref name="open"/> opens the view once the level is running.
/// </summary>
public sealed class ViewGalleryApp(Action<World, CommandLine>? seed, Action<World> open) : IDesktopApp
{
    public void Start(World world, CommandLine options)
    {
        // What the splash and the loading view would have set up: the game's app face (the player's
        // language) and the currency of the install country.
        Tumblewise.Face.AppFaceMgr.Assemble();
        GameMgr.RefreshLanguage();
        seed?.Invoke(world, options);
        GameScene.Register(world);
        world.Scenes.LoadSceneNow(GameScene.Name);
        var opener = new GameObject("GalleryOpener").AddComponent<Opener>();
        opener.Open = () =>
        {
            open(world);
            Opened = true;
        };
        GameObject.DontDestroyOnLoad(opener.GameObject);
    }

    /// <summary>Whether the view has been opened over the running level.</summary>
    public bool Opened { get; private set; }

    public string Summary(World world, int frames) =>
        $"{{\"scene\":\"{world.Scenes.ActiveScene.Name}\",\"frames\":{frames},\"seed\":{world.Seed}}}";

    private sealed class Opener : Behaviour
    {
        public Action? Open;
        private int _frames;

        // A few frames after the level starts, so the view opens over a scene that has settled.
        protected override void Update()
        {
            if (Open is null || ++_frames < 3) return;
            var open = Open;
            Open = null;
            open();
        }
    }
}
