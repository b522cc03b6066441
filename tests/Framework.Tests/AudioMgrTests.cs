using Common.GameCore;
using Engine.Core;

namespace Framework.Tests;

public sealed class AudioMgrTests
{
    private const string Sounds = """
        [{"key": 1, "name": "click", "type": 1, "volume": 100, "source": 0},
         {"key": 2, "name": "pop", "type": 2, "volume": 50, "source": 4, "skip": true},
         {"key": 3, "name": "win", "type": 1, "volume": 100, "source": 5, "skip": false},
         {"key": 4, "name": "step{0}", "type": 2, "volume": 100, "source": 0},
         {"key": 6, "name": "absent", "type": 1, "volume": 100, "source": 0},
         {"key": 100, "name": "bgm", "type": 0, "volume": 60, "loop": true, "source": 0}]
        """;

    private static (FrameworkFixture F, AudioMgr Audio) Start()
    {
        var f = new FrameworkFixture();
        f.WriteTable("AudioCfg", Sounds);
        f.WriteClip("click", 0.1f);
        f.WriteClip("pop", 1f);
        f.WriteClip("win", 2f);
        f.WriteClip("step2", 0.5f);
        f.WriteClip("bgm", 4f);
        f.StartWorld();
        var audio = AudioMgr.Instance!;
        f.Runner!.Frame();
        return (f, audio);
    }

    [Fact]
    public void Sound_zero_is_sound_one_and_free_pooled_players_are_reused()
    {
        var (f, audio) = Start();
        using var _ = f;
        audio.PlayClipById(0);
        var player = Assert.Single(audio.SourceList);
        Assert.Equal(("click", true, 1f), (player.Clip!.Name, player.IsPlaying, player.Volume));

        audio.PlayClipById(1);
        Assert.Equal(2, audio.SourceList.Count);       // the first is still playing
        f.Runner!.Seconds(0.2f);
        audio.PlayClipById(1);
        Assert.Equal(2, audio.SourceList.Count);

        audio.PlayClipByIdAndIndex(4, 2);
        Assert.Contains(audio.SourceList, p => p.Clip?.Name == "step2" && p.IsPlaying);

        audio.PlayClipById(6);
        Assert.True(f.Logged("Play clip null: Audio/absent"));
        audio.PlayClipById(42);
        Assert.True(f.Logged("no clip id=42"));
        audio.PlayClipById(-1);
    }

    [Fact]
    public void A_channel_sound_with_skip_is_ignored_while_it_plays_and_one_without_skip_restarts()
    {
        var (f, audio) = Start();
        using var _ = f;
        var run = f.Runner!;

        audio.PlayClipById(2);
        var pop = audio.GetChannelPlayer(4)!;
        Assert.Equal(0.5f, pop.Volume);
        run.Seconds(0.5f);
        float at = pop.Time;
        audio.PlayClipById(2);
        Assert.Equal(at, pop.Time);                     // kept on, not restarted
        run.Seconds(0.6f);
        Assert.False(pop.IsPlaying);
        audio.PlayClipById(2);
        Assert.True(pop.IsPlaying);
        Assert.Equal(0f, pop.Time);

        audio.PlayClipById(3);
        var win = audio.GetChannelPlayer(5)!;
        run.Seconds(1f);
        Assert.True(win.Time > 0.9f);
        audio.PlayClipById(3);
        Assert.Equal((true, 0f), (win.IsPlaying, win.Time));
        Assert.Same(win, audio.GetChannelPlayer(5));

        audio.StopClipById(3);
        Assert.False(win.IsPlaying);
        audio.StopClipById(1);
        Assert.True(f.Logged("stop clip of sourceId 0"));
    }

    [Fact]
    public void With_sound_off_nothing_plays_or_stops_and_the_effect_players_are_gone()
    {
        var (f, audio) = Start();
        using var _ = f;
        audio.PlayClipById(1);
        audio.PlayClipById(3);
        var win = audio.GetChannelPlayer(5)!;

        audio.SoundOn = false;
        Assert.Empty(audio.SourceList);
        Assert.Null(audio.GetChannelPlayer(5));
        Assert.True(win.IsDestroyed);
        audio.PlayClipById(1);
        audio.StopClipById(3);
        Assert.Empty(audio.SourceList);
        Assert.False(f.Logged("stop clip"));

        audio.SoundOn = true;
        audio.PlayClipById(1);
        Assert.Single(audio.SourceList);
        Assert.True(CommonPrefsMgr.Instance.GetBool("_SoundOn", false));
    }

    [Fact]
    public void Music_off_mutes_without_stopping_and_on_resumes_where_it_is()
    {
        var (f, audio) = Start();
        using var _ = f;
        var run = f.Runner!;

        audio.PlayBGM(100);
        var bgm = audio.GetPlayBgm()!;
        Assert.Equal((100, true, true, 0.6f, false), (audio.BgmId, bgm.IsPlaying, bgm.Loop, bgm.Volume, bgm.Mute));
        run.Seconds(1f);
        audio.MusicOn = false;
        Assert.True(bgm.Mute);
        Assert.True(bgm.IsPlaying);
        run.Seconds(1f);
        float at = bgm.Time;
        audio.MusicOn = true;
        Assert.False(bgm.Mute);
        Assert.Equal(at, bgm.Time);
        Assert.InRange(at, 1.9f, 2.1f);

        audio.MusicOn = false;
        audio.PlayBGM(100);
        Assert.True(audio.GetPlayBgm()!.Mute);           // a new tune starts muted while music is off

        audio.StopBGM();
        Assert.Null(audio.GetPlayBgm());
        Assert.True(bgm.IsDestroyed);
        audio.PlayBGM(-1);
        Assert.Null(audio.GetPlayBgm());
    }

    [Fact]
    public void The_sound_switch_silences_the_music_at_once_and_on_again_it_goes_on_where_it_is()
    {
        var (f, audio) = Start();
        using var _ = f;
        var run = f.Runner!;
        audio.PlayBGM(100);
        var bgm = audio.GetPlayBgm()!;
        var backend = (Engine.Audio.NullAudioBackend)f.World!.GetSystem<Engine.Hosting.AudioUpdateSystem>()!.Audio.Backend;
        run.Seconds(1f);
        audio.SoundOn = false;
        Assert.Equal((true, true, 0f), (bgm.Mute, bgm.IsPlaying, backend.GetVolume(bgm.Handle)));
        Assert.Same(bgm, audio.GetPlayBgm());             // the effects go, the music stays
        audio.MusicOn = true;                              // the music switch alone does not bring it back
        Assert.True(bgm.Mute);
        audio.PlayBGM(100);
        Assert.True(audio.GetPlayBgm()!.Mute);            // nor does a new tune
        run.Seconds(1f);
        float at = bgm.Time;

        audio.SoundOn = true;
        Assert.Equal((false, 0.6f), (bgm.Mute, backend.GetVolume(bgm.Handle)));
        Assert.Equal(at, bgm.Time);

        // Either switch off is silence; both on is music.
        foreach (var (music, sound) in new[] { (false, true), (true, false), (false, false), (true, true) })
        {
            audio.MusicOn = music;
            audio.SoundOn = sound;
            Assert.Equal(!(music && sound), bgm.Mute);
        }
    }

    [Fact]
    public void The_music_volume_share_lowers_the_tune_without_touching_the_switches_and_holds_for_the_next_tune()
    {
        var (f, audio) = Start();
        using var _ = f;
        audio.PlayBGM(100);
        var bgm = audio.GetPlayBgm()!;
        audio.BgmVolumeScale = 0.3f;
        Assert.Equal((0.18f, false), (bgm.Volume, bgm.Mute));
        audio.PlayBGM(100);
        Assert.Equal(0.18f, audio.GetPlayBgm()!.Volume, 4);
        audio.BgmVolumeScale = 4f;
        Assert.Equal(0.6f, bgm.Volume);
        audio.BgmVolumeScale = float.NaN;
        Assert.Equal((1f, 0.6f), (audio.BgmVolumeScale, bgm.Volume));
        Assert.True(audio.MusicOn && audio.SoundOn);
    }

    [Fact]
    public void Every_ten_seconds_idle_players_are_cleared_and_playing_ones_kept()
    {
        var (f, audio) = Start();
        using var _ = f;
        var run = f.Runner!;
        audio.PlayClipById(1);
        audio.PlayClipById(3);
        audio.PlayBGM(100);
        var bgm = audio.GetPlayBgm()!;
        bgm.Loop = false;                                // ends after four seconds
        run.Seconds(9.5f);
        Assert.Single(audio.SourceList);
        Assert.NotNull(audio.GetChannelPlayer(5));

        run.Seconds(1f);
        Assert.Empty(audio.SourceList);
        Assert.Null(audio.GetChannelPlayer(5));
        Assert.Null(audio.GetPlayBgm());
        Assert.Equal(0, audio.BgmId);

        audio.PlayBGM(100);
        audio.PlayClipById(2);
        audio.GetChannelPlayer(4)!.Loop = true;
        run.Seconds(10f);
        Assert.NotNull(audio.GetPlayBgm());
        Assert.NotNull(audio.GetChannelPlayer(4));
    }

    [Fact]
    public void Vibration_follows_its_switch_and_a_second_manager_destroys_itself()
    {
        var (f, audio) = Start();
        using var _ = f;
        var buzz = new List<long>();
        AudioMgr.DeviceVibrator = ms => buzz.Add(ms);
        audio.Vibrate(30);
        audio.VibrationOn = false;
        audio.Vibrate(40);
        Assert.Equal(new long[] { 30 }, buzz);

        var second = new GameObject("Another").AddComponent<AudioMgr>();
        f.Runner!.Frame();
        Assert.False(EngineObject.IsAlive(second));
        Assert.Same(audio, AudioMgr.Instance);
    }
}
