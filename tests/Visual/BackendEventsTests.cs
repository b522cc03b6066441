using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Visual.Tests;

/// <summary>
/// The game's events reach its embedded back-end's store (backend.db in the data folder), one row per
/// analytics line of events.jsonl, even when the game is killed with -9 and started again.
/// </summary>
public sealed class BackendEventsTests : IDisposable
{
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "tw-events-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(_dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private string EventsFile => Path.Combine(_dataDir, "events.jsonl");

    private int AnalyticsLines() => ReadShared(EventsFile).Split('\n').Count(l => l.Contains("\"kind\":\"analytics\"", StringComparison.Ordinal));

    private long StoredAnalytics()
    {
        string db = Path.Combine(_dataDir, "backend.db");
        if (!File.Exists(db)) return 0;
        try
        {
            using var connection = new SqliteConnection($"Data Source={db};Mode=ReadOnly;Pooling=False");
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT COUNT(*) FROM events WHERE kind = 'analytics'";
            return (long)command.ExecuteScalar()!;
        }
        catch (SqliteException) { return 0; } // not created yet
    }

    [GameBuiltFact]
    public void Killed_with_minus_9_and_started_again_the_store_holds_every_analytics_event()
    {
        var first = Start($"--headless --autoplay --frames 2000000 --seed 1 --data-dir \"{_dataDir}\"");
        try
        {
            // Played long enough that one batch has gone and more events wait in the queue.
            var watch = Stopwatch.StartNew();
            while (!(StoredAnalytics() > 0 && ReadShared(EventsFile).Contains("level_pass_1", StringComparison.Ordinal) && AnalyticsLines() > StoredAnalytics()))
            {
                Assert.False(first.HasExited, "the game stopped by itself");
                Assert.True(watch.Elapsed < TimeSpan.FromMinutes(2), $"no batch reached the store: {StoredAnalytics()} stored, {AnalyticsLines()} written");
                Thread.Sleep(100);
            }
        }
        finally
        {
            first.Kill(entireProcessTree: false); // SIGKILL
            first.WaitForExit();
        }
        long storedAtKill = StoredAnalytics();
        Assert.True(AnalyticsLines() > storedAtKill, "nothing was left to send when the game was killed");

        var second = Start($"--headless --frames 240 --data-dir \"{_dataDir}\"");
        Assert.True(second.WaitForExit(120_000), "the second run did not finish");
        Assert.Equal(0, second.ExitCode);
        Assert.Equal(AnalyticsLines(), StoredAnalytics());
    }

    private static Process Start(string args)
    {
        var psi = new ProcessStartInfo("dotnet", $"\"{GameProcess.GameDll}\" {args}")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = GameProcess.RepoRoot,
        };
        GameProcess.PinLanguage(psi);
        var process = Process.Start(psi)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    private static string ReadShared(string path)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            return new StreamReader(stream).ReadToEnd();
        }
        catch (IOException) { return ""; }
    }
}
