using Engine.Core;

namespace Tumblewise.Desktop;

/// <summary>What the executable runs in the world it brings up: the game, the demo or a gallery.</summary>
public interface IDesktopApp
{
    /// <summary>Registers scenes and loads the first one.</summary>
    void Start(World world, CommandLine options);

    /// <summary>The one-line JSON a headless run prints when it quits.</summary>
    string Summary(World world, int frames);

    /// <summary>Whether the app talks to the back-end (the embedded one starts only then).</summary>
    bool NeedsBackend => false;

    /// <summary>The process's exit code once the run has ended (non-zero when it could not start).</summary>
    int ExitCode => 0;
}
