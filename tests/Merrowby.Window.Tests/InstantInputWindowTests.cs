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
        LOG="$DIR/Logs/merrowby.log"
        fail() { echo "FAILED: $1"; kill -TERM $G 2>/dev/null; wait $G; exit 1; }
        until_log() { n=0; until grep -q "$1" "$LOG" 2>/dev/null; do sleep 0.1; n=$((n+1)); [ $n -lt ${2:-300} ] || fail "$1"; done; }
        pix() { import -window root -crop 1x1+$1+$2 +repage -depth 8 txt:- 2>/dev/null | tail -1 | grep -o '#[0-9A-F]\{6\}'; }
        until_pix() { n=0; until [ "$(pix $1 $2)" = "$3" ]; do sleep 0.1; n=$((n+1)); [ $n -lt 100 ] || fail "$4"; done; }
        while_pix() { n=0; while [ "$(pix $1 $2)" = "$3" ]; do sleep 0.1; n=$((n+1)); [ $n -lt 100 ] || fail "$4"; done; }
        tap() { xdotool mousemove $1 $2 click 1; }
        text() { import -window root -crop 600x80+340+480 +repage -depth 8 rgb:- 2>/dev/null | md5sum; }
        settled() { a=$(text); n=0; while sleep 0.25; b=$(text); [ "$a" != "$b" ]; do a=$b; n=$((n+1)); [ $n -lt 40 ] || fail "$1"; done; }
        next_x() { import -window root -crop 1280x1+0+597 +repage -depth 8 txt:- 2>/dev/null | grep -m1 '#59B866' | cut -d, -f1; }
        dotnet "$DLL" --data-dir "$DIR" --screenshot "$PNG" & G=$!
        until_log "Title screen ready"; sleep 1
        xdotool key Escape
        until_pix 690 455 "#59B866" "the exit panel after an Escape tap"
        tap 767 433
        while_pix 690 455 "#59B866" "Stay closing the exit panel"
        until_pix 1000 560 "#59B866" "the title back in full after Stay"
        # The closing panel's dark layer still takes taps for its last frames, which a loaded machine draws slowly.
        sleep 1
        tap 1120 580
        until_log "start sequence ended" 100
        until_log "step 1 (Dialog)" 100
        for i in 1 2 3 4 5 6; do
          n=0; until x=$(next_x); [ -n "$x" ]; do sleep 0.1; n=$((n+1)); [ $n -lt 100 ] || fail "the dialog's Next ($i)"; done
          settled "line $i settling"
          before=$(text)
          tap $((x + 40)) 597
          [ $i -eq 6 ] && break
          n=0; until [ "$(text)" != "$before" ]; do sleep 0.1; n=$((n+1)); [ $n -lt 50 ] || fail "Next on line $i"; done
        done
        until_log "step 2 (OpenNameInput)" 100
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
