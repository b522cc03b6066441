using Common.GameCore;
using Tumblewise.Platform;
using Tumblewise.UI;

namespace Tumblewise.Tests;

/// <summary>The game's music over running levels: one tune for the whole run, under the sound switch, lowered under adverts.</summary>
[Collection("World")]
public sealed class GameMusicTests
{
    private static Engine.Audio.AudioPlayer Music => AudioMgr.Instance!.GetPlayBgm() ?? throw new InvalidOperationException("no music");

    [Fact]
    public void The_tune_starts_with_the_first_level_and_plays_on_through_reloads()
    {
        using var g = new GameWorld();
        g.StartLevel(1);
        g.Frames(2);
        var music = Music;
        Assert.Equal((GameMusic.MusicId, true, true, false, 0.6f), (AudioMgr.Instance!.BgmId, music.IsPlaying, music.Loop, music.Mute, music.Volume));
        Assert.Equal("bgm", music.Clip!.Name);
        Assert.Equal(1, GameMusic.Starts);

        g.Seconds(2f);
        float before = music.Time;
        var level = g.Level;
        GameMgr.instance!.LoadGame();
        Assert.True(g.Until(() => GameManager.instance is { } gm && gm != level, 5), "the level reloads");
        g.Frames(2);
        Assert.Same(music, Music);
        Assert.True(music.Time > before, $"the tune started over: {music.Time} s after {before} s");
        Assert.Equal(1, GameMusic.Starts);
        // The housekeeping every ten seconds keeps a looping tune.
        g.Seconds(11f);
        Assert.Same(music, Music);
    }

    [Fact]
    public void The_settings_sound_switch_silences_the_music_at_once_and_brings_it_back()
    {
        using var g = new GameWorld();
        var view = g.OpenFromScreen<UISetting>("Panel/BottomPanel/SettingBt");
        var music = Music;
        Assert.False(music.Mute);

        g.Click(view.Find("Panel/Sounds"), settle: 0f);
        Assert.True(music.Mute);
        Assert.True(music.IsPlaying, "silenced, not stopped");
        float at = music.Time;
        g.Seconds(1f);

        g.Click(view.Find("Panel/Sounds"), settle: 0f);
        Assert.Same(music, Music);
        Assert.False(music.Mute);
        Assert.InRange(music.Time, at + 0.9f, at + 1.2f);
    }

    [Theory]
    [InlineData(HostContract.CodeWatchVideo)]
    [InlineData(HostContract.CodePlayAds)]
    public void While_an_advert_is_on_screen_the_music_plays_lower(int code)
    {
        using var g = new GameWorld();
        var host = new ScriptedHost { World = g.World }.Install();
        g.StartLevel(1);
        g.Frames(2);
        var music = Music;

        bool answered = false;
        if (code == HostContract.CodeWatchVideo) GameToPlatform.WatchVideo((_, _) => answered = true);
        else GameToPlatform.PlayFullAd(1, "", _ => answered = true);
        g.Frames(1);
        Assert.Equal(0.6f * GameMusic.DuckedShare, music.Volume, 4);
        Assert.False(music.Mute);

        host.Reply(code.ToString(System.Globalization.CultureInfo.InvariantCulture) + ":1");
        Assert.True(g.Until(() => answered, 5), "the host's answer arrives");
        g.Frames(1);
        Assert.Equal(0.6f, music.Volume);
    }
}
