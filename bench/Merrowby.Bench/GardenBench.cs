/*
 * Loads a saved progress fixture into a started cafe and measures it at rest, once headless and
 * once in a window. Start copies the fixture into the progress manager, and both runs go through
 * it. CheckDrawn then guards the figures, so that a cafe with zones still missing fails instead of
 * looking fast.
 */
using System.Diagnostics;
using Merrowby.Platform;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Platform.RaylibBackend;

namespace Merrowby.Bench;

/// <summary>
/// The cafe with zones 0-3 open and every task of zones 1-3 done (the test fixture GardenCafe), at rest: headless
/// with the draw list built each frame, and in the window.
/// </summary>
public static class GardenBench
{
    static string FixtureFile()
    {
        // Climbs from the working directory to the root, then from the program's own folder, so
        // the bench works from either place; the nearest match wins.
        foreach (var from in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
            for (var dir = new DirectoryInfo(from); dir != null; dir = dir.Parent)
            {
                var f = Path.Combine(dir.FullName, "tests", "Merrowby.Tests", "Cafe", "Fixtures", "GardenCafe", "ProgressInfo.pso");
                if (File.Exists(f)) return f;
            }
        throw new InvalidOperationException("Garden bench: the fixture tests/Merrowby.Tests/Cafe/Fixtures/GardenCafe was not found.");
    }

    /// <summary>The fixture's cafe, started; it fails loudly when the fixture or the garden does not come.</summary>
    static CafeWorldBuilder.World Start()
    {
        CafeBench.FindContent();
        var d = SaveProgress.ParseText(File.ReadAllText(FixtureFile()), "the garden fixture")
            ?? throw new InvalidOperationException("Garden bench: the fixture's progress did not read.");
        // The callback replaces the starter progress with the fixture's. Lists are copied and null
        // ones become empty, while options with a null key are skipped.
        return CafeBench.StartCafe(3, (pm, _) =>
        {
            pm.openZonesIDs = new List<int>(d.openZonesIDs);
            pm.prerequisitesIDsByZone.Clear();
            foreach (var p in d.prerequisitesIDsByZone) pm.prerequisitesIDsByZone[p.key] = new List<TaskID>(p.value ?? new());
            // The executed tasks are rebuilt by joining the prerequisite lists of all zones, so
            // this must come after those are filled.
            pm.tasksExecuted = pm.prerequisitesIDsByZone.Values.SelectMany(l => l).ToList();
            foreach (var p in d.chosenOptions) if (p.key != null) pm.chosenOptions[p.key] = p.value;
            foreach (var p in d.boughtOptions) if (p.key != null) pm.boughtOptions[p.key] = new List<int>(p.value ?? new());
            pm.currentDayID = d.currentDayID;
            pm.currentLevel = d.currentLevel;
        });
    }

    static void CheckDrawn(CafeWorldBuilder.World world)
    {
        // A missing zone 3 gives null, which also differs from 4 and so fails the check.
        if (!world.tasks.allZonesDrawn || world.tasks.drawnZones.Count != 4 || world.tasks.ZoneManager(3)?.taskInfos.Count != 4)
            throw new InvalidOperationException($"Garden bench: the garden cafe never finished drawing ({world.tasks.drawnZones.Count} of 4 zones).");
    }

    public static int RunQuick()
    {
        var host = HeadlessHost.Create();
        var render = RenderWorld.Of(host.Engine);
        host.Engine.Render = () => render.Build(1280, 720);
        var world = Start();
        // Stops as soon as all zones are drawn; 900 steps is the limit, after which CheckDrawn
        // throws.
        for (int k = 0; k < 900 && !world.tasks.allZonesDrawn; k++) host.Step();
        CheckDrawn(world);
        var garden = world.tasks.ZoneManager(3)!.cameraPoint!.position;
        // Centres on zone 3 but keeps the camera's own depth offset.
        world.camera.transform.position = new System.Numerics.Vector3(garden.X, garden.Y, world.camera.zOffset);
        foreach (var (what, size) in new[] { ("garden in view", 9f), ("widest view", 17f) })
        {
            world.camera.myCamera!.orthographicSize = size;
            // One step at the new size comes before the warm-up, so each view is warmed and timed
            // with its own draw list.
            host.Step();
            FrameStats.WarmUp(CafeBench.WarmSeconds, () => host.Step());
            var stats = new FrameStats();
            for (int k = 0; k < 1200; k++) stats.Time(() => host.Step());
            Console.WriteLine($"four-zone cafe at rest, {what} ({render.List.Count} draw items): {stats}");
        }
        return 0;
    }

    public static int RunWindow(int frames, string? screenshot)
    {
        CafeBench.FindContent();
        var engine = new Engine(seed: 1);
        // Start takes no engine, so the one made here must be current before it runs.
        engine.MakeCurrent();
        var world = Start();
        int code = CafeBench.MeasureWindow(engine, world, frames, screenshot, "four-zone cafe", () =>
        {
            var garden = world.tasks.ZoneManager(3)?.cameraPoint?.position;
            // Skipped while zone 3 or its camera point does not exist.
            if (garden is { } g) world.camera.transform.position = new System.Numerics.Vector3(g.X, g.Y, world.camera.zOffset);
        });
        // Checked only after a successful run, since here the zones are drawn by the window's own
        // frames.
        if (code == 0) CheckDrawn(world);
        return code;
    }
}
