using System.Collections;
using System.Globalization;
using Engine.Audio;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Routines;

namespace Common.GameCore;

/// <summary>
/// Music and sound effects from the <see cref="AudioCfg"/> table, under the player's music, sound
/// and vibration switches (kept in the preference store). The sound switch is the one the settings
/// dialog offers, so it silences the music too: music is heard while both switches are on. Effects
/// play on pooled players, or on the single player of their channel; idle players are cleared every
/// ten seconds.
/// </summary>
public sealed class AudioMgr : Behaviour
{
    static AudioMgr() => Singletons.Register(() => DeviceVibrator = null);

    private const string Channel = "Audio";
    private const float HousekeepingSeconds = 10f;

    private static AudioMgr? s_Instance { get => s_InstanceLocal.Value; set => s_InstanceLocal.Value = value; }
    private static readonly WorldLocal<AudioMgr?> s_InstanceLocal = new();

    [NonCloned] private readonly List<AudioPlayer> m_SourceList = new();
    [NonCloned] private AudioPlayer? m_BgmSource;
    [NonCloned] private readonly Dictionary<int, AudioPlayer> m_SourceGroup = new();
    [NonCloned] private AudioSystem? m_Audio;

    /// <summary>Id of the current music; 0 once the music player has been cleared.</summary>
    public int BgmId;

    // The current music's own volume (its table row's), before the duck below.
    [NonCloned] private float m_BgmVolume = 1f;
    [NonCloned] private float m_BgmVolumeScale = 1f;

    /// <summary>Makes the device vibrate for the given milliseconds; the host installs it (the desktop has none).</summary>
    public static Action<long>? DeviceVibrator { get => s_deviceVibrator.Value; set => s_deviceVibrator.Value = value; }
    private static readonly WorldLocal<Action<long>?> s_deviceVibrator = new();

    /// <summary>The audio manager; made on a persistent object of its own when the scenes hold none.</summary>
    public static AudioMgr? Instance
    {
        get
        {
            if (s_Instance is { } live && IsAlive(live)) return live;
            s_Instance = null;
            if (World.CurrentOrNull is null) return null;
            var go = new GameObject("AudioMgr");
            return go.AddComponent<AudioMgr>();
        }
    }

    protected override void Awake()
    {
        if (s_Instance is { } other && other != this && IsAlive(other))
        {
            Destroy(GameObject);
            return;
        }
        s_Instance = this;
        GameObject.DontDestroyOnLoad(GameObject);
    }

    protected override void Start()
    {
        if (s_Instance == this) StartCoroutine(Housekeeping());
    }

    protected override void OnDestroy()
    {
        if (s_Instance != this) return;
        s_Instance = null;
        var audio = m_Audio;
        if (audio is null) return;
        foreach (var p in m_SourceList) audio.DestroyPlayer(p);
        foreach (var p in m_SourceGroup.Values) audio.DestroyPlayer(p);
        if (m_BgmSource is not null) audio.DestroyPlayer(m_BgmSource);
        m_SourceList.Clear();
        m_SourceGroup.Clear();
        m_BgmSource = null;
    }

    // ---- switches --------------------------------------------------------------------------

    public bool MusicOn
    {
        get => CommonPrefsMgr.Instance.GetBool("_MusicOn", true);
        set
        {
            CommonPrefsMgr.Instance.SetBool("_MusicOn", value);
            if (value) PlayBGM();
            else MuteBGM();
        }
    }

    public bool SoundOn
    {
        get => CommonPrefsMgr.Instance.GetBool("_SoundOn", true);
        set
        {
            CommonPrefsMgr.Instance.SetBool("_SoundOn", value);
            Log.Info(Channel, value ? "sound switch on" : "sound switch off");
            DestroyEffectPlayers();
            if (m_BgmSource is not null) m_BgmSource.Mute = !MusicAudible;
        }
    }

    /// <summary>Music is heard while both the music and the sound switch are on.</summary>
    private bool MusicAudible => MusicOn && SoundOn;

    /// <summary>
    /// A share (0..1) of the music's own volume, for lowering it under something louder (an advert)
    /// without touching the switches; 1 plays it as its table row says.
    /// </summary>
    public float BgmVolumeScale
    {
        get => m_BgmVolumeScale;
        set
        {
            m_BgmVolumeScale = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 1f);
            if (m_BgmSource is not null) m_BgmSource.Volume = m_BgmVolume * m_BgmVolumeScale;
        }
    }

    public bool VibrationOn
    {
        get => CommonPrefsMgr.Instance.GetBool("_VibrationOn", true);
        set => CommonPrefsMgr.Instance.SetBool("_VibrationOn", value);
    }

    // ---- music -----------------------------------------------------------------------------

    public void PlayBGM(int id)
    {
        if (id < 0) return;
        m_BgmSource ??= Audio.CreatePlayer("BGM");
        BgmId = id;
        var cfg = ConfigMgr.Instance.GetConfig<AudioCfg>(id);
        if (cfg is null)
        {
            Log.Error(Channel, "no clip id=" + id);
            return;
        }
        string path = "Audio/" + cfg.Path;
        var clip = ResMgr.Instance.LoadClip(path);
        if (clip is null)
        {
            Log.Error(Channel, "Play clip null: " + path);
            return;
        }
        m_BgmSource.Clip = clip;
        m_BgmSource.Loop = cfg.Loop;
        m_BgmVolume = cfg.Volume;
        m_BgmSource.Volume = m_BgmVolume * m_BgmVolumeScale;
        m_BgmSource.Mute = !MusicAudible;
        m_BgmSource.Play();
    }

    /// <summary>Unmutes the current music (it stays silent while the sound switch is off).</summary>
    public void PlayBGM()
    {
        if (m_BgmSource is not null) m_BgmSource.Mute = !SoundOn;
    }

    public void MuteBGM()
    {
        if (m_BgmSource is not null) m_BgmSource.Mute = true;
    }

    /// <summary>Silences the music and lets its player go.</summary>
    public void StopBGM()
    {
        if (m_BgmSource is null) return;
        m_BgmSource.Mute = true;
        // A forgotten player would otherwise loop on, muted, for the rest of the run.
        Audio.DestroyPlayer(m_BgmSource);
        m_BgmSource = null;
    }

    public AudioPlayer? GetPlayBgm() => m_BgmSource;

    // ---- effects ---------------------------------------------------------------------------

    public void PlayClipById(int id) => PlayClip(id, null);

    /// <summary>Plays sound <paramref name="id"/> whose clip name is a format taking <paramref name="index"/> as {0}.</summary>
    public void PlayClipByIdAndIndex(int id, int index) => PlayClip(id, index);

    private void PlayClip(int id, int? index)
    {
        if (!SoundOn || FindSound(id) is not { } cfg) return;
        string name = cfg.Path;
        if (index is { } i)
        {
            try { name = string.Format(CultureInfo.InvariantCulture, name, i); }
            catch (FormatException)
            {
                Log.Error(Channel, $"sound {cfg.Key}: clip name {name} does not take an index");
                return;
            }
        }
        string path = "Audio/" + name;
        var clip = ResMgr.Instance.LoadClip(path);
        if (clip is null)
        {
            Log.Error(Channel, "Play clip null: " + path);
            return;
        }

        AudioPlayer player;
        if (cfg.SourceId == 0)
        {
            player = FreePooledPlayer();
        }
        else
        {
            if (!m_SourceGroup.TryGetValue(cfg.SourceId, out var channelPlayer))
            {
                channelPlayer = Audio.CreatePlayer("Channel" + cfg.SourceId.ToString(CultureInfo.InvariantCulture));
                m_SourceGroup[cfg.SourceId] = channelPlayer;
            }
            // The running sound keeps its channel.
            if (channelPlayer.IsPlaying && cfg.Skip) return;
            player = channelPlayer;
        }
        PlayOn(player, clip, cfg.Loop, cfg.Volume);
    }

    /// <summary>Plays a clip on a free pooled player.</summary>
    public void PlayClip(AudioClip clip, bool loop = false, float volume = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!SoundOn) return;
        PlayOn(FreePooledPlayer(), clip, loop, volume);
    }

    public void StopClipById(int id)
    {
        if (!SoundOn || FindSound(id) is not { } cfg) return;
        if (cfg.SourceId == 0)
        {
            Log.Warning(Channel, "stop clip of sourceId 0");
            return;
        }
        if (m_SourceGroup.TryGetValue(cfg.SourceId, out var player)) player.Stop();
    }

    /// <summary>The sound table's row for <paramref name="id"/> (0 stands for sound 1, a negative id for none); a missing row is logged.</summary>
    private static AudioCfg? FindSound(int id)
    {
        if (id < 0) return null;
        if (id == 0) id = 1;
        var cfg = ConfigMgr.Instance.GetConfig<AudioCfg>(id);
        if (cfg is null) Log.Error(Channel, "no clip id=" + id);
        return cfg;
    }

    private AudioPlayer FreePooledPlayer() => m_SourceList.FirstOrDefault(static p => !p.IsPlaying) ?? AddPooledPlayer();

    private static void PlayOn(AudioPlayer player, AudioClip clip, bool loop, float volume)
    {
        player.Clip = clip;
        player.Loop = loop;
        player.Volume = volume;
        player.Rewind();
        player.Play();
    }

    public void Vibrate(long milliseconds)
    {
        if (!VibrationOn) return;
        try { DeviceVibrator?.Invoke(milliseconds); }
        catch (Exception e) { Log.Exception(Channel, e, "vibrate"); }
    }

    /// <summary>The pooled effect players (tests and diagnostics).</summary>
    public IReadOnlyList<AudioPlayer> SourceList => m_SourceList;

    /// <summary>The channel player of <paramref name="sourceId"/>, or null before its first sound.</summary>
    public AudioPlayer? GetChannelPlayer(int sourceId) => m_SourceGroup.GetValueOrDefault(sourceId);

    // ---- housekeeping ----------------------------------------------------------------------

    private IEnumerator Housekeeping()
    {
        var wait = new WaitForSeconds(HousekeepingSeconds);
        while (true)
        {
            yield return wait;
            ClearIdlePlayers();
        }
    }

    private void ClearIdlePlayers()
    {
        for (int i = m_SourceList.Count - 1; i >= 0; i--)
        {
            if (m_SourceList[i].IsPlaying) continue;
            Audio.DestroyPlayer(m_SourceList[i]);
            m_SourceList.RemoveAt(i);
        }
        foreach (var (id, player) in m_SourceGroup.ToArray())
        {
            if (player.IsPlaying) continue;
            Audio.DestroyPlayer(player);
            m_SourceGroup.Remove(id);
        }
        if (m_BgmSource is { IsPlaying: false })
        {
            Audio.DestroyPlayer(m_BgmSource);
            m_BgmSource = null;
            BgmId = 0;
        }
    }

    private void DestroyEffectPlayers()
    {
        foreach (var p in m_SourceList) Audio.DestroyPlayer(p);
        foreach (var p in m_SourceGroup.Values) Audio.DestroyPlayer(p);
        m_SourceList.Clear();
        m_SourceGroup.Clear();
    }

    private AudioPlayer AddPooledPlayer()
    {
        var p = Audio.CreatePlayer("Sound" + m_SourceList.Count.ToString(CultureInfo.InvariantCulture));
        m_SourceList.Add(p);
        return p;
    }

    // The world's audio system; a world without one (a bare test world) gets one.
    private AudioSystem Audio
    {
        get
        {
            if (m_Audio is not null) return m_Audio;
            var world = World.Current;
            var system = world.GetSystem<AudioUpdateSystem>() ?? world.AddSystem(new AudioUpdateSystem(new AudioSystem()));
            return m_Audio = system.Audio;
        }
    }
}
