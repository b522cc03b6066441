using Common.GameCore;

namespace Tumblewise.Bot;

/// <summary>What the run sounded and showed back: how often the music started, whether it is heard at the end, the fail cues shown.</summary>
public sealed class FeedbackSummaryPart : ISummaryPart
{
    public void AddTo(IDictionary<string, object?> line)
    {
        var music = AudioMgr.Instance?.GetPlayBgm();
        line["music_starts"] = GameMusic.Starts;
        line["music_heard"] = music is { IsPlaying: true, Mute: false } && music.EffectiveVolume > 0f;
        line["fail_cues"] = FailCue.TimesShown;
    }
}
