using System.Diagnostics;

namespace Visual.Tests;

/// <summary>
/// Plays a shell script against the real game on an X server of its own with a 1280x1024 screen, the way a
/// person at the desk would: xdotool for the mouse, keys and window. The script gets
/// <c>start_game ARGS</c> (starts the game on the test's data folder and waits for its window,
/// then <c>$id</c> is the window), <c>stop_game</c>, and waits that poll a state with a one-minute
/// deadline and name it when they fail: <c>wait_log TEXT [COUNT]</c>, <c>wait_events TEXT [COUNT]</c>,
/// <c>wait_geometry WxH</c>. Whatever the script echoes comes back.
/// </summary>
public static class WindowScript
{
    private const string Prelude = """
        log="$D/tumblewise.log"
        fail() {
          echo "FAIL: $*"
          [ -s "$D/game.stderr" ] && { echo "the game said:"; tail -20 "$D/game.stderr"; }
          echo "the display $DISPLAY: $(xdpyinfo >/dev/null 2>&1 && echo answers || echo "does not answer"); socket: $(ls -l /tmp/.X11-unix/X${DISPLAY#:} 2>&1)"
          [ -n "$game" ] && kill $game 2>/dev/null; exit 1
        }
        count() { grep -cF -- "$1" "$2" 2>/dev/null || true; }
        start_game() {
          local i
          id=""
          dotnet "$DLL" --data-dir "$D" "$@" 2>"$D/game.stderr" & game=$!
          for i in $(seq 1 600); do id=$(xdotool search --onlyvisible --name Tumblewise 2>/dev/null | head -1); [ -n "$id" ] && break; sleep 0.1; done
          [ -n "$id" ] || fail "the window did not appear"
        }
        stop_game() { kill $game 2>/dev/null; wait $game 2>/dev/null; game=""; }
        wait_log() {
          local i
          for i in $(seq 1 600); do [ "$(count "$1" "$log")" -ge "${2:-1}" ] && return 0; sleep 0.1; done
          fail "'$1' (x${2:-1}) not logged within a minute (seen $(count "$1" "$log"))"
        }
        wait_events() {
          local i
          for i in $(seq 1 600); do [ "$(count "$1" "$D/events.jsonl")" -ge "${2:-1}" ] && return 0; sleep 0.1; done
          fail "'$1' (x${2:-1}) not in events.jsonl within a minute (seen $(count "$1" "$D/events.jsonl"))"
        }
        geometry() { xdotool getwindowgeometry $id 2>/dev/null | sed -n 's/.*Geometry: //p'; }
        wait_geometry() {
          local i
          for i in $(seq 1 600); do [ "$(geometry)" = "$1" ] && return 0; sleep 0.1; done
          fail "window $(geometry), not $1, after a minute"
        }
        with_wm() {
          local i
          openbox --sm-disable >/dev/null 2>&1 &
          for i in $(seq 1 600); do xprop -root _NET_SUPPORTING_WM_CHECK 2>/dev/null | grep -q window && return 0; sleep 0.1; done
          fail "the window manager did not start"
        }

        """;

    /// <summary>Runs <paramref name="script"/>; answers its output and the last run's log. A FAIL line fails the test.</summary>
    public static (string Output, string Log) Run(string script, int timeoutSeconds = 300)
    {
        string dataDir = Path.Combine(Path.GetTempPath(), "tw-visual-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        string file = Path.Combine(dataDir, "..", Path.GetFileName(dataDir) + ".sh");
        File.WriteAllText(file, Prelude + script + "\nstop_game\n");
        var psi = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = GameProcess.RepoRoot };
        GameProcess.PinLanguage(psi);
        psi.Environment["D"] = dataDir;
        psi.Environment["DLL"] = GameProcess.GameDll;
        psi.ArgumentList.Add(file);
        try
        {
            using var p = VirtualDisplay.StartOnOwnScreen(psi, "1280x1024x24");
            var stdout = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(timeoutSeconds * 1000))
            {
                p.Kill(entireProcessTree: true);
                throw new TimeoutException($"the window script did not end within {timeoutSeconds} s");
            }
            string output = stdout.Result;
            string log = File.Exists(Path.Combine(dataDir, "tumblewise.log")) ? File.ReadAllText(Path.Combine(dataDir, "tumblewise.log")) : "";
            Assert.False(output.Contains("FAIL:", StringComparison.Ordinal), output + "\n--- log ---\n" + log);
            return (output, log);
        }
        finally
        {
            File.Delete(file);
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
    }
}
