/*
 * Writes zone and task records to a temporary folder, points the shared content root at it, and
 * wires a progress model, task list, dialog presenter and tasks manager to one another over those
 * records. A test shapes the records through the constructor's callback, calls Zone to set where a
 * zone stands, and drives a routine with Run. It then reads the outcome from Window, Pending,
 * Announced and ChecksEnded. The content root and the current progress manager are static, so one
 * world must be disposed before another is built.
 */
using Merrowby.Platform.Content;
using Merrowby.Platform.Host;
using Merrowby.Tests.Ui;
using Newtonsoft.Json;
using Merrowby.Metagame;

namespace Merrowby.Tests.Story;

/// <summary>
/// The task flow over a tiny content folder of its own: zones 0 to 2 and hand-made task records, a progress model,
/// the task list and the presenter. Zone 2's tasks (2,0)-(2,7) are free unless a test gives them prerequisites.
/// </summary>
internal sealed class QueueWorld : IDisposable
{
    public readonly PanelWorld Panels = new();
    public readonly ProgressManager Progress;
    public readonly TasksManager Tasks;
    public readonly UITasksManager TaskUi;
    public readonly UIDialogManager Presenter;
    public readonly List<TaskID> Announced = new();
    public int ChecksEnded;
    readonly string root = Path.Combine(Path.GetTempPath(), "merrowby-queue-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the root as it was before
    /// the switch.
    /// </summary>
    readonly string previousRoot = ContentRoot.Path;

    public QueueWorld(Action<Dictionary<TaskID, Task>>? author = null, params int[] openZones)
    {
        var tasks = new Dictionary<TaskID, Task>();
        for (int z = 1; z <= 2; z++)
            for (int n = 0; n <= 7; n++)
                tasks[new TaskID(z, n)] = new Task { id = new TaskID(z, n), nTokens = 1, description = $"t{z}-{n}" };
        // The callback runs before anything is written, so a record it edits, adds or removes is
        // reflected on disk. Editing one later would not change its file.
        author?.Invoke(tasks);
        Write("Resources/Zones/zone0.json", new Zone { id = 0, lastTask = 0 });
        Write("Resources/Zones/zone1.json", new Zone { id = 1, lastTask = 7 });
        Write("Resources/Zones/zone2.json", new Zone { id = 2, lastTask = 7 });
        foreach (var t in tasks.Values) Write($"Assets/Hollowmere/Tasks/task{t.id}.asset", t);
        ContentRoot.Path = root;
        // The resets follow the switch of root, so loading from here on starts afresh under the
        // new folder.
        AssetLoader.Reset();
        Content.Reset();

        ProgressManager.manager = null;
        Progress = new SceneObject("ProgressManager").AddComponent<ProgressManager>();
        Progress.progressInitialized = true;
        // Naming no zone opens all three; passing just 2 opens zone 2 alone.
        Progress.openZonesIDs = new List<int>(openZones.Length > 0 ? openZones : new[] { 0, 1, 2 });
        Progress.prerequisitesIDsByZone[-1] = new List<TaskID>();
        // Task (0,0) counts as executed in both the zone's list and the overall one, though the
        // loop above makes records for zones 1 and 2 only.
        Progress.prerequisitesIDsByZone[0] = new List<TaskID> { new(0, 0) };
        Progress.tasksExecuted.Add(new TaskID(0, 0));
        Progress.pendingTasksByZone[-1] = new List<Task>();

        var canvas = new SceneObject("CafeCanvas");
        TaskUi = canvas.AddComponent<UITasksManager>();
        Presenter = canvas.AddComponent<UIDialogManager>();
        Presenter.InitDialogs();
        Presenter.newPendingTaskAvailable = t => { Announced.Add(t.id); return null; };
        Tasks = new SceneObject("Tasks").AddComponent<TasksManager>();
        Tasks.uiTasksManager = TaskUi;
        Tasks.dialogManager = Presenter;
        // The manager and the presenter share one delegate, so an announcement by either route
        // lands in Announced, in order and with repeats kept.
        Tasks.newPendingTaskAvailable = Presenter.newPendingTaskAvailable;
        Tasks.OnCheckNextTaskEnded += () => ChecksEnded++;
    }

    void Write(string address, object record)
    {
        var path = Path.Combine(root, address);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, JsonConvert.SerializeObject(record));
    }

    /// <summary>Opens the zone's collections with the given candidates, executed and pending numbers.</summary>
    public void Zone(int zone, int[] candidates, int[]? executed = null, int[]? pending = null)
    {
        Progress.nextTasksByZone[zone] = candidates.Select(n => AssetLoader.LoadTask(new TaskID(zone, n))!).ToList();
        Progress.prerequisitesIDsByZone[zone] = (executed ?? Array.Empty<int>()).Select(n => new TaskID(zone, n)).ToList();
        // Executed numbers are appended here, while the zone's own lists are replaced. Calling
        // Zone twice with the same executed number therefore records it twice overall.
        Progress.tasksExecuted.AddRange(Progress.prerequisitesIDsByZone[zone]);
        Progress.pendingTasksByZone[zone] = new List<Task>();
        foreach (var n in pending ?? Array.Empty<int>())
        {
            var t = AssetLoader.LoadTask(new TaskID(zone, n))!;
            Progress.pendingTasksByZone[zone].Add(t);
            // The same record instance goes into the zone's pending list and the list the task UI
            // reads by type.
            Progress.uiPendingTasksByType[t.taskType].Add(t);
        }
    }

    public List<int> Window(int zone) => Progress.nextTasksByZone[zone].Select(t => t.id.nTask).ToList();
    public List<TaskID> Pending(int zone) => Progress.pendingTasksByZone[zone].Select(t => t.id).ToList();

    /// <summary>Runs a routine of the flow to its end, within a bound of frames.</summary>
    public void Run(System.Collections.IEnumerator routine, int maxFrames = 600)
    {
        // The loop stops on the first frame the routine is over; one still running after maxFrames
        // fails the test instead of hanging it.
        var run = Tasks.StartRoutine(routine);
        for (int k = 0; k < maxFrames && run.IsRunning; k++) Panels.Step();
        Xunit.Assert.False(run.IsRunning, "the flow's routine did not end");
    }

    public void Dispose()
    {
        // The old root goes back before the resets, so later loads no longer look in the folder
        // deleted below.
        ContentRoot.Path = previousRoot;
        AssetLoader.Reset();
        Content.Reset();
        ProgressManager.manager = null;
        Panels.Dispose();
        try { Directory.Delete(root, true); } catch (IOException) { }
    }
}
