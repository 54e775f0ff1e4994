/*
 * Runs the busy scene in a real window with vertical sync and the frame cap off, and logs the
 * frame rate. The window runs for the requested frames plus 60 of warm-up, and the AfterFrame
 * callback counts them all and starts the clock.
 */
using System.Diagnostics;
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.RaylibBackend;

namespace Merrowby.Bench;

/// <summary>The busy scene in the real window: frames per second over a run, after a short warm-up.</summary>
public static class FrameFps
{
    public static int Run(int frames = 600, string? fontPath = null)
    {
        var engine = new Engine(seed: 1);
        FrameScene.Build(engine);
        const int warmup = 60;
        int seen = 0;
        var sw = new Stopwatch();
        var options = new RaylibHostOptions
        {
            FrameLimit = frames + warmup,
            FontPath = fontPath ?? DefaultFont(),
            VSync = false,
            TargetFps = 0,
            AfterFrame = () =>
            {
                seen++;
                // The clock starts as the 60th frame ends, so the rate divides only the frames
                // after it: 660 seen gives 600 timed.
                if (seen == warmup) sw.Start();
            },
        };
        int code = RaylibHost.Run(engine, options);
        sw.Stop();
        if (code != 0) return code;
        double fps = (seen - warmup) / Math.Max(1e-9, sw.Elapsed.TotalSeconds);
        Log.Info($"window frames: {seen - warmup} in {sw.Elapsed.TotalSeconds:0.00} s = {fps:0.0} fps (uncapped; 60 is the target)");
        return 0;
    }

    /// <summary>
    /// Returns the first font that exists, the first path being relative to the working directory,
    /// or null when neither does.
    /// </summary>
    private static string? DefaultFont()
    {
        foreach (var p in new[] { "content/fonts/Comfortaa-Bold.ttf", "/usr/share/fonts/truetype/comfortaa/Comfortaa-Bold.ttf" })
            if (File.Exists(p)) return p;
        return null;
    }
}
