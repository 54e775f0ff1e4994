/*
 * Checks the notebook, task payment, Escape handling and restart of the windowed game against a
 * headless run of the same save. Targets plays the fixture in-process, asserting each step, and
 * returns the click points and the task's price. The test feeds those points to the shell script,
 * which drives two launches on one data folder and leaves screenshots and a copy of the progress
 * file there. Saved values are then compared with the headless price, and the screenshots by
 * sampling pixels in fixed boxes at 1280x720.
 */
using Merrowby.Platform.Host;
using Merrowby.Platform.Input;
using Merrowby.Platform.Tweens;
using Merrowby.Platform.Ui;
using Merrowby.Tests.Startup;
using Newtonsoft.Json.Linq;
using Merrowby.Metagame;

namespace Merrowby.Tests.Desktop;

/// <summary>
/// The real executable under Xvfb, played with the mouse and Escape: the notebook, a tab switch, a task started and
/// paid, Escape shutting the notebook and opening the exit panel, Stay, Quit, and the same notebook after a restart.
/// </summary>
[Collection("Windows")]
public class NotebookWindowTests
{
    // Every click point comes from the same save played headless first, so a restyle of a button moves both.
    const string Script = """
        DLL=$1; DIR=$2; PNG=$3
        PX=$4; PY=$5; NBX=$6; NBY=$7; TABX=$8; TABY=$9; STX=${10}; STY=${11}; NX=${12}; NY=${13}; SX=${14}; SY=${15}; QX=${16}; QY=${17}
        click() { tap $1 $2; xdotool mousemove 5 400; }
        shot() { import -window root "$DIR/$1.png"; }
        # The notebook from the HUD, on its furniture page at rest.
        furniture() {
          mark; click $NBX $NBY
          until_panel TaskList "the notebook"
          click $TABX $TABY
          until_new "the Furniture page shown"
          until_still 880x480+200+160 "the notebook's furniture page"
        }

        dotnet "$DLL" --data-dir "$DIR" --no-stories & G=$!
        until_title 1
        click $PX $PY
        until_cafe 1
        press $NBX $NBY
        until_panel TaskList "the notebook"
        until_still 880x480+200+160 "the notebook's first page"
        shot opened
        click $TABX $TABY
        until_new "the Furniture page shown"
        until_still 880x480+200+160 "the notebook's furniture page"
        shot furniture
        mark; click $STX $STY
        # The finished task's dialog: Next while its green button stands there, until the cafe is given back.
        until_new 'Dialog: "[^"]*" shown'
        echo "dialog seen: 1"
        until_true 'if green $NX $NY; then click $NX $NY; fi; [ "$(pix 540 630)" = "#59B866" ]' "the cafe given back after the task's dialog"
        furniture
        shot after
        key Escape
        until_pix 540 630 "#59B866" "the cafe after Escape shut the notebook"
        shot shut
        key Escape
        until_panel ExitPanel "the exit panel after Escape in the cafe"
        until_still 400x200+440+260 "the exit panel"
        shot exit
        click $SX $SY
        until_pix 540 630 "#59B866" "the cafe after Stay"
        shot stayed
        key Escape
        until_panel ExitPanel "the exit panel again"
        click $QX $QY
        wait $G; echo "first run ended $?"
        cp "$DIR/ProgressInfo.pso" "$DIR/first.pso"

        dotnet "$DLL" --data-dir "$DIR" --screenshot "$PNG" --no-stories & G=$!
        until_title 2
        click $PX $PY
        until_cafe 2
        furniture
        shot again
        kill -TERM $G
        wait $G
        """;

    /// <summary>
    /// Both the headless run and the window start from this one preparation, since the click points
    /// hold only while the two saves agree.
    /// </summary>
    static string CopyFixture(string to)
    {
        ScriptedWindow.CopyRestoredCafe(to);
        // The headless twin must see the cafe the window sees, without event panels.
        ScriptedWindow.LiveEventsOff(to);
        return to;
    }

    /// <summary>
    /// World y grows upwards while the mouse's y grows downwards, hence the flip against the
    /// 720-pixel height: a centre at (640, 130) is clicked at (640, 590).
    /// </summary>
    static (int x, int y) At(Button b)
    {
        var c = b.GetComponent<RectTransform>()!.worldCenter;
        return ((int)MathF.Round(c.X), (int)MathF.Round(720 - c.Y));
    }

    /// <summary>
    /// Shared by the headless checks and the saved-file checks. Targets asserts that the first
    /// furniture task has this id, so a changed fixture fails there before any window opens.
    /// </summary>
    static readonly TaskID Paid = new(1, 3);

    /// <summary>The restored cafe played headless through the same steps: the click points, the price, and that the
    /// task's card and sign go with its execution.</summary>
    static (string args, int cost) Targets()
    {
        var dir = CopyFixture(Path.Combine(Path.GetTempPath(), "merrowby-nb-targets-" + Guid.NewGuid().ToString("N")));
        using var w = new StartupWorld(dataDir: dir);
        w.Boot();
        Assert.True(w.StepUntil(() => w.Cafe?.canPlay == true), "the title screen never became playable");
        // The point is read before the tap, while the title screen is still up.
        var play = At(w.FindButton("PlayButton"));
        w.Tap(w.FindButton("PlayButton"));
        Assert.True(w.StepUntil(() => w.Cafe!.sequenceEnded), "the cafe's sequence never ended");
        var list = SceneObject.FindObjectOfType<UITasksManager>()!;
        // The sign has to be there beforehand, or its absence after the execution would prove
        // nothing.
        Assert.Contains(list.pendingTaskSignsByType[TaskType.Furniture], s => Equals(s.taskID, Paid));
        // The HUD slides in after the cafe's sequence: read the button where it comes to rest.
        var hud = SceneObject.FindObjectOfType<UIManager>()!;
        Assert.True(w.StepUntil(() => hud.buttonsShown && !TweenEngine.IsTweening(list.taskListButton!.GetComponent<RectTransform>()!), 600), "the HUD never came in");
        var notebook = At(list.taskListButton!);
        Assert.True(notebook.y is > 0 and < 720, $"the notebook button rests off the screen at {notebook}");
        w.Tap(list.taskListButton!);
        Assert.True(w.StepUntil(() => list.TaskListOpen, 120), "the notebook did not open");
        var tab = At(list.tabButtons[0]!);
        w.Tap(list.tabButtons[0]!);
        var card = list.taskListRows.Single(r => r.name == "TaskEntry Furniture 0");
        var start = card.transform.Find("Execute")!.gameObject.GetComponent<Button>()!;
        // Index 0 here pairs with the card named "TaskEntry Furniture 0"; the assertion below ties
        // the button being clicked to the task whose price is returned.
        var task = ProgressManager.manager!.uiPendingTasksByType[TaskType.Furniture][0];
        Assert.Equal(Paid, task.id);
        // Price and button position are both taken before the tap, because the task leaves the
        // pending list once it has run.
        int cost = TasksManager.TaskCost(task);
        var startAt = At(start);
        // Turned off so that the dialog stays up while its Next button is measured, then on again
        // so the execution can run to its end.
        w.PassDialogs = false;
        w.Tap(start);
        // The lambda stores the manager it finds here, and the later wait reuses it to see the
        // dialog gone.
        UIDialogManager? d = null;
        Assert.True(w.StepUntil(() => (d = SceneObject.FindObjectOfType<UIDialogManager>()) != null && d.IsDialogShown(), 1800), "no dialog after the task");
        var next = At(SceneObject.FindObjectsOfType<Button>().First(b => b.name == "Next" && b.isActiveAndEnabled));
        w.PassDialogs = true;
        var tasks = SceneObject.FindObjectOfType<TasksManager>()!;
        Assert.True(w.StepUntil(() => !tasks.executingTask && !d!.IsDialogShown() && !UIPanelManager.manager!.metagameUIBlocked, 3600), "the execution never gave the cafe back");
        Assert.DoesNotContain(list.pendingTaskSignsByType[TaskType.Furniture], s => Equals(s.taskID, Paid));
        Assert.DoesNotContain(ProgressManager.manager!.uiPendingTasksByType[TaskType.Furniture], t => Equals(t.id, Paid));
        // The notebook is not open here, so one Escape reaches the exit panel; the script reopens
        // the notebook first and therefore needs two.
        w.Host.PressKey(KeyCode.Escape);
        w.Step(30);
        var exit = SceneObject.FindObjectOfType<ExitPanel>();
        Assert.True(exit != null && UIPanelManager.manager!.IsOpened(exit.rectTransform), "Escape in the free cafe opened no exit panel");
        // Further steps let the panel settle before its buttons are measured.
        w.Step(30);
        var stay = At(exit!.stayButton);
        var quit = At(exit.quitButton);
        try { Directory.Delete(dir, true); } catch (IOException) { }
        string P((int x, int y) p) => $"{p.x} {p.y}";
        // The order is a contract with the script: seven points give fourteen numbers, read there
        // as $4 to $17 after the three paths.
        return ($"{P(play)} {P(notebook)} {P(tab)} {P(startAt)} {P(next)} {P(stay)} {P(quit)}", cost);
    }

    static byte[] Shot(string dir, string name) => ScriptedWindow.Shot(dir, name + ".png");

    /// <summary>
    /// Gives the fraction of sampled pixels that differ, taking every second column and row. The
    /// box's right and bottom edges are exclusive; an empty box would divide zero by zero and give
    /// NaN. The card box below yields 220 x 50 = 11000 samples, so a result above 0.1 needs more
    /// than 1100 changed ones.
    /// </summary>
    static double Changed(byte[] a, byte[] b, (int x0, int y0, int x1, int y1) box)
    {
        int diff = 0, all = 0;
        for (int y = box.y0; y < box.y1; y += 2)
            for (int x = box.x0; x < box.x1; x += 2)
            {
                // Four bytes per pixel in rows of 1280: the point (200, 160) starts at byte
                // 820000.
                int i = (y * 1280 + x) * 4;
                all++;
                // Differences are summed over red, green and blue, alpha ignored: 10 in each
                // channel makes 30 and still counts as equal.
                if (Math.Abs(a[i] - b[i]) + Math.Abs(a[i + 1] - b[i + 1]) + Math.Abs(a[i + 2] - b[i + 2]) > 30) diff++;
            }
        return diff / (double)all;
    }

    /// <summary>
    /// Samples the same grid as Changed, but tests one picture's colours instead of comparing two.
    /// </summary>
    static double Share(byte[] rgba, (int x0, int y0, int x1, int y1) box, Func<byte, byte, byte, bool> test)
    {
        int hits = 0, all = 0;
        for (int y = box.y0; y < box.y1; y += 2)
            for (int x = box.x0; x < box.x1; x += 2)
            {
                int i = (y * 1280 + x) * 4;
                all++;
                if (test(rgba[i], rgba[i + 1], rgba[i + 2])) hits++;
            }
        return hits / (double)all;
    }

    /// <summary>
    /// A light, warm tone: (250, 235, 209) passes with r - b = 41, while the cafe's green #59B866
    /// fails on red alone.
    /// </summary>
    static bool Cream(byte r, byte g, byte b) => r > 235 && g > 220 && b > 190 && r - b < 60;

    [SkippableFact]
    public void The_notebook_starts_a_paid_task_Escape_shuts_it_and_asks_to_leave_and_a_restart_shows_the_same_notebook()
    {
        var xvfb = ScriptedWindow.Tool("xvfb-run");
        Skip.If(xvfb == null, "xvfb-run is not installed: notebook window test skipped");
        Skip.If(ScriptedWindow.Tool("xdotool") == null || ScriptedWindow.Tool("import") == null, "xdotool or ImageMagick is missing: notebook window test skipped");
        // Runs first, so a broken step in the headless game fails the test without starting a
        // window.
        var (args, cost) = Targets();
        var dir = Path.Combine(Path.GetTempPath(), "merrowby-nb-window-" + Guid.NewGuid().ToString("N"));
        var data = CopyFixture(Path.Combine(dir, "data"));
        // Read before the run, because the game saves over this same file.
        int tokensBefore = (int)JObject.Parse(File.ReadAllText(Path.Combine(data, "ProgressInfo.pso")))["tokens"]!;
        var (output, _, _, _) = ScriptedWindow.Run(xvfb!, dir, data, Script, args);
        string at = $"points {args}\n{output}";
        Assert.True(output.Contains("dialog seen: 1"), "no dialog after the task; " + at);
        Assert.True(output.Contains("first run ended 0"), "the first run did not quit cleanly; " + at);

        // Paid once, done, and kept through the Quit.
        var saved = JObject.Parse(File.ReadAllText(Path.Combine(data, "first.pso")));
        // first.pso was copied between the two launches, so nothing the second one saves can
        // affect these checks.
        Assert.Equal(tokensBefore - cost, (int)saved["tokens"]!);
        Assert.DoesNotContain(saved["pendingTasksIDs"]!, t => (int)t["zone"]! == Paid.zone && (int)t["nTask"]! == Paid.nTask);
        // The list holds key and value pairs, one per zone; the literal 1 must follow Paid's zone
        // if that changes.
        var zone1 = saved["prerequisitesIDsByZone"]!.First(e => (int)e["key"]! == 1)["value"]!;
        Assert.Contains(zone1, t => (int)t["nTask"]! == Paid.nTask);

        var opened = Shot(data, "opened"); var furniture = Shot(data, "furniture"); var after = Shot(data, "after");
        var shut = Shot(data, "shut"); var exit = Shot(data, "exit"); var stayed = Shot(data, "stayed"); var again = Shot(data, "again");
        // The same rectangle the script waits on as 880x480+200+160, written as corners: 200 + 880
        // = 1080 and 160 + 480 = 640.
        var page = (200, 160, 1080, 640);
        var card = (190, 245, 630, 345);
        Assert.True(Share(opened, page, Cream) > 0.5, "the notebook's page did not show; " + at);
        Assert.True(Changed(opened, furniture, card) > 0.1, "the tab switch changed no card; " + at);
        Assert.True(Changed(furniture, after, card) > 0.1, "the paid task's card is still first on the furniture page; " + at);
        Assert.True(Share(shut, page, Cream) < 0.2, "Escape left the notebook up; " + at);
        // These corners match the script's 400x200+440+260, the area it waits to see still before
        // taking the shot.
        Assert.True(Share(exit, (440, 260, 840, 460), Cream) > 0.3, "Escape in the cafe showed no exit card; " + at);
        Assert.True(Share(stayed, (440, 260, 840, 460), Cream) < 0.2, "Stay left the exit card up; " + at);
        // The restart shows the notebook as the first run left it.
        double same = Changed(after, again, page);
        // The small allowance is about 3168 of the page's 105600 samples.
        Assert.True(same < 0.03, $"the notebook after the restart differs from before by {same:P1}; " + at);
        var log = File.ReadAllText(Path.Combine(data, "Logs", "merrowby.log"));
        Assert.DoesNotContain("[Error]", log);
        Assert.DoesNotContain("Exception", log);
        // Reached only when every assertion held, so a failed run keeps its screenshots, save and
        // log for inspection.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
