using Engine.Core;
using Tumblewise;
using Tumblewise.UI;
using Common.GameCore;

namespace Tumblewise.Desktop;

/// <summary>
/// The demo with the host's overlays on top, for a person (or a screenshot) to look at them
/// drawn over a running scene: "ad" opens a rewarded video, "retry" the network-error prompt.
/// </summary>
public sealed class HostGalleryApp : IDesktopApp
{
    private readonly string _what;
    private readonly DemoApp _demo = new();

    public HostGalleryApp(string what) { _what = what; }

    public void Start(World world, CommandLine options)
    {
        _demo.Start(world, options);
        var opener = new GameObject("GalleryOpener").AddComponent<Opener>();
        opener.What = _what;
    }

    public string Summary(World world, int frames) => _demo.Summary(world, frames);

    private sealed class Opener : Behaviour
    {
        public string What = "";
        public string Outcome = "";

        protected override void Start()
        {
            if (What == "ad") GameToPlatform.WatchVideo((watched, code) => Outcome = $"video watched={watched} code={code}");
            else UIMgr.GetView<NetworkErrorUI>().Open(retry => Outcome = $"retry={retry}", false);
        }
    }
}
