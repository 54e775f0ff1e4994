/*
 * Run times repeated cafe starts on a generated copy of the content, then has IdleRestored time
 * the restored cafe at rest. GeneratedContent writes zone and task records to disk,
 * TinyZoneTemplate puts matching objects into the layouts, and StartOnce marks those same tasks as
 * executed, so the three have to agree on zones 3 to 8 and tasks 0 to 49. ContentRoot.Path is
 * shared static state that StartOnce points at the copy. A start that stays incomplete throws
 * instead of yielding a figure.
 */
using System.Diagnostics;
using Merrowby.Platform.Content;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Newtonsoft.Json;

namespace Merrowby.Bench;

/// <summary>
/// Starting a large cafe, headless: nine zones open (the shipped zones 0-2 and the nine-zone layout's tiny zones
/// 3-8, each given 50 task objects) with 300 executed tasks, from the restore's start to the last zone drawn.
/// Both ways of pacing the restore are measured: a frame per executed id in every zone, and per own task in batches.
/// </summary>
public static class CafeStartBench
{
    /// <summary>
    /// Fifty tasks in each of zones 3 to 8 make the 300 executed tasks of the report. A change here
    /// also touches the cap of 301 in StartOnce and the printed text.
    /// </summary>
    const int TasksPerZone = 50;
    const int FirstTinyZone = 3, LastZone = 8;

    public static int Run()
    {
        string content = GeneratedContent();
        // The generated copy is deleted even when a start throws, so a failed run does not leave
        // it in the temp folder.
        try
        {
            foreach (var (name, everyId, perFrame) in new[] { ("a frame per executed id in every zone", true, 1), ("own tasks only, 8 a frame", false, 8) })
            {
                // Each pacing gets its own three seconds of unmeasured starts, so code compiled on
                // first use does not weigh on the five that count.
                var warm = Stopwatch.StartNew();
                while (warm.Elapsed.TotalSeconds < 3) StartOnce(content, everyId, perFrame);
                var ms = new List<double>();
                var frames = new List<double>();
                // Frames of all five starts are pooled here, so the worst frame printed is the
                // worst of the five, while frame counts and milliseconds are averaged per start.
                var worst = new FrameStats();
                for (int r = 0; r < 5; r++)
                {
                    var (t, f, stats) = StartOnce(content, everyId, perFrame);
                    ms.Add(t); frames.Add(f);
                    foreach (var us in stats.FrameMicros) worst.Add(us);
                }
                // The seconds are the frame count at 60 a second, so 300 frames print as 5.00 s
                // however fast the headless run was.
                Console.WriteLine($"start with 300 executed tasks over nine zones, {name}: {frames.Average():0} frames " +
                                  $"({frames.Average() / 60:0.00} s at 60 fps), {ms.Average():0.0} ms of work headless; frames {worst.Times()}");
            }
        }
        finally { Directory.Delete(content, true); }
        return IdleRestored();
    }

    /// <summary>The restored starter cafe's progress file, found from here or from the bench's folder upwards.</summary>
    static SaveProgressData RestoredProgress()
    {
        // The working directory and its parents are searched before the bench's own folder, and
        // the first file found wins. A file that parses to null throws instead of letting the
        // search go on.
        foreach (var from in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
            for (var dir = new DirectoryInfo(from); dir != null; dir = dir.Parent)
            {
                var f = Path.Combine(dir.FullName, "tests", "Merrowby.Tests", "Cafe", "Fixtures", "RestoredCafe", SaveProgress.filePath);
                if (File.Exists(f))
                    return SaveProgress.ParseText(File.ReadAllText(f), f) ?? throw new InvalidOperationException($"Cafe start bench: {f} did not read.");
            }
        throw new InvalidOperationException("Cafe start bench: the restored cafe's progress (tests/Merrowby.Tests/Cafe/Fixtures/RestoredCafe) was not found.");
    }

    /// <summary>Frames of the restored starter cafe with the task flow at rest: time and bytes per frame.</summary>
    static int IdleRestored()
    {
        // StartOnce left ContentRoot.Path on the generated copy, which is deleted by now, so the
        // content has to be found again before anything loads.
        CafeBench.FindContent();
        var saved = RestoredProgress();
        var host = HeadlessHost.Create();
        var render = RenderWorld.Of(host.Engine);
        host.Engine.Render = () => render.Build(1280, 720);
        var world = CafeBench.StartCafe(saved.openZonesIDs.Count, (pm, d) =>
        {
            // The saved lists are kept per zone and are joined into one here; a zone with a null
            // list adds nothing. Null keys are skipped below because a dictionary does not accept
            // them.
            pm.tasksExecuted = saved.prerequisitesIDsByZone.SelectMany(p => p.value ?? new()).ToList();
            foreach (var p in saved.chosenOptions) if (p.key != null) pm.chosenOptions[p.key] = p.value;
            foreach (var p in saved.nStepsDone) if (p.key != null) pm.nStepsDone[p.key] = p.value;
        });
        // Both conditions matter: the count of drawn zones is compared with the save, so a cafe
        // that drew too few zones is not measured as if it were whole.
        if (!host.StepUntil(() => world.tasks.allZonesDrawn, 900) || world.tasks.drawnZones.Count != saved.openZonesIDs.Count)
            throw new InvalidOperationException("Cafe start bench: the restored cafe never finished drawing.");
        // These frames and the two seconds after them are left out of the figures, so work left
        // over from the start is not counted as idle cost.
        for (int k = 0; k < 120; k++) host.Step();
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < 2) host.Step();
        var stats = new FrameStats();
        for (int k = 0; k < 1200; k++) stats.Time(() => host.Step());
        Console.WriteLine($"restored starter cafe at rest, task flow idle, draw list built: {stats.Times()}; {stats.BytesPerFrame:0.#} bytes per frame");
        return 0;
    }

    /// <summary>One start; the wall time of the frames, their count, and each frame's time.</summary>
    static (double ms, int frames, FrameStats stats) StartOnce(string content, bool everyId, int perFrame)
    {
        // Set before the cafe is built, so that its records are read from the generated copy.
        ContentRoot.Path = content;
        var host = HeadlessHost.Create();
        var render = RenderWorld.Of(host.Engine);
        host.Engine.Render = () => render.Build(1280, 720);
        var world = CafeBench.StartCafe(LastZone + 1, (pm, director) =>
        {
            // Task (0, 0) comes first and the cap counts it, so 301 entries are that one plus 300
            // generated tasks. The last, (8, 49), just fits.
            var tasks = new List<TaskID> { new(0, 0) };
            for (int z = FirstTinyZone; z <= LastZone; z++)
                for (int n = 0; n < TasksPerZone && tasks.Count < 301; n++)
                {
                    tasks.Add(new TaskID(z, n));
                    // Even tasks take choice 0 and odd tasks choice 1, so both designs of the
                    // generated records are used.
                    pm.chosenOptions[new TaskID(z, n)] = n % 2;
                }
            pm.tasksExecuted = tasks;
        }, TinyZoneTemplate, beforeStart: tm => { tm.paceEveryExecutedId = everyId; tm.restoresPerFrame = perFrame; });
        // The clock starts after the cafe has been set up, so building the host and world is
        // outside the returned time. The limit of 5000 frames ends a start that hangs, and the
        // check below then throws.
        var stats = new FrameStats();
        var clock = Stopwatch.StartNew();
        for (int k = 0; k < 5000 && !world.tasks.allZonesDrawn; k++) stats.Time(() => host.Step());
        double ms = clock.Elapsed.TotalMilliseconds;
        if (!world.tasks.allZonesDrawn || world.tasks.drawnZones.Count != LastZone + 1 || world.tasks.unrestoredZones.Count > 0)
            throw new InvalidOperationException($"Cafe start bench: {world.tasks.drawnZones.Count} of {LastZone + 1} zones were restored.");
        // The last generated task of the last zone is checked too, since a zone can count as drawn
        // without its tasks having been marked executed.
        var last = world.tasks.ZoneManager(LastZone)!.taskInfos;
        if (last.Count < TasksPerZone || !last[TasksPerZone - 1].isExecuted)
            throw new InvalidOperationException("Cafe start bench: the generated tasks were not restored.");
        return (ms, stats.Frames, stats);
    }

    /// <summary>The nine-zone layout's zone with 50 small task objects standing in its room.</summary>
    static ZoneLayout TinyZoneTemplate(ZoneLayout layout)
    {
        // The boxes stand in five columns and ten rows: n = 7 gives column 2 and row 1, so x = 0.6
        // and y = 14.2. The division n / 5 is a whole-number one, which keeps a row level.
        for (int n = 0; n < TasksPerZone; n++)
            layout.taskObjects.Add(new TaskObjectLayout
            {
                nTask = n,
                name = "Task" + n,
                sprites = { new TaskSpriteLayout { name = "Box", sprite = "spr_table", position = new[] { n % 5 * 0.3f, 14f + n / 5 * 0.2f } } },
            });
        return layout;
    }

    /// <summary>A copy of the content with zone records 3-8 and their task records, two designs each.</summary>
    static string GeneratedContent()
    {
        var from = new DirectoryInfo(CafeBench.ContentFolder());
        // The Guid gives each run its own folder, so CopyTo, which refuses to overwrite, meets no
        // files from another run.
        var to = Path.Combine(Path.GetTempPath(), "merrowby-start-bench-" + Guid.NewGuid().ToString("N"));
        foreach (var f in from.EnumerateFiles("*", SearchOption.AllDirectories))
        {
            var dest = Path.Combine(to, Path.GetRelativePath(from.FullName, f.FullName));
            Directory.CreateDirectory(Path.GetDirectoryName(dest)!);
            f.CopyTo(dest);
        }
        // This runs after the copy because WriteAllText needs its folders to exist, and it
        // replaces any copied record of the same name.
        for (int z = FirstTinyZone; z <= LastZone; z++)
        {
            File.WriteAllText(Path.Combine(to, "Resources", "Zones", $"zone{z}.json"),
                JsonConvert.SerializeObject(new Zone { id = z, name = "Metagame/Zone_" + z, lastTask = TasksPerZone - 1 }));
            for (int n = 0; n < TasksPerZone; n++)
                File.WriteAllText(Path.Combine(to, "Assets", "Hollowmere", "Tasks", $"task{z}-{n}.asset"), JsonConvert.SerializeObject(new
                {
                    id = new { zone = z, nTask = n },
                    nTokens = 1,
                    description = "Metagame/Task_1_0",
                    options = true,
                    sprites = new[] { "spr_table" },
                    option2 = new[] { "spr_table_dark" },
                }));
        }
        return to;
    }
}
