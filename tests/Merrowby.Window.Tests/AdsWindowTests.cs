/*
 * Checks the house ads' video flow in two tests, each of which plays the game twice. First a
 * headless StartupWorld goes through the flow and records the screen point of each button just
 * before it is pressed; then a shell script presses those same points in the real window.
 * FirstContinueTaken and CafeFixture prepare the data folder for both runs, because points taken
 * from a different starting state would make the clicks miss. The points travel as positional
 * arguments, so the order in a test's args string must match the order its script reads them. The
 * verdict then comes from the log, the script's pictures and the files saved in the data folder.
 */
using System.Numerics;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Platform.Services;
using Merrowby.Platform.Tweens;
using Merrowby.Platform.Ui;
using Merrowby.Tests.Startup;
using Newtonsoft.Json.Linq;

namespace Merrowby.Tests.Desktop;

/// <summary>
/// The real executable under Xvfb, played with the mouse. On a new game whose first continue was taken before,
/// level 1 is lost with a single move (its tutorial's swap), the out-of-moves panel offers a video, and the video is
/// watched through: the consent question, the card to its end, Collect, the thanks pop-up, and play goes on with the
/// video's moves. In the restored cafe a task list's coins video is watched, then another is closed early.
/// </summary>
[Collection("Windows")]
public class AdsWindowTests
{
    /// <summary>
    /// Shared by three places that must agree: the twin's remainingMovs, the script's --moves-left
    /// argument and the log line the test looks for. With one move, the tutorial's swap is also the
    /// last.
    /// </summary>
    const int Moves = 1;

    /// <summary>Screen points (top left origin, 1280x720) the script presses, from the same new game booted headless.</summary>
    sealed record Targets((int x, int y) Title, (int x, int y) Cafe, (int x, int y) Panel, (int x, int y) From, (int x, int y) To,
        (int x, int y) PanelCentre, (int x, int y) Video, (int x, int y) Yes, (int x, int y) Collect, (int x, int y) Pick);

    /// <summary>
    /// The component's centre as a mouse point. UI world coordinates count y from the bottom and
    /// xdotool from the top, so y is taken from 720: a centre at (640, 60) gives (640, 660).
    /// </summary>
    static (int x, int y) Ui(Component c)
    {
        var p = c.GetComponent<RectTransform>()!.worldCenter;
        return ((int)MathF.Round(p.X), (int)MathF.Round(720 - p.Y));
    }

    /// <summary>A board cell's centre on the screen, through the level's own board-to-world and world-to-screen mapping.</summary>
    static (int x, int y) Cell(LevelManager lm, int col, int row)
    {
        // The square's localPosition is relative to the game field, so the field's transform has
        // to turn it into a world point before the camera can project it. The projected y counts
        // from the bottom and is flipped as in Ui.
        var world = lm.GameField!.TransformPoint(lm.GetSquare(col, row, false)!.localPosition);
        var s = Camera.main!.WorldToScreenPoint(world);
        return ((int)MathF.Round(s.X), (int)MathF.Round(720 - s.Y));
    }

    /// <summary>The first continue was taken in an earlier game, so the out-of-moves panel offers the video.</summary>
    static void FirstContinueTaken(string data)
    {
        // Also creates missing parents, which the window run needs since its data folder sits
        // inside a run folder that does not exist yet.
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), """{ "int": { "ReceivedFirstTimeContinue": 1 }, "float": {}, "string": {} }""");
    }

    /// <summary>The house ads and their consent question, as the desktop has them.</summary>
    static void LocalAds(StartupWorld w)
    {
        // BootToCafe calls this ahead of w.Boot(), so the game boots with these services already
        // in place. Both are tied to this world's engine, which is why it is made current and
        // attached to the main thread queue first.
        w.Engine.MakeCurrent();
        MainThreadQueue.Attach(w.Engine);
        GameServices.Ads = new LocalAdService(w.Engine) { Presenter = new AdVideoCard() };
        GameServices.Consent = new LocalConsentService(w.Engine) { Presenter = new AdConsentPanel() };
    }

    /// <summary>
    /// Steps the world until an enabled button of that name is on screen and returns the first
    /// match; the lambda keeps its find in b. When the frames run out the assert fails with the
    /// last 30 log lines, so the value returned is never null.
    /// </summary>
    static Button Shown(StartupWorld w, string name, int frames = 600)
    {
        Button? b = null;
        Assert.True(w.StepUntil(() => (b = SceneObject.FindObjectsOfType<Button>().FirstOrDefault(x => x.name == name && x.isActiveAndEnabled)) != null, frames),
            $"no {name} came\n" + string.Join("\n", w.LogLines.TakeLast(30)));
        return b!;
    }

    /// <summary>Answers the consent question, watches the card to its end and collects: the points pressed.</summary>
    static ((int x, int y) yes, (int x, int y) collect, (int x, int y) close) WatchVideo(StartupWorld w, bool ask = true)
    {
        (int x, int y) yes = default;
        // With ask false the question is not waited for and the yes point stays (0, 0). The
        // consent question comes only before the first video of a game, as the cafe run shows.
        if (ask)
        {
            var y = Shown(w, "YesButton");
            // Lets the question finish opening before its button is measured; a point read while
            // the panel still moves would be wrong for the script.
            w.Step(30);
            yes = Ui(y);
            w.Tap(y);
        }
        // Waits longer than Shown's default, because Collect comes only after the card's five
        // seconds have run.
        var collect = Shown(w, "CollectButton", 900);
        // Takes the active CloseButton whose parent has the same name as Collect's parent, so that
        // another panel's close is not picked up. Both points are read before the tap, while the
        // card is still up.
        var close = Ui(SceneObject.FindObjectsOfType<RectTransform>().First(r => r.name == "CloseButton" && r.gameObject.activeInHierarchy && r.transform.parent?.name == collect.transform.parent?.name));
        var at = Ui(collect);
        w.Tap(collect);
        return (yes, at, close);
    }

    /// <summary>Boots the headless twin with the house ads, taps the title's Play and waits out the cafe's sequence;
    /// gives back where the title's Play was.</summary>
    static (int x, int y) BootToCafe(StartupWorld w)
    {
        // The services must be set before the boot on the next line.
        LocalAds(w);
        w.Boot();
        // While there is no cafe yet the comparison with true is false, so this one wait covers
        // both the loading and the title becoming playable.
        Assert.True(w.StepUntil(() => w.Cafe?.canPlay == true), "the title screen never became playable");
        var title = Ui(w.FindButton("PlayButton"));
        w.Tap(w.FindButton("PlayButton"));
        Assert.True(w.StepUntil(() => w.Cafe!.sequenceEnded), "the cafe's sequence never ended");
        return title;
    }

    /// <summary>
    /// Plays level 1 from the title to the continue after the video, measuring each control just
    /// before tapping it. The asserts on the way make a broken flow fail here, with the twin's log,
    /// before any window is opened.
    /// </summary>
    static Targets FindTargets()
    {
        var dir = Path.Combine(Path.GetTempPath(), "merrowby-ads-targets-" + Guid.NewGuid().ToString("N"));
        FirstContinueTaken(dir);
        // The world is disposed on return; the record handed back holds only numbers, so it
        // outlives it.
        using var w = new StartupWorld(dataDir: dir);
        var title = BootToCafe(w);
        w.Step(60);
        var cafe = Ui(w.FindButton("CafePlayButton"));
        w.Tap(w.FindButton("CafePlayButton"));
        Assert.True(w.StepUntil(CafePlay.LevelPanelPlayShown, 600), "the level panel never opened");
        var panel = Ui(w.FindButton("LevelPanelPlayButton"));
        w.Tap(w.FindButton("LevelPanelPlayButton"));
        // The pattern also fails on a null Instance, so the wait covers the level's loading. The
        // tutorial has to be running because its data gives the swap to make.
        Assert.True(w.StepUntil(() => LevelManager.Instance is { gameState: GameState.Playing, tutorialCore: not null }, 1200), "level 1 never started its tutorial");
        var lm = LevelManager.Instance!;
        // Does in the twin what --moves-left does in the window, so that one swap ends the level
        // in both.
        lm.remainingMovs = Moves;
        Assert.True(w.StepUntil(() => lm.IsBoardQuiet(), 600));
        // A quiet board is not enough: the tutorial frees its swap a little after the pieces have
        // landed, and a drag made earlier would be lost.
        w.Step(120);
        // The one swap the tutorial lets through: its cell with a direction, dragged one cell that way (rows count down).
        var forced = ((TutorialSO)lm.tutorial!).actionsInfo[0].data.Single(d => d.directionAllowed != MatchDirectionAllowed.None);
        // Turns the allowed direction into a column and row step; anything but down, up and left
        // counts as right. A swap allowed down from column 4, row 5 gives (0, 1), so the drag ends
        // on column 4, row 6.
        var (dc, dr) = forced.directionAllowed switch
        {
            MatchDirectionAllowed.Down => (0, 1), MatchDirectionAllowed.Up => (0, -1),
            MatchDirectionAllowed.Left => (-1, 0), _ => (1, 0),
        };
        var from = Cell(lm, forced.col, forced.row);
        var to = Cell(lm, forced.col + dc, forced.row + dr);
        Drag(w, from, to);
        // An offer appears only when the level has run out of moves, so it marks the loss. A swap
        // that cascades into a win would end this wait with the failure message and the whole log.
        Assert.True(w.StepUntil(() => lm.currentOffer != null, 1200), "the headless twin never ran out of moves\n" + string.Join("\n", w.LogLines));
        w.Step(60);
        var p = lm.endPanels!;
        // Holds the fixture to its purpose: without the ReceivedFirstTimeContinue pref the offer
        // would be of another kind, and the video button measured below would not be the one to
        // press.
        Assert.Equal(ContinueOfferKind.Ad, lm.currentOffer!.kind);
        // Used only to place the colour checks on the picture; it is not passed to the script.
        var panelCentre = Ui(p.noMoreMovesRectTransform);
        var video = Ui(p.adMovesButton);
        w.Tap(p.adMovesButton.myButton!);
        var (yes, collect, _) = WatchVideo(w);
        var ads = AdsManager.instance!;
        // Waits for the button and for its panel to count as opened, then 40 frames more, so the
        // point is read at rest.
        Assert.True(w.StepUntil(() => ads.pickRewardButton is { isActiveAndEnabled: true } && UIPanelManager.manager!.IsOpened(ads.thanksForWatchingPopUpInstance), 600), "no thanks pop-up after the video");
        w.Step(40);
        var pick = Ui(ads.pickRewardButton!);
        w.Tap(ads.pickRewardButton!);
        // The swap used up the only move, so the 5 left are exactly the video's. The window's log
        // is later checked for the same number.
        Assert.True(w.StepUntil(() => lm.gameState == GameState.Playing && lm.remainingMovs == 5, 900), $"the level did not continue with the video's moves: {lm.gameState} {lm.remainingMovs}\n" + string.Join("\n", w.LogLines.TakeLast(40)));
        return new Targets(title, cafe, panel, from, to, panelCentre, video, yes, collect, pick);
    }

    /// <summary>
    /// Drags between two points given from the top left, flipping y back for the host, so 660
    /// becomes 60. The press, the halfway point and the end are each held for some frames, so the
    /// game sees a movement and not a jump.
    /// </summary>
    static void Drag(StartupWorld w, (int x, int y) from, (int x, int y) to)
    {
        var a = new Vector2(from.x, 720 - from.y);
        var b = new Vector2(to.x, 720 - to.y);
        w.Host.PointerMove(a); w.Step();
        w.Host.PointerPress(a); w.Step(6);
        w.Host.PointerMove(Vector2.Lerp(a, b, 0.5f)); w.Step(3);
        w.Host.PointerMove(b); w.Step(6);
        w.Host.PointerRelease(b); w.Step();
    }

    // Clicks are instant (press and release together). Each wait polls the log, the drag is tried again while no
    // out-of-moves line came, and each picture is taken once its panel's opening has had time to finish.
    /// <summary>The card to its end and Collect, tried until the video's end is logged, then the thanks pop-up's picture.</summary>
    const string WatchToCollect = """
        # Collect shows its green once the card's five seconds have run.
        until_true 'green_box $KX $KY' "the video card's Collect"
        shot collect
        click $KX $KY
        until_log "video was watched to its end"
        until_true 'green_box $PX $PY' "the thanks pop-up's button"
        until_still 500x300+390+250 "the thanks pop-up"
        shot thanks
        """;

    /// <summary>
    /// The shell reads only $1 to $9 directly, so each shift 9 brings the next nine arguments
    /// within reach: three from the runner, then the move count and nine points, 22 in all. In this
    /// doubled-dollar string single braces are plain shell text and only double braces insert
    /// WatchToCollect. If the swap wins the level the script stops early with exit 0, and the test
    /// finds that in the log.
    /// </summary>
    const string Script = $$"""
        DLL=$1; DIR=$2; PNG=$3; MOVES=$4; TX=$5; TY=$6; CX=$7; CY=$8; LX=$9; shift 9; LY=$1; FX=$2; FY=$3; GX=$4; GY=$5
        VX=$6; VY=$7; YX=$8; YY=$9; shift 9; KX=$1; KY=$2; PX=$3; PY=$4
        LOG="$DIR/Logs/merrowby.log"
        click() { mark; tap $1 $2; xdotool mousemove 5 400; }
        shot() { import -window root "$DIR/$1.png"; }
        # the swipe answered: out of moves or won, within some seconds, the swipe tried again otherwise
        answered() { _s=$(_deadline 20); until logged "out of moves\\|won;"; do _past $_s && return 1; sleep 0.1; done; }
        dotnet "$DLL" --data-dir "$DIR" --screenshot "$PNG" --no-stories --moves-left $MOVES & G=$!
        until_title
        click $TX $TY
        until_cafe
        click $CX $CY
        until_panel LevelPanelBody "the level panel"
        until_still 300x120+$((LX - 150))+$((LY - 60)) "the level panel's Play"
        click $LX $LY
        until_log "Level 1 started"
        # The tutorial darkens the board and frees its one swap once the pieces have landed.
        until_still 480x550+500+140 "the board with its pieces landed"
        for try in 1 2 3; do
          echo "swap $try"
          # A quick swipe: press, move and release with no pause between them.
          xdotool mousemove $FX $FY; sleep 0.3
          xdotool mousedown 1 mousemove $(( (FX + GX) / 2 )) $(( (FY + GY) / 2 )) mousemove $GX $GY mouseup 1
          answered && break
        done
        until_log "out of moves\\|won;"
        logged "won;" && { kill -TERM $G; wait $G; exit 0; }
        until_panel NoMoreMoves "the out-of-moves card"
        until_still 600x400+340+160 "the out-of-moves card"
        shot panel
        click $VX $VY
        until_true 'green_box $YX $YY' "the consent question's Yes"
        until_still 600x400+340+160 "the consent question"
        shot consent
        click $YX $YY
        until_log "Consent: ads may be personalised"
        until_true '! green_box $YX $YY' "the video card in the consent question's place"
        shot card
        # The card counts five seconds from its opening; Collect is tried until the video's end is logged.
        {{WatchToCollect}}
        click $PX $PY
        until_log "continues with"
        until_true '! green_box $PX $PY' "the thanks pop-up gone after the continue"
        until_still 1280x100+0+0 "the level's bar after the continue"
        shot continued
        kill -TERM $G
        wait $G
        """;

    static (int r, int g, int b) At(byte[] rgba, (int x, int y) p) => ScriptedWindow.Pixel(rgba, p.x, p.y);

    /// <summary>
    /// Counts the pixels around a point that pass a colour test. Counting over an area with a
    /// threshold tolerates icons, lettering and soft edges, where a single pixel would not.
    /// </summary>
    static int Count(byte[] rgba, (int x, int y) c, int half, Func<(int r, int g, int b), bool> test) => ScriptedWindow.CountAround(rgba, c, half, test);

    /// <summary>
    /// The colour of the cards. #FAEBD1, or (250, 235, 209), passes; pure white fails on its blue
    /// of 255.
    /// </summary>
    static bool Cream((int r, int g, int b) p) => p.r > 240 && p.g > 222 && p.b is > 190 and < 230;
    /// <summary>
    /// Asks how far green leads the other channels and not for an exact shade. The Play buttons'
    /// #59B866, or (89, 184, 102), passes with 184 over 149 and over 152.
    /// </summary>
    static bool Green((int r, int g, int b) p) => p.g > p.r + 60 && p.g > p.b + 50;
    /// <summary>
    /// A close button's #DB5C52, or (219, 92, 82), passes with 219 over 182 and over 172.
    /// </summary>
    static bool Red((int r, int g, int b) p) => p.r > p.g + 90 && p.r > p.b + 90;

    [SkippableFact]
    public void Level_1_lost_through_the_mouse_continues_with_the_moves_of_a_watched_video()
    {
        var xvfb = ScriptedWindow.Tool("xvfb-run");
        Skip.If(xvfb == null, "xvfb-run is not installed: out-of-moves window test skipped");
        Skip.If(ScriptedWindow.Tool("xdotool") == null || ScriptedWindow.Tool("import") == null, "xdotool or ImageMagick is missing: out-of-moves window test skipped");
        // Comes after the skips, so a machine without the tools does not pay for the headless run.
        // The points are found once and serve every attempt.
        var t = FindTargets();
        // Declared outside the loop because the checks below read the last attempt's folder, log
        // and output.
        string dir = "", data = "", log = "", output = "", replays = "";
        // Level 1 drops its goal's colour often, and one in twenty or so single swaps cascades into a win; that run
        // shows no panel and is played again on a new game.
        for (int attempt = 1; attempt <= 3; attempt++)
        {
            // Each attempt gets a new folder, so no progress, prefs or log lines of a won run
            // reach the next one.
            dir = Path.Combine(Path.GetTempPath(), "merrowby-ads-window-" + Guid.NewGuid().ToString("N"));
            data = Path.Combine(dir, "data");
            FirstContinueTaken(data);
            string P((int x, int y) p) => $"{p.x} {p.y}";
            // The order must be the one in which Script assigns its variables. Each P writes a
            // point as two arguments, such as "640 660".
            var args = $"{Moves} {P(t.Title)} {P(t.Cafe)} {P(t.Panel)} {P(t.From)} {P(t.To)} {P(t.Video)} {P(t.Yes)} {P(t.Collect)} {P(t.Pick)}";
            (output, _, _, _) = ScriptedWindow.Run(xvfb!, dir, data, Script, args);
            log = File.ReadAllText(Path.Combine(data, "Logs", "merrowby.log"));
            // Only a win is played again. A run that got stuck also leaves the loop here and fails
            // in the asserts, so a real fault is not hidden by another try. After three wins the
            // out-of-moves assert fails, with the replays in its message.
            if (!log.Contains("Level 1 won;")) break;
            replays += $"attempt {attempt}: the one swap won level 1; played again\n";
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
        string at = $"{t}\n{replays}{output}\n{log}";
        // Shows that --moves-left reached the game and that the tutorial, whose swap the script
        // makes, was the one running.
        Assert.True(log.Contains($"Level 1 started; moves {Moves}, tutorial FirstSwap"), at);
        Assert.True(log.Contains("Level 1 out of moves; the continue offered is Ad"), at);
        Assert.True(log.Contains("Consent: ads may be personalised"), at);
        Assert.True(log.Contains("Ads: the MovesAdEndLevel video was watched to its end"), at);
        Assert.True(log.Contains("Level 1 continues with 5 moves from a video"), at);
        Assert.False(log.Contains("[Error]") || log.Contains("Exception") || log.Contains("Something went wrong"), at);

        // The cream card over a darkened level with the green video button; then the consent question's green Yes,
        // the card's green Collect, the thanks pop-up's green button, and the level free of panels again.
        var panel = ScriptedWindow.Shot(data, "panel.png");
        // Screen y grows downwards, so this is 100 pixels above the card's centre. The same spot
        // is checked twice: cream while the card is up, and no longer cream after the continue.
        var cardTop = (t.PanelCentre.x, t.PanelCentre.y - 100);
        Assert.True(Count(panel, cardTop, 40, Cream) > 5000, at + "no out-of-moves card");
        Assert.True(Count(panel, t.Video, 25, Green) > 800, at + "no green video button on the card");
        // Under the dark layer hardly any pixel may have channels adding up to more than 300, an
        // average of 100 each.
        Assert.True(Count(panel, (1180, 300), 40, q => q.r + q.g + q.b > 300) < 50, at + "the level beside the card is not darkened");
        Assert.True(Count(ScriptedWindow.Shot(data, "consent.png"), t.Yes, 25, Green) > 800, at + "no consent question with its Yes");
        var card = ScriptedWindow.Shot(data, "card.png");
        // The picture is taken as soon as the consent question has gone, well inside the card's
        // five seconds, so a green Collect here would mean that the reward could be taken early.
        Assert.True(Count(card, t.Collect, 25, Green) < 100, at + "Collect shows before the card's end");
        Assert.True(Count(ScriptedWindow.Shot(data, "collect.png"), t.Collect, 25, Green) > 800, at + "no Collect at the card's end");
        Assert.True(Count(ScriptedWindow.Shot(data, "thanks.png"), t.Pick, 25, Green) > 800, at + "no thanks pop-up with its button");
        var continued = ScriptedWindow.Shot(data, "continued.png");
        Assert.True(Count(continued, t.Pick, 25, Green) < 100, at + "the thanks pop-up stayed");
        Assert.True(Count(continued, cardTop, 40, Cream) < 100, at + "the out-of-moves card stayed");

        // Saved: the day's count of the placement, the moves handed over and taken, and the ad view's record.
        var caps = JObject.Parse(File.ReadAllText(Path.Combine(data, "ads", "caps.json")));
        // The nullable cast lets a missing count fail as a plain mismatch instead of an exception.
        Assert.Equal(1, (int?)caps["counts"]?["MovesAdEndLevel"]);
        // The video's moves are stored in this pref until the level takes them. Zero and a missing
        // entry both pass; anything left over would be moves given but not used.
        Assert.Equal(0, (int?)JObject.Parse(File.ReadAllText(Path.Combine(data, "prefs.json")))["int"]?[ConstantStrings.PlayerPrefs_NumberOfMovesEndLevelAd] ?? 0);
        Assert.Equal(new[] { "1" }, AdViewStates(data, "REWARDED"));
        // Reached only when every check has passed, so a failed run keeps its folder with the
        // pictures and logs. Files still in use do not fail the test.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>The states of the ad-view records in the data folder's analytics files, in order.</summary>
    static List<string> AdViewStates(string data, string type)
    {
        var states = new List<string>();
        var folder = Path.Combine(data, "analytics");
        Assert.True(Directory.Exists(folder), "no analytics folder");
        // Files go in name order and lines in the order written, which the cafe test relies on
        // when it expects the watched video before the closed one.
        foreach (var f in Directory.GetFiles(folder, "events-*.jsonl").Order())
            foreach (var line in File.ReadAllLines(f))
            {
                // JObject.Parse throws on empty text, so blank lines are passed over.
                if (line.Length == 0) continue;
                var r = JObject.Parse(line);
                if ((string?)r["name"] != "ad_view") continue;
                string? P(string key) => (string?)r["params"]?[key];
                // A record without a state is kept as "?", so it breaks the comparison instead of
                // vanishing from the list.
                if (P("ad_type") == type) states.Add(P("ad_state") ?? "?");
            }
        return states;
    }

    // ---- the cafe: a task list's coins video watched, then another closed early -------------------------------

    sealed record CafeTargets((int x, int y) Title, (int x, int y) Notebook, (int x, int y) Coins, (int x, int y) Yes,
        (int x, int y) Collect, (int x, int y) Close, (int x, int y) Pick, (int x, int y) FailureOk);

    /// <summary>The restored cafe, its coins videos allowed (past level 10); the window sees the same folder.</summary>
    static string CafeFixture(string to)
    {
        // The copy comes first, since the save edited below is part of it. The twin and the window
        // each get a folder made this way, so both open on the same cafe.
        ScriptedWindow.CopyRestoredCafe(to);
        ScriptedWindow.LiveEventsOff(to);
        var file = Path.Combine(to, SaveProgress.filePath);
        var json = JObject.Parse(File.ReadAllText(file));
        json["currentLevel"] = 11;
        File.WriteAllText(file, json.ToString(Newtonsoft.Json.Formatting.None));
        return to;
    }

    /// <summary>
    /// Finds the coins video on whichever of the three lists is open: the first instance that is
    /// alive, active and has a button. It is called again after the first video, when the button
    /// has to come back.
    /// </summary>
    static Button CoinsButton(StartupWorld w)
    {
        var ads = AdsManager.instance!;
        Button? b = null;
        Assert.True(w.StepUntil(() => (b = new[] { ads.rewardedAdsInstanceFurniture, ads.rewardedAdsInstanceProducts, ads.rewardedAdsInstanceManagement }
            .Select(r => r != null && r.IsAlive && r.gameObject.activeInHierarchy ? r.GetComponent<Button>() : null).FirstOrDefault(x => x != null)) != null, 600),
            "the open task list shows no coins video\n" + string.Join("\n", w.LogLines.TakeLast(30)));
        w.Step(30);
        return b!;
    }

    /// <summary>
    /// Taps a bare point where no button object is at hand, giving move, press and release a frame
    /// each. It takes points from the top left, as Drag does.
    /// </summary>
    static void TapAt(StartupWorld w, (int x, int y) p)
    {
        var at = new Vector2(p.x, 720 - p.y);
        w.Host.PointerMove(at); w.Step();
        w.Host.PointerPress(at); w.Step();
        w.Host.PointerRelease(at); w.Step();
    }

    /// <summary>
    /// Goes through both cafe videos headless, the first watched and the second closed early, and
    /// collects the points that CafeScript presses.
    /// </summary>
    static CafeTargets FindCafeTargets()
    {
        var dir = CafeFixture(Path.Combine(Path.GetTempPath(), "merrowby-ads-cafe-targets-" + Guid.NewGuid().ToString("N")));
        using var w = new StartupWorld(dataDir: dir);
        var title = BootToCafe(w);
        var list = SceneObject.FindObjectOfType<UITasksManager>()!;
        var hud = SceneObject.FindObjectOfType<UIManager>()!;
        // The HUD slides in, so the notebook's button is measured only once its tween has ended.
        Assert.True(w.StepUntil(() => hud.buttonsShown && !TweenEngine.IsTweening(list.taskListButton!.GetComponent<RectTransform>()!), 600), "the HUD never came in");
        var notebook = Ui(list.taskListButton!);
        w.Tap(list.taskListButton!);
        Assert.True(w.StepUntil(() => list.TaskListOpen, 120), "the notebook did not open");
        var coinsButton = CoinsButton(w);
        var coins = Ui(coinsButton);
        w.Tap(coinsButton);
        var (yes, collect, close) = WatchVideo(w);
        var ads = AdsManager.instance!;
        var ui = UIPanelManager.manager!;
        Assert.True(w.StepUntil(() => ads.pickRewardButton is { isActiveAndEnabled: true } && ui.IsOpened(ads.thanksForWatchingPopUpInstance), 600), "no thanks pop-up after the coins video");
        w.Step(40);
        var pick = Ui(ads.pickRewardButton!);
        w.Tap(ads.pickRewardButton!);
        // Both conditions are needed before the list is used again: the pop-up's sequences have
        // finished and the game no longer counts as showing an ad.
        Assert.True(w.StepUntil(() => ads.popUpSequencesRunning == 0 && !ui.viewingAd, 900), "the thanks pop-up never closed");
        // The open notebook keeps the HUD's buttons away; the pop-up's close does not bring them back under it.
        Assert.False(hud.buttonsShown, "the HUD's buttons came back under the notebook");
        // The list's buttons come back; the next video is not asked about again, and closed early it fails.
        coinsButton = CoinsButton(w);
        // The script presses one stored point for both videos, which works only if the button
        // comes back in the same place.
        Assert.Equal(coins, Ui(coinsButton));
        w.Step(90);
        w.Tap(coinsButton);
        // The ad starts with no Yes tapped in between, which shows that the consent answer was
        // remembered.
        Assert.True(w.StepUntil(() => ui.viewingAd, 300), "the second coins video did not start");
        w.Step(60);
        // Uses the close point measured on the first card, so the twin also proves that this point
        // works on the second, as the script assumes.
        TapAt(w, close);
        // Alive is asked first, so IsOpened is asked only about a pop-up that exists.
        Assert.True(w.StepUntil(() => SceneObject.Alive(ads.somethingWentWrongWithAdPopUp) && ui.IsOpened(ads.somethingWentWrongWithAdPopUp), 600),
            "closing the card early showed no failure pop-up\n" + string.Join("\n", w.LogLines.TakeLast(20)));
        w.Step(40);
        var ok = Ui(ads.closeSomethingWentWrongWithAdPopUpButton!);
        try { Directory.Delete(dir, true); } catch (IOException) { }
        return new CafeTargets(title, notebook, coins, yes, collect, close, pick, ok);
    }

    // The coins fly while the thanks pop-up closes; the second video is closed two seconds into its card.
    const string CafeScript = $$"""
        DLL=$1; DIR=$2; PNG=$3; TX=$4; TY=$5; NX=$6; NY=$7; VX=$8; VY=$9; shift 9; YX=$1; YY=$2; KX=$3; KY=$4; XX=$5; XY=$6; PX=$7; PY=$8; OX=$9
        shift 9; OY=$1
        LOG="$DIR/Logs/merrowby.log"
        click() { mark; tap $1 $2; xdotool mousemove 5 400; }
        shot() { import -window root "$DIR/$1.png"; }
        dotnet "$DLL" --data-dir "$DIR" --screenshot "$PNG" --no-stories & G=$!
        until_title
        click $TX $TY
        until_cafe
        click $NX $NY
        until_panel TaskList "the notebook"
        until_still 880x480+200+160 "the notebook's page"
        shot list
        click $VX $VY
        until_true 'green_box $YX $YY' "the consent question's Yes"
        until_still 600x400+340+160 "the consent question"
        shot consent
        click $YX $YY
        until_log "Consent: ads may be personalised"
        # The card's red close, over 400 of the 40x40 pixels around it.
        red_box() { import -window root -crop 40x40+$(($1 - 20))+$(($2 - 20)) +repage -depth 8 txt:- 2>/dev/null | awk -F'[(),]' 'NR > 1 && $3 > $4 + 90 && $3 > $5 + 90 { n++ } END { exit !(n > 400) }'; }
        until_true 'red_box $XX $XY' "the video card's close"
        shot card
        {{WatchToCollect}}
        coins=$(area 80x36+320+10)
        click $PX $PY
        shot flying
        until_changed 80x36+320+10 "$coins" "the coin pill counting the video's coins"
        until_still 80x36+320+10 "the coin pill's count"
        until_true 'green_box $VX $VY' "the task list's coins video back after the flight"
        shot back
        click $VX $VY
        until_true 'red_box $XX $XY' "the second video's card with its close"
        shot second
        click $XX $XY
        until_log "closed early"
        until_true 'green_box $OX $OY' "the failure pop-up's button"
        until_still 500x300+390+250 "the failure pop-up"
        shot failed
        click $OX $OY
        until_true 'green_box $VX $VY' "the task list's coins video back after the failure"
        shot after
        kill -TERM $G
        wait $G
        """;

    [SkippableFact]
    public void A_task_list_coins_video_watched_pays_and_flies_its_coins_and_one_closed_early_fails()
    {
        var xvfb = ScriptedWindow.Tool("xvfb-run");
        Skip.If(xvfb == null, "xvfb-run is not installed: cafe video window test skipped");
        Skip.If(ScriptedWindow.Tool("xdotool") == null || ScriptedWindow.Tool("import") == null, "xdotool or ImageMagick is missing: cafe video window test skipped");
        var t = FindCafeTargets();
        var dir = Path.Combine(Path.GetTempPath(), "merrowby-ads-cafe-" + Guid.NewGuid().ToString("N"));
        var data = CafeFixture(Path.Combine(dir, "data"));
        // Read before the window runs, because the game saves its new total over this same file.
        int coinsBefore = (int)JObject.Parse(File.ReadAllText(Path.Combine(data, SaveProgress.filePath)))["coins"]!;
        string P((int x, int y) p) => $"{p.x} {p.y}";
        // Eight points make sixteen arguments, in the order CafeScript reads them after the
        // runner's three.
        var args = $"{P(t.Title)} {P(t.Notebook)} {P(t.Coins)} {P(t.Yes)} {P(t.Collect)} {P(t.Close)} {P(t.Pick)} {P(t.FailureOk)}";
        var (output, _, _, _) = ScriptedWindow.Run(xvfb!, dir, data, CafeScript, args);
        var log = File.ReadAllText(Path.Combine(data, "Logs", "merrowby.log"));
        string at = $"{t}\n{output}\n{log}";
        Assert.True(log.Contains("Consent: ads may be personalised"), at);
        Assert.True(log.Contains("Ads: the DailyAd video was watched to its end"), at);
        Assert.True(log.Contains("Ads: the DailyAd video was closed early; nothing is given"), at);
        // Two videos were started but the answer is logged once: the second did not ask again. The
        // pattern stops before the last word, so another answer would be counted too.
        Assert.Single(System.Text.RegularExpressions.Regex.Matches(log, "Consent: ads may be"));
        Assert.False(log.Contains("[Error]") || log.Contains("Exception"), at);

        Assert.True(Count(ScriptedWindow.Shot(data, "list.png"), t.Coins, 25, Green) > 800, at + "no coins video on the task list");
        Assert.True(Count(ScriptedWindow.Shot(data, "consent.png"), t.Yes, 25, Green) > 800, at + "no consent question with its Yes");
        // The same size and threshold as the script's red_box, so the picture is judged by the
        // rule that ended the wait.
        Assert.True(Count(ScriptedWindow.Shot(data, "card.png"), t.Close, 20, Red) > 400, at + "no close button on the card");
        Assert.True(Count(ScriptedWindow.Shot(data, "collect.png"), t.Collect, 25, Green) > 800, at + "no Collect at the card's end");
        Assert.True(Count(ScriptedWindow.Shot(data, "thanks.png"), t.Pick, 25, Green) > 800, at + "no thanks pop-up with its button");
        Assert.True(Count(ScriptedWindow.Shot(data, "back.png"), t.Coins, 25, Green) > 800, at + "the task list's coins video did not come back");
        Assert.True(Count(ScriptedWindow.Shot(data, "failed.png"), t.FailureOk, 25, Green) > 800, at + "no failure pop-up after the early close");
        Assert.True(Count(ScriptedWindow.Shot(data, "after.png"), t.Coins, 25, Green) > 800, at + "the task list's coins video did not come back after the failure");

        // One video's coins saved (the early close gave none), and an ad-view record for each: won, then closed early.
        var caps = JObject.Parse(File.ReadAllText(Path.Combine(data, "ads", "caps.json")));
        // Two videos started and one counted: closing early does not use up the day's allowance.
        Assert.Equal(1, (int?)caps["counts"]?["DailyAd"]);
        int coinsAfter = (int)JObject.Parse(File.ReadAllText(Path.Combine(data, SaveProgress.filePath)))["coins"]!;
        // The 50 coins of the watched video and no more; 100 would mean that the closed one had
        // paid as well.
        Assert.Equal(coinsBefore + 50, coinsAfter);
        Assert.Equal(new[] { "1", "-1" }, AdViewStates(data, "REWARDED"));
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
