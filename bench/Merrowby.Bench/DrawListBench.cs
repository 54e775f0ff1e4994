/*
 * Measures headless frames in which the draw list is rebuilt over a grid of static sprites and
 * some movers. Run builds the scene, steps one frame to confirm that it was picked up, then calls
 * Measure twice on the same host, first at rest and then moving. The difference between the two
 * printed lines is the cost of changing positions.
 */
using System.Diagnostics;
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;

namespace Merrowby.Bench;

/// <summary>
/// --drawlist-quick [static] [moving]: headless frames of a floor of static sprites with a few moving over it, the draw
/// list built every frame, at rest and with the movers moving. Reports mean, 99th percentile and worst frame, and bytes.
/// </summary>
public static class DrawListBench
{
    /// <summary>
    /// Returns 1 if the scene did not build as asked, otherwise 0. No time limit is enforced.
    /// </summary>
    public static int Run(int staticCount, int movingCount)
    {
        var host = HeadlessHost.Create(width: 1280, height: 720);
        var world = RenderWorld.Of(host.Engine);
        host.Engine.Render = () => world.Build();
        var cam = new SceneObject("cam");
        cam.transform.position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>().orthographicSize = 5;
        int cols = 100;
        for (int i = 0; i < staticCount; i++)
        {
            var r = new SceneObject("tile").AddComponent<SpriteRenderer>();
            r.spriteName = "white";
            r.sortingLayerName = "Board";
            r.sortingOrder = i % 3;
            // Tiles fill rows of 100 from the lower left: tile 0 is at (-9.5, -4.8), tile 99 at x
            // = 9.31, and tile 100 starts the next row at y = -4.61.
            r.transform.position = new Vector3(i % cols * 0.19f - 9.5f, i / cols * 0.19f - 4.8f, 0);
            r.transform.localScale = new Vector3(0.18f, 0.18f, 1);
        }
        var movers = new Transform[movingCount];
        for (int i = 0; i < movingCount; i++)
        {
            var r = new SceneObject("mover").AddComponent<SpriteRenderer>();
            r.spriteName = "white";
            r.sortingLayerName = "Pieces";
            r.color = Color.red;
            r.transform.localScale = new Vector3(0.4f, 0.4f, 1);
            movers[i] = r.transform;
        }
        host.Step();
        int drawn = world.List.Count;
        // Each renderer must be registered, but not each must be drawn: 5000 tiles need at least
        // 1000 items in the list, 200 tiles need 200.
        if (world.RendererCount != staticCount + movingCount || drawn < Math.Min(staticCount, 1000))
        {
            Console.Error.WriteLine($"draw-list bench: scene did not build ({world.RendererCount} renderers, {drawn} items drawn)");
            return 1;
        }
        Console.WriteLine($"draw-list bench: {staticCount} static + {movingCount} moving sprites, {drawn} items drawn");
        Measure(host, movers, moving: false);
        Measure(host, movers, moving: true);
        return 0;
    }

    /// <summary>
    /// The array is allocated before the byte count starts, so it is not charged to the frames.
    /// </summary>
    private static void Measure(HeadlessHost host, Transform[] movers, bool moving)
    {
        int frame = 0;
        void Move()
        {
            // At rest the positions stay untouched, yet the list is still built by each Step.
            if (!moving) return;
            frame++;
            for (int i = 0; i < movers.Length; i++)
                movers[i].position = new Vector3(MathF.Sin(frame * 0.02f + i) * 8f, MathF.Cos(frame * 0.03f + i * 0.7f) * 4f, 0);
        }
        // Seconds of warm-up, so tiered compilation has settled before anything is timed.
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < 3) { Move(); host.Step(); }

        const int frames = 3000;
        var times = new double[frames];
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        long worstBytes = 0;
        for (int f = 0; f < frames; f++)
        {
            // Move is inside the timed span, so the moving figures include setting the positions.
            // The byte counter covers this thread only.
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            Move();
            host.Step();
            times[f] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
            worstBytes = Math.Max(worstBytes, GC.GetAllocatedBytesForCurrentThread() - b0);
        }
        // Read before Average and Sort, so their own allocations stay out of the result.
        double bytes = (GC.GetAllocatedBytesForCurrentThread() - bytesBefore) / (double)frames;
        double mean = times.Average();
        Array.Sort(times);
        // The times are sorted by now: index 2970 of 3000 is the 99th percentile and the last
        // entry is the worst.
        Console.WriteLine($"  {(moving ? "moving" : "at rest"),-8} mean {mean,8:0.0} us  p99 {times[(int)(frames * 0.99)],8:0.0} us  worst {times[^1],8:0.0} us  " +
                          $"{bytes:0.#} bytes/frame (worst frame {worstBytes} bytes)");
    }
}
