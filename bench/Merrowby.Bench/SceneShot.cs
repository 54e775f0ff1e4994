using System.Diagnostics;
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.RaylibBackend;

namespace Merrowby.Bench;

/// <summary>A picture of a story scene's panel over the starter cafe in the window: the ringing phone or the pet choice.</summary>
public static class SceneShot
{
    public static int Run(string png, string scene)
    {
        var (engine, world) = CafeBench.ShotCafe();
        var cafeCanvas = new SceneObject("CafeCanvas");
        Ui.Canvas(cafeCanvas, 10);
        var canvas = cafeCanvas.AddComponent<CanvasMemoryManager>();
        var sm = new SceneObject("StoryManager").AddComponent<StoryManager>();
        sm.canvasMemoryManager = canvas;
        var clock = Stopwatch.StartNew();
        double startedAt = -1;
        bool shown = false;
        var options = BenchContent.WindowOptions(png);
        options.AfterFrame = () =>
        {
            if (!world.tasks.allZonesDrawn) return;
            double now = clock.Elapsed.TotalSeconds;
            if (startedAt < 0)
            {
                startedAt = now;
                if (scene == "piggy") sm.ChoosePiggy(); else sm.Ring();
            }
            shown |= scene == "piggy" ? sm.choosePiggyPanel is { } p && p.gameObject.activeInHierarchy : sm.phoneRinging is { } o && o.activeInHierarchy;
            // The phone mid-ring; the pick once the dark layer has come down.
            if (now - startedAt > (scene == "piggy" ? 1.3 : 0.55)) Application.Quit();
        };
        int code = RaylibHost.Run(engine, options);
        if (code != 0) return code;
        if (!shown) throw new InvalidOperationException($"Scene shot: the {scene} never showed.");
        Console.WriteLine($"scene shot: {scene} saved to {png}");
        return 0;
    }
}
