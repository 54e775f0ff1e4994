/*
 * Run builds the cafe, then does its work in the callback that the window host makes after each
 * frame: wait for the cafe to be drawn, set the scene once, warm up, measure, quit. The scene is
 * either PlaceWalkers, whose customers loop in Forever, or StartReveals, whose floor loops in
 * Again. Both loops are endless, so load lasts until the callback has its frames. The checks after
 * the window closes throw if the intended scene was not there, so no figure is printed for an
 * emptier one.
 */
using System.Diagnostics;
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Content;
using Merrowby.Platform.Host;
using Merrowby.Platform.RaylibBackend;
using Merrowby.Metagame;

namespace Merrowby.Bench;

/// <summary>
/// The starter cafe in the real window (run under xvfb-run without a display): with 10 customers walking, Ziza
/// idling and the pet running, or with a 15×24 floor dropping in over and over. After seconds of warm-up it reports
/// the frame rate, the mean, 99th percentile and worst frame, and the bytes allocated per frame.
/// </summary>
public static class CafeWindowBench
{
    /// <summary>
    /// Measures the given number of frames after the warm-up. A non-zero code from the window host
    /// is passed on without a report.
    /// </summary>
    public static int Run(bool floorReveal, int frames, string? screenshot)
    {
        CafeBench.FindContent();
        var engine = new Engine(seed: 1);
        engine.MakeCurrent();
        MetagameAnimationManager? director = null;
        var world = CafeBench.StartCafe(2, (pm, d) =>
        {
            pm.currentLevel = 100;
            pm.isPiggyInShop = true;
            pm.piggyChosen = 1;
            d.mainCharacter = CharacterFactory.Create(CharacterFactory.Ziza, d.transform, balloon: true);
            d.gameLaunched = false;
            director = d;
        });
        var stats = new FrameStats();
        var clock = Stopwatch.StartNew();
        double last = 0, warmFrom = -1;
        long bytesFrom = 0;
        int measured = 0, walkers = 0;
        Routine? reveals = null;
        FloorGenerator? floor = null;
        var options = BenchContent.WindowOptions(screenshot);
        options.AfterFrame = () =>
            {
                // A frame's length is the time between two callbacks, so it covers the whole loop,
                // drawing and presenting included. It is updated before the early returns, so the
                // first measured frame does not contain the loading time.
                double now = clock.Elapsed.TotalMicroseconds;
                double length = now - last;
                last = now;
                if (!world.tasks.allZonesDrawn || director?.navMap == null) return;
                // A negative warmFrom means the scene is not set yet, so this block runs once, on
                // the first frame with the zones drawn and a navigation map to place walkers on.
                if (warmFrom < 0)
                {
                    warmFrom = now;
                    director.clientsCanBeCreated = false;
                    if (floorReveal) (floor, reveals) = StartReveals(director, world);
                    else walkers = PlaceWalkers(director, world, 10);
                }
                // The byte count is taken again on each warm-up frame, so the last one before
                // measuring becomes the starting point. It counts this thread's allocations only.
                if (now - warmFrom < CafeBench.WarmSeconds * 1e6) { bytesFrom = GC.GetAllocatedBytesForCurrentThread(); return; }
                stats.Add(length);
                if (++measured >= frames) Application.Quit();
            };
        int code = RaylibHost.Run(engine, options);
        if (code != 0) return code;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesFrom;
        if (measured == 0) throw new InvalidOperationException("Cafe window bench: the starter cafe never drew in the window.");
        // Frames divided by their summed length, which weighs slow frames fully: 100 frames that
        // took 2 s in all give 50 fps.
        double fps = stats.Frames / (stats.FrameMicros.Sum() / 1e6);
        string what;
        if (floorReveal)
        {
            // A reveal routine that had ended would have left the later frames without load, so it
            // must still be running here.
            if (floor == null || reveals == null || !reveals.IsRunning) throw new InvalidOperationException("Cafe window bench: the floor reveal did not run.");
            what = $"floor reveal 15x24 ({floor.tiles.Count} tiles)";
        }
        else
        {
            if (walkers == 0) throw new InvalidOperationException("Cafe window bench: no customer could be placed.");
            bool pet = director!.guineaPigCharacter?.gameObject.activeInHierarchy == true;
            what = $"{walkers} customers walking, Ziza idling, the pet {(pet ? "running" : "MISSING")}";
            if (!pet) throw new InvalidOperationException("Cafe window bench: the pet did not load.");
        }
        Console.WriteLine($"window, starter cafe, {what}: {fps:0.0} fps uncapped (60 is the target); {stats.Times()} " +
                          $"({stats.FramesOver(16.7)} over 16.7 ms); {bytes / (double)stats.Frames:0.#} bytes per frame");
        return 0;
    }

    /// <summary>
    /// Puts up to n customers on free tiles of zone 1's first floor and returns how many found one,
    /// which can be fewer than n.
    /// </summary>
    static int PlaceWalkers(MetagameAnimationManager d, CafeWorldBuilder.World world, int n)
    {
        var z1 = world.tasks.ZoneManager(1)!;
        z1.isWalkable = true;
        var f = z1.Floor(0)!;
        int placed = 0;
        // Every third tile is tried, to leave gaps between customers. The index is split into
        // column and row: with dim1 = 10, k = 12 is column 2, row 1.
        for (int k = 0; placed < n && k < f.dim1 * f.dim2; k += 3)
        {
            var node = d.navMap!.NodeAt(1, 0, k % f.dim1, (k / f.dim1) % f.dim2);
            if (node == null || node.IsOccuppied) continue;
            var c = d.InstantiateClient(1000, node);
            // Marked by hand so that the tile counts as taken while others look for a place.
            node.tileInfo!.isOccupied = true;
            c.StartRoutine(Forever(c));
            placed++;
        }
        return placed;
    }

    /// <summary>
    /// Random walks without end. The half-second pause also keeps the loop from spinning within one
    /// frame when a walk ends at once.
    /// </summary>
    static System.Collections.IEnumerator Forever(AnimatedCharacter c)
    {
        while (true)
        {
            yield return c.RandomWalk(false);
            yield return Yielders.WaitFor(0.5f);
        }
    }

    /// <summary>A 15×24 task floor beside the cafe, in view, dropping in again each time it has landed.</summary>
    static (FloorGenerator, Routine) StartReveals(MetagameAnimationManager d, CafeWorldBuilder.World world)
    {
        var cam = world.camera.myCamera!;
        cam.orthographicSize = 17;
        var root = new SceneObject("RevealZone");
        var zm = root.AddComponent<ZoneManager>();
        // Zone 0 and the first entry of taskInfos have to match the TaskID(0, 0) that Again
        // animates.
        zm.zoneID = 0;
        zm.thisTransform = root.transform;
        var fo = new SceneObject("RevealFloor", root.transform);
        var cp = cam.transform.position;
        fo.transform.position = new Vector3(cp.X - 20, cp.Y, 0);
        var floor = fo.AddComponent<FloorGenerator>();
        floor.thisTransform = fo.transform;
        floor.floorTile = TileFields.Template("floor", "cafe_floor_cement", Color.white);
        floor.dim1 = 15; floor.dim2 = 24;
        floor.orderInLayer = 30000;
        floor.DrawFloorTiles();
        // 15 times 24 is 360; a floor with fewer tiles would make the reveal cheaper than the
        // report says.
        if (floor.tiles.Count != 360) throw new InvalidOperationException($"Cafe window bench: the reveal floor laid {floor.tiles.Count} tiles, not 360.");
        var ti = new SceneObject("RevealTask", root.transform).AddComponent<TaskInfo>();
        ti.isFloorTask = true;
        ti.floorsWithTiles.Add(floor);
        zm.taskInfos.Add(ti);
        // The reveal has its own TasksManager and animation manager, holding just this zone, so
        // its task (0, 0) is kept apart from the cafe's own.
        var tasks = new SceneObject("RevealTasks").AddComponent<TasksManager>();
        tasks.zoneManagers = new List<ZoneManager?> { zm };
        var revealer = new SceneObject("Revealer").AddComponent<MetagameAnimationManager>();
        revealer.tasksManager = tasks;
        return (floor, revealer.StartRoutine(Again(revealer, floor)));
    }

    /// <summary>
    /// One round removes the tiles of the last drop, lets a frame pass, and waits for the whole
    /// animation before starting over, so drops do not overlap.
    /// </summary>
    static System.Collections.IEnumerator Again(MetagameAnimationManager d, FloorGenerator floor)
    {
        var data = new AnimationData { animatedObject = AnimatedObject.TaskSprites };
        while (true)
        {
            // The objects are destroyed before the list is cleared, since the list is what leads
            // to them here.
            foreach (var t in floor.newTiles) SceneObject.Destroy(t.gameObject);
            floor.newTiles.Clear();
            yield return null;
            yield return d.ProcessAnimation(data, new TaskID(0, 0));
        }
    }
}
