using System.Numerics;
using Merrowby.Platform.Host;
using Merrowby.Tests.Startup;
using Merrowby.Tests.Story;
using Newtonsoft.Json.Linq;

namespace Merrowby.Tests.Desktop;

/// <summary>
/// The real executable with its stories: a new player's first story (the facade, the intro dialog skipped into
/// level 1), then, from the moment level 1 was won, the phone rings, is answered, and the first lessons point at
/// the notebook, the floor's Start and the three designs, each answered with the mouse.
/// </summary>
[Collection("Windows")]
public class StoryWindowTests
{
    // The script follows the director's one line a step in the log; every click point comes from the same save
    // booted headless. Pictures: the facade, the intro dialog, the ring, the notebook lesson, the designs lesson, the end.
    const string Script = """
        DLL=$1; DATA=$2; PNG=$3; FRESH=$4; PLAY="$5 $6"; NEXT_A="$7 $8"; NEXT_B="$9 ${10}"; PASS="${11} ${12}"
        END="${13} ${14}"; LIST="${15} ${16}"; START="${17} ${18}"; OPTION="${19} ${20}"; ACCEPT="${21} ${22}"; NAME_OK="${23} ${24}"
        # box X Y R: the square of half-side R around a point, as the waits take it
        box() { echo $(($3 * 2))x$(($3 * 2))+$(($1 - $3))+$(($2 - $3)); }
        # until_share BOX 'AWK TEST ON r g b' SHARE WHAT: that share of the box's pixels passes the test
        share() { import -window root -crop $1 +repage -depth 8 txt:- 2>/dev/null | awk -F'[(),]' -v min=$3 "NR > 1 { r = \$3; g = \$4; b = \$5; all++; if ($2) n++ } END { exit !(all > 0 && n / all > min) }"; }
        until_share() { until_true "share $1 '$2' $3" "$4"; }
        # tap_until X Y LINE WHAT: a tap on a button at rest, again while the line is not logged within a while
        tap_until() { _u=$(_deadline); until logged "$3"; do _past $_u && fail "$4"; until_still $(box $1 $2 25) "$4: the button at rest"; tap $1 $2; _v=$(_deadline 8); until logged "$3" || _past $_v; do sleep 0.1; done; done; }
        DARK='r < 90 && g < 90 && b < 110'; YELLOW='r > 200 && g > 150 && b < 120'
        # A new player: the facade fades, the intro is skipped after one Next, and story 1 sends the player to level 1.
        use_log "$FRESH"
        dotnet "$DLL" --data-dir "$FRESH" & G=$!
        until_title
        tap $PLAY
        until_log "Story 1: step 0 (Animation"
        import -window root "$DATA/facade.png"
        until_log "Story 1: step 1 (Dialog"
        until_log 'Dialog: ".*" shown'
        until_share 1280x90+0+0 "$DARK" 0.95 "the strips over the intro"
        until_share $(box $NEXT_A 20) 'g > r + 40' 0.6 "the intro bubble's Next"
        until_still $(box $NEXT_A 25) "the intro bubble's Next at rest"
        import -window root "$DATA/intro.png"
        tap $NEXT_A
        tap_until $PASS "Story 1: step 2 (OpenNameInput" "the intro skipped"
        # The name card: the player keeps the name shown.
        tap_until $NAME_OK "Story 1: step 3 (Level" "the name card's OK"
        kill -TERM $G; wait $G
        # Level 1 won: story 2 stands at its first step.
        use_log "$DATA"
        dotnet "$DLL" --data-dir "$DATA" --screenshot "$PNG" & G=$!
        until_title
        tap $PLAY
        until_log "Story 2: step 0 (Ring"
        until_share $(box $END 30) 'r > 180 && g < 110 && b < 110' 0.6 "the ringing phone's red end button"
        until_share 120x280+580+160 'b > 200 && g > 170 && r < 170' 0.4 "the phone while it rings"
        import -window root "$DATA/ring.png"
        tap $END
        # The phone dialog and the floor's offer: Next on whichever bubble speaks until the first lesson is up.
        until_log "Story 2: step 2 (Dialog"
        _w=$(_deadline)
        until logged "Story 2: step 4 (Tutorial"; do
          _past $_w && fail "the phone dialog and the floor's offer passed"
          until_still $(box $NEXT_A 25) "the main bubble's Next at rest"; logged "Story 2: step 4 (Tutorial" && break; tap $NEXT_A
          until_still $(box $NEXT_B 25) "the other bubble's Next at rest"; logged "Story 2: step 4 (Tutorial" && break; tap $NEXT_B
        done
        LX=${LIST% *}; LY=${LIST#* }
        until_share 1280x300+0+0 "$DARK" 0.6 "the cafe darkened for the notebook lesson"
        until_share 60x60+$((LX - 30))+$((LY - 115)) "$YELLOW" 0.25 "the arrow above the notebook"
        import -window root "$DATA/lesson.png"
        press $LIST
        until_log "Story 2: step 5 (Tutorial"
        until_panel '[^"]*' "the notebook opened from its lesson"
        until_still $(box $START 25) "the floor's Start at rest"
        press $START
        until_log "Story 2: step 6 (Tutorial"
        until_panel TaskOptionsPanel "the designs from the floor's Start"
        OX=${OPTION% *}; OY=${OPTION#* }
        until_share 120x130+$((OX - 60))+$((OY - 200)) "$YELLOW" 0.15 "a marker over the chosen design"
        until_share 120x130+$((OX - 367))+$((OY - 200)) "$YELLOW" 0.15 "a marker over the first design"
        import -window root "$DATA/options.png"
        until_still $(box $OPTION 25) "the chosen design at rest"
        tap $OPTION
        until_log "Story 2: step 7 (Tutorial"
        until_still $(box $ACCEPT 25) "the design's Accept slid in"
        tap $ACCEPT
        # Accept is done once the chosen design is in the save.
        until_true 'tr -d " \n\r" < "$DATA/ProgressInfo.pso" | grep -q "\"key\":{\"zone\":1,\"nTask\":0},\"value\":2"' "the chosen design saved"
        import -window root "$DATA/after.png"
        kill -TERM $G; wait $G
        """;

    /// <summary>Level 1 just won after story 1: story 2 stored at its ring, the floor not offered yet.</summary>
    /// <summary>A save where story 2 rings next (its phone, then the first lessons).</summary>
    internal static string AtTheRing(string data)
    {
        Directory.CreateDirectory(data);
        var src = Path.Combine(AppContext.BaseDirectory, "Story", "Fixtures", "Story2AtCheckTask");
        File.Copy(Path.Combine(src, "prefs.json"), Path.Combine(data, "prefs.json"));
        var p = JObject.Parse(File.ReadAllText(Path.Combine(src, SaveProgress.filePath)));
        p["currentEventIndex"] = 0;
        p["pendingTasksIDs"] = new JArray();
        p["lastTaskCheckedID"] = null;
        var zone1 = (JArray)((JArray)p["nextTasksIDsByZone"]!).First(e => (int)e["key"]! == 1)["value"]!;
        zone1.Insert(0, JObject.FromObject(new { zone = 1, nTask = 0 }));
        File.WriteAllText(Path.Combine(data, SaveProgress.filePath), p.ToString());
        return data;
    }

    static (int x, int y) Screen(Vector3 c) => ((int)MathF.Round(c.X), (int)MathF.Round(720 - c.Y));

    static (int x, int y) Centre(Component? c) =>
        Screen(c!.gameObject.GetComponent<Merrowby.Platform.Ui.RectTransform>()!.worldCenter);

    /// <summary>The click points from the same save played headless: Play, both bubbles' Next, Skip, the phone's end
    /// button and the three lessons' targets as the player answers them.</summary>
    static List<(int x, int y)> Targets(string fixture)
    {
        var copy = Path.Combine(Path.GetTempPath(), "merrowby-story-targets-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(copy);
        foreach (var f in Directory.GetFiles(fixture)) File.Copy(f, Path.Combine(copy, Path.GetFileName(f)));
        using var w = new StartupWorld(dataDir: copy) { Stories = true };
        var sp = new StoryPlayer(w);
        w.Boot();
        Assert.True(w.StepUntil(() => w.Cafe?.canPlay == true), "the title never became playable");
        var play = Centre(w.FindButton("PlayButton"));
        w.Tap(w.FindButton("PlayButton"));
        var director = StoryManager.instance!;
        Assert.True(w.StepUntil(() => director.endButton is { } b && b.isActiveAndEnabled, 600), "the phone never rang");
        var end = Centre(director.endButton);
        var dialogs = SceneObject.FindObjectOfType<UIDialogManager>()!;
        Assert.True(w.StepUntil(() => dialogs.IsDialogShown(), 900), "no phone dialog");
        // The intro's second line is Alice's, on the other bubble: its Skip is the one pressed.
        var (nextA, nextB, pass) = (Centre(dialogs.mainNextButton), Centre(dialogs.secondaryNextButton), Centre(dialogs.secondaryPassButton));
        // A lesson may be answered twice while its answer takes effect: its first answer is where the click goes.
        List<(string lesson, Vector2 at)> Firsts() => sp.Answers.GroupBy(a => a.lesson).Select(g => g.First()).ToList();
        Assert.True(w.StepUntil(() => Firsts().Count >= 4, 6000), $"the lessons were not all answered: {sp.State()}");
        sp.Stop();
        // Where the story's name card has its OK (the card is laid out the same in every story).
        var settings = UISettingsManager.manager!;
        Assert.True(settings.OpenNameInput(true, false), "the name card did not open");
        w.Step(5);
        var nameOk = Centre(w.FindButton("UserNameOkButton"));
        settings.CloseNameInput();
        var firsts = Firsts();
        var lessons = firsts.Select(a => Screen(new Vector3(a.at, 0))).ToList();
        Assert.Equal(new[] { "TaskListButton", "PreExecuteTaskButton", "ChooseOptionButton", "AcceptTaskOptionButton" }, firsts.Take(4).Select(a => a.lesson));
        return new List<(int, int)> { play, nextA, nextB, pass, end, lessons[0], lessons[1], lessons[2], lessons[3], nameOk };
    }

    static byte[] Shot(string dir, string name) => ScriptedWindow.Shot(dir, name);

    /// <summary>Share of the pixels within a box (x0, y0, x1, y1) from the top left that pass the test.</summary>
    static double Share(byte[] rgba, (int x0, int y0, int x1, int y1) box, Func<byte, byte, byte, bool> test)
    {
        int hits = 0, all = 0;
        for (int y = Math.Max(0, box.y0); y < Math.Min(720, box.y1); y += 2)
            for (int x = Math.Max(0, box.x0); x < Math.Min(1280, box.x1); x += 2)
            {
                int i = (y * 1280 + x) * 4;
                all++;
                if (test(rgba[i], rgba[i + 1], rgba[i + 2])) hits++;
            }
        return all == 0 ? 0 : hits / (double)all;
    }

    static (int, int, int, int) Around((int x, int y) p, int r) => (p.x - r, p.y - r, p.x + r, p.y + r);

    [SkippableFact]
    public void A_new_player_is_told_story_1_and_story_2_rings_and_its_lessons_are_answered_with_the_mouse()
    {
        var xvfb = ScriptedWindow.Tool("xvfb-run");
        Skip.If(xvfb == null, "xvfb-run is not installed: story window test skipped");
        Skip.If(ScriptedWindow.Tool("xdotool") == null || ScriptedWindow.Tool("import") == null, "xdotool or ImageMagick is missing: story window test skipped");
        var dir = Path.Combine(Path.GetTempPath(), "merrowby-story-window-" + Guid.NewGuid().ToString("N"));
        var data = AtTheRing(Path.Combine(dir, "data"));
        var fresh = Path.Combine(dir, "fresh");
        Directory.CreateDirectory(fresh);
        var t = Targets(data);
        var args = $"\"{fresh}\" " + string.Join(" ", t.Select(p => $"{p.x} {p.y}"));
        var (output, _, _, _) = ScriptedWindow.Run(xvfb!, dir, data, Script, args);
        Assert.DoesNotContain("never seen", output);
        var freshLog = File.ReadAllText(Path.Combine(fresh, "Logs", "merrowby.log"));
        var log = File.ReadAllText(Path.Combine(data, "Logs", "merrowby.log"));
        Assert.DoesNotContain("[Error]", freshLog);
        Assert.DoesNotContain("[Error]", log);
        // Every lesson was ended by its own answer, none by itself.
        Assert.DoesNotContain("ends by itself", log);
        Assert.Contains("Story 2: step 7 (Tutorial", log);

        var saved = JObject.Parse(File.ReadAllText(Path.Combine(data, SaveProgress.filePath)));
        Assert.Contains(2, saved["toldStoriesIDs"]!.Select(x => (int)x));
        Assert.Contains(saved["chosenOptions"]!, e => (int)e["key"]!["zone"]! == 1 && (int)e["key"]!["nTask"]! == 0 && (int)e["value"]! == 2);
        Assert.Contains(1, JObject.Parse(File.ReadAllText(Path.Combine(fresh, SaveProgress.filePath)))["toldStoriesIDs"]!.Select(x => (int)x));

        var intro = Shot(data, "intro.png");
        var ring = Shot(data, "ring.png");
        var lesson = Shot(data, "lesson.png");
        var options = Shot(data, "options.png");
        static bool Cream(byte r, byte g, byte b) => r > 240 && g > 230 && b > 200 && b < 245;
        static bool Red(byte r, byte g, byte b) => r > 180 && g < 110 && b < 110;
        static bool Dark(byte r, byte g, byte b) => r < 90 && g < 90 && b < 110;
        static bool Yellow(byte r, byte g, byte b) => r > 200 && g > 150 && b < 120;
        // The intro's bubble and both of its buttons stand inside the strips.
        Assert.True(Share(intro, (0, 0, 1280, 90), Dark) > 0.9, "no strip over the intro");
        Assert.True(Share(intro, Around(t[1], 20), (r, g, b) => g > r + 40) > 0.5, "no Next on the intro's bubble");
        // The ring: the phone's body over the dimmed cafe and its red end button where the click goes.
        Assert.True(Share(ring, Around(t[4], 30), Red) > 0.6, "no red end button on the ringing phone");
        Assert.True(Share(ring, (580, 160, 700, 440), (r, g, b) => b > 200 && g > 170 && r < 170) > 0.4, "no phone on the screen while it rings");
        // The notebook lesson: the darkened cafe with the notebook raised and an arrow above it; the box's cream.
        Assert.True(Share(lesson, (0, 0, 1280, 300), Dark) > 0.5, "the lesson did not darken the cafe");
        Assert.True(Share(lesson, (t[5].x - 30, t[5].y - 115, t[5].x + 30, t[5].y - 55), Yellow) > 0.2, "no arrow above the notebook");
        Assert.True(Share(lesson, (0, 0, 1280, 720), Cream) > 0.02, "no lesson box");
        // The designs lesson: a marker's arrow over each of the three designs.
        Assert.True(Share(options, (t[7].x - 60, t[7].y - 200, t[7].x + 60, t[7].y - 70), Yellow) > 0.1, "no marker over the chosen design");
        Assert.True(Share(options, (t[7].x - 367, t[7].y - 200, t[7].x - 247, t[7].y - 70), Yellow) > 0.1, "no marker over the first design");
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
