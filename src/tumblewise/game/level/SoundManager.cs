using Common.GameCore;
using Engine.Audio;
using Engine.Core;

namespace Tumblewise;

/// <summary>
/// The scene's sound player for the bottle's ball sound and other short clips; the first live one
/// is kept across scene loads. It plays through the audio manager, so the settings' sound switch
/// silences it too.
/// </summary>
public sealed class SoundManager : Behaviour
{
    /// <summary>A clip does not start again sooner than this (real seconds): a stream of balls stays a patter, not a roar.</summary>
    public const float RepeatGap = 0.04f;

    public static SoundManager? instance { get => instanceLocal.Value; set => instanceLocal.Value = value; }
    private static readonly WorldLocal<SoundManager?> instanceLocal = new();

    public AudioClip? levelComplete;
    public AudioClip? levelFail;
    public AudioClip? ballCreate;
    public AudioClip? ballTouch;
    public AudioClip? multSound;
    public AudioClip? loseBall;

    private AudioClip? _last;
    private float _lastAt = float.NegativeInfinity;

    protected override void Start()
    {
        if (instance is { } live && IsAlive(live) && !ReferenceEquals(live, this))
        {
            Destroy(this);
            return;
        }
        instance = this;
        GameObject.DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Plays the clip once, over whatever is playing.</summary>
    public void playMySound(AudioClip? clip)
    {
        if (clip is null) return;
        float now = Engine.Time.Time.RealtimeSinceStartup;
        if (ReferenceEquals(clip, _last) && now - _lastAt < RepeatGap) return;
        _last = clip;
        _lastAt = now;
        AudioMgr.Instance?.PlayClip(clip);
    }
}
