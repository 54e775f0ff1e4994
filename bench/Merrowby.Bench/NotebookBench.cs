/*
 * Measures the cafe's notebook and HUD, either headless with a fixed number of steps or in a real
 * window. Build makes the headless host, starts the cafe and waits until its zones are drawn, then
 * Attach lays the HUD, the notebook and the pending tasks over it and returns them in a Rig. Run
 * and RunHudSlide drive that Rig step by step and time chosen frames. RunWindow cannot step, so
 * its AfterFrame callback does the same work as a small state machine: wait for the cafe, attach,
 * warm up, measure, quit. The engine has to be current and the cafe drawn before Attach is called.
 */
using System.Diagnostics;
using Merrowby.Platform;
using Merrowby.Platform.Content;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Platform.Localisation;
using Merrowby.Platform.RaylibBackend;
using Merrowby.Platform.Ui;

namespace Merrowby.Bench;

/// <summary>
/// The starter cafe headless with its HUD and a notebook of 50 pending furniture tasks, each with its sign in the
/// world: building the cards and signs, the notebook's opening on the frame of the click, scrolling its page, and
/// removing task 0, which lays every later card and sign again. Also the HUD sliding out and back.
/// </summary>
public static class NotebookBench
{
    /// <summary>
    /// Run builds with this count and checks its cards and signs against it, so the two must stay
    /// the same number.
    /// </summary>
    public const int Pending = 50;

    internal sealed class Rig
    {
        /// <summary>
        /// Set by Build after Attach has returned. RunWindow leaves it null, because there the
        /// window's own loop drives the engine.
        /// </summary>
        public HeadlessHost host = null!;
        public required UIManager hud;
        public required UITasksManager list;
        public required ProgressManager pm;
        public required List<Task> tasks;
        /// <summary>
        /// The length of the draw list of the last headless frame, written by the render callback
        /// in Build; it stays 0 in the window run.
        /// </summary>
        public int drawn;
    }

    internal static Rig Build(int pending = Pending, Func<UIPanelManager>? panelStack = null)
    {
        CafeBench.FindContent();
        Localization.Use(LocalizationService.LoadFromFolder(Path.Combine(ContentRoot.Path, "texts")));
        var host = HeadlessHost.Create();
        host.Engine.MakeCurrent();
        var render = RenderWorld.Of(host.Engine);
        Rig? rig = null;
        // Frames are already rendered while the cafe loads, before there is a rig, hence the null
        // test. Building the draw list here makes its cost part of each timed step.
        host.Engine.Render = () => { var d = render.Build(1280, 720); if (rig != null) rig.drawn = d.Count; };
        var world = CafeBench.StartCafe(3);
        if (!host.StepUntil(() => world.tasks.allZonesDrawn, 900)) throw new InvalidOperationException("Notebook bench: the cafe never finished drawing.");
        rig = Attach(world, pending, panelStack);
        rig.host = host;
        // One frame with the rig in place, so that drawn holds a real count before it is tested.
        host.Step();
        if (rig.drawn == 0) throw new InvalidOperationException("Notebook bench: the cafe frame drew nothing.");
        return rig;
    }

    /// <summary>The HUD, the panel stack and the notebook over a drawn cafe, with <paramref name="pending"/> furniture tasks.</summary>
    static Rig Attach(CafeWorldBuilder.World world, int pending, Func<UIPanelManager>? panelStack)
    {
        var panels = panelStack != null ? panelStack() : new SceneObject("Panels").AddComponent<UIPanelManager>();
        var (hud, list) = CafeUiRig.Attach(world, panels);

        // The starter cafe has fewer task objects than 50: the rest stand in a grid over zone 1, so every task has
        // its own place and sign.
        var places = new List<TaskID>();
        // Tasks are placed by zone and index, and the index is the position in taskInfos. Null
        // entries are skipped without closing the gap, so the remaining indices still point at
        // their own objects.
        var zone1 = world.tasks.ZoneManager(1) ?? throw new InvalidOperationException("Notebook bench: the starter cafe has no zone 1.");
        for (int n = 0; n < zone1.taskInfos.Count; n++) if (zone1.taskInfos[n] != null) places.Add(new TaskID(1, n));
        var origin = zone1.transform.position;
        // Runs only while places are short, so a pending count of 0 adds nothing.
        for (int k = 0; places.Count < pending; k++)
        {
            var ti = new SceneObject("BenchTask" + k, zone1.transform).AddComponent<TaskInfo>();
            // Eight to a row, x from -4 to 3 and rows upwards from y -3. For k = 10 the offset is
            // (-2, -2, 0).
            ti.transform.position = origin + new System.Numerics.Vector3(k % 8 - 4, k / 8 - 3, 0);
            zone1.taskInfos.Add(ti);
            // The id is the index the new TaskInfo has just been given, so it has to be taken
            // after the Add above.
            places.Add(new TaskID(1, zone1.taskInfos.Count - 1));
        }
        var pm = ProgressManager.manager!;
        var tasks = new List<Task>();
        for (int i = 0; i < pending; i++)
        {
            var id = places[i];
            // An added place may have no task file of its own; it then borrows the description,
            // sprites and steps of task 1-3. The copy below keeps its own id and is made a
            // furniture task whatever the loaded one was.
            var t = AssetLoader.LoadTask(id) ?? AssetLoader.LoadTask(new TaskID(1, 3)) ?? throw new InvalidOperationException("Notebook bench: task 1-3 did not load.");
            tasks.Add(new Task
            {
                id = id, taskType = TaskType.Furniture, nTokens = 3, description = t.description,
                sprites = t.sprites, isMultiple = t.isMultiple, nSteps = t.nSteps,
            });
        }
        foreach (var t in tasks) Add(pm, t);
        return new Rig { hud = hud, list = list, pm = pm, tasks = tasks };
    }

    /// <summary>
    /// A pending task is entered twice, by type and by zone, and both entries are made here so they
    /// agree. The zone's list is created on its first task; the furniture list must exist already,
    /// or the lookup throws. New tasks go to the end.
    /// </summary>
    static void Add(ProgressManager pm, Task t)
    {
        pm.uiPendingTasksByType[TaskType.Furniture].Add(t);
        if (!pm.pendingTasksByZone.TryGetValue(t.id.zone, out var z)) pm.pendingTasksByZone[t.id.zone] = z = new();
        z.Add(t);
    }

    /// <summary>
    /// Cards are told from other rows by the start of their name. If that name changes, this
    /// returns 0 and the checks in Run and RemoveOnce throw.
    /// </summary>
    static int Cards(UITasksManager list)
    {
        int n = 0;
        foreach (var r in list.taskListRows) if (r.name.StartsWith("TaskEntry Furniture ", StringComparison.Ordinal)) n++;
        return n;
    }

    static int Signs(UITasksManager list) => list.pendingTaskSignsByType.TryGetValue(TaskType.Furniture, out var s) ? s.Count : 0;

    /// <summary>
    /// The open flag alone is not enough: the furniture tab must be the one shown, its list active
    /// in the hierarchy, and its scale past 0.05, so that an opening still at almost no size does
    /// not count as visible.
    /// </summary>
    static bool Shown(UITasksManager list)
    {
        var rt = list.taskListRectTransform;
        return list.TaskListOpen && list.ShownTab == TaskType.Furniture && rt != null && rt.gameObject.activeInHierarchy && rt.transform.localScale.X > 0.05f;
    }

    public static int Run()
    {
        var rig = Build();
        var (host, list) = (rig.host, rig.list);

        // The cost of laying 50 signs and building 50 cards: the first time in the process, then warm.
        var sw = Stopwatch.StartNew();
        // These first calls have to come before any warm-up, which would use up the first-time
        // cost they are meant to show.
        list.RebuildSigns();
        double firstSigns = sw.Elapsed.TotalMilliseconds;
        sw.Restart();
        list.OpenTaskList(true);
        host.Step();
        double firstOpen = sw.Elapsed.TotalMilliseconds;
        // A different count would mean the two figures above were taken for another amount of
        // work.
        if (Cards(list) != Pending || Signs(list) != Pending)
            throw new InvalidOperationException($"Notebook bench: {Cards(list)} cards and {Signs(list)} signs for {Pending} tasks.");
        list.CloseTaskList(true);
        host.Step(40);
        var build = new FrameStats();
        FrameStats.WarmUp(2, () => list.RebuildSigns());
        for (int i = 0; i < 200; i++) build.Time(() => list.RebuildSigns());

        // Opening: the click's frame, and how many frames pass before the page shows.
        var open = new FrameStats();
        int worstToShown = 0;
        // Times only the click and the frame that follows it. The frames until the page shows are
        // counted but not timed, starting at 1 for the frame already stepped. The 40 steps before
        // and after closing let the movements end, so each round starts from a shut notebook.
        void OpenOnce(FrameStats into)
        {
            into.Time(() => { list.OpenTaskList(true); host.Step(); });
            int frames = 1;
            while (!Shown(list) && frames < 120) { host.Step(); frames++; }
            if (!Shown(list)) throw new InvalidOperationException("Notebook bench: the notebook never showed its furniture page.");
            // Warm-up rounds pass throwaway stats, so only measured rounds can raise the worst
            // count.
            if (into == open) worstToShown = Math.Max(worstToShown, frames);
            host.Step(40);
            list.CloseTaskList(true);
            host.Step(40);
        }
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < 2) OpenOnce(new FrameStats());
        for (int i = 0; i < 60; i++) OpenOnce(open);

        // Scrolling the open page to its end and back, a little each frame.
        list.OpenTaskList(true);
        // Lets the opening finish first, so that the draw count and the scroll figures belong to a
        // page at rest.
        host.Step(60);
        int drawnOpen = rig.drawn;
        var scroll = list.pages[0]!.gameObject.GetComponent<ScrollRect>()
            ?? throw new InvalidOperationException("Notebook bench: the furniture page does not scroll.");
        float pos = 1, dir = -0.02f;
        void ScrollFrame()
        {
            pos += dir;
            // At 0.02 a frame one pass takes about 50 frames, so 1200 frames cross the page about
            // 24 times. The clamp at each turn keeps rounding errors from pushing the position out
            // of 0 to 1.
            if (pos <= 0 || pos >= 1) { dir = -dir; pos = Math.Clamp(pos, 0, 1); }
            scroll.verticalNormalizedPosition = pos;
            host.Step();
        }
        FrameStats.WarmUp(2, ScrollFrame);
        var scrolling = new FrameStats();
        for (int i = 0; i < 1200; i++) scrolling.Time(ScrollFrame);

        // Removing task 0 of 50 with the notebook open; the task comes back at the end, untimed, for the next round.
        var remove = new FrameStats();
        // Gives one sample per frame, not one per removal: the click's frame and each later one
        // until a card is gone. The removed task is entered again at the end of the list, so task
        // 0 is a different task in the next round.
        void RemoveOnce(FrameStats into)
        {
            var first = rig.pm.uiPendingTasksByType[TaskType.Furniture][0];
            into.Time(() => { list.RemovePendingTask(TaskType.Furniture, 0); host.Step(); });
            // The card slides away before the page is laid again: every frame of that counts.
            for (int f = 0; f < 240 && Cards(list) != Pending - 1; f++) into.Time(() => host.Step());
            if (Cards(list) != Pending - 1) throw new InvalidOperationException($"Notebook bench: {Cards(list)} cards after removing one of {Pending}.");
            Add(rig.pm, first);
            // Lays the card for the returned task again. The steps are untimed, and the next round
            // needs the full count back to notice its own removal.
            var r = list.StartRoutine(list.NewPendingTaskAvailable(first));
            for (int f = 0; f < 120 && r.IsRunning; f++) host.Step();
        }
        warm.Restart();
        while (warm.Elapsed.TotalSeconds < 2) RemoveOnce(new FrameStats());
        for (int i = 0; i < 60; i++) RemoveOnce(remove);
        list.CloseTaskList(true);
        host.Step(40);

        Console.WriteLine($"notebook with {Pending} pending tasks, headless with the draw list built each frame ({rig.drawn} items):");
        Console.WriteLine($"  first build in the process: 50 signs {firstSigns:0.00} ms, first open building 50 cards {firstOpen:0.00} ms");
        Console.WriteLine($"  50 signs laid again, warm: {build}");
        Console.WriteLine($"  open, the click's frame: {open}; the page shows {worstToShown} frame(s) after the click at worst");
        Console.WriteLine($"  scrolling the page ({drawnOpen} draw items with it open): {scrolling}");
        Console.WriteLine($"  removing task 0 of {Pending} (each frame of the slide and of laying cards and signs again): {remove}");
        return 0;
    }

    /// <summary>The HUD sliding out over its half second and back, again and again, every frame timed.</summary>
    public static int RunHudSlide()
    {
        // The cafe as a player sees it most: no signs beyond its own.
        var rig = Build(0);
        var (host, hud) = (rig.host, rig.hud);
        var slid = hud.taskListButtonRectTransform ?? throw new InvalidOperationException("Notebook bench: the HUD has no notebook button.");
        hud.ShowAllUI();
        host.Step(60);
        // The resting place after 60 frames; both the check that the HUD left and the check that
        // it came back compare with it.
        var shownAt = slid.anchoredPosition;
        // Rounds up and adds two spare frames, so a slide is over before the next one starts: a
        // tween of 30.2 frames gets 33.
        int framesPerSlide = (int)Math.Ceiling(hud.buttonsTweenDuration / HeadlessHost.FrameDelta) + 2;
        bool moved = false;
        void Cycle(FrameStats into)
        {
            hud.HideAllUI(true);
            for (int f = 0; f < framesPerSlide; f++) into.Time(() => host.Step());
            // Compared at the end of the slide out. Without this a HUD that never moved would pass
            // the final check, since it would also be in its shown place.
            if (slid.anchoredPosition != shownAt) moved = true;
            hud.ShowAllUI();
            for (int f = 0; f < framesPerSlide; f++) into.Time(() => host.Step());
        }
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < 2) Cycle(new FrameStats());
        var stats = new FrameStats();
        for (int i = 0; i < 60; i++) Cycle(stats);
        if (!moved || slid.anchoredPosition != shownAt) throw new InvalidOperationException("Notebook bench: the HUD did not slide out and back.");
        Console.WriteLine($"HUD slide out and back ({framesPerSlide} frames each way), headless with the draw list ({rig.drawn} items): {stats}");
        return 0;
    }

    /// <summary>
    /// The same in the real window (run under xvfb-run): with the notebook, it is shut and opened again every 1.5 s
    /// and its page scrolls while open; with the HUD, it slides out and back without pause. Every frame counts.
    /// </summary>
    public static int RunWindow(bool hudSlide, int frames)
    {
        CafeBench.FindContent();
        Localization.Use(LocalizationService.LoadFromFolder(Path.Combine(ContentRoot.Path, "texts")));
        // No headless host here: RaylibHost runs this engine further down. It is made current
        // before StartCafe, which is not handed an engine.
        var engine = new Engine(seed: 1);
        engine.MakeCurrent();
        var world = CafeBench.StartCafe(3);
        Rig? rig = null;
        ScrollRect? scroll = null;
        var all = new FrameStats();
        var clicks = new FrameStats();
        var clock = Stopwatch.StartNew();
        double last = 0, warmFrom = -1;
        int frame = 0, measured = 0, openAt = -1, worstToShown = 0, opens = 0, slides = 0;
        bool clickFrame = false;
        float pos = 1, dir = -0.02f;
        long bytesFrom = 0;
        var options = BenchContent.WindowOptions(null);
        // Runs once after each frame, so length is the time from one callback to the next.
        // Whatever the callback does is therefore paid for in the length seen by the following
        // call.
        options.AfterFrame = () =>
        {
            double now = clock.Elapsed.TotalMicroseconds;
            double length = now - last;
            last = now;
            if (!world.tasks.allZonesDrawn) return;
            if (rig == null)
            {
                // Happens once, on the first callback after the cafe is drawn. The cost of
                // attaching falls into the next length, which the warm-up keeps out of the
                // figures.
                rig = Attach(world, hudSlide ? 0 : Pending, null);
                rig.list.RebuildSigns();
                if (hudSlide) rig.hud.ShowAllUI();
                warmFrom = now;
                return;
            }
            bool warm = now - warmFrom < CafeBench.WarmSeconds * 1e6;
            if (!warm)
            {
                all.Add(length);
                // The flag was set by the previous callback, so this length holds the opening
                // itself and the frame that followed. It is cleared right after, so one click
                // gives one sample.
                if (clickFrame) clicks.Add(length);
                // Taken at the first measured frame to leave the allocations of loading and
                // warm-up out of the total.
                if (measured++ == 0) bytesFrom = GC.GetAllocatedBytesForCurrentThread();
            }
            clickFrame = false;
            frame++;
            var list = rig.list;
            if (hudSlide)
            {
                // Half a second out, half a second back.
                if (frame % 30 == 0) { if (rig.hud.buttonsShown) rig.hud.HideAllUI(true); else rig.hud.ShowAllUI(); slides++; }
            }
            else if (frame % 90 == 0)
            {
                // Counted in frames: a notebook that starts shut opens at frame 90, shuts at 180
                // and opens again at 270. The count runs on through the warm-up.
                if (list.TaskListOpen) { list.CloseTaskList(true); }
                else { list.OpenTaskList(true); openAt = frame; clickFrame = true; opens++; }
            }
            else if (list.TaskListOpen)
            {
                // Opened at frame 90 and first seen at 92 gives 2. Setting openAt back to -1 keeps
                // later frames of the same opening from counting.
                if (openAt >= 0 && Shown(list)) { worstToShown = Math.Max(worstToShown, frame - openAt); openAt = -1; }
                // Looked up only with the notebook open and kept once found; while it is null the
                // search is repeated each frame, and the check after the run throws if it never
                // succeeds.
                scroll ??= list.pages[0]!.gameObject.GetComponent<ScrollRect>();
                pos += dir;
                if (pos <= 0 || pos >= 1) { dir = -dir; pos = Math.Clamp(pos, 0, 1); }
                if (scroll != null) scroll.verticalNormalizedPosition = pos;
            }
            if (measured >= frames) Application.Quit();
        };
        // Blocks until the callback has asked to quit or the host stops by itself. A code other
        // than 0 is passed on before the checks below.
        int code = RaylibHost.Run(engine, options);
        if (code != 0) return code;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesFrom;
        if (rig == null || measured == 0) throw new InvalidOperationException("Notebook window bench: the cafe never drew in the window.");
        // Frames divided by their summed time, not an average of single rates: 600 frames in
        // 5,000,000 microseconds give 120 fps.
        double fps = all.Frames / (all.FrameMicros.Sum() / 1e6);
        if (hudSlide)
        {
            if (slides < 4) throw new InvalidOperationException("Notebook window bench: the HUD did not slide.");
            Console.WriteLine($"window, HUD sliding out and back ({slides} slides): {fps:0.0} fps uncapped (60 is the target); {all.Times()} " +
                              $"({all.FramesOver(16.7)} over 16.7 ms); {bytes / (double)all.Frames:0.#} bytes per frame");
        }
        else
        {
            if (scroll == null || clicks.Frames == 0) throw new InvalidOperationException("Notebook window bench: the notebook never opened and scrolled.");
            Console.WriteLine($"window, notebook of {Pending} opened {opens} times and scrolled: {fps:0.0} fps uncapped (60 is the target); {all.Times()} " +
                              $"({all.FramesOver(16.7)} over 16.7 ms); {bytes / (double)all.Frames:0.#} bytes per frame");
            Console.WriteLine($"  the click's frame: {clicks.Times()}; the page shows {worstToShown} frame(s) after the click at worst");
        }
        return 0;
    }
}
