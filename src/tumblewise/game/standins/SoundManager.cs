using Common.GameCore;
using Engine.Audio;
using Engine.Core;

namespace Tumblewise;

/// <summary>The scene's sound player for the bottle's ball sound and other short clips; the first live one is kept across scene loads.</summary>
public sealed class SoundManager : Behaviour
{
    public static SoundManager? instance;

    public AudioClip? levelComplete;
    public AudioClip? levelFail;
    public AudioClip? ballCreate;
    public AudioClip? ballTouch;
    public AudioClip? multSound;
    public AudioClip? loseBall;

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
        AudioMgr.Instance?.PlayClip(clip);
    }
}
