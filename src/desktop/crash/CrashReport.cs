using System.Globalization;
using System.Reflection;
using System.Text;
using Engine.Diagnostics;

namespace Tumblewise.Desktop;

/// <summary>
/// What an unexpected stop leaves behind: a report in the data folder (time, version, the error
/// with its stack, the last lines of the log) and a marker that the next start reads once, to tell
/// the player that the last run did not end normally.
/// </summary>
public static class CrashReport
{
    /// <summary>The file that says the last run stopped unexpectedly; it holds the report's path.</summary>
    public const string MarkerName = "last-run-stopped";

    /// <summary>How many of the last log lines a report keeps.</summary>
    public const int LogLines = 200;

    /// <summary>The game's version, with the commit it was built from.</summary>
    public static string Version { get; } =
        typeof(CrashReport).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    /// <summary>Writes the report and the marker; the report's path, or null when the folder takes nothing.</summary>
    public static string? Write(string dataDir, Exception error)
    {
#pragma warning disable RS0030 // the game's clock may be what failed: the report stamps the machine's own time
        var now = DateTime.UtcNow;
#pragma warning restore RS0030
        var text = new StringBuilder()
            .Append("Tumblewise crash report\n")
            .Append("time: ").Append(now.ToString("yyyy-MM-dd HH:mm:ss 'UTC'", CultureInfo.InvariantCulture)).Append('\n')
            .Append("version: ").Append(Version).Append('\n')
            .Append("system: ").Append(Environment.OSVersion.VersionString).Append(", .NET ").Append(Environment.Version).Append('\n')
            .Append('\n').Append(error).Append("\n\n")
            .Append("last log lines:\n");
        var lines = LogHistory.Shared.Lines();
        foreach (var line in lines.Skip(Math.Max(0, lines.Count - LogLines)))
            text.Append(line.Time.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture)).Append(' ')
                .Append(line.Level.ToString().ToLowerInvariant()).Append(" [").Append(line.Channel).Append("] ")
                .Append(line.Message).Append('\n');
        try
        {
            Directory.CreateDirectory(dataDir);
            var path = Path.Combine(dataDir, $"crash-{now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}.txt");
            File.WriteAllText(path, text.ToString());
            File.WriteAllText(Path.Combine(dataDir, MarkerName), path);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Desktop", $"the crash report could not be written: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// The report the last run left, once: the marker is removed as it is read, so the player is
    /// told a single time. Null when the last run ended normally.
    /// </summary>
    public static string? TakeNotice(string dataDir)
    {
        var marker = Path.Combine(dataDir, MarkerName);
        try
        {
            if (!File.Exists(marker)) return null;
            var report = File.ReadAllText(marker).Trim();
            File.Delete(marker);
            return report;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Desktop", $"the note of the last run's stop could not be read: {e.Message}");
            return null;
        }
    }
}
