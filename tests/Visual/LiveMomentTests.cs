using System.Buffers.Binary;
using System.Diagnostics;
using System.Globalization;

namespace Visual.Tests;

/// <summary>A moment of real play, not a gallery: the rank panel as a won level opens it, read back by OCR.</summary>
[RunsLong]
public sealed class LiveMomentTests
{
    /// <summary>A window test that also reads text back from the picture with tesseract.</summary>
    public sealed class OcrFactAttribute : FactAttribute
    {
        public OcrFactAttribute()
        {
            var why = GameProcess.WhyNoWindow() ?? (Tools.OnPath("tesseract") ? null : "tesseract is not installed");
            if (why is not null) Skip = TestSupport.ToolSkip.Reason(why);
        }
    }

    [OcrFact]
    public void On_a_live_win_the_rank_panel_title_reads_whole_beside_the_raised_cash_item()
    {
        var shot = Path.Combine(GameProcess.ScreenshotDir, "live-rank-panel.png");
        File.Delete(shot);
        var run = GameProcess.Run($"--autoplay --ads watched --seed 1 --screenshot-on-view WinPanel --screenshot \"{shot}\"", timeoutSeconds: 240);
        Assert.True(run.ExitCode == 0, run.Stderr);
        Assert.True(File.Exists(shot), "no picture of the rank panel: " + run.Stderr);
        var text = Tools.Ocr(shot);
        // A whole word: the cash item over the title's end reads as "Rankin" glued to its "$" ("Rankings").
        Assert.True(System.Text.RegularExpressions.Regex.IsMatch(text, @"\bEarnings Ranking\b"), "the title does not read whole; OCR read:\n" + text);
    }

}

/// <summary>What the game plays, captured to a WAV file, with the sound switch on and then off.</summary>
public sealed class LiveSoundTests
{
    private const int WavHeader = 44;
    private const int BytesPerSecond = 44100 * 2;

    /// <summary>Root mean square (full scale 1) of the capture's samples from second <paramref name="from"/> to <paramref name="to"/>.</summary>
    private static double Rms(byte[] wav, double from, double to)
    {
        int a = WavHeader + 2 * (int)(from * 44100), b = Math.Min(wav.Length, WavHeader + 2 * (int)(to * 44100));
        double sum = 0;
        int n = 0;
        for (int i = a; i + 1 < b; i += 2, n++)
        {
            double s = BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(i)) / 32768.0;
            sum += s * s;
        }
        return n == 0 ? double.NaN : Math.Sqrt(sum / n);
    }

    [ClickFact]
    public void The_capture_hears_the_music_and_falls_silent_once_the_sound_switch_is_off()
    {
        string dataDir = Path.Combine(Path.GetTempPath(), "tw-visual-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        string wav = Path.Combine(dataDir, "capture.wav"), marks = Path.Combine(dataDir, "marks.txt");
        // The settings button and the dialog's sound switch in the default 540x960 window.
        const string script = """
            log="$D/tumblewise.log"
            dotnet "$DLL" --data-dir "$D" --audio-capture "$W" 2>/dev/null & game=$!
            size() { stat -c %s "$W" 2>/dev/null || echo 0; }
            seen() { grep -qF "$1" "$log" 2>/dev/null; }
            waitlog() { for i in $(seq 1 900); do seen "$1" && return 0; kill -0 $game 2>/dev/null || return 1; sleep 0.2; done; return 1; }
            grow() { t=$(( $(size) + $1 )); for i in $(seq 1 1200); do [ "$(size)" -ge $t ] && return 0; kill -0 $game 2>/dev/null || return 1; sleep 0.1; done; return 1; }
            click() { id=$(xdotool search --onlyvisible --name Tumblewise 2>/dev/null | head -1); xdotool mousemove --window $id $1 $2; sleep 0.2; xdotool mousedown 1; sleep 0.1; xdotool mouseup 1; }
            clickuntil() { for i in $(seq 1 40); do seen "$3" && return 0; click $1 $2; for j in $(seq 1 10); do seen "$3" && return 0; sleep 0.1; done; done; return 1; }
            finish() { kill -TERM $game 2>/dev/null; wait $game; exit $1; }
            waitlog "music started" || finish 3
            grow $((2 * BPS)) || finish 4
            echo "on $(size)" >> "$M"
            clickuntil 475 805 "view UISetting opened" || finish 5
            clickuntil 395 318 "sound switch off" || finish 6
            [ "$(grep -o 'sound switch o[nf]*' "$log" | tail -1)" = "sound switch off" ] || finish 8
            echo "off $(size)" >> "$M"
            grow $((2 * BPS)) || finish 7
            finish 0
            """;
        var psi = new ProcessStartInfo("sh") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = GameProcess.RepoRoot };
        GameProcess.PinLanguage(psi);
        psi.Environment["DLL"] = GameProcess.GameDll;
        psi.Environment["D"] = dataDir;
        psi.Environment["W"] = wav;
        psi.Environment["M"] = marks;
        psi.Environment["BPS"] = BytesPerSecond.ToString(CultureInfo.InvariantCulture);
        foreach (var a in new[] { "-c", script }) psi.ArgumentList.Add(a);
        try
        {
            using (var p = VirtualDisplay.StartOnOwnScreen(psi, "1280x1024x24"))
            {
                _ = p.StandardOutput.ReadToEndAsync();
                var err = p.StandardError.ReadToEndAsync();
                if (!p.WaitForExit(240_000))
                {
                    p.Kill(entireProcessTree: true);
                    Assert.Fail("the run did not end within four minutes");
                }
                string log = File.Exists(Path.Combine(dataDir, "tumblewise.log")) ? File.ReadAllText(Path.Combine(dataDir, "tumblewise.log")) : "";
                Assert.True(p.ExitCode == 0, $"step {p.ExitCode} of the run failed; {err.Result}\n{log[Math.Max(0, log.Length - 3000)..]}");
            }

            var mark = File.ReadAllLines(marks).Select(l => l.Split(' ')).ToDictionary(s => s[0], s => (long.Parse(s[1], CultureInfo.InvariantCulture) - WavHeader) / (double)BytesPerSecond);
            var bytes = File.ReadAllBytes(wav);
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
            Assert.Equal(bytes.Length - WavHeader, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40)));
            double seconds = (bytes.Length - WavHeader) / (double)BytesPerSecond;
            Assert.True(seconds >= 4, $"only {seconds:0.0} s captured");

            double on = Rms(bytes, mark["on"] - 1.5, mark["on"]);
            Assert.True(on > 0.01, $"the music is not heard with the sound on: RMS {on:0.0000} in the 1.5 s before {mark["on"]:0.0} s");
            // The switch takes effect in the frame of the click; a fifth of a second covers the frames in between.
            double off = Rms(bytes, mark["off"] + 0.2, seconds);
            Assert.True(off < 0.0001, $"the capture is not silent with the sound off: RMS {off:0.0000} from {mark["off"] + 0.2:0.0} s to {seconds:0.0} s");
        }
        finally
        {
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
    }
}

/// <summary>Command-line tools the window tests read their pictures with.</summary>
internal static class Tools
{
    public static bool OnPath(string exe) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, exe)));

    /// <summary>The text tesseract reads in the picture (English).</summary>
    public static string Ocr(string png)
    {
        var psi = new ProcessStartInfo("tesseract") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { png, "-", "-l", "eng" }) psi.ArgumentList.Add(a);
        // One thread: many tests read pictures at once, and its thread team only fights itself then.
        psi.Environment["OMP_THREAD_LIMIT"] = "1";
        using var p = Process.Start(psi)!;
        var text = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(180_000))
        {
            p.Kill();
            Assert.Fail($"tesseract did not read {png} within three minutes");
        }
        Assert.True(p.ExitCode == 0, $"tesseract failed on {png}: {errors.Result}");
        return text.Result;
    }
}
