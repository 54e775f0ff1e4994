/*
 * Wires up a small scene by hand around one task with three designs, then uses FrameStats to time
 * the frame that opens the design strip and the frames stepped while it stays open. OpenFrame is
 * the timed unit, and CancelOption plus one more step closes the strip again outside the timing.
 * Shown checks each sampled opening, so a strip that fails to appear ends the run with an
 * exception instead of a figure.
 */
using System.Diagnostics;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Platform.Storage;
using Merrowby.Metagame;

namespace Merrowby.Bench;

/// <summary>
/// The design strip over a placed three-design object: the frame of the hold's end that opens it (the strip and its
/// cards shown by the end of that frame), re-opened many times; then idle frames with the strip up.
/// </summary>
public static class OptionsStripBench
{
    public static int RunQuick()
    {
        var host = BenchContent.PanelHost();
        CafeArt.RegisterAll();
        var pm = new SceneObject("Progress").AddComponent<ProgressManager>();
        pm.InitCollections();
        pm.progressInitialized = true;
        var ui = SharedCanvasBuilder.Build();
        ui.metagame = true;
        ui.uiManager = new SceneObject("UIManager").AddComponent<UIManager>();
        var list = new SceneObject("UI").AddComponent<UITasksManager>();
        ui.uiTasksManager = list;
        var tasks = new SceneObject("Tasks").AddComponent<TasksManager>();
        list.optionsTasksManager = tasks;

        // This id keys tasksExecuted, chosenOptions and boughtOptions below, which record the task
        // as done with design 0 both chosen and bought. The zone goes in after a null, so its list
        // index matches its zoneID of 1.
        var id = new TaskID(1, 0);
        var zone = new SceneObject("Zone1").AddComponent<ZoneManager>();
        zone.zoneID = 1;
        var obj = new SceneObject("Counter", zone.transform);
        var info = obj.AddComponent<TaskInfo>();
        new SceneObject("Piece", obj.transform).AddComponent<SpriteRenderer>().spriteName = "cafe_hold_arrow";
        info.FillFields();
        zone.taskInfos.Add(info);
        tasks.zoneManagers = new List<ZoneManager?> { null, zone };
        var task = new Task { id = id, isOnTask = true, options = true, analyticsName = "counter",
            sprites = new() { "cafe_hold_arrow" }, option2 = new() { "ui_coin" }, option3 = new() { "ui_token" } };
        task.PopulateTextures();
        tasks.taskAtHand = task;
        pm.tasksExecuted.Add(id);
        pm.chosenOptions[id] = 0;
        pm.boughtOptions[id] = new() { 0 };

        if (!list.LoadTaskOptionsPanel(task))
            throw new InvalidOperationException("Options bench: the design strip did not load.");

        // Three cards are expected because sprites, option2 and option3 each hold one design. The
        // button is read last, once the panel is known to be up.
        bool Shown() => list.taskOptionsPanel is { } p && p.gameObject.activeInHierarchy && ui.IsOpened(p)
            && list.ShownOptionCards == 3 && list.acceptOptionButton!.gameObject.activeInHierarchy;

        // The step belongs to the sample, so the time covers the frame's own work as well as the
        // opening calls.
        void OpenFrame()
        {
            list.SetChangingOption(true);
            list.OpenTaskOptionsPanel(true);
            host.Step();
        }

        void Cycle()
        {
            OpenFrame();
            list.CancelOption();
            host.Step();
        }

        // One checked opening before the warm-up makes a broken strip fail at once.
        OpenFrame();
        if (!Shown()) throw new InvalidOperationException("Options bench: the strip was not visible on the frame of its opening.");
        list.CancelOption();
        host.Step();

        FrameStats.WarmUp(3.0, Cycle);
        var open = new FrameStats();
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < 5.0)
        {
            // The five seconds also cover the check and the close, so the number of samples
            // depends on the machine's speed.
            open.Time(OpenFrame);
            if (!Shown()) throw new InvalidOperationException("Options bench: the strip was not visible on the frame of its opening.");
            list.CancelOption();
            host.Step();
        }
        Console.WriteLine($"the frame of the hold's end, strip shown by its end: {open}");

        // No CancelOption follows this opening, which keeps the strip up for the idle frames.
        OpenFrame();
        // The cards rise and the buttons slide for a second; the frames after that are the strip at rest.
        for (int i = 0; i < 90; i++) host.Step();
        FrameStats.WarmUp(2.0, () => host.Step());
        var idle = new FrameStats();
        clock.Restart();
        while (clock.Elapsed.TotalSeconds < 5.0) idle.Time(() => host.Step());
        Console.WriteLine($"idle, strip open: {idle}");
        try { Directory.Delete(DataFolder.Path, true); } catch (IOException) { }
        return 0;
    }
}
