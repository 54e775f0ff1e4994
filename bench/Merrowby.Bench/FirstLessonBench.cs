/*
 * Boots the game to the cafe and measures how long the notebook lesson takes to appear, then what
 * a frame costs while it stays up. Run goes through the title with Until and Play, hands the
 * cafe's managers to the StoryManager, and calls ShowOnce for the cold, the repeated and the kept
 * showing. RunWindow takes the same route in a real window, driven by a callback after each frame,
 * and quits once the lesson has been up long enough for the picture.
 */
using System.Diagnostics;
using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

namespace Merrowby.Bench;

/// <summary>
/// The first cafe lesson on a freshly booted cafe: from the story step to the lesson on the screen with its four
/// widgets loading (the first time in the process, then again after each release), and idle frames with the lesson up.
/// </summary>
public static class FirstLessonBench
{
    /// <summary>
    /// Throws when a stage is not reached. The printed targets are not enforced.
    /// </summary>
    public static int Run()
    {
        var host = BenchContent.PanelHost();
        StartupScenes.Register(host.Engine, new GameBootOptions { Headless = true });
        host.Engine.Scenes.LoadScene(GameBoot.LoadingScene);
        var cafe = Until(host, () => SceneObject.FindObjectOfType<InitGame>() is { canPlay: true } c ? c : null, 3600, "the title never became playable");
        Play(host);
        Until(host, () => cafe.sequenceEnded ? cafe : null, 3600, "the cafe's sequence never ended");
        var director = StoryManager.instance ?? throw new InvalidOperationException("First lesson bench: no story director.");
        // The director needs the cafe's own managers before RunTutorialStep, so they are assigned
        // once the cafe's sequence has ended.
        director.uiManager = cafe.uiManager;
        director.uiTasksManager = cafe.uiTaskManager;
        director.canvasMemoryManager = cafe.canvasMemoryManager;
        var hud = cafe.uiManager ?? throw new InvalidOperationException("First lesson bench: the cafe has no HUD.");
        // ShowOnce loads the same record without a null check, so a missing one is reported here.
        if (MetagameTutorial.Load("TaskListButton") == null) throw new InvalidOperationException("First lesson bench: the notebook lesson's record cannot be read.");

        // This must stay the first showing in the process, because any earlier one would warm the
        // code and the content being measured.
        var (coldMs, coldFrames) = ShowOnce(host, director, hud, out _);
        Console.WriteLine($"first lesson, first time in the process: visible after {coldMs:0.00} ms over {coldFrames} frame(s) (target < 100 ms)");

        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < 3) ShowOnce(host, director, hud, out _);
        var loads = new FrameStats();
        int worstFrames = 0;
        for (int i = 0; i < 200; i++)
        {
            var (ms, frames) = ShowOnce(host, director, hud, out _);
            // ShowOnce returns milliseconds and the statistics are kept in microseconds: 2.5 ms is
            // added as 2500.
            loads.Add(ms * 1000);
            worstFrames = Math.Max(worstFrames, frames);
        }
        Console.WriteLine($"first lesson after its widgets were released: {loads.Times()}, at most {worstFrames} frame(s) (target < 100 ms)");

        // With keep set, the lesson is not ended, so the idle frames below have it on screen.
        ShowOnce(host, director, hud, out var up, keep: true);
        FrameStats.WarmUp(3.0, () => host.Step());
        var idle = new FrameStats();
        for (int i = 0; i < 600; i++) idle.Time(() => host.Step());
        // Idle figures would mean nothing if the lesson had closed during the run.
        if (!up.IsRunning) throw new InvalidOperationException("First lesson bench: the lesson ended while idle.");
        Console.WriteLine($"cafe frames with the lesson up (arrow bob, OK pulse, raised target): {idle} (target 0 bytes per frame)");
        return 0;
    }

    /// <summary>The game in the window up to the cafe, then the notebook lesson with OK and the dark layer, kept as a picture.</summary>
    public static int RunWindow(string png, int framesUp)
    {
        string content = BenchContent.Use();
        Merrowby.Platform.Localisation.Localization.Use(
            Merrowby.Platform.Localisation.LocalizationService.LoadFromFolder(Path.Combine(content, "texts")));
        // A new temporary folder is chosen before preferences load, so the run starts without
        // earlier progress.
        Merrowby.Platform.Storage.DataFolder.Use(Path.Combine(Path.GetTempPath(), "merrowby-bench-" + Guid.NewGuid().ToString("N")));
        Merrowby.Platform.Storage.Prefs.Use(Merrowby.Platform.Storage.PreferenceStore.Load());
        var engine = new Engine(seed: 1);
        GameBoot.Start(engine, new GameBootOptions());
        // These variables carry the state from one frame's callback to the next.
        MetagameTutorial? lesson = null;
        bool played = false;
        int up = 0, dialogFrames = 0;
        var options = BenchContent.WindowOptions(png);
        options.AfterFrame = () =>
        {
            var cafe = SceneObject.FindObjectOfType<InitGame>();
            if (cafe == null) return;
            if (!played && cafe.canPlay)
            {
                // If no active play button is found, played stays false and the search repeats
                // after the next frame.
                foreach (var b in SceneObject.FindObjectsOfType<Button>())
                    if (b.name == "PlayButton" && b.isActiveAndEnabled) { b.onClick.Invoke(); played = true; break; }
                return;
            }
            var d = SceneObject.FindObjectOfType<UIDialogManager>();
            // The counter grows only on frames with an open dialog, and each twentieth such frame
            // continues it.
            if (d != null && d.IsDialogShown() && !d.textDialogClosed && ++dialogFrames % 20 == 0) d.ContinueTextDialog();
            // Until the sequence has ended and both the director and the HUD exist, the callback
            // does nothing more.
            if (!cafe.sequenceEnded || StoryManager.instance is not { } director || cafe.uiManager is not { } hud) return;
            if (lesson == null)
            {
                director.uiManager = hud;
                director.uiTasksManager = cafe.uiTaskManager;
                director.canvasMemoryManager = cafe.canvasMemoryManager;
                lesson = MetagameTutorial.Load("TaskListButton") ?? throw new InvalidOperationException("First lesson shot: no notebook lesson.");
                // Set before the step runs, so the lesson is shown with its OK button.
                lesson.hasOKButton = true;
                director.RunTutorialStep(new StoryStep { stepType = StoryStepType.Tutorial, tutorial = lesson }, false);
                return;
            }
            // Only frames with the lesson running are counted, so loading time does not shorten
            // its stay on screen.
            if (lesson.IsRunning && ++up >= framesUp) Application.Quit();
        };
        int code = Merrowby.Platform.RaylibBackend.RaylibHost.Run(engine, options);
        // The host's failure code is passed on before the lesson is checked.
        if (code != 0) return code;
        if (lesson == null || !lesson.IsRunning) throw new InvalidOperationException("First lesson shot: the lesson never showed in the window.");
        Console.WriteLine($"the notebook lesson in the window, saved to {png}");
        return 0;
    }

    /// <summary>
    /// Returns the time and the number of stepped frames until the lesson is visible; zero frames
    /// means it was up as soon as the step ran. Unless keep is set, the lesson is ended afterwards,
    /// and its widgets are released by the next call.
    /// </summary>
    static (double ms, int frames) ShowOnce(HeadlessHost host, StoryManager director, UIManager hud, out MetagameTutorial lesson, bool keep = false)
    {
        // Releasing the widgets first makes each showing load them again.
        director.UnloadTutorialAssets();
        lesson = MetagameTutorial.Load("TaskListButton")!;
        lesson.hasOKButton = true;
        var step = new StoryStep { stepType = StoryStepType.Tutorial, tutorial = lesson };
        // The clock starts after the record is read, so only the step and the loading count.
        var sw = Stopwatch.StartNew();
        director.RunTutorialStep(step, false);
        int frames = 0;
        // Running alone is not enough: the tutorial box must exist and be active in the hierarchy.
        while (!(lesson.IsRunning && hud.tutorialBox != null && hud.tutorialBox.gameObject.activeInHierarchy))
        {
            if (++frames > 600) throw new InvalidOperationException("First lesson bench: the lesson never showed.");
            host.Step();
        }
        sw.Stop();
        if (!keep) lesson.End();
        return (sw.Elapsed.TotalMilliseconds, frames);
    }

    /// <summary>
    /// Presses the first active play button and steps one frame so that the click can take effect.
    /// </summary>
    static void Play(HeadlessHost host)
    {
        foreach (var b in SceneObject.FindObjectsOfType<Button>())
            if (b.name == "PlayButton" && b.isActiveAndEnabled) { b.onClick.Invoke(); host.Step(); return; }
        throw new InvalidOperationException("First lesson bench: no play button on the title.");
    }

    /// <summary>
    /// Steps the host until found returns something, asking before each step, so a condition that
    /// already holds costs no frame.
    /// </summary>
    static T Until<T>(HeadlessHost host, Func<T?> found, int frames, string what) where T : class
    {
        // The title and the cafe wait on the clock, which runs at its real pace here.
        var limit = Stopwatch.StartNew();
        for (int i = 0; i < frames || limit.Elapsed.TotalSeconds < 60; i++)
        {
            // After 60 seconds of wall time the wait ends, and found is asked one last time before
            // the exception.
            if (limit.Elapsed.TotalSeconds >= 60) break;
            if (found() is { } r) return r;
            host.Step();
            // A dialog on the way is read at once.
            var d = SceneObject.FindObjectOfType<UIDialogManager>();
            // An open dialog is continued on each twentieth pass, because it would otherwise hold
            // up the sequence being waited for.
            if (d != null && d.IsDialogShown() && !d.textDialogClosed && i % 20 == 0) d.ContinueTextDialog();
        }
        return found() ?? throw new InvalidOperationException("First lesson bench: " + what + ".");
    }
}
