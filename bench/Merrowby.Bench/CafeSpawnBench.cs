using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;

namespace Merrowby.Bench;

/// <summary>
/// A busy spawn, headless: the restored starter cafe with many customers arriving at once, searching routes to
/// the showcases and seats, and retrying every second while those are taken. Per frame, the draw list built.
/// </summary>
public static class CafeSpawnBench
{
    static readonly TaskID[] Restored = { new(0, 0), new(1, 0), new(1, 1), new(1, 2), new(1, 3), new(1, 4), new(1, 6), new(1, 12), new(1, 13), new(1, 14) };

    public static int Run(int customers)
    {
        CafeBench.FindContent();
        var host = HeadlessHost.Create();
        var render = RenderWorld.Of(host.Engine);
        host.Engine.Render = () => render.Build(1280, 720);
        MetagameAnimationManager? director = null;
        var world = CafeBench.StartCafe(2, (pm, d) =>
        {
            pm.tasksExecuted = new List<TaskID>(Restored);
            pm.productEarnings = new List<int> { 30 };
            director = d;
        });
        if (!host.StepUntil(() => world.tasks.allZonesDrawn, 900)) throw new InvalidOperationException("Cafe spawn bench: the cafe never finished drawing.");
        var tasks = world.tasks;
        if (tasks.chairs.Count == 0 || tasks.showCases.Count == 0)
            throw new InvalidOperationException($"Cafe spawn bench: the restored cafe has {tasks.chairs.Count} seats and {tasks.showCases.Count} showcases; nothing to queue for.");
        var d = director!;
        d.clientsCanBeCreated = false; // the bench spawns them all at once

        Action step = () => host.Step();
        var stats = new FrameStats();
        var wave = new FrameStats();
        int spawned = 0;
        // One wave: everyone appears in one frame, then 20 s of the visit with searches and retries.
        void Wave(FrameStats into, FrameStats? first)
        {
            d.DestroyAllClients();
            host.Step();
            (first ?? into).Time(() =>
            {
                for (int k = 0; k < customers; k++)
                {
                    var c = d.InstantiateClient(1000, null);
                    c.StartRoutine(c.ClientRoutine());
                }
                host.Step();
            });
            spawned = d.clientsInShop.Count;
            for (int f = 0; f < 20 * 60; f++) into.Time(step);
        }
        var warm = System.Diagnostics.Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < 3) Wave(new FrameStats(), null);
        for (int r = 0; r < 3; r++) Wave(stats, wave);
        if (spawned != customers) throw new InvalidOperationException($"Cafe spawn bench: {spawned} of {customers} customers appeared.");
        Console.WriteLine($"busy spawn, {customers} customers at once for {tasks.chairs.Count} seats and {tasks.showCases.Count} showcases:");
        Console.WriteLine($"  the spawning frame: {wave.Times()}; {wave.BytesPerFrame:0} bytes");
        Console.WriteLine($"  the 20 s that follow: {stats}");
        return 0;
    }
}
