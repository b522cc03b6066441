using System.Diagnostics;
using System.Runtime.InteropServices;
using Engine.Storage;
using Xunit.Abstractions;

namespace Engine.Tests.Storage;

/// <summary>
/// Kills a process that saves the settings store in a loop, hundreds of times at random moments,
/// and checks after every kill that the file on disk is one whole, earlier-or-later snapshot.
/// </summary>
public sealed class StorageCrashTests : IDisposable
{
    private const int KeyCount = 50;
    private const int Kills = 200;

    private readonly ITestOutputHelper _output;
    private readonly string _dir = Directory.CreateTempSubdirectory("settings-crash-").FullName;

    public StorageCrashTests(ITestOutputHelper output) => _output = output;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_killed_writer_always_leaves_a_whole_snapshot()
    {
        var writer = Path.Combine(AppContext.BaseDirectory, "SettingsCrashWriter.dll");
        Assert.True(File.Exists(writer), $"The crash writer was not built next to the tests: {writer}");
        var file = Path.Combine(_dir, "settings.json");
        var random = new Random(20240611);
        int lastGeneration = 0, killsWithTempFile = 0;

        // A loaded machine may start the writer too slowly for the first kills to land inside a save;
        // then the run goes on (up to four times as long) until some have.
        int kill = 0;
        for (; kill < Kills || (killsWithTempFile == 0 && kill < 4 * Kills); kill++)
        {
            using (var process = StartWriter(writer, file))
            {
                var hello = process.StandardOutput.ReadLine();
                if (hello is null || !hello.StartsWith("started ", StringComparison.Ordinal))
                    Assert.Fail($"writer did not start: {hello} {process.StandardError.ReadToEnd()}");
                Assert.Equal(lastGeneration, int.Parse(hello["started ".Length..]));

                Thread.Sleep(random.Next(0, 31));
                if (process.HasExited) Assert.Fail($"writer stopped by itself: {process.StandardError.ReadToEnd()}");
                process.Kill();
                process.WaitForExit();
            }

            if (File.Exists(file + ".tmp")) killsWithTempFile++;
            lastGeneration = CheckSnapshot(file, lastGeneration, kill);
        }

        _output.WriteLine($"{kill} kills, last generation {lastGeneration}, {killsWithTempFile} kills left a temporary file behind");
        Assert.Empty(Directory.GetFiles(_dir, "*.corrupt-*"));
        // Proof that kills landed inside saves, not only between them (a slow machine lowers the count, not this).
        Assert.True(killsWithTempFile > 0 && lastGeneration > 0, "no kill hit a save in progress; the test proved nothing");
    }

    private static int CheckSnapshot(string file, int lastGeneration, int kill)
    {
        var store = new SettingsStore(file);
        Assert.True(Directory.GetFiles(Path.GetDirectoryName(file)!, "*.corrupt-*").Length == 0,
            $"kill {kill}: the file did not parse");
        int generation = store.GetInt("generation", 0);
        Assert.True(generation >= lastGeneration, $"kill {kill}: generation went back from {lastGeneration} to {generation}");
        // The last good copy beside it is whole too, and never ahead of the file.
        var lastGood = file + SettingsStore.LastGoodSuffix;
        if (File.Exists(lastGood))
        {
            using var copy = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(lastGood));
            int kept = copy.RootElement.GetProperty("entries").GetProperty("generation").GetProperty("i").GetInt32();
            Assert.True(kept <= generation, $"kill {kill}: the last good copy holds generation {kept}, the file {generation}");
        }
        if (generation == 0)
        {
            Assert.Equal(0, store.Count); // killed before its first save
            return 0;
        }

        Assert.Equal(KeyCount + 1, store.Count);
        for (int k = 0; k < KeyCount; k++)
        {
            var key = $"key{k}";
            switch (k % 3)
            {
                case 0: Assert.StartsWith($"{generation}:", store.GetString(key, "missing")); break;
                case 1: Assert.Equal(generation, store.GetInt(key, -1)); break;
                default: Assert.Equal(generation + 0.5f, store.GetFloat(key, -1f)); break;
            }
        }
        return generation;
    }

    private static Process StartWriter(string writerDll, string file)
    {
        var info = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(writerDll);
        info.ArgumentList.Add(file);
        info.ArgumentList.Add(KeyCount.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return Process.Start(info) ?? throw new InvalidOperationException("could not start the writer");
    }

    // The host that runs these tests, so the writer gets the same runtime.
    private static string DotnetHost()
    {
        var exe = RuntimeInformation.IsOSPlatform(OSPlatform.Windows) ? "dotnet.exe" : "dotnet";
        var fromSdk = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromSdk) && File.Exists(fromSdk)) return fromSdk;
        if (Path.GetFileName(Environment.ProcessPath) == exe) return Environment.ProcessPath!;
        // <root>/shared/Microsoft.NETCore.App/<version>/ -> <root>/dotnet
        var root = Path.GetFullPath(Path.Combine(RuntimeEnvironment.GetRuntimeDirectory(), "..", "..", ".."));
        var candidate = Path.Combine(root, exe);
        return File.Exists(candidate) ? candidate : exe;
    }
}
