namespace Visual.Tests;

/// <summary>The real window's mouse and keyboard as a player's hand uses them, through xdotool under Xvfb.</summary>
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
}
