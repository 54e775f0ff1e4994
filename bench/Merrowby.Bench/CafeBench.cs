using System.Diagnostics;
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Content;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Platform.RaylibBackend;
using Merrowby.Metagame;

namespace Merrowby.Bench;

/// <summary>
/// The cafe world: path searches and graph builds on a generated 5,000-tile graph, and the starter cafe's frames
/// headless (while it draws at start, then at rest) with the draw list built each frame.
/// </summary>
public static class CafeBench
{
    internal const double WarmSeconds = 2;

    internal static void FindContent()
    {
        foreach (var c in new[] { "content", "../../../../../content", Path.Combine(AppContext.BaseDirectory, "content") })
            if (Directory.Exists(Path.Combine(c, "Resources", "ZoneTemplates"))) { ContentRoot.Path = c; return; }
        throw new InvalidOperationException("Cafe bench: no content folder with the zone layouts was found.");
    }

    /// <summary>The content folder found from here, made the content root.</summary>
    internal static string ContentFolder()
    {
        FindContent();
        return ContentRoot.Path;
    }

    static string Report(string what, List<double> us, double bytes) =>
        $"{what}: mean {us.Average():0.0} us, p99 {Percentile(us, 0.99):0.0} us, worst {us.Max():0.0} us, {bytes:0.#} bytes each";

    static double Percentile(List<double> v, double p)
    {
        var s = v.OrderBy(x => x).ToList();
        return s[Math.Min(s.Count - 1, (int)Math.Ceiling(p * s.Count) - 1)];
    }

    /// <summary>Times an action: seconds of warm-up, then each run on its own, with the bytes it allocated on average.</summary>
    static (List<double> us, double bytes) Time(Action run, int runs)
    {
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < WarmSeconds) run();
        var samples = new List<double>(runs);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int k = 0; k < runs; k++)
        {
            long t0 = Stopwatch.GetTimestamp();
            run();
            samples.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds * 1000);
        }
        // The sample list was sized up front, so what was allocated is the action's.
        return (samples, (GC.GetAllocatedBytesForCurrentThread() - before) / (double)runs);
    }

    /// <summary>A 5,040-tile graph: one 70 x 72 floor with rows of furniture, and a lone tile nobody reaches.</summary>
    static (List<ZoneManager?> zones, NeighborRelationships rels) Generated(TileFields tile)
    {
        var root = new SceneObject("Zone0");
        var zm = root.AddComponent<ZoneManager>();
        zm.zoneEditor = root.AddComponent<ZoneDrawer>();
        foreach (var (d1, d2) in new[] { (70, 72), (1, 1) })
        {
            var o = new SceneObject("Floor", root.transform);
            var f = o.AddComponent<FloorGenerator>();
            f.thisTransform = o.transform; f.floorTile = tile; f.dim1 = d1; f.dim2 = d2;
            f.DrawFloorTiles();
            zm.zoneEditor.floors.Add(f);
        }
        var big = zm.zoneEditor.floors[0];
        for (int i = 4; i < 70; i += 6)
            for (int j = 2; j < 68; j++) if (j % 12 != 0) big.Tile(i, j)!.isOccupied = true;
        var rels = new SceneObject("Tasks").AddComponent<NeighborRelationships>();
        for (int k = 0; k < 40; k++) rels.neighbors.Add(new NeighborRel(0, 0, k, 71, 0, 0, k + 1, 0));
        return (new List<ZoneManager?> { zm }, rels);
    }

    public static int RunQuick()
    {
        FindContent();
        var host = HeadlessHost.Create();
        CafeArt.RegisterAll();
        var pm = new SceneObject("ProgressManager").AddComponent<ProgressManager>();
        pm.openZonesIDs = new List<int> { 0, 1 };
        var tile = TileFields.Template("floor", "cafe_floor_cement", Color.white);
        if (tile.sprRenderer?.sprite == null) throw new InvalidOperationException("Cafe bench: the floor tile sprite did not load.");

        var (zones, rels) = Generated(tile);
        var map = new NavigationMap(zones, rels);
        Console.WriteLine($"generated graph: {map.Nodes.Count} nodes");
        var route = new List<Node>(512);
        var from = map.NodeAt(0, 0, 0, 0)!; var far = map.NodeAt(0, 0, 69, 71)!;
        var held = map.NodeAt(0, 0, 4, 5)!; var lone = map.NodeAt(0, 1, 0, 0)!;
        if (!map.GetPath(from, far, route)) throw new InvalidOperationException("Cafe bench: the long route was not found.");
        Console.WriteLine($"long route: {route.Count} nodes, {map.Search.LastExpanded} expanded");
        var (a, ab) = Time(() => map.GetPath(from, far, route), 400);
        Console.WriteLine(Report("path search, long route", a, ab));
        var (b, bb) = Time(() => map.GetPath(from, held, route), 400);
        Console.WriteLine(Report("path search, occupied goal", b, bb));
        var (c, cb) = Time(() => map.GetPath(from, lone, route), 400);
        Console.WriteLine(Report($"path search, unreachable goal ({map.Search.LastExpanded} expanded)", c, cb));
        var (d, db) = Time(() => new NavigationMap(zones, rels), 100);
        Console.WriteLine(Report("graph build, 5,040 nodes", d, db));
        var (e, eb) = Time(() => map.SetNeighbors(map, rels.neighbors), 200);
        Console.WriteLine(Report("all links recomputed (a zone opening)", e, eb));
        foreach (var z in zones) SceneObject.Destroy(z!.gameObject);
        host.Step();
        return StarterFrames();
    }

    /// <summary>The folder of the nine-zone test layout (zones 3-8), found from here or from the bench's folder upwards.</summary>
    static string NineZoneFolder()
    {
        foreach (var from in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
            for (var dir = new DirectoryInfo(from); dir != null; dir = dir.Parent)
            {
                var d = Path.Combine(dir.FullName, "tests", "Merrowby.Tests", "Cafe", "Fixtures", "NineZones");
                if (File.Exists(Path.Combine(d, "zone8.json"))) return d;
            }
        throw new InvalidOperationException("Cafe bench: the nine-zone test layout (tests/Merrowby.Tests/Cafe/Fixtures/NineZones) was not found.");
    }

    /// <summary>
    /// Builds the cafe with the given zones open and starts it; zones from 3 on come from the nine-zone layout as
    /// templates, the way zone 2 comes.
    /// </summary>
    /// <summary>The starter cafe of two zones with its texts and shared panels, on a fresh engine: the ground of the window pictures.</summary>
    internal static (Engine engine, CafeWorldBuilder.World world) ShotCafe()
    {
        FindContent();
        Merrowby.Platform.Localisation.Localization.Use(
            Merrowby.Platform.Localisation.LocalizationService.LoadFromFolder(Path.Combine(Merrowby.Platform.Content.ContentRoot.Path, "texts")));
        var engine = new Engine(seed: 1);
        engine.MakeCurrent();
        var world = StartCafe(2);
        SharedCanvasBuilder.Build();
        return (engine, world);
    }

    public static CafeWorldBuilder.World StartCafe(int openZones, Action<ProgressManager, MetagameAnimationManager>? before = null,
        Func<ZoneLayout, ZoneLayout>? layoutOf = null, Action<TasksManager>? beforeStart = null)
    {
        Merrowby.Platform.Content.Templates.Clear();
        // The progress model outlives scenes; each cafe built here starts with its own.
        ProgressManager.manager = null;
        var pm = new SceneObject("ProgressManager").AddComponent<ProgressManager>();
        pm.openZonesIDs = Enumerable.Range(0, openZones).ToList();
        pm.tasksExecuted = new List<TaskID> { new(0, 0) };
        var director = new SceneObject("Director").AddComponent<MetagameAnimationManager>();
        var memory = director.gameObject.AddComponent<MetagameMemoryManager>();
        var world = CafeWorldBuilder.Build(director, memory);
        if (openZones > 3)
        {
            var folder = NineZoneFolder();
            // The nine-zone layout's zones stand in for the shipped ones from zone 3 on.
            memory.zonePrefabs.RemoveRange(1, memory.zonePrefabs.Count - 1);
            for (int z = 3; z < openZones; z++)
            {
                var layout = Newtonsoft.Json.JsonConvert.DeserializeObject<ZoneLayout>(File.ReadAllText(Path.Combine(folder, $"zone{z}.json")))
                    ?? throw new InvalidOperationException($"Cafe bench: zone {z} of the nine-zone layout did not read.");
                string address = "NineZones/Zone" + z;
                if (layoutOf != null) layout = layoutOf(layout);
                Merrowby.Platform.Content.Templates.Register(address, () => ZoneBuilder.Build(layout, CafeWorldBuilder.Templates, null, asTemplate: true).gameObject);
                memory.zonePrefabs.Add(address);
            }
        }
        world.camera.myCamera!.orthographicSize = 9;
        // As at the very first launch: the facade shows, the corners are hidden.
        world.facade?.SetActive(true);
        foreach (var c in world.corners) c.SetActive(false);
        before?.Invoke(pm, director);
        beforeStart?.Invoke(world.tasks);
        world.tasks.StartTasks();
        return world;
    }

    static int StarterFrames()
    {
        foreach (var (name, zones) in new[] { ("starter cafe", 2), ("starter cafe, second start in the process", 2), ("nine-zone cafe", 9) })
        {
            var host = HeadlessHost.Create();
            var render = RenderWorld.Of(host.Engine);
            host.Engine.Render = () => render.Build(1280, 720);
            var world = StartCafe(zones);
            var starting = new List<double>();
            for (int k = 0; k < 900 && !world.tasks.allZonesDrawn; k++)
            {
                long t0 = Stopwatch.GetTimestamp();
                host.Step();
                starting.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds * 1000);
            }
            if (!world.tasks.allZonesDrawn || world.tasks.drawnZones.Count != zones)
                throw new InvalidOperationException($"Cafe bench: the {name} never finished drawing ({world.tasks.drawnZones.Count} of {zones} zones).");
            Console.WriteLine($"{name} drawing at start: {starting.Count} frames, longest {starting.Max() / 1000:0.00} ms (frame {starting.IndexOf(starting.Max())}); " +
                              $"{render.RendererCount} renderers, {render.List.Count} draw items in view");
            var (f, fb) = Time(() => host.Step(), 600);
            Console.WriteLine(Report($"{name} frame at rest (draw list built)", f, fb));
            world.camera.myCamera!.orthographicSize = 17;
            host.Step();
            var (g, gb) = Time(() => host.Step(), 600);
            Console.WriteLine(Report($"{name} frame at rest, widest view ({render.List.Count} draw items)", g, gb));
        }
        return 0;
    }

    /// <summary>
    /// The starter cafe in the real window (run under xvfb-run without a display): once drawn, seconds of warm-up,
    /// then the frame rate, the 99th percentile and the worst frame over the run; a picture of it when asked.
    /// </summary>
    public static int RunWindow(int frames, string? screenshot)
    {
        FindContent();
        var engine = new Engine(seed: 1);
        engine.MakeCurrent();
        return MeasureWindow(engine, StartCafe(2), frames, screenshot, "starter cafe");
    }

    /// <summary>A built cafe in the window: once drawn (then <paramref name="onDrawn"/>), seconds of warm-up, then the frames measured.</summary>
    internal static int MeasureWindow(Engine engine, CafeWorldBuilder.World world, int frames, string? screenshot, string label, Action? onDrawn = null)
    {
        var stats = new FrameStats();
        var clock = Stopwatch.StartNew();
        double last = 0, warmFrom = -1;
        int measured = 0;
        var options = BenchContent.WindowOptions(screenshot);
        options.AfterFrame = () =>
            {
                double now = clock.Elapsed.TotalMicroseconds;
                double length = now - last;
                last = now;
                if (!world.tasks.allZonesDrawn) return;
                if (warmFrom < 0) { warmFrom = now; onDrawn?.Invoke(); }
                if (now - warmFrom < WarmSeconds * 1e6) return;
                stats.Add(length);
                if (++measured >= frames) Application.Quit();
            };
        int code = RaylibHost.Run(engine, options);
        if (code != 0) return code;
        if (!world.tasks.allZonesDrawn || measured == 0) throw new InvalidOperationException($"Cafe bench: the {label} never drew in the window.");
        double fps = stats.Frames / (stats.FrameMicros.Sum() / 1e6);
        Console.WriteLine($"window, {label} at rest: {fps:0.0} fps uncapped (60 is the target); {stats.Times()} ({stats.FramesOver(16.7)} over 16.7 ms)");
        return 0;
    }
}
