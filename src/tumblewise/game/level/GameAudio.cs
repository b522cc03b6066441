using Common.GameCore;
using Engine.Core;

namespace Tumblewise;

/// <summary>Sound effects of the level by table id, through the audio manager; tests listen on <see cref="Played"/>.</summary>
public static class GameAudio
{
    /// <summary>Told of every play request (the table id), whether or not a clip could play.</summary>
    public static event Action<int>? Played { add => PlayedLocal.Value += value; remove => PlayedLocal.Value -= value; }
    private static readonly WorldLocal<Action<int>?> PlayedLocal = new();

    public static void PlayClip(int id)
    {
        PlayedLocal.Value?.Invoke(id);
        AudioMgr.Instance?.PlayClipById(id);
    }
}
