using Newtonsoft.Json.Linq;

namespace Merrowby.Tests.Desktop;

/// <summary>
/// Two "devices" (data folders A and B) on one store folder, played with the mouse and keyboard in one virtual screen.
/// A signs in from the title with a new local Facebook profile, sees the connected panel and wins level 1. B wins
/// levels 1 and 2 signed out, signs into that profile from the settings, gets the two saves side by side and keeps
/// its own. B quits; A, given the focus back in the cafe, gets the Facebook reload panel, restarts and opens on
/// level 3. Levels are won at once (--goals-met); every wait is on the log or on a pixel of the screen.
/// </summary>
[Collection("Windows")]
public class AccountsWindowTests
{
    // Points are of the 1280x720 layout; colours are those of the buttons waited for (the cafe's Play, the level
    // panel's Play, the win card, the call's Skip, the welcome gift's close), so a wait ends as soon as it shows.
    const string Script = """
        DLL=$1; DATA=$2; PNG=$3; ROOT=$(dirname "$DATA"); A="$ROOT/A"; B="$ROOT/B"; S="$ROOT/store"
        click() { mark; xdotool mousemove $1 $2; sleep 0.12; xdotool click 1; }
        key() { xdotool key $1; sleep 0.05; }
        # a panel opened after the last click, in the log of the device given
        panel() { use_log "$1"; until_panel "$2" "$3"; }
        fail() { echo "STUCK: $1"; import -window root "$ROOT/stuck.png"; kill -TERM $GA $GB 2>/dev/null; wait; exit 0; }
        # a log line of the device given
        until_log() { use_log "$1"; _t=$(_deadline); until logged "$2"; do _past $_t && fail "$2"; sleep 0.1; done; }
        pix() { import -window root -crop 1x1+$1+$2 +repage -depth 8 txt:- 2>/dev/null | tail -1 | grep -o '#[0-9A-F]\{6\}'; }
        until_pix() { _t=$(_deadline); until [ "$(pix $1 $2)" = "$3" ]; do _past $_t && fail "$4"; sleep 0.1; done; }
        # the profile sheet, risen over the login panel
        sheet() { _s=$(area 600x400+340+100); click 640 293; until_changed 600x400+340+100 "$_s" "the profile sheet"; until_still 600x400+340+100 "the profile sheet"; }
        # the title's Play, pressed again while the title has not gone
        title_play() { c=$(grep -c "start sequence ended" "$1/Logs/merrowby.log"); n=0
          until [ $(grep -c "start sequence ended" "$1/Logs/merrowby.log") -gt $c ]; do
            [ $((n % 30)) -eq 0 ] && click 1120 580; sleep 0.1; n=$((n+1)); [ $n -lt 200 ] || fail "the title's Play"; done; }
        shot() { import -window root "$ROOT/$1.png"; }
        # The cafe's Play, the level panel's Play; the level is won at once; the card and any call are tapped away.
        level() {
          until_pix 540 630 "#59B866" "the cafe's Play"; click 640 660
          panel $1 LevelPanelBody "the level panel"; until_pix 700 560 "#59B866" "the level panel"; click 753 590
          until_log $1 "Level $2 won" 200
          n=0; until [ "$(pix 540 630)" = "#59B866" ]; do
            [ "$(pix 640 560)" = "#FAEBD1" ] && click 640 530
            [ "$(pix 513 597)" = "#99999E" ] && click 513 597
            sleep 0.3; n=$((n+1)); [ $n -lt 80 ] || fail "back in the cafe after level $2"
          done
        }
        dotnet "$DLL" --data-dir "$A" --backend-dir "$S" --goals-met --no-stories & GA=$!
        until_log "$A" "Title screen ready" 300; until_pix 1000 560 "#59B866" "the title's Play" 300
        click 133 66; panel "$A" '[^"]*' "the login panel"; shot a-login
        sheet; shot a-sheet
        click 473 605; key A; key n; key a; key space; key 7; click 806 605
        until_log "$A" "has no cloud copy" 100; panel "$A" '[^"]*' "the connected panel"; shot a-connected; click 640 505
        until_pix 1000 560 "#59B866" "the title after the connected panel" 300
        title_play "$A"; level "$A" 1
        dotnet "$DLL" --data-dir "$B" --backend-dir "$S" --goals-met --no-stories & GB=$!
        until_log "$B" "Title screen ready" 300; until_pix 1000 560 "#59B866" "B's title's Play" 300
        title_play "$B"; level "$B" 1; level "$B" 2
        click 910 32; panel "$B" '[^"]*' "the settings"
        click 880 559; panel "$B" '[^"]*' "the login panel from the settings"
        sheet
        click 640 208
        until_log "$B" "compared with the copy" 100; panel "$B" '[^"]*' "the conflict panel"; shot b-conflict; click 406 590
        panel "$B" '[^"]*' "the connected panel"; shot b-connected
        _c=$(area 600x400+340+160); click 640 505
        until_changed 600x400+340+160 "$_c" "the settings again"; until_still 600x400+340+160 "the settings again"; shot b-settings-after; key Escape
        until_pix 540 630 "#59B866" "B's cafe after the settings"
        # B quits first (saving and uploading as it goes), so the copy A reads stays the latest.
        kill -TERM $GB; wait $GB
        use_log "$A"; mark
        for w in $(xdotool search --pid $GA); do xdotool windowraise $w 2>/dev/null; xdotool windowfocus $w 2>/dev/null; done
        until_log "$A" "Reload (cloud newer)" 100; panel "$A" '[^"]*' "the reload panel"; shot a-reload; click 640 502
        n=0; until [ $(grep -c "Title screen ready" "$A/Logs/merrowby.log") -ge 2 ]; do sleep 0.1; n=$((n+1)); [ $n -lt 300 ] || fail "the restart"; done
        until_pix 1000 560 "#59B866" "the title after the restart" 300
        click 1120 580
        # The new run greets with the welcome gift; it is closed, and the cafe shows the cloud's level.
        n=0; until [ "$(pix 540 630)" = "#59B866" ]; do
          [ "$(pix 1000 145)" = "#DB5C52" ] && click 985 127
          sleep 0.3; n=$((n+1)); [ $n -lt 80 ] || fail "the cafe after the restart"
        done; until_still 600x120+340+0 "the cafe's status bar after the restart"; shot a-cafe2
        cp "$ROOT/a-cafe2.png" "$PNG"
        kill -TERM $GA; wait $GA
        """;

    [SkippableFact]
    public void Two_devices_on_one_store_sign_in_keep_this_devices_copy_and_reload_the_newer_one()
    {
        var xvfb = ScriptedWindow.Tool("xvfb-run");
        Skip.If(xvfb == null, "xvfb-run is not installed: accounts window test skipped");
        Skip.If(ScriptedWindow.Tool("xdotool") == null, "xdotool is not installed: accounts window test skipped");
        Skip.If(ScriptedWindow.Tool("import") == null, "imagemagick is not installed: accounts window test skipped");

        var dir = Path.Combine(Path.GetTempPath(), "merrowby-accounts-window-" + Guid.NewGuid().ToString("N"));
        string a = Path.Combine(dir, "A"), b = Path.Combine(dir, "B"), store = Path.Combine(dir, "store");
        ScriptedWindow.LiveEventsOff(b);

        var (output, _, _, _) = ScriptedWindow.Run(xvfb!, dir, a, Script);
        Assert.DoesNotContain("STUCK", output);
        Assert.DoesNotContain("[Error]", output);
        string logA = File.ReadAllText(Path.Combine(a, "Logs", "merrowby.log"));
        string logB = File.ReadAllText(Path.Combine(b, "Logs", "merrowby.log"));
        Assert.Contains("Reload (cloud newer)", logA);
        Assert.Contains("Conflict (this device newer)", logB);

        // One account in the store, its node the copy B kept.
        var tree = JObject.Parse(File.ReadAllText(Path.Combine(store, "tree.json")));
        var node = Assert.Single(tree.Properties());
        Assert.Equal(3, (int)node.Value["currentLevel"]!);
        Assert.Contains(node.Name, File.ReadAllText(Path.Combine(store, "accounts.json")));

        // Both devices end on level 3; each replaced copy (A's level 2, the cloud's level 2 under B) is in backups/.
        Assert.Equal(3, Level(Path.Combine(a, "ProgressInfo.pso")));
        Assert.Equal(3, Level(Path.Combine(b, "ProgressInfo.pso")));
        Assert.Equal(2, Level(Assert.Single(Directory.GetFiles(Path.Combine(a, "backups"), "progress-before-cloud-*.json"))));
        Assert.Equal(2, Level(Assert.Single(Directory.GetFiles(Path.Combine(b, "backups"), "cloud-*-*.json"))));
        // The kept choice went with the first save of the new run.
        Assert.False(File.Exists(Path.Combine(a, "cloud-choice.json")));

        // Neither log names the profile or the whole account id.
        foreach (var log in new[] { logA, logB })
        {
            Assert.DoesNotContain("Ana 7", log);
            Assert.DoesNotContain(node.Name, log);
        }
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    static int Level(string file) => (int)JObject.Parse(File.ReadAllText(file))["currentLevel"]!;
}
