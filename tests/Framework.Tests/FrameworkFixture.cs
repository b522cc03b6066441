using System.Text;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Resources;
using Engine.Time;
using EngineResources = Engine.Resources.Resources;

namespace Framework.Tests;

/// <summary>
/// A fresh run of the framework: its own content folder (tables scrambled with a test key),
/// preference store, captured log and fresh singletons; optionally a world on a manual clock.
/// </summary>
public sealed class FrameworkFixture : IDisposable
{
    public const string TableKey = "qzwxecrv";

    private readonly PrefsFixture _prefs;

    public FrameworkFixture()
    {
        _prefs = new PrefsFixture();
        Engine.Config.AppSettings.Current.Set("tableKey", TableKey);
        Content = Path.Combine(_prefs.Dir, "content");
        Directory.CreateDirectory(Content);
        EngineResources.Store = new ResourceStore(Content);
        Log.AddSink(LogLines);
        ResetSingletons();
    }

    public string Content { get; }
    public MemoryLogSink LogLines { get; } = new();
    public World? World { get; private set; }
    public HeadlessRunner? Runner { get; private set; }

    public static string Scramble(string text, string key) => TableFiles.Scramble(text, key);

    /// <summary>Writes the table as the build does: scrambled, UTF-8, at Data/&lt;name&gt; without extension.</summary>
    public void WriteTable(string name, string json) => WriteFile("Data/" + name, Encoding.UTF8.GetBytes(Scramble(json, TableKey)));

    public void WriteFile(string relative, byte[] bytes)
    {
        var path = Path.Combine(Content, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>A mono 16-bit WAV file of silence lasting <paramref name="seconds"/>.</summary>
    public void WriteClip(string name, float seconds)
    {
        const int rate = 8000;
        int frames = (int)(rate * seconds);
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, Encoding.ASCII, leaveOpen: true))
        {
            w.Write("RIFF"u8); w.Write(36 + frames * 2); w.Write("WAVE"u8);
            w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
            w.Write("data"u8); w.Write(frames * 2); w.Write(new byte[frames * 2]);
        }
        WriteFile("Audio/" + name + ".wav", ms.ToArray());
    }

    /// <summary>A world on a manual clock starting at <paramref name="utcOrigin"/>, run by a headless runner at 60 frames a second.</summary>
    public HeadlessRunner StartWorld(DateTime? utcOrigin = null)
    {
        var clock = new ManualClockSource(utcOrigin);
        var host = TestHost.Bare(clock, seed: 7);
        World = host.World;
        Runner = host.Runner;
        Runner.Frame();
        return Runner;
    }

    public bool Logged(string fragment) => LogLines.Contains(fragment);

    private static void ResetSingletons()
    {
        Singletons.ResetAll();
    }

    public void Dispose()
    {
        World?.Dispose();
        ResetSingletons();
        Log.RemoveSink(LogLines);
        EngineResources.Store = null;
        _prefs.Dispose();
        Engine.Config.AppSettings.Current = new Engine.Config.AppSettings(new System.Text.Json.Nodes.JsonObject());
    }
}
