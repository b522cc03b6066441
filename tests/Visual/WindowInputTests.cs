namespace Visual.Tests;

/// <summary>The real window's mouse and keyboard as a player's hand uses them, through xdotool under Xvfb.</summary>
[RunsLong]
public sealed class WindowInputTests
{
    // The settings button in the 540x960 window, pixels from its top left.
    private const string SettingsButton = "475 805";

    [ClickFact]
    public void Clicks_with_no_hold_open_the_settings_dialog_every_time_and_key_taps_close_it()
    {
        // Press and release arrive together in one poll of the window: the per-frame button
        // states alone see neither, so this fails unless the window's events are read in order.
        var (output, _) = WindowScript.Run($$"""
            start_game
            wait_log "main scene entered"
            xdotool mousemove --window $id {{SettingsButton}}
            for i in $(seq 1 10); do
              xdotool mousedown 1 mouseup 1
              wait_events '"UISetting"' $i
              xdotool key --delay 0 Escape
              wait_log "closed UISetting" $i
            done
            echo "opened $(count '"UISetting"' "$D/events.jsonl") closed $(count "closed UISetting" "$log")"
            """);
        Assert.Contains("opened 10 closed 10", output);
    }

    [ClickFact]
    public void Two_clicks_that_arrive_together_are_two_clicks()
    {
        // The sound switch of the settings dialog, which stays where it is when clicked.
        var (output, _) = WindowScript.Run($$"""
            start_game
            wait_log "main scene entered"
            xdotool mousemove --window $id {{SettingsButton}}
            xdotool mousedown 1 mouseup 1
            wait_events '"UISetting"'
            xdotool mousemove --window $id 395 318
            # One click once the dialog has popped in and the switch takes clicks.
            for i in $(seq 1 100); do [ "$(count Panel-Sounds "$D/events.jsonl")" -ge 1 ] && break; xdotool mousedown 1 mouseup 1; sleep 0.3; done
            base=$(count Panel-Sounds "$D/events.jsonl")
            for i in $(seq 1 5); do
              xdotool mousedown 1 mouseup 1 mousedown 1 mouseup 1
              wait_events "Panel-Sounds" $((base + i * 2))
            done
            echo "switch clicks from 5 double taps $(( $(count Panel-Sounds "$D/events.jsonl") - base ))"
            """);
        Assert.Contains("switch clicks from 5 double taps 10", output);
    }

}

/// <summary>The window's place and size: full screen and back, and a saved place that no monitor shows.</summary>
[RunsLong]
public sealed class WindowPlaceTests
{
    [ClickFact]
    public void F11_and_Alt_Enter_fill_the_screen_and_give_the_window_back_and_a_resized_window_comes_back_at_its_size()
    {
        var (output, _) = WindowScript.Run("""
            start_game
            wait_log "main scene entered"
            echo "start $(geometry)"
            xdotool key --window $id F11; wait_geometry 1280x1024; echo "F11 $(geometry)"
            xdotool key --window $id F11; wait_geometry 540x960; echo "F11 again $(geometry)"
            xdotool key --window $id alt+Return; wait_geometry 1280x1024; echo "Alt+Enter $(geometry)"
            xdotool key --window $id alt+Return; wait_geometry 540x960; echo "Alt+Enter again $(geometry)"
            xdotool windowsize $id 700 1000; wait_geometry 700x1000
            stop_game
            start_game
            wait_log "main scene entered"
            echo "next start $(geometry)"
            xdotool key --window $id F11; wait_geometry 1280x1024
            stop_game
            start_game
            wait_log "main scene entered"
            echo "after a fullscreen close $(geometry)"
            xdotool key --window $id F11; wait_geometry 700x1000
            echo "back to $(geometry)"
            """);
        Assert.Contains("start 540x960", output);
        Assert.Contains("F11 1280x1024", output);
        Assert.Contains("F11 again 540x960", output);
        Assert.Contains("Alt+Enter 1280x1024", output);
        Assert.Contains("Alt+Enter again 540x960", output);
        Assert.Contains("next start 700x1000", output);
        Assert.Contains("after a fullscreen close 1280x1024", output);
        Assert.Contains("back to 700x1000", output);
    }

    [ClickFact]
    public void A_saved_place_on_no_monitor_opens_centred()
    {
        var (output, _) = WindowScript.Run("""
            echo '{"x":5000,"y":-4000,"width":600,"height":900,"fullscreen":false}' > "$D/window.json"
            start_game
            wait_log "main scene entered"
            echo "size $(geometry) at $(xdotool getwindowgeometry $id | sed -n 's/.*Position: \([0-9-]*,[0-9-]*\).*/\1/p')"
            """);
        Assert.Contains("size 600x900 at 340,62", output);
    }

}

/// <summary>Keys held and the window minimised, as a player does them in the real window.</summary>
[RunsLong]
public sealed class WindowHoldTests
{
    [ClickFact]
    public void Holding_Right_for_a_second_turns_the_maze()
    {
        var (_, log) = WindowScript.Run("""
            start_game
            wait_log "main scene entered"
            xdotool keydown --window $id Right; sleep 1; xdotool keyup --window $id Right
            wait_log "maze turned"
            """);
        var line = log.Split('\n').First(l => l.Contains("maze turned", StringComparison.Ordinal));
        var degrees = float.Parse(line.Split("maze turned ")[1].Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
        // About 180 degrees for a second held at full speed (the rate is tested under a manual
        // clock); a loaded machine draws fewer frames, so here it only has to turn, and the right way.
        Assert.InRange(degrees, 10f, 260f);
        Assert.Contains("degrees clockwise", line);
    }

    [WindowManagerFact]
    public void Minimising_pauses_the_level_until_the_window_is_back()
    {
        var (_, log) = WindowScript.Run("""
            with_wm
            start_game
            wait_log "main scene entered"
            xdotool windowminimize $id
            wait_log "paused: the window was minimised"
            sleep 2
            xdotool windowactivate $id
            wait_log "resumed:"
            """);
        string Time(string what) => log.Split('\n').First(l => l.Contains(what, StringComparison.Ordinal)).Split("at game time ")[1];
        Assert.Equal(Time("paused:"), Time("resumed:"));
        Assert.Contains("the app went to the background", log);
        Assert.Contains("game quit: saving the puzzle prizes", log);
        Assert.Contains("back from the background", log);
    }
}
