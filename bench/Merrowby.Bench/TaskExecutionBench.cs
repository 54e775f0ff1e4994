/*
 * Replays one floor task on the starter cafe and times each frame from the tap until the execution
 * ends. Run waits for the cafe to finish drawing, picks the floor task object with the most tiles
 * and builds a matching Task for it. The local function Once then undoes the previous execution,
 * queues the task again and runs it to completion. It works directly on the ProgressManager's
 * collections, so whatever an execution marks as done has to be reset there before the next run.
 */
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;

namespace Merrowby.Bench;

/// <summary>
/// The largest floor task of the starter cafe executed again and again, from the tap to the end of its 2 s pause:
/// time and bytes per frame, with the worst frame, since a stall in one frame is what a player sees.
/// </summary>
public static class TaskExecutionBench
{
    public static int Run()
    {
        CafeBench.FindContent();
        var host = HeadlessHost.Create();
        var render = RenderWorld.Of(host.Engine);
        host.Engine.Render = () => render.Build(1280, 720);
        var world = CafeBench.StartCafe(2);
        if (!host.StepUntil(() => world.tasks.allZonesDrawn, 900)) throw new InvalidOperationException("Task execution bench: the cafe never finished drawing.");
        var tm = world.tasks;
        var pm = ProgressManager.manager!;

        // The floor task object with the most tiles, in whichever zone it lies.
        TaskInfo? info = null;
        // Starting at 0 with a strict comparison means a task without tiles is never chosen, and
        // the first one found wins a tie.
        int zone = -1, number = -1, tiles = 0;
        foreach (var zm in tm.zoneManagers)
        {
            if (zm == null) continue;
            for (int n = 0; n < zm.taskInfos.Count; n++)
            {
                var ti = zm.taskInfos[n];
                if (ti == null || !ti.isFloorTask) continue;
                int count = ti.floorsWithTiles.Sum(f => f.isFloorOfTask ? f.tiles.Count : 0);
                if (count > tiles) { info = ti; zone = zm.zoneID; number = n; tiles = count; }
            }
        }
        if (info == null) throw new InvalidOperationException("Task execution bench: the starter cafe has no floor task object.");
        var id = new TaskID(zone, number);
        var task = new Task
        {
            id = id, taskType = TaskType.Furniture, nTokens = 1, isOnTask = true, analyticsName = "floor", checkTasksAfterExecution = false,
            sprites = new List<string> { AssetLoader.LoadTask(id)?.sprites.FirstOrDefault() ?? "spr_floor_wood" },
            animationData = new AnimationData { animatedObject = AnimatedObject.TaskSprites, animationType = AnimationType.Appear },
        };
        task.PopulateTextures();

        var stats = new FrameStats();
        int runs = 0;
        // Resets the done marks in both collections and on the task object, then adds the task to
        // both pending lists and grants the one token it costs. These steps stay outside the
        // timing.
        void Once(FrameStats into)
        {
            pm.tasksExecuted.Remove(id);
            if (pm.prerequisitesIDsByZone.TryGetValue(zone, out var done)) done.Remove(id);
            info.isExecuted = false;
            pm.uiPendingTasksByType[TaskType.Furniture].Add(task);
            if (!pm.pendingTasksByZone.TryGetValue(zone, out var byZone)) pm.pendingTasksByZone[zone] = byZone = new List<Task>();
            byZone.Add(task);
            pm.SetTokensForTests(1);
            // The tap and the frame it falls in are timed as one sample, so a stall at the start
            // shows in the worst frame.
            into.Time(() =>
            {
                tm.PreExecuteTask(TaskType.Furniture, pm.uiPendingTasksByType[TaskType.Furniture].IndexOf(task));
                host.Step();
            });
            // Ends as soon as the execution does; 1200 frames is only the bound for one that never
            // finishes, which the check below reports.
            for (int f = 0; f < 1200 && tm.executingTask; f++) into.Time(() => host.Step());
            if (tm.executingTask || !pm.tasksExecuted.Contains(id))
                throw new InvalidOperationException($"Task execution bench: the execution of {id} did not complete.");
            runs++;
        }
        // Whole executions serve as warm-up, with their figures going to throwaway stats.
        var warm = System.Diagnostics.Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < 3) Once(new FrameStats());
        for (int r = 0; r < 5; r++) Once(stats);
        // The printed number of executions includes the warm-up ones, while the stats cover only
        // the last five.
        Console.WriteLine($"executing floor task {id} ({tiles} tiles), {runs} executions: {stats}");
        return 0;
    }
}
