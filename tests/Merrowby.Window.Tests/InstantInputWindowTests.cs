namespace Merrowby.Tests.Desktop;

/// <summary>Clicks and key taps whose press and release reach the window together, as a touchpad tap or a fast
/// mouse sends them: Escape on the title opens the exit panel, Stay closes it, Play starts the game, and every Next
/// of the first dialog moves it on a line until its last one hands over to the story's next step.</summary>
[Collection("Windows")]
public class InstantInputWindowTests
{
    // `xdotool click` and `xdotool key` send the press and the release at once, with nothing between them. The Next
    // button is found by its green on its row; a Next counts once the dialog's text has changed.
    const string Script = """
        DLL=$1; DIR=$2; PNG=$3
        # Instant here: the press and release come with the move, no rest between them.
        tap() { xdotool mousemove $1 $2 click 1; }
        text() { area 600x80+340+480; }
        next_x() { import -window root -crop 1280x1+0+597 +repage -depth 8 txt:- 2>/dev/null | grep -m1 '#59B866' | cut -d, -f1; }
        dotnet "$DLL" --data-dir "$DIR" --screenshot "$PNG" & G=$!
        until_title
        key Escape
        until_panel ExitPanel "the exit panel after an Escape tap"
        until_pix 690 455 "#59B866" "the exit panel's Stay"
        mark; tap 767 433
        while_pix 690 455 "#59B866" "Stay closing the exit panel"
        until_pix 1000 560 "#59B866" "the title back in full after Stay"
        # The closing panel's dark layer takes taps until it has gone, which a loaded machine draws slowly.
        until_new "the screen is light again"
        tap 1120 580
        until_log "start sequence ended"
        until_log "step 1 (Dialog)"
        for i in 1 2 3 4 5 6; do
          until_true 'x=$(next_x); [ -n "$x" ]' "the dialog's Next ($i)"
          until_still 600x80+340+480 "line $i settling"
          before=$(text)
          tap $((x + 40)) 597
          [ $i -eq 6 ] && break
          until_changed 600x80+340+480 "$before" "Next on line $i"
        done
        until_log "step 2 (OpenNameInput)"
        kill -TERM $G
        wait $G
        """;

    [SkippableFact]
    public void Instant_clicks_and_key_taps_reach_the_title_the_exit_panel_and_the_dialog()
    {
        var xvfb = ScriptedWindow.Tool("xvfb-run");
        Skip.If(xvfb == null, "xvfb-run is not installed: instant input window test skipped");
        Skip.If(ScriptedWindow.Tool("xdotool") == null || ScriptedWindow.Tool("import") == null, "xdotool or ImageMagick is not installed: instant input window test skipped");
        var dir = Path.Combine(Path.GetTempPath(), "merrowby-instant-window-" + Guid.NewGuid().ToString("N"));
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        var (output, _, _, _) = ScriptedWindow.Run(xvfb!, dir, data, Script);
        Assert.DoesNotContain("FAILED", output);
        Assert.DoesNotContain("[Error]", output);
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
