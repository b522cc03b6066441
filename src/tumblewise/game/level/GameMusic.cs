using Common.GameCore;
using Engine.Core;
using Engine.Diagnostics;

namespace Tumblewise;

/// <summary>
/// The game's music: the looping tune of the sound table, started once the first level scene is
/// there and kept playing across every level after it (it lives on the app controller's object).
/// The settings' sound switch silences it through the audio manager; while an advert is on screen
/// it plays at <see cref="DuckedShare"/> of its volume.
/// </summary>
public sealed class GameMusic : Behaviour
{
    /// <summary>The music's row in the sound table.</summary>
    public const int MusicId = 100;

    /// <summary>The share of the music's volume left while an advert plays over the game.</summary>
    public const float DuckedShare = 0.3f;

    /// <summary>Times the music was started in this process (the bot's summary reports it).</summary>
    public static int Starts { get => s_starts.Value; private set => s_starts.Value = value; }
    private static readonly WorldLocal<int> s_starts = new();

    protected override void Start()
    {
        if (AudioMgr.Instance is not { } audio) return;
        // A level scene loaded again brings its own copy of this object: the tune already playing goes on.
        if (audio.BgmId == MusicId && audio.GetPlayBgm() is { IsPlaying: true }) return;
        audio.PlayBGM(MusicId);
        Starts++;
        Log.Info("Audio", "music started");
    }

    protected override void Update()
    {
        if (AudioMgr.Instance is not { } audio) return;
        float share = PlatformToGame.AdvertOnScreen ? DuckedShare : 1f;
        if (audio.BgmVolumeScale != share) audio.BgmVolumeScale = share;
    }
}
