/*
 * Builds a one-zone scene by hand, lays a floor of 360 tiles, then replays the floor task's reveal
 * animation in rounds on a headless host. Each round clears the tiles of the round before, starts
 * the routine and times 160 steps one by one. Rounds begun in the first three seconds only warm
 * the code up; the next five supply the figures.
 */
using System.Diagnostics;
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Metagame;

namespace Merrowby.Bench;

/// <summary>A task's 15×24 floor dropping in diagonal by diagonal: time and bytes per frame while its tiles fall.</summary>
public static class FloorRevealBench
{
    public static int Run()
    {
        var host = HeadlessHost.Create();
        CafeArt.RegisterAll();
        new SceneObject("ProgressManager").AddComponent<ProgressManager>().openZonesIDs = new List<int> { 0 };
        var template = TileFields.Template("floor", "cafe_floor_cement", Color.white);
        var root = new SceneObject("Zone0");
        var zm = root.AddComponent<ZoneManager>();
        zm.zoneID = 0;
        zm.thisTransform = root.transform;
        var fo = new SceneObject("Floor", root.transform);
        var floor = fo.AddComponent<FloorGenerator>();
        floor.thisTransform = fo.transform;
        floor.floorTile = template;
        floor.dim1 = 15; floor.dim2 = 24;
        floor.DrawFloorTiles();
        var ti = new SceneObject("Task", root.transform).AddComponent<TaskInfo>();
        ti.isFloorTask = true;
        ti.floorsWithTiles.Add(floor);
        zm.taskInfos.Add(ti);
        var tasks = new SceneObject("Tasks").AddComponent<TasksManager>();
        tasks.zoneManagers = new List<ZoneManager?> { zm };
        var director = new SceneObject("Director").AddComponent<MetagameAnimationManager>();
        director.tasksManager = tasks;
        if (floor.tiles.Count != 15 * 24) throw new InvalidOperationException($"Floor reveal bench: the floor laid {floor.tiles.Count} tiles, not 360.");

        var runs = new List<double>();
        double worst = 0, bytesPerFrame = 0;
        var warm = Stopwatch.StartNew();
        int round = 0;
        while (true)
        {
            // Read once per round, so a round that starts at 2.9 s stays unmeasured to its end and
            // no round is half counted.
            bool measure = warm.Elapsed.TotalSeconds >= 3;
            // The tiles of the last round go first, and a step runs before the new reveal so that
            // this clearing falls outside the timed frames.
            foreach (var t in floor.newTiles) SceneObject.Destroy(t.gameObject);
            floor.newTiles.Clear();
            host.Step();
            var run = director.StartRoutine(director.ProcessAnimation(new AnimationData { animatedObject = AnimatedObject.TaskSprites }, new TaskID(0, 0)));
            host.Step();
            long before = GC.GetAllocatedBytesForCurrentThread();
            int frames = 0;
            // The diagonals start over 38 × 0.05 s and the last tiles land 0.7 s later.
            while (frames < 160)
            {
                long t0 = Stopwatch.GetTimestamp();
                host.Step();
                double us = Stopwatch.GetElapsedTime(t0).TotalMilliseconds * 1000;
                if (measure) { runs.Add(us); worst = Math.Max(worst, us); }
                frames++;
            }
            if (run.IsRunning) throw new InvalidOperationException("Floor reveal bench: the reveal did not end.");
            // Overwritten each measured round, so the printed figure is the fifth round's.
            if (measure) { bytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames; if (++round == 5) break; }
        }
        // Five rounds of 160 give 800 samples; the 99th percentile is then index 792 - 1 = 791.
        var sorted = runs.OrderBy(x => x).ToList();
        Console.WriteLine($"floor reveal 15x24 ({floor.newTiles.Count} tiles): mean {runs.Average():0.0} us, p99 {sorted[(int)(0.99 * sorted.Count) - 1]:0.0} us, " +
            $"worst {worst:0.0} us, {bytesPerFrame:0.#} bytes per frame while tiles fall");
        return 0;
    }
}
