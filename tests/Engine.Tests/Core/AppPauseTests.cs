using Engine.Audio;
using Engine.Core;
using Engine.Hosting;
using Engine.Input;
using Engine.Time;

namespace Engine.Tests.Core;

[Collection("World")]
public sealed class AppPauseTests
{
    private sealed class MuteRecorder : IAudioBackend
    {
        public List<bool> Muted { get; } = new();
        public bool IsAvailable => true;
        public void LoadClip(AudioClip clip) { }
        public void Play(int player, AudioClip clip, float startSeconds, bool loop, float volume) { }
        public void Stop(int player) { }
        public void Pause(int player) { }
        public void Resume(int player) { }
        public void SetVolume(int player, float volume) { }
        public void SetLoop(int player, bool loop) { }
        public void ReleasePlayer(int player) { }
        public void SetMuted(bool muted) => Muted.Add(muted);
    }

    private sealed class Ticker : Behaviour
    {
        public float Total;
        protected override void Update() => Total += Engine.Time.Time.DeltaTime;
    }

    [Fact]
    public void While_paused_game_time_and_timed_calls_stand_still_the_sound_is_muted_and_real_time_goes_on()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tw-pause-" + Guid.NewGuid().ToString("N"));
        var clock = new ManualClockSource(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc));
        var audio = new MuteRecorder();
        var world = EngineHost.Create(new EngineHostOptions { Clock = clock, DataDirectory = dir, Input = new ManualInputBackend(), LogToFile = false, Audio = audio });
        try
        {
            var runner = new HeadlessRunner(world, clock);
            var pause = world.AddSystem(new AppPause());
            var changes = new List<bool>();
            pause.PausedChanged += changes.Add;
            var ticker = new GameObject("Ticker").AddComponent<Ticker>();
            runner.Frames(2);

            pause.Report(focused: false, inBackground: false);
            double game = world.Time.GameTime, unscaled = world.Time.UnscaledTime;
            float ticked = ticker.Total;
            var now = world.Time.UtcNow;
            runner.Seconds(2f);
            Assert.Equal(game, world.Time.GameTime);
            Assert.Equal(ticked, ticker.Total);
            Assert.True(world.Time.UnscaledTime > unscaled + 1.5);
            Assert.True(world.Time.UtcNow > now.AddSeconds(1.5), "the real clock goes on");

            // Minimising a window that was already unfocused changes nothing more than the background.
            pause.Report(focused: false, inBackground: true);
            pause.Report(focused: true, inBackground: false);
            Assert.True(world.Time.GameTime == game);
            runner.Seconds(1f);
            Assert.InRange(ticker.Total - ticked, 0.95f, 1.05f);
            Assert.Equal([true, false], changes);
            Assert.Equal([true, false], audio.Muted);
        }
        finally
        {
            EngineHost.Shutdown(world);
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
