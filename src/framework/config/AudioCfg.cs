namespace Common.GameCore;

/// <summary>One sound: its clip (below "Audio/"), kind, volume in percent, loop, channel and skip rule.</summary>
public sealed class AudioCfg : AbstractConfig
{
    public int key;
    public string name = "";
    public int type;
    public int volume = 100;
    public bool loop;
    public int source;
    public bool skip;

    public override int Key => key;

    /// <summary>The clip's name below "Audio/".</summary>
    public string Path => name;

    public EAudioType Type => (EAudioType)type;

    /// <summary>0..1 (the table holds percent).</summary>
    public float Volume => volume / 100f;

    public bool Loop => loop;

    /// <summary>0: any free player; otherwise the single player of that channel.</summary>
    public int SourceId => source;

    /// <summary>While the channel still plays, a new request for this sound is ignored.</summary>
    public bool Skip => skip;
}
