using Common.GameCore;
using Engine.Core;
using Engine.Diagnostics;
using Tumblewise.UI;

namespace Tumblewise.Desktop;

/// <summary>
/// A level of the game with one of the host's overlays on top, for a person (or a window test)
/// to look at and answer: "ad" opens a rewarded video, "retry" the network-error prompt. The
/// answer is logged and the run ends a moment later.
/// </summary>
public sealed class HostGalleryApp : IDesktopApp
{
    private readonly string _what;
    private Opener? _opener;

    public HostGalleryApp(string what) { _what = what; }

    public void Start(World world, CommandLine options)
    {
        // The game's app face, as the splash sets it up: the prompt speaks the player's language.
        Tumblewise.Face.AppFaceMgr.Assemble();
        GameScene.Register(world);
        world.Scenes.LoadSceneNow(GameScene.Name);
        var opener = new GameObject("GalleryOpener").AddComponent<Opener>();
        opener.What = _what;
        _opener = opener;
        GameObject.DontDestroyOnLoad(opener.GameObject);
    }

    /// <summary>Whether the overlay has been asked for over the running level.</summary>
    public bool Opened => _opener?.Asked == true;

    public string Summary(World world, int frames) =>
        $"{{\"scene\":\"{world.Scenes.ActiveScene.Name}\",\"frames\":{frames},\"seed\":{world.Seed}}}";

    private sealed class Opener : Behaviour
    {
        public string What = "";
        public bool Asked;
        private int _quitAt = -1;

        protected override void Start()
        {
            Log.Info("Gallery", "showing " + What);
            if (What == "ad") GameToPlatform.WatchVideo((watched, code) => Answered($"video watched={watched} code={code}"));
            // As the game shows it: with the close button that gives up and plays on.
            else UIMgr.GetView<NetworkErrorUI>().Open(retry => Answered($"retry={retry}"), true);
            Asked = true;
        }

        private void Answered(string outcome)
        {
            Log.Info("Gallery", "answer: " + outcome);
            _quitAt = Engine.Time.Time.FrameCount + 30;
        }

        protected override void Update()
        {
            if (_quitAt >= 0 && Engine.Time.Time.FrameCount >= _quitAt) World.Current.RequestQuit();
        }
    }
}
