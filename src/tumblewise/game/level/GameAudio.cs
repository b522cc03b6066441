using Common.GameCore;

namespace Tumblewise;

/// <summary>Sound effects of the level by table id, through the audio manager; tests listen on <see cref="Played"/>.</summary>
public static class GameAudio
{
    /// <summary>Told of every play request (the table id), whether or not a clip could play.</summary>
    public static event Action<int>? Played;

    public static void PlayClip(int id)
    {
        Played?.Invoke(id);
        AudioMgr.Instance?.PlayClipById(id);
    }
}
