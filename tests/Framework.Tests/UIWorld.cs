using System.Numerics;
using System.Text;
using Common;
using Common.GameCore;
using Engine.Audio;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Input;
using Engine.Rendering;
using Engine.Time;

namespace Framework.Tests;

/// <summary>
/// A headless world for interface tests: a content folder of its own (the framework's templates,
/// the test templates, a sound table with a click), a manual clock advanced one frame at a time,
/// scripted input through the real input system, and fresh framework singletons.
/// </summary>
public sealed class UIWorld : IDisposable
{
    public const string ClickClip = "click";

    public UIWorld()
    {
        Root = Path.Combine(Path.GetTempPath(), "tw-ui-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        WriteContent();
        ResetSingletons();
        Screen.SetSize(540, 960);
        Log.AddSink(Logs);

        Clock = new ManualClockSource();
        var host = TestHost.Hosted(Clock, Path.Combine(Root, "data"), contentRoot: Path.Combine(Root, "content"));
        Input = host.Input;
        World = host.World;
        Runner = host.Runner;
        Driver = host.Driver;
        Face = new RecordingAppFace { Messages = key => ConfigMgr.Instance.GetMessageCfg(key)?.message ?? "" };
        AppFace.AssembleAppFace(Face);
        Manager = UIMgr.Create();
    }

    public string Root { get; }
    public World World { get; }
    public ManualClockSource Clock { get; }
    public ManualInputBackend Input { get; }
    public HeadlessRunner Runner { get; }
    public InputDriver Driver { get; }
    public RecordingAppFace Face { get; }
    public UIMgr Manager { get; }
    public MemoryLogSink Logs { get; } = new();

    /// <summary>Whether the built sprites were found (a fresh clone has none before the first build).</summary>
    public bool HasSprites { get; private set; }

    public AudioSystem Audio => World.GetSystem<AudioUpdateSystem>()!.Audio;

    public bool ClickPlaying => Audio.Players.Any(p => p.IsPlaying && p.Clip?.Name == ClickClip);

    public void Frames(int n) => Runner.Frames(n);

    public void Seconds(float s) => Runner.Seconds(s);

    /// <summary>Screen position of an object's centre.</summary>
    public static Vector2 ScreenOf(GameObject go) => InputDriver.ScreenPositionOf(go);

    public void Click(GameObject go, int pointer = 0) => Driver.ClickAt(ScreenOf(go), pointer);

    public void Dispose()
    {
        World.Dispose();
        Log.RemoveSink(Logs);
        ResetSingletons();
        try { Directory.Delete(Root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private static void ResetSingletons()
    {
        Singletons.ResetAll();
    }

    private void WriteContent()
    {
        var content = Path.Combine(Root, "content");
        var repo = RepoRoot();
        Directory.CreateDirectory(content);
        File.Copy(Path.Combine(repo, "content", "settings.json"), Path.Combine(content, "settings.json"));
        CopyTree(Path.Combine(repo, "content", "templates"), content);
        // The built sprites, when the content has been built, so templates resolve their pictures.
        var sprites = Path.Combine(repo, "artifacts", "content", "Sprites");
        HasSprites = Directory.Exists(sprites);
        if (HasSprites) CopyTree(sprites, Path.Combine(content, "Sprites"));
        foreach (var (path, json) in UITestTemplates.All) Write(Path.Combine(content, path + ".json"), json);

        // One sound: id 1 plays Audio/click (what a click with sound id 0 asks for).
        var key = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(content, "settings.json"))).RootElement.GetProperty("tableKey").GetString()!;
        const string audio = """[{"key":1,"name":"click","type":1,"volume":100,"loop":false,"source":0,"skip":false}]""";
        TableFiles.Write(content, "AudioCfg", audio, key);
        WriteWav(Path.Combine(content, "Audio", ClickClip + ".wav"));
    }

    /// <summary>A quarter second of silence, 16-bit mono.</summary>
    private static void WriteWav(string path)
    {
        const int rate = 22050, samples = rate / 4;
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8); w.Write(36 + samples * 2); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(samples * 2); w.Write(new byte[samples * 2]);
        w.Flush();
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, ms.ToArray());
    }

    private static void Write(string path, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text, new UTF8Encoding(false));
    }

    private static void CopyTree(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }

    /// <summary>The repository folder (the one holding content/templates), found from the test's folder.</summary>
    public static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (Directory.Exists(Path.Combine(dir.FullName, "content", "templates"))) return dir.FullName;
        throw new InvalidOperationException("no content/templates above the test folder");
    }
}
